namespace StarTrace.Services.Ads;

/// <summary>How the demo ad network answers loads: every one fills, none does, or a seeded random half fails.</summary>
public enum AdFill { Always, Never, Flaky }

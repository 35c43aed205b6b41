namespace StarTrace.Services.Sharing;

/// <summary>A class, field, method or argument the desktop bridge does not have.</summary>
public sealed class BridgeException(string message) : Exception(message);

namespace StarTrace.Services.Levels;

/// <summary>The level list is unreadable or contradicts itself; the message names the file and the entry at fault.</summary>
public sealed class LevelCatalogException(string message) : Exception(message);

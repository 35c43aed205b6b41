namespace StarTrace.Services.Sharing;

/// <summary>A class of the desktop bridge with its static fields.</summary>
public sealed class BridgeClass(string name, IReadOnlyDictionary<string, object> statics)
{
    public string Name { get; } = name;

    public object GetStatic(string field) =>
        statics.TryGetValue(field, out var value) ? value : throw new BridgeException($"the class '{Name}' has no static field '{field}'");
}

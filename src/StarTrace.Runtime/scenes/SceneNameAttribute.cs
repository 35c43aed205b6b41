namespace StarTrace.Runtime.Scenes;

/// <summary>The name under which scene files set a field or property, where it differs from the member's own name.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneNameAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

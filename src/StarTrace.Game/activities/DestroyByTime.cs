using StarTrace.Runtime;

namespace StarTrace.Game.Activities;

/// <summary>Removes its object, with its children, 1.6 seconds after the component starts (effects that should vanish).</summary>
public sealed class DestroyByTime : Component
{
    public const float Lifetime = 1.6f;

    protected override void OnStart() => World.Destroy(Object, Lifetime);
}

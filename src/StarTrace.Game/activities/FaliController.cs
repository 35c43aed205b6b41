using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Runtime;
using StarTrace.Runtime.Physics2D;

namespace StarTrace.Game.Activities;

/// <summary>An area strokes should avoid: the first stroke over it counts one miss, once per level.</summary>
public sealed class FaliController : Component
{
    /// <summary>True until this zone has counted its miss.</summary>
    public bool JustOnce;

    protected override void OnStart() => JustOnce = true;

    protected override void OnOverlap2D(Collider2D other)
    {
        if (other.Object.Tag != ContentNames.LineTag || !JustOnce) return;
        GameController.Instance(World)?.AddLosePoint();
        JustOnce = false;
    }
}

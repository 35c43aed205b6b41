using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Physics2D;

namespace StarTrace.Game.Tests.Activities;

/// <summary>
/// A stand-in for the 2D physics that knows only what tracing needs: after each fixed step, every circle or
/// box trigger touching a chain is told so (and the chain's object too), the way the real adapter reports.
/// Brute force, so the activity tests do not depend on the engine.
/// </summary>
internal sealed class GeometricOverlaps : IPhysics2D
{
    private readonly World _world;
    private readonly List<Collider2D> _attached = new();

    public GeometricOverlaps(World world) => _world = world;

    public void Attach(Collider2D collider)
    {
        if (!_attached.Contains(collider)) _attached.Add(collider);
    }

    public void Detach(Collider2D collider) => _attached.Remove(collider);
    public void ShapeChanged(Collider2D collider) { }
    public void BodyChanged(Body2D body) { }
    public void ObjectPlaced(SceneObject obj) { }
    public void Dispose() { }

    public void FixedStep(float dt)
    {
        foreach (var trigger in _attached.Where(c => c.IsTrigger && c is not EdgeCollider2D).ToArray())
            foreach (var chain in _attached.OfType<EdgeCollider2D>().ToArray())
            {
                if (!Touches(trigger, chain)) continue;
                _world.DeliverOverlap(trigger.Object, chain);
                _world.DeliverOverlap(chain.Object, trigger);
            }
    }

    public Collider2D? PickAt(Vector2 p) =>
        _attached.Where(c => c is not EdgeCollider2D && Distance(c, p) <= 0f).OrderBy(c => c.Object.Position.Z).FirstOrDefault();

    private static bool Touches(Collider2D trigger, EdgeCollider2D chain)
    {
        var pts = chain.Points.Select(p => { var w = chain.Object.TransformPoint(new Vector3(p, 0)); return new Vector2(w.X, w.Y); }).ToArray();
        for (int i = 0; i + 1 < pts.Length; i++)
            for (int k = 0; k <= 100; k++)
                if (Distance(trigger, Vector2.Lerp(pts[i], pts[i + 1], k / 100f)) <= chain.Radius) return true;
        return false;
    }

    /// <summary>How far a point lies outside the trigger's shape (0 or less inside).</summary>
    private static float Distance(Collider2D c, Vector2 p)
    {
        var at = new Vector2(c.Object.Position.X, c.Object.Position.Y);
        switch (c)
        {
            case CircleCollider2D circle:
                return Vector2.Distance(p, at + circle.Offset) - circle.Radius;
            case BoxCollider2D box:
                var d = Vector2.Abs(p - (at + box.Offset)) - box.Size / 2f;
                return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
            default:
                return float.PositiveInfinity;
        }
    }
}

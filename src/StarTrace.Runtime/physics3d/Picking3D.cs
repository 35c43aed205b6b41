using System.Numerics;
using StarTrace.Runtime.Physics2D;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Runtime.Physics3D;

/// <summary>
/// The world's few 3D colliders: ray and sphere casts that return the first collider met, and trigger entry
/// checked after each fixed step. A collider that moved (or just appeared) is tested against the triggers;
/// a pair that starts to overlap is reported once to each trigger of the pair, and again only after it has
/// come apart. There are few colliders (answers and their targets), so a plain list serves.
/// </summary>
public sealed class Picking3D : IPhysicsStep
{
    private readonly World _world;
    private readonly List<Entry> _colliders = new();
    private readonly HashSet<(Collider3D, Collider3D)> _touching = new();
    private readonly List<(Collider3D Trigger, Collider3D Other)> _entered = new();

    public Picking3D(World world) => _world = world;

    public int Count => _colliders.Count;

    private sealed class Entry(Collider3D collider)
    {
        public readonly Collider3D Collider = collider;
        public Shape3D Shape;
        public bool Placed;
        public bool Moved;
    }

    internal void Attach(Collider3D c)
    {
        if (_colliders.Exists(e => e.Collider == c)) return;
        _colliders.Add(new Entry(c));
    }

    internal void Detach(Collider3D c)
    {
        int i = _colliders.FindIndex(e => e.Collider == c);
        if (i < 0) return;
        _colliders.RemoveAt(i);
        _touching.RemoveWhere(p => p.Item1 == c || p.Item2 == c);
    }

    /// <summary>The first collider (trigger or not) that a ray of unlimited length meets; the earlier attached wins a tie.</summary>
    public bool Raycast(Ray ray, out Hit3D hit) => SphereCast(ray, 0f, out hit);

    /// <summary>The first collider touched by a sphere of <paramref name="radius"/> swept along the ray without end.</summary>
    public bool SphereCast(Ray ray, float radius, out Hit3D hit)
    {
        hit = default;
        if (ray.Direction == Vector3.Zero) return false;
        var r = ray with { Direction = Vector3.Normalize(ray.Direction) };
        float best = float.PositiveInfinity;
        foreach (var e in _colliders)
        {
            if (!e.Collider.IsActiveAndEnabled) continue;
            if (e.Collider.WorldShape().Cast(r, MathF.Max(0f, radius)) is { } t && t < best)
            {
                best = t;
                hit = new Hit3D(e.Collider, t, r.At(t));
            }
        }
        return hit.Collider != null;
    }

    public void FixedStep(float dt)
    {
        if (_colliders.Count == 0) return;
        foreach (var e in _colliders)
        {
            var now = e.Collider.WorldShape();
            e.Moved = !e.Placed || now != e.Shape;
            e.Shape = now;
            e.Placed = true;
        }
        for (int i = 0; i < _colliders.Count; i++)
            for (int j = i + 1; j < _colliders.Count; j++)
            {
                var (a, b) = (_colliders[i], _colliders[j]);
                if (!(a.Moved || b.Moved) || !(a.Collider.IsTrigger || b.Collider.IsTrigger)) continue;
                if (!a.Collider.IsActiveAndEnabled || !b.Collider.IsActiveAndEnabled || a.Collider.Object == b.Collider.Object) continue;
                var pair = (a.Collider, b.Collider);
                if (a.Shape.Overlaps(b.Shape))
                {
                    if (!_touching.Add(pair)) continue;
                    if (a.Collider.IsTrigger) _entered.Add((a.Collider, b.Collider));
                    if (b.Collider.IsTrigger) _entered.Add((b.Collider, a.Collider));
                }
                else _touching.Remove(pair);
            }
        // Delivered after the search: a handler may destroy or switch off either side.
        foreach (var (trigger, other) in _entered)
            if (trigger.IsActiveAndEnabled && other.IsActiveAndEnabled)
                _world.DeliverTriggerEnter3D(trigger.Object, other);
        _entered.Clear();
    }
}

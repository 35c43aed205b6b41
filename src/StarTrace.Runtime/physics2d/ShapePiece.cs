using nkast.Aether.Physics2D.Dynamics;

namespace StarTrace.Runtime.Physics2D;

/// <summary>
/// One convex piece of a collider: a circle (one point), a segment of a chain (two) or a convex polygon (three to eight),
/// held as a range of its collider's body-space points. Each piece is one engine fixture, so the broad phase
/// names the exact piece it found.
/// </summary>
internal sealed class ShapePiece
{
    public ShapePiece(ColliderRecord owner, int start, int count)
    {
        Owner = owner;
        Start = start;
        Count = count;
    }

    public ColliderRecord Owner { get; }
    public int Start { get; }
    public int Count { get; }
    public Fixture? Fixture { get; set; }

    public ReadOnlySpan<System.Numerics.Vector2> LocalPoints => Owner.Points.AsSpan(Start, Count);
}

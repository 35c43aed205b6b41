using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace StarTrace.Runtime.Physics2D;

/// <summary>
/// One piece of a collider, held as a range of its collider's body-space points: a circle (one point), a convex polygon
/// (three to eight), or a block of up to <see cref="ColliderShapes.ChainBlockSegments"/> consecutive chain segments.
/// Each piece is one engine fixture, so the broad phase names the exact piece it found; the overlap and pick tests
/// then test the piece's parts (the piece itself, or each segment of a block).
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

    /// <summary>Points in the range; a chain's last block grows as the chain does.</summary>
    public int Count { get; set; }

    public Fixture? Fixture { get; set; }

    /// <summary>
    /// A chain block's solid engine segments, one slot per segment (empty for a segment of no length); absent while
    /// no dynamic body is near enough to meet them. The block's own fixture only marks its place in the broad phase.
    /// </summary>
    public Fixture?[]? Solid { get; set; }

    /// <summary>The last physics step in which a dynamic body was near this block.</summary>
    public int NearStep;

    public bool IsChainBlock => Owner.IsChain;

    public ReadOnlySpan<Vector2> LocalPoints => Owner.Points.AsSpan(Start, Count);

    /// <summary>How many parts the exact tests look at: each segment of a chain block, else the piece as a whole.</summary>
    public int PartCount => IsChainBlock ? Count - 1 : 1;

    /// <summary>Part <paramref name="k"/>'s points; empty for a chain segment of no length, which touches only what its neighbours do.</summary>
    public ReadOnlySpan<Vector2> Part(int k)
    {
        if (!IsChainBlock) return LocalPoints;
        var segment = Owner.Points.AsSpan(Start + k, 2);
        return segment[0] == segment[1] ? ReadOnlySpan<Vector2>.Empty : segment;
    }
}

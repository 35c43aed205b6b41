using System.Numerics;

namespace StarTrace.Runtime.Physics2D;

/// <summary>What the adapter keeps for one attached collider: its pieces and the body-space points they are cut from.</summary>
internal sealed class ColliderRecord
{
    public ColliderRecord(Collider2D collider, BodyRecord body, int id)
    {
        Collider = collider;
        Body = body;
        Id = id;
    }

    public Collider2D Collider { get; }
    public BodyRecord Body { get; }

    /// <summary>Unique per attachment; orders trigger pairs so each pair is tested once.</summary>
    public int Id { get; }

    /// <summary>False from the moment the collider leaves; reports gathered before then are dropped.</summary>
    public bool Attached = true;

    public bool IsTrigger;
    public int TriggerSlot = -1;

    /// <summary>Marks the collider as already paired with the trigger whose turn it is, so its other pieces are not tested again.</summary>
    public int PairedStamp;

    /// <summary>
    /// A still trigger keeps the still colliders it touched at its last broad-phase search, with the bounds it searched,
    /// and reuses them until something changes near those bounds.
    /// </summary>
    public bool CacheValid;
    public readonly List<ColliderRecord> StillTouching = new();
    public Vector2 BoundsMin, BoundsMax;

    /// <summary>Radius every piece is grown by: a circle's radius, a chain's half thickness, 0 for polygons.</summary>
    public float Radius;

    /// <summary>Body-space points, scaled by the object's world scale; pieces are ranges of it.</summary>
    public Vector2[] Points = Array.Empty<Vector2>();
    public int PointCount;

    public readonly List<ShapePiece> Pieces = new();

    /// <summary>The world scale the points were built for.</summary>
    public Vector2 BuiltScale;

    /// <summary>A chain keeps the points it was given, unscaled, to tell a grown list from a changed one.</summary>
    public bool IsChain;
    public Vector2[] ChainSource = Array.Empty<Vector2>();
    public int ChainCount;
    public float BuiltChainRadius;

    public void ClearGeometry()
    {
        PointCount = 0;
        ChainCount = 0;
        Pieces.Clear();
        Radius = 0f;
        IsChain = false;
    }

    public void AddPoint(Vector2 p)
    {
        EnsureCapacity(ref Points, PointCount + 1);
        Points[PointCount++] = p;
    }

    /// <summary>Appends the chain points from <paramref name="from"/> on, keeping the given and the scaled copies in step.</summary>
    public void AppendChain(ReadOnlySpan<Vector2> given, int from, Vector2 scale)
    {
        EnsureCapacity(ref ChainSource, given.Length);
        EnsureCapacity(ref Points, given.Length);
        for (int i = from; i < given.Length; i++)
        {
            ChainSource[i] = given[i];
            Points[i] = given[i] * scale;
        }
        ChainCount = PointCount = given.Length;
    }

    private static void EnsureCapacity(ref Vector2[] array, int count)
    {
        if (array.Length >= count) return;
        Array.Resize(ref array, Math.Max(count, Math.Max(4, array.Length * 2)));
    }
}

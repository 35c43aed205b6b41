using System.Numerics;

namespace StarTrace.Runtime.Physics2D;

/// <summary>A chain of segments through points given in its object's local space.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, 0f), new(0.5f, 0f) };

    /// <summary>Half the thickness the chain is given for overlap tests, in world units.</summary>
    public float Radius = 0.05f;

    public Vector2[] Points
    {
        get => _points;
        set
        {
            _points = value ?? Array.Empty<Vector2>();
            Version++;
            NotifyShapeChanged();
        }
    }

    public int Version { get; private set; }

    /// <summary>Replaces the points with a copy of <paramref name="points"/>.</summary>
    public void SetPoints(IReadOnlyList<Vector2> points)
    {
        var copy = new Vector2[points.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = points[i];
        Points = copy;
    }
}

using System.Numerics;

namespace StarTrace.Runtime.Physics2D;

/// <summary>A chain of segments through points given in its object's local space.</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] _points = { new(-0.5f, 0f), new(0.5f, 0f) };
    private float _radius = 0.05f;

    /// <summary>
    /// Half the thickness of the chain, in world units (not scaled): overlaps count within it,
    /// and bodies rest on its surface.
    /// </summary>
    public float Radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; NotifyShapeChanged(); }
    }

    /// <summary>
    /// The chain's points. Assign a new array to change them: a stroke that grows assigns its whole list
    /// each time, and the physics adapter then adds only the new segments.
    /// </summary>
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

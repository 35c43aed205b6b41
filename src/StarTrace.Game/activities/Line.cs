using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Physics2D;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Activities;

/// <summary>
/// One drawn stroke: the points it has been given, kept in step with its line renderer and its edge collider.
/// Points are world coordinates and pass to both unchanged, so the stroke template sits at the origin.
/// </summary>
public sealed class Line : Component
{
    /// <summary>Closer than this to the last stored point, a pointer position adds nothing.</summary>
    public const float MinStep = 0.1f;

    public LineRenderer? lineRenderer;
    public EdgeCollider2D? edgeCol;

    /// <summary>Absent until the first point arrives; only grows.</summary>
    public List<Vector2>? points;

    /// <summary>Offers the pointer's current world position to the stroke.</summary>
    public void UpdateLine(Vector2 p)
    {
        if (points == null)
        {
            points = new List<Vector2>();
            SetPoint(p);
            return;
        }
        if (Vector2.Distance(p, points[^1]) > MinStep) SetPoint(p);
    }

    private void SetPoint(Vector2 p)
    {
        points!.Add(p);
        if (lineRenderer != null)
        {
            lineRenderer.PositionCount = points.Count;
            lineRenderer.SetPosition(points.Count - 1, new Vector3(p.X, p.Y, 0f));
        }
        // A one-point chain has no segment; the collider keeps the template's shape until there is one.
        if (points.Count >= 2) edgeCol?.SetPoints(points);
    }
}

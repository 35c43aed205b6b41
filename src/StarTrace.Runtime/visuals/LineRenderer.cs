using System.Numerics;

namespace StarTrace.Runtime.Visuals;

/// <summary>How a line's body is filled.</summary>
public enum LineStyle
{
    /// <summary>One flat colour.</summary>
    Plain,

    /// <summary>Like a wax crayon on paper: soft round edges and a grain that lets flecks of paper show through.</summary>
    Crayon,
}

/// <summary>A thick polyline with round joins and caps through world positions.</summary>
public sealed class LineRenderer : Component
{
    private readonly List<Vector3> _positions = new();

    private float _width = 0.3f;
    private Rgba _color = new(40, 90, 220);
    private int _order;
    private LineStyle _style = LineStyle.Plain;

    public float Width { get => _width; set => SetDrawn(ref _width, value); }
    public Rgba Color { get => _color; set => SetDrawn(ref _color, value); }
    public int Order { get => _order; set => SetDrawn(ref _order, value); }
    public LineStyle Style { get => _style; set => SetDrawn(ref _style, value); }

    /// <summary>Grows each time the positions change; the window redraws a stroke layer only when needed.</summary>
    public int Version { get; private set; }

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            if (value < 0) value = 0;
            while (_positions.Count > value) _positions.RemoveAt(_positions.Count - 1);
            while (_positions.Count < value) _positions.Add(Vector3.Zero);
            Touch();
        }
    }

    public IReadOnlyList<Vector3> Positions => _positions;

    /// <summary>All positions at once: how a scene file gives a fixed drawing its path.</summary>
    public Vector3[] Points
    {
        get => _positions.ToArray();
        set => SetPositions(value ?? Array.Empty<Vector3>());
    }

    public void SetPosition(int index, Vector3 position)
    {
        _positions[index] = position;
        Touch();
    }

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPositions(IEnumerable<Vector3> positions)
    {
        _positions.Clear();
        _positions.AddRange(positions);
        Touch();
    }

    private void Touch()
    {
        Version++;
        MarkChanged();
    }
}

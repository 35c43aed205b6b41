using System.Numerics;
using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Game.Tracing;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;

namespace StarTrace.Game.Activities;

/// <summary>
/// How much of a colouring picture's inside the crayon has covered, measured on a coarse grid of cells: a cell
/// is covered once the paint of a stroke (half the stroke's width either side of it) lies over its centre, and
/// it weighs as much of the picture as it holds (a cell on the outline only its part inside), so paint left off
/// the edges counts as much as it shows. Each tenth of a cell newly covered counts one step of the level until
/// <see cref="DoneAt"/> of the inside is covered, so the level's bar shows the coverage and the level ends when
/// the picture is about full. Every tenth of the way the "TK" sound plays. Only the stroke being drawn is
/// looked at, point by point as it grows.
/// </summary>
public sealed class PaintCoverage : Component
{
    /// <summary>The centre of the first cell of the top row, in world units.</summary>
    public Vector2 Origin;

    /// <summary>The side of a cell.</summary>
    public float CellSize = 0.3f;

    /// <summary>
    /// The grid row by row from the top: '#' for a cell wholly inside the picture, '1' to '9' for one on the
    /// outline with that many tenths of it inside, '.' for one outside.
    /// </summary>
    public string[] Rows = Array.Empty<string>();

    /// <summary>The share of the inside's cells that completes the picture.</summary>
    public float DoneAt = 0.8f;

    /// <summary>The picture's inside, in tenths of a cell.</summary>
    public int Inside { get; private set; }

    /// <summary>The inside covered so far, in tenths of a cell.</summary>
    public int Covered { get; private set; }

    /// <summary>The share of the inside covered, from 0 to 1.</summary>
    public float Coverage => Inside == 0 ? 0f : (float)Covered / Inside;

    /// <summary>Tenths of a cell to cover to complete the picture; the level's <c>TotalPoint</c>.</summary>
    public int Needed => TenthsNeeded(Inside, DoneAt);

    private byte[,] _inside = new byte[0, 0];
    private bool[,] _covered = new bool[0, 0];
    private Line? _line;
    private int _taken;

    /// <summary>What completes a picture of <paramref name="inside"/> tenths of a cell: <paramref name="doneAt"/> of it, rounded up, at least one.</summary>
    public static int TenthsNeeded(int inside, float doneAt) => Math.Max(1, (int)MathF.Ceiling(inside * doneAt - 1e-3f));

    /// <summary>What a cell of <see cref="Rows"/> holds of the picture, in tenths.</summary>
    public static int Tenths(char cell) => cell == '#' ? 10 : cell is >= '1' and <= '9' ? cell - '0' : 0;

    protected override void OnCreate()
    {
        int rows = Rows.Length, cols = Rows.Length == 0 ? 0 : Rows.Max(r => r?.Length ?? 0);
        _inside = new byte[rows, cols];
        _covered = new bool[rows, cols];
        Inside = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < (Rows[r]?.Length ?? 0); c++)
            {
                int tenths = Tenths(Rows[r][c]);
                _inside[r, c] = (byte)tenths;
                Inside += tenths;
            }
        if (Inside == 0) Log.Error($"PaintCoverage on '{Object.Path}' has no cell inside its picture; colouring there completes nothing");
    }

    protected override void OnFrame()
    {
        // The stroke followed so far may have grown since the last look, even if it has just ended.
        if (_line != null) Take(_line);
        var drawing = LineCreator.Inestance(World)?.activeLine;
        if (drawing != null && drawing != _line)
        {
            _line = drawing;
            _taken = 0;
            Take(drawing);
        }
    }

    private void Take(Line line)
    {
        var points = line.points;
        if (!line.IsAlive || points == null) return;
        float reach = (line.lineRenderer?.Width ?? 0f) / 2f;
        for (; _taken < points.Count; _taken++)
            Paint(points[_taken > 0 ? _taken - 1 : 0], points[_taken], reach);
    }

    /// <summary>Covers the cells whose centres lie within <paramref name="reach"/> of the segment from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public void Paint(Vector2 a, Vector2 b, float reach)
    {
        int rows = _inside.GetLength(0), cols = _inside.GetLength(1);
        if (rows == 0 || CellSize <= 0f) return;
        int c0 = Math.Max(0, (int)MathF.Floor((MathF.Min(a.X, b.X) - reach - Origin.X) / CellSize));
        int c1 = Math.Min(cols - 1, (int)MathF.Ceiling((MathF.Max(a.X, b.X) + reach - Origin.X) / CellSize));
        int r0 = Math.Max(0, (int)MathF.Floor((Origin.Y - MathF.Max(a.Y, b.Y) - reach) / CellSize));
        int r1 = Math.Min(rows - 1, (int)MathF.Ceiling((Origin.Y - MathF.Min(a.Y, b.Y) + reach) / CellSize));
        for (int r = r0; r <= r1; r++)
            for (int c = c0; c <= c1; c++)
            {
                if (_inside[r, c] == 0 || _covered[r, c]) continue;
                var centre = new Vector2(Origin.X + c * CellSize, Origin.Y - r * CellSize);
                if (PenGeometry.DistanceToSegment(centre, a, b) >= reach) continue;
                _covered[r, c] = true;
                Count(_inside[r, c]);
            }
    }

    private void Count(int tenths)
    {
        int before = Covered;
        Covered += tenths;
        int needed = Needed, steps = Math.Min(Covered, needed) - Math.Min(before, needed);
        var level = GameController.Instance(World);
        if (level == null || steps == 0) return;
        for (int i = 0; i < steps; i++)
        {
            level.AddCounter();
            level.AddPointToCounter();
        }
        int tenth = Math.Max(1, needed / 10);
        if (Covered < needed && Covered / tenth != before / tenth)
            World.FindByTag(ContentNames.TraceSoundTag)?.GetComponent<SoundSource>()?.Play();
    }
}

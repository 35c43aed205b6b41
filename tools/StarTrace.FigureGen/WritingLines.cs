using System.Globalization;
using System.Numerics;
using static StarTrace.FigureGen.LevelSceneWriter;

namespace StarTrace.FigureGen;

/// <summary>
/// The lines letters are written on, drawn across the page as on a child's writing paper: the ascender line at
/// the top of the tall letters and the capitals, the dashed x-height line, the baseline every letter sits on and
/// the descender line that g, j, p, q and y reach down to. Every letter of the family is drawn on the same lines.
/// </summary>
public static class WritingLines
{
    public const float Ascender = 1.7f, XHeight = -0.3f, Baseline = -2.3f, Descender = -3.9f;

    public const string Name = "Writing lines";
    public const string LineColor = "#AFC4E8";
    public const string BaselineColor = "#E8907E";
    public const float Width = 0.045f, BaselineWidth = 0.065f;

    /// <summary>Length of a dash of the x-height line and of the gap after it.</summary>
    public const float Dash = 0.3f, DashGap = 0.22f;

    /// <summary>Under the picture and the guide: the paper's own print.</summary>
    private const int LineOrder = -3;

    /// <summary>The lines across the drawing area, a little in from its sides.</summary>
    public static JObj Lines(float[] area)
    {
        float left = area[0] + 0.3f, right = area[1] - 0.3f;
        var lines = new List<JObj>
        {
            Line("Ascender", left, right, Ascender, LineColor, Width),
            Line("Baseline", left, right, Baseline, BaselineColor, BaselineWidth),
            Line("Descender", left, right, Descender, LineColor, Width),
        };
        int n = (int)MathF.Floor((right - left + DashGap) / (Dash + DashGap));
        float start = left + (right - left - (n * (Dash + DashGap) - DashGap)) / 2f;
        for (int i = 0; i < n; i++)
        {
            float x = start + i * (Dash + DashGap);
            lines.Add(Line("X-height " + (i + 1).ToString(CultureInfo.InvariantCulture), x, x + Dash, XHeight, LineColor, Width));
        }
        return Obj(Name, children: lines);
    }

    private static JObj Line(string name, float from, float to, float y, string color, float width) =>
        Obj(name, new[]
        {
            Kind("LineRenderer").Set("Width", width).Set("Color", color).Set("Order", LineOrder)
                .Set("Points", new List<object?> { P3(new Vector2(FigurePath.Round(from), y)), P3(new Vector2(FigurePath.Round(to), y)) }),
        });
}

/*
 * Draws a figure as one SVG string, from the same strokes, trace points and zone outlines that
 * LevelSceneWriter puts into the scene. Svg appends shapes back to front, since later SVG elements
 * paint over earlier ones. World units become pixels through Scale, with y negated because SVG's y
 * axis points down.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace StarTrace.FigureGen;

/// <summary>A picture of a figure for whoever edits it: guide, fail zones, numbered dots and the drawing area.</summary>
public static class FigurePreview
{
    private const float Scale = 60f;

    public static string Svg(Figure figure)
    {
        var strokes = FigurePath.Strokes(figure);
        var points = FigurePath.TracePoints(figure);
        var area = figure.Area ?? LevelSceneWriter.DefaultArea;
        var sb = new StringBuilder();
        // The whole camera view: 16:9 around the origin, 5 world units above and below.
        sb.Append(Inv($"<svg xmlns='http://www.w3.org/2000/svg' width='{17.78f * Scale}' height='{10f * Scale}' viewBox='{-8.89f * Scale} {-5f * Scale} {17.78f * Scale} {10f * Scale}'>\n"));
        // Percentages measure the view's size, not its corner: the rect runs from x = -1066.8 to
        // 2133.6, which covers the view's -533.4 to 533.4.
        sb.Append($"<rect x='-100%' y='-100%' width='300%' height='300%' fill='{LevelSceneWriter.PaperColor}'/>\n");
        // Where the level frame's timer and progress bar sit, so the figure keeps clear of them.
        sb.Append(Inv($"<rect x='{-300 / 72f * Scale}' y='{-5f * Scale}' width='{600 / 72f * Scale}' height='{164 / 72f * Scale}' fill='#FFD93D' fill-opacity='0.3'/>\n"));
        // The rect hangs from the area's top edge, negated: the default top of 2.6 gives y = -156,
        // and the height is (2.6 + 4.7) * 60 = 438.
        sb.Append(Inv($"<rect x='{area[0] * Scale}' y='{-area[3] * Scale}' width='{(area[1] - area[0]) * Scale}' height='{(area[3] - area[2]) * Scale}' fill='none' stroke='#999' stroke-dasharray='6 6'/>\n"));
        foreach (var z in figure.FailZones.Select(z => ZoneGeometry.Outline(z, figure.Source)))
            sb.Append($"<polygon points='{Pts(z)}' fill='#E5484D' fill-opacity='0.25'/>\n");
        foreach (var s in strokes)
            sb.Append(Inv($"<polyline points='{Pts(s)}' fill='none' stroke='{LevelSceneWriter.GuideColor}' stroke-width='{LevelSceneWriter.GuideWidth * Scale}' stroke-linecap='round' stroke-linejoin='round'/>\n"));
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i].Position * new Vector2(Scale, -Scale);
            // A start is found by a change of stroke from the point before, so the points of one
            // stroke must stand together in the list.
            var fill = i == 0 || points[i - 1].Stroke != points[i].Stroke ? LevelSceneWriter.StartColor : LevelSceneWriter.DotColor;
            sb.Append(Inv($"<circle cx='{p.X}' cy='{p.Y}' r='{LevelSceneWriter.DotTouchRadius * Scale}' fill='none' stroke='#bbb'/>"));
            sb.Append(Inv($"<circle cx='{p.X}' cy='{p.Y}' r='{LevelSceneWriter.DotSize / 2 * Scale}' fill='{fill}'/>"));
            sb.Append(Inv($"<text x='{p.X}' y='{p.Y + 6}' font-size='17' text-anchor='middle' fill='white' font-family='sans-serif'>{i + 1}</text>\n"));
        }
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    private static string Pts(IEnumerable<Vector2> pts) => string.Join(" ", pts.Select(p => Inv($"{p.X * Scale},{-p.Y * Scale}")));

    /// <summary>
    /// Takes a FormattableString so the numbers are still unformatted on arrival; a culture with
    /// decimal commas would otherwise garble the coordinate pairs.
    /// </summary>
    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

using System.Numerics;

namespace StarTrace.FigureGen;

/// <summary>
/// Draws a figure that would sit small on the screen (a small letter, a short numeral) larger, as far as the
/// page allows: its dots then stand apart, where a small figure's strokes would crowd them onto each other.
/// The figure keeps its shape; its fail zones and picture grow with it, its spacing and ink stay. A figure written
/// on the writing lines is left as it is: all of its family share one scale and one baseline.
/// </summary>
public static class FigureFit
{
    /// <summary>Left, right, bottom, top of the box a figure may fill: below the frame's band, with room round it for the start marks.</summary>
    public static readonly float[] Box = { -3.6f, 3.6f, -3.9f, 1.7f };

    /// <summary>The most a figure is enlarged, so that a tiny stroke (the dot of an i) does not become a blot.</summary>
    public const float MostScale = 1.6f;

    /// <summary>A figure that would gain less than this is left as drawn.</summary>
    public const float LeastGain = 1.1f;

    /// <summary>The figure enlarged about its middle to fill the box, or itself when it already fills it.</summary>
    public static Figure Fit(Figure figure)
    {
        if (figure.WritingLines) return figure;
        var points = FigurePath.Strokes(figure).SelectMany(s => s).ToList();
        var min = points.Aggregate(Vector2.Min);
        var max = points.Aggregate(Vector2.Max);
        var size = max - min;
        float scale = MathF.Min(MostScale, MathF.Min((Box[1] - Box[0]) / MathF.Max(size.X, 1e-3f), (Box[3] - Box[2]) / MathF.Max(size.Y, 1e-3f)));
        if (scale < LeastGain) return figure;
        var from = (min + max) / 2f;
        var to = new Vector2((Box[0] + Box[1]) / 2f, (Box[2] + Box[3]) / 2f);
        float[] Move(float[] xy) { var p = to + (Vec.Of(xy, "a point", figure.Source) - from) * scale; return new[] { FigurePath.Round(p.X), FigurePath.Round(p.Y) }; }
        float[] Grow(float[] xy) => xy.Select(v => FigurePath.Round(v * scale)).ToArray();
        return new Figure
        {
            Scene = figure.Scene,
            Family = figure.Family,
            LastLevel = figure.LastLevel,
            Spacing = figure.Spacing,
            Ink = figure.Ink,
            Area = figure.Area,
            Source = figure.Source,
            WritingLines = figure.WritingLines,
            Strokes = figure.Strokes.Select(s => s.Select(piece => new PathPiece
            {
                Line = piece.Line?.Select(Move).ToArray(),
                Arc = piece.Arc is { } a ? new ArcPiece { Center = Move(a.Center), Radii = Grow(a.Radii), From = a.From, To = a.To } : null,
                Dot = piece.Dot is { } d ? Move(d) : null,
            }).ToList()).ToList(),
            FailZones = figure.FailZones.Select(z => new ZoneShape
            {
                Center = z.Center is { } c ? Move(c) : null,
                Size = z.Size is { } sz ? Grow(sz) : null,
                Polygon = z.Polygon?.Select(Move).ToArray(),
            }).ToList(),
            Picture = figure.Picture is { } p ? new FigurePicture { Image = p.Image, Center = Move(p.Center), Size = Grow(p.Size) } : null,
        };
    }
}

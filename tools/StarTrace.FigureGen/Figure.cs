using System.Numerics;
using System.Text.Json.Serialization;

namespace StarTrace.FigureGen;

/// <summary>
/// A figure to trace, as written in content/figures: its strokes in the order a child draws them, the
/// areas a stroke should stay out of, and how the level looks. World units throughout.
/// </summary>
public sealed class Figure
{
    /// <summary>The level scene made from this figure (also its level name).</summary>
    public string Scene { get; set; } = "";

    /// <summary>The family's level-select screen, where the level's back button leads.</summary>
    public string Family { get; set; } = "";

    /// <summary>True on the family's last level: its OK leads back to <see cref="Family"/>.</summary>
    public bool LastLevel { get; set; }

    /// <summary>Distance wanted between neighbouring trace points along a stroke.</summary>
    public float Spacing { get; set; } = 0.8f;

    public StrokeLook Ink { get; set; } = new();

    /// <summary>Each stroke is drawn without lifting the finger: pieces joined end to start.</summary>
    public List<List<PathPiece>> Strokes { get; set; } = new();

    public List<ZoneShape> FailZones { get; set; } = new();

    /// <summary>A picture under the guide, such as a font's glyph of the figure; none when absent.</summary>
    public FigurePicture? Picture { get; set; }

    /// <summary>The drawing area: left, right, bottom, top; the family's usual area when absent.</summary>
    public float[]? Area { get; set; }

    /// <summary>
    /// Drawn as written on the page's writing lines (<see cref="WritingLines"/>): its coordinates are already on
    /// them, so it is not fitted to the page, and the lines are drawn under it.
    /// </summary>
    public bool WritingLines { get; set; }

    /// <summary>Where the figure came from, for error messages.</summary>
    [JsonIgnore]
    public string Source { get; set; } = "(code)";

    public static Figure Read(string path)
    {
        var figure = ContentJson.Read<Figure>(path);
        if (figure == null) throw new FigureException($"{path}: the file holds no figure");
        figure.Source = path;
        return figure;
    }
}

/// <summary>The colour and width of the strokes the child draws in this level.</summary>
public sealed class StrokeLook
{
    public float Width { get; set; } = 0.32f;
    public string Color { get; set; } = "#2F6FDE";
}

/// <summary>A picture from content/images laid under the guide: its centre and size in world units.</summary>
public sealed class FigurePicture
{
    public string Image { get; set; } = "";
    public float[] Center { get; set; } = { 0, 0 };
    public float[] Size { get; set; } = { 1, 1 };
}

/// <summary>One piece of a stroke: a polyline, an elliptic arc, or a dot (a stroke that is one tap).</summary>
public sealed class PathPiece
{
    public float[][]? Line { get; set; }
    public ArcPiece? Arc { get; set; }
    public float[]? Dot { get; set; }
}

/// <summary>An arc of an ellipse, from one angle to another in degrees; counterclockwise when To is larger.</summary>
public sealed class ArcPiece
{
    public float[] Center { get; set; } = { 0, 0 };
    public float[] Radii { get; set; } = { 1, 1 };
    public float From { get; set; }
    public float To { get; set; }
}

/// <summary>A fail zone: a box (centre and size) or a polygon.</summary>
public sealed class ZoneShape
{
    public float[]? Center { get; set; }
    public float[]? Size { get; set; }
    public float[][]? Polygon { get; set; }
}

/// <summary>A figure file that cannot be used; the message names the file and what is wrong.</summary>
public sealed class FigureException : Exception
{
    public FigureException(string message) : base(message) { }
}

internal static class Vec
{
    public static Vector2 Of(float[]? xy, string what, string source) =>
        xy is { Length: 2 } ? new Vector2(xy[0], xy[1]) : throw new FigureException($"{source}: {what} must be [x, y]");
}

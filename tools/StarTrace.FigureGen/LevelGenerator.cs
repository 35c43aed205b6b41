using StarTrace.Runtime;

namespace StarTrace.FigureGen;

/// <summary>One generated file: where it goes under the content folder and what it holds.</summary>
public readonly record struct GeneratedFile(string RelativePath, string Text);

/// <summary>Reads every figure of content/figures and makes its level scene for content/scenes.</summary>
public static class LevelGenerator
{
    public static List<(Figure Figure, GeneratedFile File)> Generate(string contentRoot)
    {
        var dir = Path.Combine(contentRoot, "figures");
        if (!Directory.Exists(dir)) throw new FigureException($"There is no figures folder at {dir}");
        var made = new List<(Figure, GeneratedFile)>();
        var scenes = new Dictionary<string, string>(StringComparer.Ordinal);
        // Every broken figure is reported at once, so that one run shows all there is to mend.
        var faults = new List<string>();
        foreach (var path in Directory.GetFiles(dir, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            try
            {
                var figure = FigureFit.Fit(Figure.Read(path));
                if (scenes.TryGetValue(figure.Scene, out var other))
                    throw new FigureException($"{path}: scene '{figure.Scene}' is already made from {other}");
                scenes[figure.Scene] = path;
                made.Add((figure, new GeneratedFile(Path.Combine(ContentFolders.Scenes, figure.Scene + ".json"), LevelSceneWriter.Write(figure))));
            }
            catch (FigureException e)
            {
                faults.Add(e.Message);
            }
        }
        if (faults.Count > 0) throw new FigureException(string.Join(Environment.NewLine, faults));
        return made;
    }

    /// <summary>The levels made from other data than figures (counting, rolling, colouring) and the templates they share.</summary>
    public static List<GeneratedFile> GenerateActivities(string contentRoot)
    {
        var made = new List<GeneratedFile>();
        if (CountingLevels.Read(contentRoot) is { } counting) made.AddRange(CountingLevels.Generate(counting));
        if (RollingLevels.Read(contentRoot) is { } rolling) made.AddRange(RollingLevels.Generate(rolling));
        if (ColouringLevels.Read(contentRoot) is { } colouring) made.AddRange(ColouringLevels.Generate(colouring));
        return made;
    }
}

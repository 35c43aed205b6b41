using StarTrace.FigureGen;
using StarTrace.Runtime.Scenes;

// Makes the level scenes of content/scenes from the figures of content/figures, and the counting and
// rolling levels (with the templates they share) from content/counting.json and content/rolling.json.
//   --content DIR   the content folder (found upwards from here when not given)
//   --check         write nothing; list the scenes that differ and exit 1 if any does
//   --preview DIR   also draw each figure as an SVG picture into DIR
string? content = null, preview = null;
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--content" when i + 1 < args.Length: content = args[++i]; break;
        case "--preview" when i + 1 < args.Length: preview = args[++i]; break;
        case "--check": check = true; break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Use: [--content DIR] [--check] [--preview DIR]");
            return 2;
    }
}
content ??= ContentSceneSource.FindContentRoot(Directory.GetCurrentDirectory());
if (content == null)
{
    Console.Error.WriteLine("No content folder found here or above; give one with --content DIR");
    return 2;
}

List<(Figure? Figure, GeneratedFile File)> made;
try
{
    made = LevelGenerator.Generate(content).Select(m => ((Figure?)m.Figure, m.File))
        .Concat(LevelGenerator.GenerateActivities(content).Select(f => ((Figure?)null, f))).ToList();
}
catch (FigureException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

int differing = 0;
foreach (var (figure, file) in made)
{
    var path = Path.Combine(content, file.RelativePath);
    bool same = File.Exists(path) && File.ReadAllText(path) == file.Text;
    if (!same) differing++;
    if (check)
    {
        if (!same) Console.WriteLine($"differs: {file.RelativePath}");
    }
    else if (!same)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, file.Text);
        Console.WriteLine($"wrote {file.RelativePath}");
    }
    if (preview != null && figure != null)
    {
        Directory.CreateDirectory(preview);
        File.WriteAllText(Path.Combine(preview, figure.Scene + ".svg"), FigurePreview.Svg(figure));
    }
}
Console.WriteLine($"{made.Count} files, {differing} file(s) {(check ? "differ" : "rewritten")}");
return check && differing > 0 ? 1 : 0;

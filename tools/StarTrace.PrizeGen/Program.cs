using StarTrace.PrizeGen;
using StarTrace.Runtime.Scenes;

// Writes the shop's buy buttons (content/scenes/menu.json) and the prize box's places
// (content/scenes/PriceBox.json) from content/prizes.json.
//   --content DIR   the content folder (found upwards from here when not given)
//   --check         write nothing; list the files that differ and exit 1 if any does
string? content = null;
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--content" when i + 1 < args.Length: content = args[++i]; break;
        case "--check": check = true; break;
        default:
            Console.Error.WriteLine($"Unknown argument '{args[i]}'. Use: [--content DIR] [--check]");
            return 2;
    }
}
content ??= ContentSceneSource.FindContentRoot(Directory.GetCurrentDirectory());
if (content == null)
{
    Console.Error.WriteLine("No content folder found here or above; give one with --content DIR");
    return 2;
}

List<GeneratedFile> made;
try
{
    made = PrizeScenes.Generate(content);
}
catch (Exception e) when (e is PrizeException or IOException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

int differing = 0;
foreach (var file in made)
{
    var path = Path.Combine(content, file.RelativePath);
    if (File.ReadAllText(path) == file.Text) continue;
    differing++;
    if (check) Console.WriteLine($"differs: {file.RelativePath}");
    else
    {
        File.WriteAllText(path, file.Text);
        Console.WriteLine($"wrote {file.RelativePath}");
    }
}
return check && differing > 0 ? 1 : 0;

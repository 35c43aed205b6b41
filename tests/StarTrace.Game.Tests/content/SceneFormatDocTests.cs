/*
 * Checks the scene format document against the loader itself, so the text and the code cannot
 * drift apart unnoticed. One test pulls the fenced JSON blocks out of the document, sorts them
 * into scenes and templates inside a temporary content folder, then loads them all through a World
 * and expects an empty error log. The other writes one broken file at a time and compares the
 * exception's message with a line of the document's error section. Both read the document at run
 * time through the content root, so an edit to its examples or messages is tested without touching
 * this code.
 */
using System.Text.RegularExpressions;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Scenes;
using StarTrace.Tests.Shared;

namespace StarTrace.Game.Tests.Content;

/// <summary>The file examples of docs/scene-format.md are real files: each loads with the game's own kinds.</summary>
public sealed partial class SceneFormatDocTests
{
    /// <summary>
    /// The lazy group stops at the nearest closing fence, so two blocks give two matches;
    /// Singleline lets the dot cross line ends. The fence must be followed directly by a newline to
    /// count.
    /// </summary>
    [GeneratedRegex("```json\\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex JsonBlock();

    private static string[] Examples()
    {
        var doc = Path.Combine(LevelListContentTests.ContentRoot, "..", "docs", "scene-format.md");
        return JsonBlock().Matches(File.ReadAllText(doc)).Select(m => m.Groups[1].Value).ToArray();
    }

    [Fact]
    public void Every_file_example_loads_and_builds()
    {
        var examples = Examples();
        Assert.NotEmpty(examples);

        // A content folder of the real templates and the examples: scenes are those with "objects", the rest templates.
        using var folder = new TempFolder();
        var scenes = Directory.CreateDirectory(Path.Combine(folder.Path, "scenes")).FullName;
        var templates = Path.Combine(folder.Path, "templates");
        CopyFolder(Path.Combine(LevelListContentTests.ContentRoot, "templates"), templates);
        var sceneNames = new List<string>();
        var templateNames = new List<string>();
        for (int i = 0; i < examples.Length; i++)
        {
            var name = NameOf(examples[i]);
            // Tested before the name matters, so a scene may lack one: the block at index 3
            // becomes Example3.json. The text "objects" in quotes anywhere in a block makes it a
            // scene.
            if (examples[i].Contains("\"objects\"", StringComparison.Ordinal))
            {
                sceneNames.Add($"Example{i}");
                File.WriteAllText(Path.Combine(scenes, $"Example{i}.json"), examples[i]);
            }
            else
            {
                Assert.True(name != null, $"example {i} is neither a scene nor a named template");
                // The real templates are already in this folder, so the check catches a clash with
                // them and also two examples sharing one name.
                Assert.False(File.Exists(Path.Combine(templates, name + ".json")), $"example template '{name}' shadows a real one");
                templateNames.Add(name!);
                File.WriteAllText(Path.Combine(templates, name + ".json"), examples[i]);
            }
        }

        using var world = new World(new ContentSceneSource(folder.Path, GameSetup.Kinds()));
        var log = world.Capture();
        // A template that fails to load turns into null here, so it fails the same assertion as
        // one that cannot be instantiated.
        foreach (var t in templateNames) Assert.NotNull(world.Templates.TryLoad(t) is { } bp ? world.Instantiate(bp) : null);
        foreach (var s in sceneNames) world.Scenes.LoadNow(s);
        Assert.Empty(log.Errors());
    }

    /// <summary>
    /// The number indexes the non-empty lines of the documented block, so reordering the messages
    /// there means renumbering these rows.
    /// </summary>
    public static TheoryData<int, string, string, string> BrokenFiles => new()
    {
        // line of the documented messages, folder, file name, what the file holds
        { 0, "scenes", "demo", """{ "objects": [{ "name": "Canvas", "components": [{ "kind": "Canvas" }], "children": [{ "name": "Play", "components": [{ "kind": "Button", "onClick": [{ "target": "@Canvas", "handler": "DemoController.Pres" }] }] }] }] }""" },
        { 1, "scenes", "demo", """{ "objects": [{ "name": "Canvas", "children": [{ "name": "Title", "components": [{ "kind": "TextLabel", "FontSize": "big" }] }] }] }""" },
        { 2, "templates", "Clock", """{ "name": "Clock", "components": [{ "kind": "GameController", "TimerText": "@Top/Clock" }], "children": [{ "name": "Top" }] }""" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void The_documented_error_messages_are_the_ones_given(int line, string folder, string name, string text)
    {
        var doc = File.ReadAllText(Path.Combine(LevelListContentTests.ContentRoot, "..", "docs", "scene-format.md"));
        var errors = doc[doc.IndexOf("## Errors", StringComparison.Ordinal)..];
        // The 4 skips the fence itself, three backticks and a newline, leaving the text to start
        // at the first message.
        var block = errors[(errors.IndexOf("```\n", StringComparison.Ordinal) + 4)..];
        var documented = block[..block.IndexOf("```", StringComparison.Ordinal)].Split('\n', StringSplitOptions.RemoveEmptyEntries);

        using var content = new TempFolder();
        Directory.CreateDirectory(Path.Combine(content.Path, "scenes"));
        Directory.CreateDirectory(Path.Combine(content.Path, "templates"));
        File.WriteAllText(Path.Combine(content.Path, folder, name + ".json"), text);
        var source = new ContentSceneSource(content.Path, GameSetup.Kinds());
        var e = Assert.Throws<SceneFileException>(() => { if (folder == "scenes") source.ReadScene(name); else source.ReadTemplate(name); });
        Assert.Equal(documented[line], e.Message);
    }

    /// <summary>
    /// The name must be the first property: { "name": "Clock", ... gives Clock, while {
    /// "components": ... gives null because the group did not succeed.
    /// </summary>
    private static string? NameOf(string json) => Regex.Match(json, "^\\{\\s*\"name\":\\s*\"([^\"]+)\"").Groups[1] is { Success: true } g ? g.Value : null;

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }
}

using StarTrace.Runtime.Scenes;

namespace StarTrace.Runtime.Tests.Scenes;

public sealed class BrokenFileTests
{
    private const string Frame = """
        { "components": [{ "kind": "Gauge" }], "children": [{ "name": "Canvas", "children": [{ "name": "Timer", "components": [{ "kind": "TextLabel" }] }] }] }
        """;

    /// <summary>Wraps component entries into a scene of one object "Root" with a child "Child" that carries them.</summary>
    private static string Child(string components) =>
        $$"""{ "objects": [{ "name": "Root", "children": [{ "name": "Child", "components": [{{components}}] }] }] }""";

    private static string Button(string clickList) =>
        Child($$"""{ "kind": "Gauge" }, { "kind": "Button", "onClick": [{{clickList}}] }""");

    public static TheoryData<string, string, string, string[]> Cases => new()
    {
        // case, scene file, extra template ("name|json" or ""), what the message must name
        { "unknown field", Child("""{ "kind": "Gauge", "Cout": 1 }"""), "", ["scenes/broken.json", "Root/Child", "'Cout'"] },
        { "unknown kind", Child("""{ "kind": "Gouge" }"""), "", ["scenes/broken.json", "Root/Child", "'Gouge'"] },
        { "read-only member", Child("""{ "kind": "Gauge", "Calls": [] }"""), "", ["Root/Child", "'Calls'"] },
        { "unknown handler", Button("""{ "target": "@Root/Child", "handler": "Gauge.Tapp" }"""), "", ["scenes/broken.json", "Root/Child", "Button.onClick", "Gauge.Tapp"] },
        { "unknown handler kind", Button("""{ "target": "@Root/Child", "handler": "Meter.Tap" }"""), "", ["Root/Child", "Meter.Tap"] },
        { "handler missing its argument", Button("""{ "target": "@Root/Child", "handler": "Gauge.Buy" }"""), "", ["Root/Child", "Gauge.Buy", "takes 1"] },
        { "argument to a handler without one", Button("""{ "target": "@Root/Child", "handler": "Gauge.Tap", "arg": 1 }"""), "", ["Gauge.Tap", "takes 0"] },
        { "argument of the wrong type", Button("""{ "target": "@Root/Child", "handler": "Gauge.Buy", "arg": "ten" }"""), "", ["Root/Child", "Gauge.Buy", "\"ten\""] },
        { "handler target without the kind", Button("""{ "target": "@Root", "handler": "Gauge.Tap" }"""), "", ["Root/Child", "Button.onClick item 0", "@Root", "Gauge"] },
        { "dangling reference", Child("""{ "kind": "Gauge", "Target": "@Root/Nobody" }"""), "", ["scenes/broken.json", "Root/Child", "Gauge.Target", "@Root/Nobody"] },
        { "reference to an object without the component", Child("""{ "kind": "Gauge", "Label": "@Root" }"""), "", ["Root/Child", "Gauge.Label", "@Root", "TextLabel"] },
        { "dangling reference in a list", Child("""{ "kind": "Gauge", "Items": ["@Root", "@Gone"] }"""), "", ["Root/Child", "Gauge.Items", "item 1", "@Gone"] },
        { "bad vector", Child("""{ "kind": "Gauge", "Size": [1] }"""), "", ["scenes/broken.json", "Root/Child", "Gauge.Size", "[1]"] },
        { "vector of texts", Child("""{ "kind": "Gauge", "Where": ["a", "b"] }"""), "", ["Gauge.Where"] },
        { "bad colour", Child("""{ "kind": "Gauge", "Tint": "#12" }"""), "", ["Root/Child", "Gauge.Tint", "#12"] },
        { "unknown enum name", Child("""{ "kind": "Gauge", "Mood": "Angry" }"""), "", ["Gauge.Mood", "Angry", "Calm, Happy"] },
        { "fraction for a whole number", Child("""{ "kind": "Gauge", "Count": 1.5 }"""), "", ["Gauge.Count", "1.5"] },
        { "text for a number", Child("""{ "kind": "Gauge", "Speed": "fast" }"""), "", ["Gauge.Speed", "fast"] },
        { "null for a number", Child("""{ "kind": "Gauge", "Count": null }"""), "", ["Gauge.Count", "null"] },
        { "unknown member of a nested object", Child("""{ "kind": "Gauge", "Style": { "Captoin": "x" } }"""), "", ["Gauge.Style", "Captoin"] },
        { "unknown template", Child("""{ "kind": "Gauge", "Prefab": "$Nothing" }"""), "", ["Root/Child", "Gauge.Prefab", "$Nothing"] },
        { "unsafe template name", Child("""{ "kind": "Gauge", "Prefab": "$../scenes/x" }"""), "", ["Gauge.Prefab", "$../scenes/x"] },
        { "unknown object key", """{ "objects": [{ "name": "Root", "chidren": [] }] }""", "", ["scenes/broken.json", "Root", "'chidren'"] },
        { "object without a name", """{ "objects": [{ "name": "Root" }, { "tag": "x" }] }""", "", ["scenes/broken.json", "[1]", "name"] },
        { "duplicate key", Child("""{ "kind": "Gauge", "Count": 1, "Count": 2 }"""), "", ["Root/Child", "'Count'", "twice"] },
        { "malformed JSON", "{ \"objects\": [\n  { \"name\": \"Root\" ", "", ["scenes/broken.json", "line 2", "malformed JSON"] },
        { "scene without objects", """{ "object": [] }""", "", ["scenes/broken.json", "'object'"] },
        { "include of a missing template", """{ "objects": [{ "include": "Nowhere" }] }""", "", ["scenes/broken.json", "[0]", "'Nowhere'"] },
        { "override of an unknown field", """{ "objects": [{ "include": "Frame", "set": { "Gauge.Nope": 1 } }] }""", "Frame|" + Frame, ["scenes/broken.json", "Frame", "'Nope'"] },
        { "override below a missing object", """{ "objects": [{ "include": "Frame", "set": { "Canvas/Clock/TextLabel.Text": "1" } }] }""", "Frame|" + Frame, ["Frame", "'Canvas/Clock'"] },
        { "override of a kind the object lacks", """{ "objects": [{ "include": "Frame", "set": { "Canvas/Gauge.Count": 1 } }] }""", "Frame|" + Frame, ["Frame/Canvas", "Gauge"] },
        { "override with a dangling reference", """{ "objects": [{ "include": "Frame", "set": { "Gauge.Target": "@Frame/Nope" } }] }""", "Frame|" + Frame, ["scenes/broken.json", "Frame", "Gauge.Target", "@Frame/Nope"] },
        { "template reference outside the template", """{ "objects": [{ "include": "Loose" }] }""", """Loose|{ "components": [{ "kind": "Gauge", "Target": "@Elsewhere" }] }""", ["templates/Loose.json", "Loose", "Gauge.Target", "@Elsewhere"] },
        { "template including itself", """{ "objects": [{ "include": "Loop" }] }""", """Loop|{ "children": [{ "include": "Loop" }] }""", ["templates/Loop.json", "Loop", "includes itself"] },
        { "template named unlike its file", """{ "objects": [{ "include": "Odd" }] }""", """Odd|{ "name": "Even" }""", ["templates/Odd.json", "'Even'"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_scene_file_fails_to_load_with_a_message_naming_file_path_and_name(string @case, string scene, string template, string[] named)
    {
        using var content = new ScratchContent().Write("scenes/broken.json", scene);
        if (template.Length > 0)
        {
            var parts = template.Split('|', 2);
            content.Write($"templates/{parts[0]}.json", parts[1]);
        }
        var source = content.Source();

        var e = Assert.Throws<SceneFileException>(() => source.ReadScene("broken"));
        foreach (var n in named) Assert.True(e.Message.Contains(n, StringComparison.Ordinal), $"{@case}: '{n}' missing from: {e.Message}");
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("missing")]
    public void A_scene_name_that_is_not_a_file_of_the_scene_folder_is_refused_by_name(string name)
    {
        using var content = new ScratchContent()
            .Write("secret.json", """{ "objects": [{ "name": "Leak" }] }""")
            .Write("scenes/a/b.json", """{ "objects": [{ "name": "Leak" }] }""");
        var source = content.Source();
        Assert.False(source.HasScene(name));
        Assert.False(source.HasTemplate(name));
        var e = Assert.Throws<SceneFileException>(() => source.ReadScene(name));
        Assert.Contains($"'{name}'", e.Message);
        Assert.Throws<SceneFileException>(() => source.ReadTemplate(name));

        using var world = new World(source);
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        world.Scenes.Load(name);
        Assert.Contains(log.Lines, l => l.Contains($"'{name}'"));
        Assert.Throws<SceneFileException>(() => world.Scenes.LoadNow(name));
        Assert.Empty(world.Roots);
    }

    [Fact]
    public void A_broken_scene_leaves_the_running_scene_in_place_and_logs_why()
    {
        using var content = new ScratchContent()
            .Write("scenes/good.json", """{ "objects": [{ "name": "Keep", "components": [{ "kind": "Gauge" }] }] }""")
            .Write("scenes/bad.json", Child("""{ "kind": "Gauge", "Target": "@Nope" }"""));
        using var world = new World(content.Source());
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        var host = new Hosting.HeadlessHost(world);
        world.Scenes.LoadNow("good");

        world.Scenes.Load("bad");
        host.Frame();
        world.Scenes.LoadInBackground("bad");
        Assert.True(host.RunUntilWithWorkers(() => !world.Scenes.IsLoadingInBackground));

        Assert.Equal("good", world.Scenes.CurrentSceneName);
        Assert.NotNull(world.FindByName("Keep"));
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Line).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, l => Assert.Contains("scenes/bad.json: Root/Child: Gauge.Target", l));
    }

    [Fact]
    public void A_broken_template_is_reported_by_the_template_cache_and_yields_none()
    {
        using var content = new ScratchContent().Write("templates/Bad.json", """{ "components": [{ "kind": "Gauge", "Size": 3 }] }""");
        using var world = new World(content.Source());
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        Assert.Null(world.Templates.TryLoad("Bad"));
        Assert.Null(world.Templates.TryLoad("Absent"));
        Assert.Contains(log.Lines, l => l.Contains("templates/Bad.json: Bad: Gauge.Size"));
        Assert.Contains(log.Lines, l => l.Contains("'Absent'"));
    }
}

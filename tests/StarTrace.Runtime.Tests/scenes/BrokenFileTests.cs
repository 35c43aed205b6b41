/*
 * Checks that damaged scene and template files, and names that lead to no proper file, end in a
 * SceneFileException whose message helps to find the spot. Each test writes files to a scratch
 * content folder and opens it as a source. Some read from the source directly, where the error is
 * thrown; others give the source to a world, where Load, LoadInBackground and the template cache
 * log the error while LoadNow throws it. The case tables pair damaged input with its label and,
 * where the wording matters, the text the message must hold.
 */
using StarTrace.Runtime.Scenes;

namespace StarTrace.Runtime.Tests.Scenes;

public sealed class BrokenFileTests
{
    /// <summary>
    /// Template for the override cases: Gauge sits on the root, Canvas has no components, and
    /// TextLabel is on Timer below it. The root has no name, and the expected messages call it by
    /// the template's name, Frame.
    /// </summary>
    private const string Frame = """
        { "components": [{ "kind": "Gauge" }], "children": [{ "name": "Canvas", "children": [{ "name": "Timer", "components": [{ "kind": "TextLabel" }] }] }] }
        """;

    /// <summary>Wraps component entries into a scene of one object "Root" with a child "Child" that carries them.</summary>
    private static string Child(string components) =>
        $$"""{ "objects": [{ "name": "Root", "children": [{ "name": "Child", "components": [{{components}}] }] }] }""";

    private static string Button(string clickList) =>
        Child($$"""{ "kind": "Gauge" }, { "kind": "Button", "onClick": [{{clickList}}] }""");

    /// <summary>
    /// Each row breaks one thing and lists fragments the message must hold, such as the file, the
    /// object path and the offending name. An entry without a usable name is given by index: [1] is
    /// the second object. Damage inside a template is charged to the template's file, as with
    /// Loose, while the bad override of Gauge.Nope is charged to the scene that sets it. Override
    /// keys hold an optional object path, then kind and member: Canvas/Gauge.Count fails because
    /// Canvas carries no Gauge, though the root does.
    /// </summary>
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
            // Only the first bar splits, so a bar within the JSON would survive: "Frame|{...}" is
            // written to templates/Frame.json.
            var parts = template.Split('|', 2);
            content.Write($"templates/{parts[0]}.json", parts[1]);
        }
        var source = content.Source();

        // The throw must come from ReadScene itself, with no world present, so references,
        // handlers and included templates have to be checked while reading.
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
        // Both files exist, one above the scene folder and one in a subfolder, so ../secret and
        // a/b would lead to readable scenes if names were simply joined as paths. Their refusal
        // therefore shows a check on the name itself, while "missing" covers a file that is
        // plainly absent.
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
        // Load must report through the log within the call, since no frame runs here; LoadNow
        // below throws for the same name. Neither may leave an object in the world.
        world.Scenes.Load(name);
        Assert.Contains(log.Lines, l => l.Contains($"'{name}'"));
        Assert.Throws<SceneFileException>(() => world.Scenes.LoadNow(name));
        Assert.Empty(world.Roots);
    }

    private static byte[] Utf8(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    // Text the JSON reader accepts but that cannot become a string: a lone UTF-16 half written as an escape, or a
    // byte that is not UTF-8. Each sits where the loader reads a string; the last two are damage of other kinds.
    public static TheoryData<string, byte[]> UnreadableTexts => new()
    {
        { "lone surrogate in an object name", Utf8("""{ "objects": [{ "name": "Ro\ud800ot" }] }""") },
        { "lone surrogate in a key", Utf8(Child("""{ "kind": "Gauge", "Co\udc00unt": 1 }""")) },
        { "lone surrogate in a text field", Utf8(Child("""{ "kind": "Gauge", "Title": "\ud83d" }""")) },
        { "lone surrogate in a kind", Utf8(Child("""{ "kind": "Ga\ud800uge" }""")) },
        { "lone surrogate in a nested object", Utf8(Child("""{ "kind": "Gauge", "Style": { "Caption": "\ud800" } }""")) },
        { "lone surrogate in a handler", Utf8(Button("""{ "target": "@Root/Child", "handler": "Gauge.T\ud800ap" }""")) },
        { "lone surrogate in an include", Utf8("""{ "objects": [{ "include": "Fr\ud800ame" }] }""") },
        { "invalid byte in a name", [.. Utf8("""{ "objects": [{ "name": "Ro"""), 0xFF, .. Utf8("""ot" }] }""")] },
        { "invalid byte in a text field", [.. Utf8("""{ "objects": [{ "name": "Root", "components": [{ "kind": "Gauge", "Title": "a"""), 0xC3, .. Utf8("\" }] }] }")] },
        { "invalid byte in a value shown in a message", [.. Utf8("""{ "objects": [{ "name": "Root", "components": [{ "kind": "Gauge", "Count": "a"""), 0xC3, .. Utf8("\" }] }] }")] },
        { "number beyond a float", Utf8(Child("""{ "kind": "Gauge", "Speed": 1e999 }""")) },
        { "nesting too deep", Utf8(Child($$"""{ "kind": "Gauge", "Numbers": {{new string('[', 200)}}{{new string(']', 200)}} }""")) },
    };

    [Theory]
    [MemberData(nameof(UnreadableTexts))]
    public void Any_damage_in_a_scene_or_template_file_is_a_scene_file_error_naming_the_file(string @case, byte[] bytes)
    {
        // The same scene-shaped bytes serve as scene and as template. Only the file prefix of each
        // message is compared, so the two reads may fail for different reasons.
        using var content = new ScratchContent().Write("scenes/broken.json", bytes).Write("templates/Broken.json", bytes);
        var source = content.Source();

        // Assert.Throws accepts exactly this type, so an exception from the JSON reader or the
        // text decoder has to be turned into a SceneFileException on the way.
        var scene = Assert.Throws<SceneFileException>(() => source.ReadScene("broken"));
        Assert.True(scene.Message.StartsWith("scenes/broken.json: ", StringComparison.Ordinal), $"{@case}: {scene.Message}");
        var template = Assert.Throws<SceneFileException>(() => source.ReadTemplate("Broken"));
        Assert.True(template.Message.StartsWith("templates/Broken.json: ", StringComparison.Ordinal), $"{@case}: {template.Message}");
    }

    /// <summary>
    /// One row is well-formed JSON that fails on its meaning, the others hold text that cannot be
    /// decoded, so both kinds of failure go through each way of loading.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenScenes => new()
    {
        { "dangling reference", Utf8(Child("""{ "kind": "Gauge", "Target": "@Nope" }""")) },
        { "lone surrogate", Utf8(Child("""{ "kind": "Gauge", "Title": "\ud800" }""")) },
        { "invalid byte", [.. Utf8("""{ "objects": [{ "name": "Ro"""), 0xFF, .. Utf8("""ot" }] }""")] },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_broken_scene_leaves_the_running_scene_in_place_and_logs_why(string @case, byte[] bad)
    {
        // The name only labels the test run; the discard makes it count as used.
        _ = @case;
        using var content = new ScratchContent()
            .Write("scenes/good.json", """{ "objects": [{ "name": "Keep", "components": [{ "kind": "Gauge" }] }] }""")
            .Write("scenes/bad.json", bad)
            .Write("templates/Bad.json", bad);
        using var world = new World(content.Source());
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        var host = new Hosting.HeadlessHost(world);
        world.Scenes.LoadNow("good");

        // Three routes follow, and each must log one error: Load with a frame after it, a
        // background load, and the template cache. The wait is asserted, so a failed load that
        // never clears IsLoadingInBackground is caught.
        world.Scenes.Load("bad");
        host.Frame();
        world.Scenes.LoadInBackground("bad");
        Assert.True(host.RunUntilWithWorkers(() => !world.Scenes.IsLoadingInBackground));
        Assert.Null(world.Templates.TryLoad("Bad"));
        // One more frame gives a scene change that is still pending the chance to show before the
        // checks.
        host.Frame();

        Assert.Equal("good", world.Scenes.CurrentSceneName);
        Assert.NotNull(world.FindByName("Keep"));
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Line).ToList();
        // The exact count catches an error logged twice as well as one left out: two lines come
        // from the scene routes and one from the template.
        Assert.Equal(3, errors.Count);
        Assert.Equal(2, errors.Count(l => l.StartsWith("scenes/bad.json: ", StringComparison.Ordinal)));
        Assert.Single(errors, l => l.StartsWith("templates/Bad.json: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_broken_template_is_reported_by_the_template_cache_and_yields_none()
    {
        // Size gets a single number, which is refused. The template has no name, so the message
        // expected below calls its root Bad, after the file.
        using var content = new ScratchContent().Write("templates/Bad.json", """{ "components": [{ "kind": "Gauge", "Size": 3 }] }""");
        using var world = new World(content.Source());
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        Assert.Null(world.Templates.TryLoad("Bad"));
        // An absent template behaves like a broken one: the caller gets null and the log gets the
        // quoted name, with no exception.
        Assert.Null(world.Templates.TryLoad("Absent"));
        Assert.Contains(log.Lines, l => l.Contains("templates/Bad.json: Bad: Gauge.Size"));
        Assert.Contains(log.Lines, l => l.Contains("'Absent'"));
    }
}

/*
 * Checks how scene and template files become live objects: field values, includes with overrides,
 * references inside copies, click lists, and how long parsed scenes are kept. Most of the tests
 * load the fixture scene "demo" through Load and look objects up by path; those about keeping and
 * failing write their own files into a ScratchContent. The expected values mirror the fixture
 * files, so the two have to be changed together. Objects are read straight after LoadNow, whereas
 * Load and LoadInBackground take effect only once the host runs.
 */
using System.Numerics;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Ui;

namespace StarTrace.Runtime.Tests.Scenes;

public sealed class ContentSceneSourceTests
{
    /// <summary>
    /// Adds the log sink before loading, so messages from the loading itself are captured as well.
    /// The caller owns the world and has to dispose it; a deconstructed tuple cannot be declared
    /// with using, which is why the tests bind it a second time as _w.
    /// </summary>
    private static (World World, HeadlessHost Host, MemoryLogSink Log) Load(string scene = "demo")
    {
        var world = new World(Content.Fixture());
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        world.Scenes.LoadNow(scene);
        return (world, new HeadlessHost(world), log);
    }

    [Fact]
    public void A_scene_file_builds_its_tree_with_every_kind_of_field_value()
    {
        var (world, _, _) = Load();
        using var _w = world;
        Assert.Equal("demo", world.Scenes.CurrentSceneName);
        // Root order is part of the check, and the inactive "Second" is listed like the others.
        Assert.Equal(new[] { "Frame", "Second", "Main Camera", "Spawner", "Hud" }, world.Roots.Select(r => r.Name));

        var camera = world.FindByTag("MainCamera")!;
        Assert.Equal(new Vector3(0, 0, -10), camera.LocalPosition);
        Assert.Equal(Vector3.One, camera.LocalScale);

        var g = world.FindByPath("Spawner")!.GetComponent<Gauge>()!;
        Assert.Equal((2.5f, 0.25, true, "Spawner", Mood.Happy), (g.Speed, g.Ratio, g.Flag, g.Title, g.Mood));
        Assert.Equal(new Vector2(3, 4), g.Size);
        Assert.Equal(new Vector3(1, 2, 0), g.Where);
        Assert.Equal(new Rgba(255, 0, 0, 128), g.Tint);
        // References must resolve to the very object or component in the built tree, not to an
        // equal one. This target lies under an inactive root, so resolving must not depend on
        // activity.
        Assert.Same(world.FindByPath("Second/Canvas/Play"), g.Target);
        Assert.Same(world.FindByPath("Frame/Canvas/Timer")!.GetComponent<TextLabel>(), g.Label);
        Assert.Equal("Dot", g.Prefab!.Name);
        Assert.Equal(new[] { 1, 2, 3 }, g.Numbers);
        Assert.Equal(new[] { "Frame", "Hud/Say" }, g.Items.Select(o => o.Path));
        Assert.Equal(new[] { new Vector2(0, 1), new Vector2(2, 3) }, g.Points);
        Assert.Equal("gauge", g.Style!.Caption);
        Assert.Equal(new Vector2(1, -1), g.Style.Offset);
        Assert.Equal(new Rgba(0, 255, 0), g.Style.Ink);
        Assert.Equal(new[] { 5, 10 }, g.Style.Marks);
        Assert.Equal("set through a property", g.Caption);
        Assert.False(g.Enabled);
    }

    /// <summary>
    /// Reads more scenes than the source keeps and checks which of them come back as the same
    /// parsed object. What counts is the latest read, not the first one.
    /// </summary>
    [Fact]
    public void Only_the_scenes_read_last_stay_parsed_and_one_read_again_after_that_is_parsed_afresh()
    {
        using var content = new ScratchContent();
        // Three more than are kept: besides Level0 and the menu, KeptScenes + 1 others are read,
        // enough to push out Level0.
        int count = ContentSceneSource.KeptScenes + 3;
        // With two dollar signs only doubled braces insert a value, so the single ones stay as
        // JSON.
        for (int i = 0; i < count; i++) content.Write($"scenes/Level{i}.json", $$"""{ "objects": [ { "name": "Root{{i}}" } ] }""");
        var source = content.Source();

        var first = source.ReadScene("Level0");
        var menu = source.ReadScene("Level1");
        for (int i = 2; i < count; i++)
        {
            // Reading the menu after every new scene renews its place. If scenes were dropped in
            // the order they were first read, the menu would go soon after Level0.
            source.ReadScene($"Level{i}");
            // A scene used all along (the menu) stays however many others come and go.
            Assert.Same(menu, source.ReadScene("Level1"));
        }

        Assert.NotSame(first, source.ReadScene("Level0"));
        Assert.Same(source.ReadScene($"Level{count - 1}"), source.ReadScene($"Level{count - 1}"));
    }

    /// <summary>
    /// Shares one source between a worker's early reading and the later loading on the test's
    /// thread. A parsed scene is reused, while a failed reading leaves nothing behind and is tried
    /// again.
    /// </summary>
    [Fact]
    public async Task A_scene_read_ahead_on_a_worker_is_the_one_loaded_and_a_broken_one_still_fails_its_loading_with_the_same_message()
    {
        using var content = new ScratchContent();
        content.Write("scenes/menu.json", """{ "objects": [ { "name": "Root" } ] }""");
        content.Write("scenes/broken.json", """{ "objects": [ { "name": """);
        var source = content.Source();

        var ahead = await Task.Run(() => source.ReadScene("menu"));
        var aheadFailure = await Assert.ThrowsAsync<SceneFileException>(() => Task.Run(() => source.ReadScene("broken")));

        using var world = new World(source);
        world.Scenes.LoadNow("menu");
        // Getting the same object after the loading shows that it neither parsed the file again
        // nor replaced the kept result.
        Assert.Same(ahead, source.ReadScene("menu"));
        Assert.Equal(new[] { "Root" }, world.Roots.Select(r => r.Name));
        // A failure is not kept: the loading meets the file as it is and says what is wrong itself.
        var loading = Assert.Throws<SceneFileException>(() => world.Scenes.LoadNow("broken"));
        Assert.Equal(aheadFailure.Message, loading.Message);
        Assert.Contains("scenes/broken.json", loading.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Compares two includes of one template in the same scene. The first has overrides: Count 10
    /// and text "30". The second shows the template's own values, 1 and "00", so it would also
    /// reveal overrides leaking from one include into the other.
    /// </summary>
    [Fact]
    public void An_include_keeps_the_template_name_and_placement_and_applies_its_overrides()
    {
        var (world, _, _) = Load();
        using var _w = world;
        var frame = world.FindByPath("Frame")!;
        Assert.Equal("Frame", frame.Tag);
        Assert.Equal(new Vector3(1, 2, 0), frame.LocalPosition);
        Assert.Equal(10, frame.GetComponent<Gauge>()!.Count);
        Assert.Equal("30", world.FindByPath("Frame/Canvas/Timer")!.GetComponent<TextLabel>()!.Text);

        // The second include was given its own name, activity and placement, and no overrides.
        var second = world.FindByPath("Second")!;
        Assert.False(second.ActiveSelf);
        Assert.Equal(new Vector3(5, 5, 1), second.LocalPosition);
        Assert.Equal(1, second.GetComponent<Gauge>()!.Count);
        Assert.Equal("00", world.FindByPath("Second/Canvas/Timer")!.GetComponent<TextLabel>()!.Text);
    }

    /// <summary>
    /// A reference written in a template has to mean the object in the same copy. This is tried for
    /// includes in a scene, for clones with and without a parent, and for a template nested in
    /// another.
    /// </summary>
    [Fact]
    public void Template_references_point_into_their_own_copy_wherever_it_is_placed()
    {
        var (world, _, _) = Load();
        using var _w = world;
        foreach (var rootName in new[] { "Frame", "Second" })
        {
            var root = world.FindByPath(rootName)!;
            var g = root.GetComponent<Gauge>()!;
            Assert.Same(root, g.Target);
            Assert.Same(root.Find("Canvas/Timer")!.GetComponent<TextLabel>(), g.Label);
            // Paths start with the copy's own root name, so a reference into the other copy would
            // show here.
            Assert.Equal(new[] { rootName + "/Canvas", rootName + "/Canvas/Play" }, g.Items.Select(o => o.Path));
        }

        var dot = world.Templates.TryLoad("Dot")!;
        var parent = world.FindByPath("Spawner")!;
        var a = world.Instantiate(dot);
        var b = world.Instantiate(dot, parent);
        Assert.Equal(new[] { "Dot(Clone)", "Spawner/Dot(Clone)" }, new[] { a.Path, b.Path });
        Assert.Same(a.Find("Inner"), a.GetComponent<Gauge>()!.Target);
        Assert.Same(b.Find("Inner"), b.GetComponent<Gauge>()!.Target);
        // The template's placement is taken as local to the new parent, not converted from world
        // space.
        Assert.Equal((new Vector3(0.5f, 0.25f, 0), 30f), (b.LocalPosition, b.LocalRotation));

        var outer = world.Instantiate(world.Templates.TryLoad("Outer")!);
        var inner = outer.Find("Frame")!.GetComponent<Gauge>()!;
        // A Frame by itself targets its own root, as checked above. Inside Outer it targets
        // Outer's Note, so a nested include can point at objects of the template around it, while
        // its label still finds its own timer.
        Assert.Same(outer.Find("Note"), inner.Target);
        Assert.Same(outer.Find("Frame/Canvas/Timer")!.GetComponent<TextLabel>(), inner.Label);
        Assert.Equal(new[] { outer, outer.Find("Frame/Canvas") }, inner.Items);
    }

    /// <summary>
    /// Alters the built values in place, then builds the scene again from the same source. If a
    /// build handed out the parsed collections themselves, the 99, the cleared points or the extra
    /// mark would return in the second build.
    /// </summary>
    [Fact]
    public void Builds_share_no_mutable_values_and_overrides_do_not_reach_the_template()
    {
        var (world, host, _) = Load();
        using var _w = world;
        var first = world.FindByPath("Spawner")!.GetComponent<Gauge>()!;
        first.Numbers[0] = 99;
        first.Points.Clear();
        first.Style!.Marks.Add(1);

        // Load only requests the change; the frame that follows carries it out.
        world.Scenes.Load("demo");
        host.Frame();
        var again = world.FindByPath("Spawner")!.GetComponent<Gauge>()!;
        // Makes sure the scene was really rebuilt, since the next checks would otherwise look at
        // the old component.
        Assert.NotSame(first, again);
        Assert.Equal(new[] { 1, 2, 3 }, again.Numbers);
        Assert.Equal(2, again.Points.Count);
        Assert.Equal(new[] { 5, 10 }, again.Style!.Marks);

        // The scene's include set 10 and "30" on its copy of this template; a fresh copy must
        // still have 1 and "00".
        var copy = world.Instantiate(world.Templates.TryLoad("Frame")!);
        Assert.Equal(1, copy.GetComponent<Gauge>()!.Count);
        Assert.Equal("00", copy.Find("Canvas/Timer")!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Each_built_object_knows_the_file_it_came_from_for_log_lines()
    {
        var (world, _, _) = Load();
        using var _w = world;
        // "Spawner" is the scene's own; "Frame" and its children come from the template it includes.
        Assert.Equal("scenes/demo.json", world.FindByPath("Spawner")!.SourceFile);
        Assert.Equal("templates/Frame.json", world.FindByPath("Frame/Canvas/Timer")!.SourceFile);
        Assert.Equal("(code)", world.CreateObject("Made").SourceFile);
    }

    /// <summary>
    /// Clicks buttons by object name and reads what the handlers noted in Calls. One handler of
    /// "Say" throws: the other three must still run, and exactly one error line must name the
    /// component, the object's path and the message.
    /// </summary>
    [Fact]
    public void Click_lists_call_their_handlers_with_fixed_arguments_and_survive_a_failing_one()
    {
        var (world, host, log) = Load();
        using var _w = world;
        var spawner = world.FindByPath("Spawner")!.GetComponent<Gauge>()!;

        Assert.True(host.Click("Play"));
        Assert.Equal(new[] { "Buy 20", "Volume 1" }, spawner.Calls);

        spawner.Calls.Clear();
        Assert.True(host.Click("Say"));
        Assert.Equal(new[] { "Say hello", "Toggle True", "Tap" }, spawner.Calls);
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error).Line;
        Assert.Contains("Button", error);
        Assert.Contains("Hud/Say", error);
        Assert.Contains("handler failed", error);

        // The template's own click list, left alone in the second include, targets that copy's root.
        var second = world.FindByPath("Second")!;
        // Both copies have a button named "Play". Swapping which one is active leaves only the
        // second copy's to be clicked, and the frame in between lets the change take effect.
        second.SetActive(true);
        world.FindByPath("Frame")!.SetActive(false);
        host.Frame();
        Assert.True(host.Click("Play"));
        Assert.Equal(new[] { "Tap" }, second.GetComponent<Gauge>()!.Calls);
    }

    /// <summary>
    /// The switch of scenes happens during later frames, so the host runs until the scene's name
    /// appears. The object lookup then confirms that the tree was built too.
    /// </summary>
    [Fact]
    public void A_content_scene_loads_in_the_background()
    {
        using var world = new World(Content.Fixture());
        var host = new HeadlessHost(world);
        world.Scenes.LoadInBackground("demo");
        Assert.True(host.RunUntilWithWorkers(() => world.Scenes.CurrentSceneName == "demo"));
        Assert.NotNull(world.FindByName("Spawner"));
    }
}

/*
 * Checks readying a scene ahead of its load: the scene is built once as a detached throwaway copy,
 * shown to the registered preparers, and only later loaded for real. RecordingPreparer notes what
 * each preparer call saw, and Tree turns object trees into text so that builds from different
 * worlds can be compared. Tests that call Prepare await PreparedAhead before asserting, because
 * the work is not done when Prepare returns.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Tests.Core;

namespace StarTrace.Runtime.Tests.Scenes;

public sealed class ScenePreparationTests
{
    /// <summary>Keeps what it was handed: the scene's name, a picture of the throwaway build, and the running scene at that time.</summary>
    private sealed class RecordingPreparer(World world) : IScenePreparer
    {
        /// <summary>
        /// Built is stored as text because the objects handed over are a throwaway build. Attached
        /// turns true if a built root is active in the hierarchy or stands among the world's roots,
        /// which a detached build must avoid.
        /// </summary>
        public readonly List<(string Scene, string Built, string Running, bool Attached)> Calls = new();

        public void Prepare(SceneBlueprint scene, IReadOnlyList<SceneObject> built)
        {
            // The lock guards the list because preparers can be called away from the thread that
            // runs the frames.
            lock (Calls) Calls.Add((scene.Name, Tree.Dump(built), world.Scenes.CurrentSceneName, built.Any(b => b.ActiveInHierarchy || world.Roots.Contains(b))));
        }
    }

    [Fact]
    public async Task A_scene_readied_ahead_loads_the_same_objects_as_a_cold_load_and_its_preparers_saw_a_faithful_detached_build()
    {
        // The cold world loads with no readying ahead and serves as the yardstick for the warm
        // one.
        var (cold, coldHost, _) = Make.World(Content.Fixture());
        using var _c = cold;
        cold.Scenes.LoadInBackground("demo");
        Assert.True(coldHost.RunUntilLoaded());

        var (warm, warmHost, log) = Make.World(Content.Fixture());
        using var _w = warm;
        var preparer = new RecordingPreparer(warm);
        warm.Scenes.AddPreparer(preparer);
        warm.Scenes.Prepare("demo");
        // The second request is deliberate: the scene must still be readied just once, which the
        // single recorded call confirms.
        warm.Scenes.Prepare("demo");
        await warm.Scenes.PreparedAhead.WaitAsync(TimeSpan.FromSeconds(10));
        // Readying has finished, yet nothing it built may appear in the world.
        Assert.Empty(warm.Roots);
        warm.Scenes.LoadInBackground("demo");
        Assert.True(warmHost.RunUntilLoaded());

        string loaded = Tree.Dump(cold.Roots);
        Assert.Equal(loaded, Tree.Dump(warm.Roots));
        // Readied once, though asked for twice and then loaded, and before anything ran.
        var call = Assert.Single(preparer.Calls);
        // The empty running name shows that the preparer was called before any scene was current.
        // Its picture equals the loaded tree, so the detached build was faithful.
        Assert.Equal(("demo", loaded, "", false), call);
        Assert.Empty(log.ErrorLines());
    }

    [Fact]
    public async Task Readying_ahead_runs_no_component_calls_and_a_background_load_readies_before_the_swap()
    {
        var journal = new List<string>();
        var source = new MemorySceneSource()
            .AddScene("old", Make.Tree("Old"))
            .AddScene("next", Make.Tree("Next", components: [() => new Probe { Id = "next", Journal = journal }]))
            .AddScene("unasked", Make.Tree("Unasked", components: [() => new Probe { Id = "unasked", Journal = journal }]));
        var (world, host, log) = Make.World(source);
        using var _w = world;
        var preparer = new RecordingPreparer(world);
        world.Scenes.AddPreparer(preparer);
        world.Scenes.LoadNow("old");

        world.Scenes.Prepare("next");
        await world.Scenes.PreparedAhead.WaitAsync(TimeSpan.FromSeconds(10));
        // Frames run after readying has ended, so a component that had slipped into the world
        // would have written to the journal by now.
        host.Frames(3);
        Assert.Empty(journal);
        Assert.Equal("old", world.Scenes.CurrentSceneName);

        world.Scenes.LoadInBackground("unasked");
        Assert.True(host.RunUntilLoaded());
        // Both entries name "old" as the running scene, so "unasked", which was never prepared by
        // request, was still readied before its swap.
        Assert.Equal(new[] { ("next", "old"), ("unasked", "old") }, preparer.Calls.Select(c => (c.Scene, c.Running)));
        Assert.DoesNotContain(preparer.Calls, c => c.Attached);
        // There is a single create line although the scene was built twice, once for the preparer
        // and once for real. No start line appears because RunUntilLoaded returns before the new
        // scene's first full frame.
        Assert.Equal(new[] { "unasked:create", "unasked:activate" }, journal);
        Assert.Empty(log.ErrorLines());
    }

    [Fact]
    public async Task A_broken_or_unknown_scene_readied_ahead_says_nothing_and_its_load_reports_it_once_keeping_the_running_scene()
    {
        using var content = new ScratchContent()
            .Write("scenes/ok.json", """{ "objects": [ { "name": "Fine" } ] }""")
            .Write("scenes/broken.json", """{ "objects": [ { "name": "A", "components": [ { "kind": "NoSuchKind" } ] } ] }""");
        var (world, host, log) = Make.World(content.Source());
        using var _w = world;
        world.Scenes.LoadNow("ok");

        world.Scenes.Prepare("broken");
        world.Scenes.Prepare("nowhere");
        await world.Scenes.PreparedAhead.WaitAsync(TimeSpan.FromSeconds(10));
        host.Frames(2);
        // Readying is only a head start, so neither the unknown kind nor the missing scene is
        // reported here. The error belongs to the load that really asks for the scene.
        Assert.Empty(log.ErrorLines());

        world.Scenes.LoadInBackground("broken");
        // RunUntilLoaded also returns true when the load fails, so success has to be judged by the
        // scene name and roots below.
        Assert.True(host.RunUntilLoaded());
        Assert.Equal("ok", world.Scenes.CurrentSceneName);
        Assert.Equal(new[] { "Fine" }, world.Roots.Select(r => r.Name));
        Assert.Single(log.ErrorLines(), l => l.Contains("NoSuchKind"));
    }

    [Fact]
    public void A_failing_preparer_is_logged_and_the_scene_still_loads()
    {
        var source = new MemorySceneSource().AddScene("old", Make.Tree("Old")).AddScene("next", Make.Tree("Next"));
        var (world, host, log) = Make.World(source);
        using var _w = world;
        world.Scenes.AddPreparer(new FailingPreparer());
        world.Scenes.LoadNow("old");
        world.Scenes.LoadInBackground("next");
        Assert.True(host.RunUntilLoaded());
        Assert.Equal("next", world.Scenes.CurrentSceneName);
        // The one error line carries both the scene's name and the exception's message. The
        // preparer's failure costs the log line but not the load.
        Assert.Single(log.ErrorLines(), l => l.Contains("'next'") && l.Contains("out of pictures"));
    }

    private sealed class FailingPreparer : IScenePreparer
    {
        public void Prepare(SceneBlueprint scene, IReadOnlyList<SceneObject> built) => throw new IOException("out of pictures");
    }
}

/// <summary>A text picture of object trees: every object's name, tag, state and placement, and each component's public values, references by path.</summary>
internal static class Tree
{
    public static string Dump(IEnumerable<SceneObject> roots)
    {
        var sb = new StringBuilder();
        foreach (var r in roots) Dump(r, "", sb);
        return sb.ToString();
    }

    /// <summary>
    /// Writes one line for the object and one for each component, then the children four spaces
    /// deeper. Parents precede children and siblings keep their order, so a difference in order
    /// shows up in the text too.
    /// </summary>
    private static void Dump(SceneObject o, string indent, StringBuilder sb)
    {
        sb.Append(indent).Append(o.Name).Append(" #").Append(o.Tag).Append(o.ActiveSelf ? "" : " (off) ").Append(' ').Append(o.Placement).Append('\n');
        foreach (var c in o.Components)
        {
            sb.Append(indent).Append("  ").Append(c.GetType().Name).Append(" {");
            foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)) sb.Append(' ').Append(f.Name).Append('=').Append(Value(f.GetValue(c), 0));
            // Indexers are skipped because they cannot be read without an argument. Properties
            // declared by Component itself are left out, while those of the derived types are
            // printed.
            foreach (var p in c.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
                if (p.GetIndexParameters().Length == 0 && p.DeclaringType != typeof(Component)) sb.Append(' ').Append(p.Name).Append('=').Append(Value(p.GetValue(c), 0));
            sb.Append(" }\n");
        }
        foreach (var child in o.Children) Dump(child, indent + "    ", sb);
    }

    /// <summary>
    /// The order of the cases matters. Scene references become paths before anything could walk
    /// into them, and strings are caught before IEnumerable, which would list them letter by
    /// letter. Numbers use the invariant culture, so the text does not depend on the machine.
    /// Nested StarTrace objects are opened only below depth 2, which bounds the recursion: a
    /// GaugeStyle in a field is opened at depth 0 and its Marks print at depth 1 as [5,10].
    /// </summary>
    private static string Value(object? v, int depth) => v switch
    {
        null => "null",
        SceneObject so => "@" + so.Path,
        Component c => "@" + c.Object.Path + ":" + c.GetType().Name,
        Blueprint bp => "$" + bp.Name,
        string s => '"' + s + '"',
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable e => "[" + string.Join(",", e.Cast<object?>().Select(x => Value(x, depth + 1))) + "]",
        _ when depth < 2 && v.GetType().IsClass && v.GetType().Namespace?.StartsWith("StarTrace") == true =>
            "{" + string.Join(",", v.GetType().GetProperties().Select(p => p.Name + ":" + Value(p.GetValue(v), depth + 1))) + "}",
        _ => v.ToString() ?? "",
    };
}

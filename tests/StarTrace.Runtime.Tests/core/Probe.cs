/*
 * Gives tests a component that records its life-cycle calls, and builders for worlds and
 * templates. Hooks set through On let a test act from inside a callback, while Make.World hands
 * back the world with the host that steps it and the log that ErrorLines later filters.
 */
using StarTrace.Runtime.Scenes;

namespace StarTrace.Runtime.Tests.Core;

/// <summary>Writes every callback it receives into a shared journal as "id:call", then runs the hook for that call, if any.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Probes given the same list record their calls in one common order; otherwise each writes to
    /// its own.
    /// </summary>
    public List<string> Journal = new();
    public string Id = "p";
    public readonly Dictionary<string, Action<Probe>> Hooks = new();

    public Probe On(string call, Action<Probe> hook)
    {
        // There is one hook per call name, so a second one replaces the first.
        Hooks[call] = hook;
        return this;
    }

    private void Record(string call)
    {
        // The entry is written before the hook runs, so it stays even if the hook throws.
        Journal.Add($"{Id}:{call}");
        if (Hooks.TryGetValue(call, out var hook)) hook(this);
    }

    protected override void OnCreate() => Record("create");
    protected override void OnActivate() => Record("activate");
    protected override void OnStart() => Record("start");
    protected override void OnFrame() => Record("frame");
    protected override void OnDeactivate() => Record("deactivate");
    protected override void OnDestroyed() => Record("destroyed");
}

internal static class Make
{
    /// <summary>A world whose log lines are kept for the test.</summary>
    public static (World World, Hosting.HeadlessHost Host, MemoryLogSink Log) World(ISceneSource? source = null, float frameTime = 1f / 60f)
    {
        var world = new World(source);
        var log = new MemoryLogSink();
        world.Log.AddSink(log);
        return (world, new Hosting.HeadlessHost(world, frameTime), log);
    }

    public static Blueprint Tree(string name, bool active = true, Placement? placement = null, Func<Component>[]? components = null, params Blueprint[] children) => new()
    {
        Name = name,
        Active = active,
        Placement = placement ?? Placement.Identity,
        Components = (components ?? []).Select(c => new ComponentBlueprint { Kind = typeof(Component), Create = c }).ToList(),
        Children = children.ToList(),
    };

    public static IEnumerable<string> ErrorLines(this MemoryLogSink log) => log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Line);
}

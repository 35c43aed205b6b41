using System.Collections.Concurrent;

namespace StarTrace.Runtime.Scenes;

/// <summary>
/// Readies scenes on worker threads so that their swap costs the main thread little: the file parsed, one
/// throwaway build (the first build of a kind runs its code cold: compiling, type loading, reflection set-up),
/// each component kind's methods compiled, and the host's preparers run. Each scene is readied once; scenes
/// asked for ahead wait in one line, one at a time, so an idle screen readying its levels takes one worker.
/// </summary>
internal sealed class ScenePreparation
{
    private readonly ISceneSource _source;
    private readonly Log _log;
    private readonly ConcurrentDictionary<string, Task> _readied = new(StringComparer.Ordinal);
    private readonly object _lineGate = new();
    private Task _line = Task.CompletedTask;
    private IScenePreparer[] _preparers = [];

    public ScenePreparation(ISceneSource source, Log log)
    {
        _source = source;
        _log = log;
    }

    public void Add(IScenePreparer preparer) => _preparers = [.. _preparers, preparer];

    /// <summary>Queues a scene to be read and readied. A file that cannot be read is left for its load to report.</summary>
    public void Ahead(string name)
    {
        if (_readied.ContainsKey(name)) return;
        lock (_lineGate)
        {
            _line = _line.ContinueWith(_ =>
            {
                SceneBlueprint scene;
                try { scene = _source.ReadScene(name); }
                catch (Exception) { return; }
                Ready(scene);
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        }
    }

    /// <summary>Readies a scene that has been read, on the calling thread; a caller that finds it being readied waits for that.</summary>
    public void Ready(SceneBlueprint scene)
    {
        var mine = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var first = _readied.GetOrAdd(scene.Name, mine.Task);
        if (first != mine.Task)
        {
            first.Wait();
            return;
        }
        try { Run(scene); }
        finally { mine.SetResult(); }
    }

    /// <summary>Every scene queued ahead so far has been readied (or given up); for tests.</summary>
    public Task Idle
    {
        get { lock (_lineGate) return _line; }
    }

    private void Run(SceneBlueprint scene)
    {
        using var scratch = new World(_source);
        List<SceneObject> built;
        try
        {
            built = BlueprintBuilder.BuildScene(scratch, scene);
        }
        catch (Exception)
        {
            // The real build reports what is wrong with the file.
            return;
        }
        foreach (var kind in KindsOf(scene)) AheadCompiler.CompileKind(kind);
        foreach (var p in _preparers)
        {
            try { p.Prepare(scene, built); }
            catch (Exception e) { _log.Error($"Readying scene '{scene.Name}': {p.GetType().Name}: {e.Message}"); }
        }
    }

    private static HashSet<Type> KindsOf(SceneBlueprint scene)
    {
        var kinds = new HashSet<Type>();
        var stack = new Stack<Blueprint>(scene.Roots);
        while (stack.Count > 0)
        {
            var bp = stack.Pop();
            foreach (var c in bp.Components) kinds.Add(c.Kind);
            foreach (var child in bp.Children) stack.Push(child);
        }
        return kinds;
    }
}

namespace StarTrace.Runtime.Scenes;

/// <summary>
/// Scene loads by name. An ordinary load is applied at the end of the current frame; a background load
/// reads and readies the scene on a worker thread while the current scene keeps running (see
/// <see cref="Prepare"/>), and is swapped in at the end of a frame once it and every background load asked
/// before it are ready, one swap a frame (an ordinary load asked meanwhile goes first). A file that cannot be
/// read or built is logged and the running scene stays. Objects kept across loads survive every swap.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Queue<Task<SceneBlueprint?>> _background = new();
    private readonly ScenePreparation _preparation;
    private string? _pendingName;

    internal SceneManager(World world, ISceneSource source)
    {
        _world = world;
        Source = source;
        _preparation = new ScenePreparation(source, world.Log);
    }

    public ISceneSource Source { get; }

    /// <summary>The name of the scene now running; empty before the first load.</summary>
    public string CurrentSceneName { get; private set; } = "";

    /// <summary>True while a background load has been asked for and not yet swapped in (the window shows a loading mark).</summary>
    public bool IsLoadingInBackground => _background.Count > 0;

    /// <summary>True when <paramref name="name"/> is a plain scene name that the content holds.</summary>
    public bool Exists(string name) => ContentFileName.IsPlain(name) && Source.HasScene(name);

    /// <summary>Replaces the current scene at the end of this frame. An unknown name is logged and ignored.</summary>
    public void Load(string name)
    {
        if (!CheckName(name)) return;
        _pendingName = name;
    }

    /// <summary>Starts reading a scene on a worker thread; it replaces the current scene once ready.</summary>
    public void LoadInBackground(string name)
    {
        if (!CheckName(name)) return;
        var source = Source;
        var log = _world.Log;
        var preparation = _preparation;
        _background.Enqueue(Task.Run(() =>
        {
            SceneBlueprint scene;
            try { scene = source.ReadScene(name); }
            catch (SceneFileException e) { log.Error(e.Message); return null; }
            catch (Exception e) { log.Error($"Scene '{name}' could not be read: {e.Message}"); return null; }
            preparation.Ready(scene);
            return scene;
        }));
        _world.MarkChanged();
    }

    /// <summary>
    /// Readies a scene likely to be asked for soon (the levels a level-select screen shows), on a worker, so that
    /// its load costs the main thread less: the file is read and kept, its code is run once on a throwaway build,
    /// and the host's preparers (<see cref="AddPreparer"/>) do their part, such as decoding its pictures. Scenes
    /// asked for ahead are readied one at a time, each once; nothing is shown or logged, and an unknown or
    /// broken scene is left for its load to report.
    /// </summary>
    public void Prepare(string name)
    {
        if (Exists(name)) _preparation.Ahead(name);
    }

    /// <summary>Adds host work done for every scene readied ahead or loaded in the background, before it is shown.</summary>
    public void AddPreparer(IScenePreparer preparer) => _preparation.Add(preparer);

    /// <summary>Completes once every scene asked for ahead so far has been readied; for tests and benchmarks.</summary>
    public Task PreparedAhead => _preparation.Idle;

    /// <summary>Loads a scene at once, outside the frame loop: for hosts starting the first scene and for tests.</summary>
    public void LoadNow(string name)
    {
        if (!CheckName(name)) throw new SceneFileException($"There is no scene named '{name}' in the content");
        Apply(Source.ReadScene(name));
    }

    private bool CheckName(string name)
    {
        if (Exists(name)) return true;
        _world.Log.Error($"There is no scene named '{name}' in the content");
        return false;
    }

    /// <summary>At the frame boundary: applies an ordinary load, or else the oldest finished background load.</summary>
    internal void ApplyPending()
    {
        if (_pendingName != null)
        {
            string name = _pendingName;
            _pendingName = null;
            SceneBlueprint scene;
            try { scene = Source.ReadScene(name); }
            catch (SceneFileException e) { _world.Log.Error(e.Message); return; }
            Apply(scene);
            return;
        }
        if (_background.Count > 0 && _background.Peek().IsCompleted)
        {
            var done = _background.Dequeue().Result;
            if (done != null) Apply(done);
            _world.MarkChanged();
        }
    }

    private void Apply(SceneBlueprint scene)
    {
        // Built before the old scene goes, so a broken file leaves the running scene in place.
        List<SceneObject> roots;
        try
        {
            roots = BlueprintBuilder.BuildScene(_world, scene);
        }
        catch (SceneFileException e)
        {
            _world.Log.Error(e.Message);
            return;
        }
        _world.UnloadSceneObjects();
        CurrentSceneName = scene.Name;
        foreach (var r in roots) _world.AttachLoadedRoot(r);
        _world.MarkChanged();
    }
}

namespace StarTrace.Runtime.Scenes;

/// <summary>Resource templates by name, read once and kept.</summary>
public sealed class Templates
{
    private readonly World _world;
    private readonly Dictionary<string, Blueprint> _cache = new();

    internal Templates(World world) => _world = world;

    /// <summary>The template of that name, or null (with an error log line) when there is none or its file is broken.</summary>
    public Blueprint? TryLoad(string name)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue(name, out var bp)) return bp;
        }
        var source = _world.Scenes.Source;
        if (!source.HasTemplate(name))
        {
            _world.Log.Error($"There is no template named '{name}'");
            return null;
        }
        try
        {
            var loaded = source.ReadTemplate(name);
            lock (_cache) _cache[name] = loaded;
            return loaded;
        }
        catch (SceneFileException e)
        {
            _world.Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Registers a template made in code under its own name.</summary>
    public void Add(Blueprint template)
    {
        lock (_cache) _cache[template.Name] = template;
    }
}

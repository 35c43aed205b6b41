/*
 * Supplies scene and template blueprints by name, through a check and a read for each.
 * SceneManager and Templates ask the Has method first and log an unknown name without reading. The
 * two sources here hold nothing or what code has registered, and both throw SceneFileException
 * when an unknown name is read.
 */
namespace StarTrace.Runtime.Scenes;

/// <summary>Where scenes and templates come from (the content folder, or code in tests). Reading may run off the main thread.</summary>
public interface ISceneSource
{
    bool HasScene(string name);
    /// <summary>
    /// Failures should surface as SceneFileException, since SceneManager.ApplyPending catches only
    /// that type around the read.
    /// </summary>
    SceneBlueprint ReadScene(string name);
    bool HasTemplate(string name);
    Blueprint ReadTemplate(string name);
}

/// <summary>A source with nothing in it.</summary>
public sealed class EmptySceneSource : ISceneSource
{
    public static readonly EmptySceneSource Instance = new();
    public bool HasScene(string name) => false;
    public SceneBlueprint ReadScene(string name) => throw new SceneFileException($"There is no scene named '{name}'");
    public bool HasTemplate(string name) => false;
    public Blueprint ReadTemplate(string name) => throw new SceneFileException($"There is no template named '{name}'");
}

/// <summary>Scenes and templates registered in code; for tests and generated content.</summary>
public sealed class MemorySceneSource : ISceneSource
{
    private readonly Dictionary<string, Func<SceneBlueprint>> _scenes = new();
    private readonly Dictionary<string, Blueprint> _templates = new();

    public MemorySceneSource AddScene(string name, Func<SceneBlueprint> make) { _scenes[name] = make; return this; }
    /// <summary>
    /// The lambda runs on each read, giving a new SceneBlueprint and root list, but the Blueprint
    /// roots inside are the same instances each time.
    /// </summary>
    public MemorySceneSource AddScene(string name, params Blueprint[] roots) =>
        AddScene(name, () => new SceneBlueprint { Name = name, Roots = roots.ToList() });
    /// <summary>
    /// Keyed by the template's own Name; adding a second one with that name replaces the first.
    /// </summary>
    public MemorySceneSource AddTemplate(Blueprint template) { _templates[template.Name] = template; return this; }

    public bool HasScene(string name) => _scenes.ContainsKey(name);
    public SceneBlueprint ReadScene(string name) =>
        _scenes.TryGetValue(name, out var make) ? make() : throw new SceneFileException($"There is no scene named '{name}'");
    public bool HasTemplate(string name) => _templates.ContainsKey(name);
    public Blueprint ReadTemplate(string name) =>
        _templates.TryGetValue(name, out var t) ? t : throw new SceneFileException($"There is no template named '{name}'");
}

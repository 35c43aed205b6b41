using StarTrace.Runtime;

namespace StarTrace.Desktop.Drawing;

/// <summary>
/// Which drawer draws which kind of component, and the overlays drawn over the scene. A new drawable kind is one
/// drawer file and one line in <see cref="Standard"/>; a kind the table does not know is not drawn.
/// </summary>
internal sealed class DrawerTable : IDisposable
{
    private readonly Dictionary<Type, IWorldDrawer> _world = new();
    private readonly Dictionary<Type, IUiDrawer> _ui = new();
    private readonly List<IOverlayDrawer> _overlays = new();
    // Kinds met in scenes, with the drawer of their nearest registered base kind or none.
    private readonly Dictionary<Type, IWorldDrawer?> _worldFound = new();
    private readonly Dictionary<Type, IUiDrawer?> _uiFound = new();

    /// <summary>The drawers of the runtime's own drawable kinds.</summary>
    public static DrawerTable Standard() => new DrawerTable()
        .Add(new SpriteDrawer())
        .Add(new LineDrawer())
        .Add(new ParticleBurstDrawer())
        .Add(new ImageDrawer())
        .Add(new SliderDrawer())
        .Add(new TextLabelDrawer());

    public IReadOnlyCollection<IWorldDrawer> WorldDrawers => _world.Values;

    public IReadOnlyList<IOverlayDrawer> Overlays => _overlays;

    public DrawerTable Add(IWorldDrawer drawer)
    {
        if (_world.ContainsKey(drawer.Kind) || _ui.ContainsKey(drawer.Kind)) throw new InvalidOperationException($"{drawer.Kind.Name} has a drawer already");
        _world.Add(drawer.Kind, drawer);
        _worldFound.Clear();
        return this;
    }

    public DrawerTable Add(IUiDrawer drawer)
    {
        if (_world.ContainsKey(drawer.Kind) || _ui.ContainsKey(drawer.Kind)) throw new InvalidOperationException($"{drawer.Kind.Name} has a drawer already");
        _ui.Add(drawer.Kind, drawer);
        _uiFound.Clear();
        return this;
    }

    /// <summary>Adds an overlay, drawn over the scene and the overlays added before it.</summary>
    public DrawerTable AddOverlay(IOverlayDrawer drawer)
    {
        _overlays.Add(drawer);
        return this;
    }

    /// <summary>The drawer of a world component; null for a kind that draws nothing in the world.</summary>
    public IWorldDrawer? WorldDrawerOf(Component component) => Find(component.GetType(), _world, _worldFound);

    /// <summary>The drawer of an interface component; null for a kind that draws nothing itself.</summary>
    public IUiDrawer? UiDrawerOf(Component component) => Find(component.GetType(), _ui, _uiFound);

    private static T? Find<T>(Type kind, Dictionary<Type, T> registered, Dictionary<Type, T?> found) where T : class
    {
        if (found.TryGetValue(kind, out var known)) return known;
        T? drawer = null;
        for (var t = kind; t != null && drawer == null; t = t.BaseType) registered.TryGetValue(t, out drawer);
        found[kind] = drawer;
        return drawer;
    }

    public void Dispose()
    {
        foreach (var d in _world.Values) (d as IDisposable)?.Dispose();
        foreach (var d in _ui.Values) (d as IDisposable)?.Dispose();
        foreach (var d in _overlays) (d as IDisposable)?.Dispose();
    }
}

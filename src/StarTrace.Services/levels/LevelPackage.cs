using StarTrace.Runtime;

namespace StarTrace.Services.Levels;

/// <summary>
/// The level-management package: which level is running, which comes next, loading levels and screens by
/// level name, and the per-level records (completed flag, named booleans) in the world's stored settings.
/// One per world, found through <see cref="World.Services"/>.
/// </summary>
public sealed class LevelPackage
{
    public const string FileName = "levels.json";

    public LevelPackage(World world, LevelCatalog catalog)
    {
        World = world;
        Catalog = catalog;
    }

    public World World { get; }
    public LevelCatalog Catalog { get; }

    // Families played in another order than the list's, by family name.
    private readonly Dictionary<string, IReadOnlyList<LevelEntry>> _orders = new(StringComparer.Ordinal);

    /// <summary>Every level can be chosen, whatever was played before it.</summary>
    public bool AllOpen { get; set; }

    /// <summary>
    /// Plays <paramref name="family"/>'s levels in <paramref name="order"/> (all of them, each once) instead of the
    /// list's order; null returns to the list's. The next level, the locks and the level-select screen follow it.
    /// </summary>
    public void Arrange(string family, IReadOnlyList<LevelEntry>? order)
    {
        var f = Catalog.Family(family) ?? throw new ArgumentException($"There is no family named '{family}'", nameof(family));
        if (order == null || order.SequenceEqual(f.Levels))
        {
            _orders.Remove(family);
            return;
        }
        if (order.Count != f.Levels.Count || order.Distinct().Count() != order.Count || order.Any(l => l.Family != family))
            throw new ArgumentException($"An order of '{family}' must hold each of its levels once", nameof(order));
        _orders[family] = order.ToArray();
    }

    /// <summary>The family's levels in the order they are played.</summary>
    public IReadOnlyList<LevelEntry> Levels(LevelFamily family) => _orders.GetValueOrDefault(family.Name) ?? family.Levels;

    /// <summary>True when the family of <paramref name="level"/> is played in another order than the list's.</summary>
    public bool IsArranged(string level) => Catalog.Find(level)?.Family is { } family && _orders.ContainsKey(family);

    /// <summary>Reads the level list from <paramref name="contentRoot"/> and registers the package with the world.
    /// A missing or broken list is logged and leaves an empty one, so the game still runs its menus.</summary>
    public static LevelPackage Install(World world, string contentRoot)
    {
        LevelCatalog catalog;
        try
        {
            catalog = LevelCatalog.Load(Path.Combine(contentRoot, FileName));
        }
        catch (LevelCatalogException e)
        {
            world.Log.Error(e.Message);
            catalog = LevelCatalog.Empty;
        }
        return Install(world, catalog);
    }

    public static LevelPackage Install(World world, LevelCatalog catalog)
    {
        var package = new LevelPackage(world, catalog);
        world.Services.Add(package);
        return package;
    }

    public static LevelPackage? Of(World world) => world.Services.Get<LevelPackage>();

    /// <summary>
    /// The level whose scene is running, read from the running scene's name, so it stays right after the
    /// scene reloads itself by name. Null when the running scene is no level or screen of the list.
    /// </summary>
    public string? CurrentLevelName => Catalog.ForScene(World.Scenes.CurrentSceneName)?.Name;

    /// <summary>The level after <paramref name="level"/>; after a family's last level its screen entry (see <see cref="LevelCatalog.Next"/>).</summary>
    public string? NextLevelName(string level)
    {
        if (Arranged(level) is not { } at) return Catalog.Next(level);
        return at.Index + 1 < at.Order.Count ? at.Order[at.Index + 1].Name : Catalog.Family(at.Order[0].Family!)!.Screen;
    }

    private LevelEntry? PreviousLevel(string level)
    {
        if (Arranged(level) is not { } at) return Catalog.Previous(level);
        return at.Index == 0 ? null : at.Order[at.Index - 1];
    }

    private (IReadOnlyList<LevelEntry> Order, int Index)? Arranged(string level)
    {
        var e = Catalog.Find(level);
        if (e?.Family == null || !_orders.TryGetValue(e.Family, out var order)) return null;
        return (order, IndexOf(order, e));
    }

    private static int IndexOf(IReadOnlyList<LevelEntry> order, LevelEntry e)
    {
        for (int i = 0; i < order.Count; i++) if (order[i] == e) return i;
        return -1;
    }

    /// <summary>Replaces the running scene with the level's scene (a screen entry's screen) at the end of the frame.</summary>
    public bool LoadLevel(string level)
    {
        var e = Known(level);
        if (e == null) return false;
        World.Scenes.Load(e.Scene);
        return true;
    }

    /// <summary>
    /// Reads the level's scene on a worker and swaps it in once ready, the running screen staying meanwhile: how a
    /// level-select screen opens a level, so the tap is answered at once. A tap while one is loading adds nothing.
    /// </summary>
    public bool LoadLevelInBackground(string level)
    {
        var e = Known(level);
        if (e == null) return false;
        if (!World.Scenes.IsLoadingInBackground) World.Scenes.LoadInBackground(e.Scene);
        return true;
    }

    public bool GetBool(string level, string flag)
    {
        var records = Records(level);
        return records != null && records.Get(level, flag);
    }

    public void SetBool(string level, string flag, bool value) => Records(level)?.Set(level, flag, value);

    public bool IsCompleted(string level) => Records(level)?.IsCompleted(level) ?? false;

    public void MarkCompleted(string level) => Records(level)?.MarkCompleted(level);

    public int Stars(string level) => Records(level)?.Stars(level) ?? 0;

    /// <summary>
    /// A family's first level is always open; each later one opens once the one before it is completed or has a
    /// star. Stars are recorded when the result shows, completion only by its OK, so a child who leaves a won
    /// level through another button still finds the next one open. With <see cref="AllOpen"/> every level is.
    /// </summary>
    public bool IsUnlocked(string level)
    {
        var e = Catalog.Find(level);
        if (e == null || e.IsScreen) return false;
        if (AllOpen) return true;
        var before = PreviousLevel(level);
        return before == null || IsCompleted(before.Name) || Stars(before.Name) > 0;
    }

    private LevelEntry? Known(string level)
    {
        var e = Catalog.Find(level);
        if (e == null) World.Log.Error($"There is no level named '{level}' in {FileName}");
        return e;
    }

    private LevelRecords? Records(string level)
    {
        if (Known(level) == null) return null;
        var settings = World.Settings;
        if (settings == null)
        {
            World.Log.Error($"No stored settings: the record of level '{level}' is not kept");
            return null;
        }
        return new LevelRecords(settings);
    }
}

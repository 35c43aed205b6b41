using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Services.Levels;

/// <summary>
/// Lays out one family's levels as a grid of big buttons under <see cref="Grid"/> (its own object when unset):
/// each shows the level's label and the stars earned; a locked level is greyed, shows a padlock and does not
/// react. Pressing an open level loads it.
/// </summary>
public sealed class LevelSelectScreen : Component
{
    /// <summary>Family name from the level list, such as "MadNumber".</summary>
    public string Family = "";

    public SceneObject? Grid;

    public string FullStar = "star_full.png";
    public string EmptyStar = "star_empty.png";
    public string LockPicture = "lock.png";
    public Rgba OpenColor = new(255, 196, 60);
    public Rgba LockedColor = new(196, 200, 210);
    public Rgba LabelColor = new(70, 40, 110);

    /// <summary>Largest grid cell in design pixels, so a short family does not get giant buttons.</summary>
    public float MaxCell = 230f;

    private const string ButtonPrefix = "Level_";

    /// <summary>Name of the button made for a level; scripts and tests click it by this name.</summary>
    public static string ButtonName(string level) => ButtonPrefix + level;

    protected override void OnStart() => Build();

    /// <summary>Replaces any earlier grid with a fresh one from the package's records.</summary>
    public void Build()
    {
        var package = LevelPackage.Of(World);
        if (package == null)
        {
            Log.Error($"No level package: the level screen on '{Object.Path}' stays empty");
            return;
        }
        var family = package.Catalog.Family(Family);
        if (family == null)
        {
            Log.Error($"The level screen on '{Object.Path}' names the family '{Family}', which {LevelPackage.FileName} does not hold");
            return;
        }
        var grid = Grid ?? Object;
        foreach (var child in grid.Children.ToArray())
            if (child.Name.StartsWith(ButtonPrefix, StringComparison.Ordinal)) World.Destroy(child);

        var area = UiLayout.RectOf(grid);
        var (cols, rows, cell) = Fit(family.Levels.Count, area.Width, area.Height, MaxCell);
        for (int i = 0; i < family.Levels.Count; i++)
        {
            var level = family.Levels[i];
            int col = i % cols, row = i / cols;
            // Centre the last, shorter row too.
            int inRow = row == rows - 1 ? family.Levels.Count - row * cols : cols;
            var offset = new Vector2((col - (inRow - 1) / 2f) * cell, (row - (rows - 1) / 2f) * cell);
            MakeButton(grid, package, level, offset, cell * 0.86f);
        }
    }

    /// <summary>Columns, rows and cell size that make the cells as big as the area allows.</summary>
    public static (int Cols, int Rows, float Cell) Fit(int count, float width, float height, float maxCell)
    {
        if (count <= 0) return (1, 1, maxCell);
        var best = (Cols: 1, Rows: count, Cell: 0f);
        for (int c = 1; c <= count; c++)
        {
            int r = (count + c - 1) / c;
            float cell = MathF.Min(MathF.Min(width / c, height / r), maxCell);
            if (cell > best.Cell + 0.01f) best = (c, r, cell);
        }
        return best;
    }

    private void MakeButton(SceneObject grid, LevelPackage package, LevelEntry level, Vector2 offset, float size)
    {
        // A level whose scene is not in the content yet stays locked, so no button leads nowhere.
        bool open = package.IsUnlocked(level.Name) && World.Scenes.Exists(level.Scene);
        int stars = package.Stars(level.Name);

        var b = World.CreateObject(ButtonName(level.Name), grid);
        b.LocalPosition = new Vector3(offset, 0f);
        b.AddComponent(new UiRect { Size = new Vector2(size, size) });
        b.AddComponent(new Image { Color = open ? OpenColor : LockedColor, Roundness = 0.35f });
        var button = b.AddComponent<Button>();
        button.Interactable = open;
        string name = level.Name;
        button.Click.AddListener(() => package.LoadLevel(name));

        var label = World.CreateObject("Label", b);
        label.LocalPosition = new Vector3(0f, -size * 0.1f, 0f);
        label.AddComponent(new UiRect { Size = new Vector2(size, size * 0.6f) });
        var text = label.AddComponent<TextLabel>();
        text.FontSize = size * (level.Label.Length <= 2 ? 0.5f : 0.3f);
        text.Color = open ? LabelColor : new Rgba(140, 144, 156);
        text.Text = level.Label;

        if (!open)
        {
            var padlock = World.CreateObject("Lock", b);
            padlock.LocalPosition = new Vector3(size * 0.28f, size * 0.28f, 0f);
            padlock.AddComponent(new UiRect { Size = new Vector2(size * 0.36f, size * 0.36f) });
            padlock.AddComponent(new Image { Picture = LockPicture });
            return;
        }
        float star = size * 0.26f;
        for (int s = 0; s < 3; s++)
        {
            var o = World.CreateObject($"Star{s + 1}", b);
            o.LocalPosition = new Vector3((s - 1) * star * 1.05f, size * 0.3f, 0f);
            o.AddComponent(new UiRect { Size = new Vector2(star, star) });
            o.AddComponent(new Image { Picture = s < stars ? FullStar : EmptyStar });
        }
    }
}

using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Texts;
using StarTrace.Runtime.Ui;

namespace StarTrace.Services.Levels;

/// <summary>
/// Lays out one family's levels as a grid of big buttons under <see cref="Grid"/> (its own object when unset):
/// each shows the level's label and the stars earned; a locked level is greyed and shows a padlock, and a tap on it
/// only shakes it with a soft knock. Pressing an open level loads it. A family longer than <see cref="PageSize"/> is shown a page at a
/// time, with a button at either side of the grid to turn the page; the screen opens on the page that holds
/// the first level not yet completed. The open levels of the page are readied ahead (see <see cref="StarTrace.Runtime.Scenes.SceneManager.Prepare"/>).
/// A level with a tile of pictures (<see cref="LevelEntry.Tile"/>) shows those instead of its label. In a
/// right-to-left language the grid runs from the right and the page buttons change sides.
/// </summary>
public sealed class LevelSelectScreen : Component
{
    /// <summary>Family name from the level list, such as "MadNumber".</summary>
    public string Family = "";

    public SceneObject? Grid;

    public string FullStar = StarRow.FullPicture;
    public string EmptyStar = StarRow.EmptyPicture;
    public string LockPicture = "lock.png";
    public string LockedSound = "locked.wav";
    public Rgba OpenColor = new(255, 196, 60);
    public Rgba LockedColor = new(196, 200, 210);
    public Rgba LabelColor = new(70, 40, 110);

    /// <summary>Largest grid cell in design pixels, so a short family does not get giant buttons.</summary>
    public float MaxCell = 230f;

    /// <summary>Levels on one page; 0 shows the whole family at once.</summary>
    public int PageSize;

    /// <summary>The page shown, from 0.</summary>
    public int Page { get; private set; }

    public const string PreviousPageName = "PagePrevious", NextPageName = "PageNext";

    private const string ButtonPrefix = "Level_";
    private bool _pageChosen;

    /// <summary>True for a level button that only shakes when tapped.</summary>
    public static bool IsLocked(SceneObject button) => button.GetComponent<LockedShake>() != null;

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
        var levels = package.Levels(family);
        var grid = Grid ?? Object;
        foreach (var child in grid.Children.ToArray())
            if (child.Name.StartsWith(ButtonPrefix, StringComparison.Ordinal) || child.Name is PreviousPageName or NextPageName)
                World.Destroy(child);

        int perPage = PageSize > 0 ? PageSize : Math.Max(1, levels.Count);
        int pages = Math.Max(1, (levels.Count + perPage - 1) / perPage);
        if (!_pageChosen)
        {
            int firstOpen = Enumerable.Range(0, levels.Count).FirstOrDefault(i => !package.IsCompleted(levels[i].Name));
            Page = firstOpen / perPage;
            _pageChosen = true;
        }
        Page = Math.Clamp(Page, 0, pages - 1);
        var shown = levels.Skip(Page * perPage).Take(perPage).ToList();

        var area = UiLayout.RectOf(grid);
        // Every page has the cells of a full one, so the buttons keep their size from page to page.
        var (cols, rows, cell) = Fit(Math.Min(perPage, levels.Count), area.Width, area.Height, MaxCell);
        int usedRows = (shown.Count + cols - 1) / cols;
        bool rightToLeft = Strings.For(World).RightToLeft;
        float across = rightToLeft ? -1f : 1f;
        for (int i = 0; i < shown.Count; i++)
        {
            int col = i % cols, row = i / cols;
            // Centre the last, shorter row too.
            int inRow = row == usedRows - 1 ? shown.Count - row * cols : cols;
            var offset = new Vector2(across * (col - (inRow - 1) / 2f) * cell, (row - (usedRows - 1) / 2f) * cell);
            MakeButton(grid, package, shown[i], offset, cell * 0.86f);
        }
        if (pages > 1)
        {
            // Each button sits on the side its pages lie, its arrow pointing there.
            if (Page > 0) MakePageButton(grid, PreviousPageName, rightToLeft ? ">" : "<", -1, -across, area.Width);
            if (Page < pages - 1) MakePageButton(grid, NextPageName, rightToLeft ? "<" : ">", +1, across, area.Width);
        }
        // While the screen waits for a tap, the levels it offers are readied, so the one tapped opens quickly.
        foreach (var level in shown)
            if (IsOpen(package, level)) World.Scenes.Prepare(level.Scene);
    }

    /// <summary>Shows another page of the family; the page number is kept within the family.</summary>
    public void TurnPage(int by)
    {
        Page += by;
        Build();
    }

    private void MakePageButton(SceneObject grid, string name, string text, int by, float side, float gridWidth)
    {
        const float size = 96f;
        var square = new Vector2(size, size);
        var b = UiKit.Panel(World, grid, name, new Vector2(side * (gridWidth / 2f + size * 0.62f), 0f), square, OpenColor, roundness: 1f);
        UiKit.OnClick(b, () => TurnPage(by));
        UiKit.Text(World, b, "Label", Vector2.Zero, square, text, size * 0.7f, LabelColor);
    }

    // A round swatch of the level's colour and its pictures side by side, faded on a locked level.
    private void MakePictures(SceneObject button, LevelTile tile, float size, bool open)
    {
        var centre = new Vector2(0f, -size * 0.06f);
        if (tile.Swatch is { } colour)
            UiKit.Panel(World, button, "Swatch", centre, new Vector2(size * 0.56f, size * 0.56f), open ? colour : colour with { A = 110 }, roundness: 1f);
        if (tile.Picture == null) return;
        var (places, each) = tile.Layout(tile.Swatch == null ? 0.56f : 0.46f);
        // A tile of none shows the picture faint: none of these.
        byte alpha = (byte)((open ? 255 : 120) * (tile.Count == 0 ? 0.4f : 1f));
        for (int i = 0; i < places.Length; i++)
        {
            var picture = UiKit.Picture(World, button, $"Picture{i + 1}", centre + places[i] * size, new Vector2(each * size, each * size), tile.Picture);
            if (alpha < 255) picture.GetComponent<Image>()!.Color = new Rgba(255, 255, 255, alpha);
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

    // A level whose scene is not in the content yet stays locked, so no button leads nowhere.
    private bool IsOpen(LevelPackage package, LevelEntry level) => package.IsUnlocked(level.Name) && World.Scenes.Exists(level.Scene);

    private void MakeButton(SceneObject grid, LevelPackage package, LevelEntry level, Vector2 offset, float size)
    {
        bool open = IsOpen(package, level);
        int stars = package.Stars(level.Name);

        var b = UiKit.Panel(World, grid, ButtonName(level.Name), offset, new Vector2(size, size), open ? OpenColor : LockedColor, roundness: 0.35f);
        string name = level.Name;
        if (open)
        {
            UiKit.OnClick(b, () => package.LoadLevelInBackground(name));
        }
        else
        {
            var button = b.AddComponent<Button>();
            b.AddComponent(new SoundSource { Clip = LockedSound });
            button.Click.AddListener(b.AddComponent<LockedShake>().Tap);
        }

        if (level.Tile is { } tile) MakePictures(b, tile, size, open);
        else
            UiKit.Text(World, b, "Label", new Vector2(0f, -size * 0.1f), new Vector2(size, size * 0.6f), level.Label,
                size * (level.Label.Length <= 2 ? 0.5f : 0.3f), open ? LabelColor : new Rgba(140, 144, 156));

        if (!open)
        {
            UiKit.Picture(World, b, "Lock", new Vector2(size * 0.28f, size * 0.28f), new Vector2(size * 0.36f, size * 0.36f), LockPicture);
            return;
        }
        float star = size * 0.26f;
        StarRow.Make(World, b, stars, star, pitch: star * 1.05f, y: size * 0.3f, FullStar, EmptyStar);
    }
}

using System.Globalization;
using System.Numerics;
using StarTrace.Game.Content;
using StarTrace.Game.Tracing;
using StarTrace.Runtime;
using StarTrace.Runtime.Texts;
using StarTrace.Runtime.Ui;
using StarTrace.Services.Attempts;
using StarTrace.Services.Levels;

namespace StarTrace.Game.GrownUps;

/// <summary>
/// The parents' corner: per family a grid of its levels with their stars, attempts kept and best time; a level
/// opens its latest attempts, and an attempt plays in the replay with a line on what to practise. The grid and the
/// attempt buttons are made here from the level list and the records, so they follow the content. Where several
/// children play, a tab a child shows that child's stars and records (the child playing first).
/// </summary>
public sealed class ParentsCorner : Component
{
    /// <summary>The level cells are made under it, filling its rectangle.</summary>
    public SceneObject? Grid;

    /// <summary>One button an attempt kept, newest first, is made under it.</summary>
    public SceneObject? AttemptList;
    public AttemptReplay? Replay;
    public TextLabel? Heading;
    public TextLabel? Detail;
    public TextLabel? Advice;

    /// <summary>A tab a child is made under it when several children play here.</summary>
    public SceneObject? ChildTabs;

    public string Family = ContentNames.NumberSelectScene;

    public Rgba CellColor = new(255, 255, 255);
    public Rgba CellPlayedColor = new(255, 236, 190);
    public Rgba ChosenColor = new(196, 232, 255);

    private readonly List<LevelCell> _cells = new();
    private readonly List<SceneObject> _attemptButtons = new();
    private readonly List<(Child Child, Image Face)> _tabs = new();
    private LevelAttempts? _record;
    private Child? _child;

    /// <summary>The level whose attempts are listed; none before one is chosen.</summary>
    public string? Level { get; private set; }

    /// <summary>The attempt in the replay, counted from the oldest kept (0); -1 for none.</summary>
    public int AttemptIndex { get; private set; } = -1;

    /// <summary>The child whose records are shown; none in a world without a household.</summary>
    public Child? ShownChild => _child;

    private AttemptStore? Store => _child?.Attempts ?? AttemptStore.Of(World);
    private LevelPackage? Package => LevelPackage.Of(World);

    protected override void OnStart()
    {
        _child = Household.Of(World)?.Playing;
        MakeChildTabs();
        ShowFamily(Family);
    }

    /// <summary>A child's tab: their stars and records, in the family shown.</summary>
    public void ShowChild(int id)
    {
        var child = Household.Of(World)?.Find(id);
        if (child == null) return;
        _child = child;
        Replay?.Clear();
        _record = null;
        Level = null;
        AttemptIndex = -1;
        MarkTabs();
        ShowFamily(Family);
    }

    private void MakeChildTabs()
    {
        var home = Household.Of(World);
        if (ChildTabs == null || home == null || home.Children.Count < 2) return;
        var area = UiLayout.RectOf(ChildTabs);
        float w = MathF.Min(150f, (area.Width - 8f * (Household.MaxChildren - 1)) / Household.MaxChildren);
        bool rightToLeft = Text.RightToLeft;
        for (int i = 0; i < home.Children.Count; i++)
        {
            var child = home.Children[i];
            float x = rightToLeft ? area.Width - (i + 1) * w - i * 8f : i * (w + 8f);
            var tab = MakeButton(ChildTabs, "Tab " + ChildrenPanel.CardName(child), new Vector2(x, 0f), new Vector2(w, area.Height), CellColor, () => ShowChild(child.Id));
            float picture = area.Height - 28f;
            UiKit.Picture(World, tab, "Picture", new Vector2(0f, -12f), new Vector2(picture, picture), child.Picture);
            AddText(tab, child.ShownName(World), 20f, new Vector2(0f, area.Height / 2f - 14f), new Vector2(w - 6f, 24f));
            _tabs.Add((child, tab.GetComponent<Image>()!));
        }
        MarkTabs();
    }

    private void MarkTabs()
    {
        foreach (var (child, face) in _tabs) face.Color = child == _child ? ChosenColor : CellColor;
        World.MarkChanged();
    }

    private int Stars(string level) => _child != null ? new LevelRecords(_child.Settings).Stars(level) : Package?.Stars(level) ?? 0;

    /// <summary>A family tab: lists the family's levels and opens the one played last.</summary>
    public void ShowFamily(string family)
    {
        var f = Package?.Catalog.Family(family);
        if (f == null)
        {
            Log.Error($"ParentsCorner: there is no family named '{family}'");
            return;
        }
        Family = family;
        foreach (var c in _cells) World.Destroy(c.Button);
        _cells.Clear();

        var kept = Store?.Levels().ToHashSet(StringComparer.Ordinal) ?? new HashSet<string>();
        var records = f.Levels.Where(l => kept.Contains(l.Name)).ToDictionary(l => l.Name, l => Store!.Load(l.Name));
        if (Grid != null) LayOutCells(f, records);

        var latest = records.Where(r => r.Value.Attempts.Count > 0)
            .OrderByDescending(r => r.Value.Attempts[^1].StartedUtc).Select(r => r.Key).FirstOrDefault();
        if (latest != null) OpenLevel(latest);
        else ShowNothing(Text.Format("parents.noAttempts", FamilyTitle(f)), Text.Get("parents.recordedHere"));
    }

    /// <summary>Lists the kept attempts of a level and replays the newest.</summary>
    public void OpenLevel(string level)
    {
        var entry = Package?.Catalog.Find(level);
        if (entry == null || Store == null) return;
        Level = level;
        _record = Store.Load(level);
        MarkChosen(level);
        foreach (var b in _attemptButtons) World.Destroy(b);
        _attemptButtons.Clear();

        var attempts = _record.Attempts;
        if (attempts.Count == 0)
        {
            ShowNothing(Text.Format("parents.notPlayed", LevelLabel(entry)), "");
            return;
        }
        SetText(Heading, Text.Format("parents.lastAttempts", LevelLabel(entry), Text.Count("count.attempts", attempts.Count)));
        if (AttemptList != null)
        {
            var area = UiLayout.RectOf(AttemptList);
            float w = MathF.Min(150f, (area.Width - 8f * (AttemptStore.KeptPerLevel - 1)) / AttemptStore.KeptPerLevel);
            for (int k = 0; k < attempts.Count; k++)
            {
                int index = attempts.Count - 1 - k;
                var a = attempts[index];
                var when = When(a.StartedUtc.ToLocalTime());
                var b = MakeButton(AttemptList, $"Attempt {k + 1}", new Vector2(k * (w + 8f), 0f), new Vector2(w, area.Height), CellColor, () => OpenAttempt(index));
                AddText(b, when, 18f, new Vector2(0f, -12f), new Vector2(w, 24f));
                AddText(b, Outcome(a), 18f, new Vector2(0f, 14f), new Vector2(w, 24f));
                _attemptButtons.Add(b);
            }
        }
        OpenAttempt(attempts.Count - 1);
    }

    /// <summary>Replays the attempt kept at <paramref name="index"/> (0 the oldest).</summary>
    public void OpenAttempt(int index)
    {
        if (_record == null || index < 0 || index >= _record.Attempts.Count) return;
        AttemptIndex = index;
        var a = _record.Attempts[index];
        for (int k = 0; k < _attemptButtons.Count; k++)
        {
            var img = _attemptButtons[k].GetComponent<Image>();
            if (img != null) img.Color = _record.Attempts.Count - 1 - k == index ? ChosenColor : CellColor;
        }
        World.MarkChanged();
        Replay?.Show(_record.Figure, a);

        var label = Package?.Catalog.Find(Level!) is { } shown ? LevelLabel(shown) : Level!;
        // A colouring picture has no strokes to judge, only spots to cover.
        SetText(Advice, _record.Figure.Strokes.Count == 0
            ? Text.Format("parents.coloured", label, Text.Number(a.Dots.Count), Text.Count("count.spots", _record.Figure.Dots.Count))
            : StrokeJudge.Judge(_record.Figure, a.Strokes, label, Text).Advice);
        SetText(Detail, Describe(a));
    }

    public void Home() => World.Scenes.Load(ContentNames.MenuScene);

    /// <summary>Deletes every attempt record of the child shown (behind the parent gate); stars, points and prizes stay.</summary>
    public void ForgetEverything()
    {
        if (Store?.ForgetAll() != true)
        {
            SetText(Advice, Text.Get("parents.cannotForget"));
            return;
        }
        Replay?.Clear();
        _record = null;
        Level = null;
        AttemptIndex = -1;
        ShowFamily(Family);
        SetText(Advice, Text.Get("parents.forgotten"));
    }

    private void ShowNothing(string heading, string advice)
    {
        Replay?.Clear();
        foreach (var b in _attemptButtons) World.Destroy(b);
        _attemptButtons.Clear();
        SetText(Heading, heading);
        SetText(Advice, advice);
        SetText(Detail, "");
    }

    private void LayOutCells(LevelFamily family, Dictionary<string, LevelAttempts> records)
    {
        var area = UiLayout.RectOf(Grid!);
        int n = family.Levels.Count;
        const float gap = 8f;
        // As many columns as keep the cells about as wide as they are tall.
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n * area.Width / MathF.Max(1f, area.Height))));
        int rows = (n + columns - 1) / columns;
        float w = MathF.Min(130f, (area.Width - gap * (columns - 1)) / columns);
        float h = MathF.Min(120f, (area.Height - gap * (rows - 1)) / rows);

        for (int i = 0; i < n; i++)
        {
            var level = family.Levels[i];
            records.TryGetValue(level.Name, out var record);
            int tries = record?.Attempts.Count ?? 0;
            var at = new Vector2(i % columns * (w + gap), i / columns * (h + gap));
            string name = level.Name;
            var cell = MakeButton(Grid!, "Cell " + level.Name, at, new Vector2(w, h), tries > 0 ? CellPlayedColor : CellColor, () => OpenLevel(name));
            _cells.Add(new LevelCell(name, tries > 0, cell));
            if (level.Tile is { Picture: { } picture, Swatch: null })
            {
                // A counting level: what it counts and how many, not a number alone like its digit's level.
                float side = h * 0.4f;
                UiKit.Picture(World, cell, "Picture", new Vector2(-side * 0.55f, -h * 0.22f), new Vector2(side, side), picture);
                AddText(cell, level.Label, MathF.Min(36f, h * 0.36f), new Vector2(side * 0.55f, -h * 0.22f), new Vector2(w / 2f, h * 0.45f));
            }
            else
            {
                AddText(cell, LevelLabel(level), MathF.Min(44f, h * 0.42f), new Vector2(0f, -h * 0.22f), new Vector2(w, h * 0.45f));
            }
            float star = MathF.Min(22f, h * 0.2f);
            StarRow.Make(World, cell, Stars(level.Name), star, pitch: star + 2f, y: h * 0.1f);
            var best = BestSeconds(record);
            var line = tries == 0 ? "" : best == null ? Text.Count("count.tries", tries) : Text.Format("parents.triesBest", Text.Count("count.tries", tries), Text.Number(best.Value));
            AddText(cell, line, MathF.Min(18f, h * 0.2f), new Vector2(0f, h * 0.34f), new Vector2(w, h * 0.22f));
        }
    }

    private void MarkChosen(string level)
    {
        foreach (var c in _cells)
        {
            var img = c.Button.GetComponent<Image>();
            if (img != null) img.Color = c.Level == level ? ChosenColor : c.Played ? CellPlayedColor : CellColor;
        }
        World.MarkChanged();
    }

    private sealed record LevelCell(string Level, bool Played, SceneObject Button);

    /// <summary>The quickest finish among the kept attempts, in whole seconds from the start to the last dot.</summary>
    private static int? BestSeconds(LevelAttempts? record)
    {
        var times = record?.Attempts.Where(a => a.Outcome == AttemptOutcome.Succeeded && a.Dots.Count > 0).Select(a => a.Dots[^1].Time).ToList();
        return times is { Count: > 0 } ? (int)MathF.Ceiling(times.Min()) : null;
    }

    private Strings Text => Strings.For(World);

    // The level's name for a grown-up: its words where it has them (a colour), else its label.
    private string LevelLabel(LevelEntry level) => level.LabelKey is { } key ? Text.Get(key) : level.Label;

    private string FamilyTitle(LevelFamily family) => family.TitleKey is { } key ? Text.Get(key) : family.Title;

    // Day, month and time in the interface language (the program runs without culture data).
    private string When(DateTime t) => Text.Format("parents.when", Text.Number(t.Day),
        Text.Get("month." + t.Month.ToString(CultureInfo.InvariantCulture)),
        Text.Number(t.Hour).PadLeft(2, Text.Number(0)[0]) + ":" + Text.Number(t.Minute).PadLeft(2, Text.Number(0)[0]));

    private string Outcome(Attempt a) => a.Outcome switch
    {
        AttemptOutcome.Succeeded => Text.Count("count.stars", a.Stars),
        AttemptOutcome.Failed => Text.Get("parents.timeRanOut"),
        _ => Text.Get("parents.leftEarly"),
    };

    private string Describe(Attempt a)
    {
        string how = a.Outcome switch
        {
            AttemptOutcome.Succeeded when a.TimeLeft == Attempt.NoClock =>
                Text.Format("parents.finishedUntimed", Text.Count("count.stars", a.Stars), Text.Number((int)MathF.Round(a.Duration))),
            AttemptOutcome.Succeeded => Text.Format("parents.finishedWith", Text.Count("count.stars", a.Stars), Text.Number((int)MathF.Round(a.TimeLeft))),
            AttemptOutcome.Failed => Text.Get("parents.ranOut"),
            _ => Text.Get("parents.leftBeforeEnd"),
        };
        string misses = a.Misses.Count == 0 ? Text.Get("parents.noMiss") : Text.Format("parents.misses", Text.Count("count.misses", a.Misses.Count));
        return Text.Format("parents.describe", how, Text.Count("count.dotsReached", a.Dots.Count), misses);
    }

    // The notes under the replay are sentences of any length: they break onto the lines their label has room for, in
    // a smaller size when they need more, so none runs past the screen's edge or down under the banner.
    private readonly Dictionary<TextLabel, float> _noteSizes = new();

    private void SetText(TextLabel? label, string text)
    {
        if (label == null) return;
        if (!_noteSizes.TryGetValue(label, out float size)) _noteSizes[label] = size = label.FontSize;
        var box = UiLayout.RectOf(label.Object);
        string lines = NoteLines.Fit(text, size, box.Width);
        while (NoteLines.Count(lines) > NoteLines.LinesIn(box.Height, size) && size > 10f)
        {
            size *= 0.9f;
            lines = NoteLines.Fit(text, size, box.Width);
        }
        label.FontSize = size;
        label.Text = lines;
    }

    // Cells and attempt buttons hang by their top left corner, laid out from the list's.
    private SceneObject MakeButton(SceneObject parent, string name, Vector2 at, Vector2 size, Rgba color, Action onClick)
    {
        var o = UiKit.Panel(World, parent, name, at, size, color, roundness: 0.25f, hang: Vector2.Zero);
        UiKit.OnClick(o, onClick);
        return o;
    }

    private void AddText(SceneObject parent, string text, float size, Vector2 offset, Vector2 box) =>
        UiKit.Text(World, parent, "Text", offset, box, text, size, new Rgba(58, 46, 92));
}

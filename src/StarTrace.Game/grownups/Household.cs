using System.Globalization;
using System.Text;
using StarTrace.Game.Profile;
using StarTrace.Runtime;
using StarTrace.Runtime.Storage;
using StarTrace.Services.Attempts;

namespace StarTrace.Game.GrownUps;

/// <summary>
/// The children who play on this computer (up to <see cref="MaxChildren"/>) and the choices made for the whole home.
/// What the data folder held before there were children is child 1's and stays where it is: its settings file and
/// its attempt records at the top of the data folder. Every other child has the folder
/// <c>children/&lt;id&gt;</c> with a settings file and attempt records of the same kinds. Who the children are is
/// kept in <c>children/settings.json</c>, written only once a grown-up adds a child or makes a choice for the home,
/// so a data folder from before stays as it was. One per world, found through <see cref="Of"/>.
/// </summary>
public sealed class Household
{
    public const int MaxChildren = 4;
    public const int MaxNameLength = 24;
    public const string FolderName = "children";

    /// <summary>Stored keys of the household's file.</summary>
    public const string ChildrenKey = "children", PlayingKey = "playing", NextChildKey = "nextChild";

    public static string NameKey(int id) => $"child.{id.ToString(CultureInfo.InvariantCulture)}.name";
    public static string PictureKey(int id) => $"child.{id.ToString(CultureInfo.InvariantCulture)}.picture";

    private readonly string? _dataFolder;
    private readonly Log _log;
    private readonly List<Child> _children = new();
    private readonly HashSet<StoredSettings> _watched = new();
    private StoredSettings? _home;
    private int _playing;

    private Household(string? dataFolder, StoredSettings firstChild, Log log)
    {
        _dataFolder = dataFolder;
        _log = log;
        FirstChildSettings = firstChild;
        // A household file is read only where one was written: an older data folder gains no folder by being opened.
        if (dataFolder != null && Directory.Exists(Path.Combine(dataFolder, FolderName))) _home = OpenHome();
        ReadChildren();
    }

    /// <summary>A household over the data folder; <paramref name="firstChild"/> is the settings file at its top.</summary>
    public static Household Open(string dataFolder, StoredSettings firstChild, Log log) => new(Path.GetFullPath(dataFolder), firstChild, log);

    /// <summary>A household whose children live in memory only (tests, a run whose data folder cannot be used).</summary>
    public static Household InMemory(StoredSettings firstChild, Log log) => new(null, firstChild, log);

    /// <summary>The household of the data folder that holds <paramref name="firstChild"/>, or one in memory when it has none to keep.</summary>
    public static Household For(StoredSettings firstChild, Log log)
    {
        var folder = firstChild.FilePath == null || firstChild.CannotKeepReason != null ? null : Path.GetDirectoryName(firstChild.FilePath);
        return folder == null ? InMemory(firstChild, log) : Open(folder, firstChild, log);
    }

    public static Household? Of(World world) => world.Services.Get<Household>();

    public StoredSettings FirstChildSettings { get; }

    public IReadOnlyList<Child> Children => _children;

    /// <summary>The child playing now: the one chosen last, kept from run to run.</summary>
    public Child Playing => Find(_playing) ?? _children[0];

    public bool CanAdd => _children.Count < MaxChildren;

    public Child? Find(int id) => _children.FirstOrDefault(c => c.Id == id);

    // ---- the home's own settings --------------------------------------------------------------

    /// <summary>True when a choice for the home is stored under <paramref name="key"/>.</summary>
    public bool HasHomeValue(string key) => _home?.HasKey(key) == true;

    /// <summary>A whole-number choice for the home; <paramref name="missing"/> while none is stored.</summary>
    public int GetHomeInt(string key, int missing) => _home?.GetInt(key, missing) ?? missing;

    public string GetHomeText(string key, string missing) => _home?.GetString(key, missing) ?? missing;

    public void SetHomeInt(string key, int value) => Home().SetInt(key, value);

    public void SetHomeText(string key, string value) => Home().SetString(key, value);

    private StoredSettings Home() => _home ??= OpenHome();

    private StoredSettings OpenHome() =>
        _dataFolder == null ? StoredSettings.InMemory() : StoredSettings.Open(Path.Combine(_dataFolder, FolderName), _log, _dataFolder);

    // ---- who the children are -----------------------------------------------------------------

    private void ReadChildren()
    {
        var ids = new List<int>();
        if (_home != null && _home.HasKey(ChildrenKey))
        {
            foreach (var part in _home.GetString(ChildrenKey).Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id < Child.FirstId || ids.Contains(id))
                    _log.Error($"The list of children in {_home.FilePath} holds '{Clip(part)}', which names no child; it is left out");
                else if (ids.Count == MaxChildren)
                    _log.Error($"The list of children in {_home.FilePath} names more than {MaxChildren}; child {id} is left out");
                else ids.Add(id);
            }
        }
        if (ids.Count == 0) ids.Add(Child.FirstId);
        foreach (int id in ids) _children.Add(new Child(id, ReadName(id), ReadPicture(id, ids), OpenChild));
        _playing = GetHomeInt(PlayingKey, ids[0]);
    }

    private string ReadName(int id) => Tidy(GetHomeText(NameKey(id), ""));

    private string ReadPicture(int id, List<int> ids)
    {
        string stored = GetHomeText(PictureKey(id), "");
        if (ChildPictures.IsOne(stored)) return stored;
        if (stored.Length > 0) _log.Error($"Child {id}'s picture '{Clip(stored)}' is none of the children's pictures; another is shown");
        // The n-th child's own picture, so brothers and sisters still look different.
        return ChildPictures.All[ids.IndexOf(id) % ChildPictures.All.Count];
    }

    private (StoredSettings, AttemptStore) OpenChild(Child child)
    {
        if (child.IsFirst)
        {
            var attempts = _dataFolder == null ? AttemptStore.InMemory(_log) : AttemptStore.InFolder(_dataFolder, _log);
            return (FirstChildSettings, attempts);
        }
        if (_dataFolder == null) return (StoredSettings.InMemory(), AttemptStore.InMemory(_log));
        var folder = ChildFolder(child.Id);
        return (StoredSettings.Open(folder, _log, _dataFolder), AttemptStore.InFolder(_dataFolder, _log, folder));
    }

    private string ChildFolder(int id) => Path.Combine(_dataFolder!, FolderName, id.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// A new child, with the first picture no other child has and, until a grown-up types one, that animal's name.
    /// They start with the grown-ups' choices of <paramref name="choicesFrom"/> (the child playing), so what was just
    /// set for one child holds for the next; their stars, points and prizes start from nothing. Null when the
    /// household is full.
    /// </summary>
    public Child? Add(StoredSettings? choicesFrom)
    {
        if (!CanAdd) return null;
        int id = NextId();
        // Counted on before the folder is made: a child taken off the list never hands their folder to a new one.
        SetHomeInt(NextChildKey, id + 1);
        string picture = ChildPictures.All.FirstOrDefault(p => _children.All(c => c.Picture != p)) ?? ChildPictures.All[0];
        var child = new Child(id, "", picture, OpenChild);
        if (choicesFrom != null) GrownUpChoices.CopyChildChoices(choicesFrom, child.Settings);
        ProfileFields.Voice.StoreFirstRunValue(child.Settings);
        SetHomeText(PictureKey(id), picture);
        _children.Add(child);
        WriteList();
        _log.Info($"Child {id} added");
        return child;
    }

    private int NextId()
    {
        int id = Math.Max(GetHomeInt(NextChildKey, Child.FirstId + 1), _children.Max(c => c.Id) + 1);
        while (_dataFolder != null && Path.Exists(ChildFolder(id))) id++;
        return id;
    }

    /// <summary>Gives the child a name; an empty one lets the picture's animal name them again.</summary>
    public void Rename(Child child, string name)
    {
        name = Tidy(name);
        if (name == child.Name) return;
        child.Name = name;
        SetHomeText(NameKey(child.Id), name);
    }

    public void SetPicture(Child child, string picture)
    {
        if (!ChildPictures.IsOne(picture))
        {
            _log.Error($"'{Clip(picture)}' is none of the children's pictures; child {child.Id} keeps theirs");
            return;
        }
        if (picture == child.Picture) return;
        child.Picture = picture;
        SetHomeText(PictureKey(child.Id), picture);
    }

    /// <summary>
    /// Takes a child off the list; the last one stays. Nothing of theirs is deleted: their files stay where they
    /// are. When they were playing, the first child plays on in <paramref name="world"/>.
    /// </summary>
    public bool Remove(World world, Child child)
    {
        if (_children.Count == 1 || !_children.Remove(child)) return false;
        WriteList();
        _log.Info($"Child {child.Id} taken off the list; their files are kept");
        if (_playing == child.Id) Play(world, _children[0]);
        return true;
    }

    private void WriteList() => SetHomeText(ChildrenKey, string.Join(",", _children.Select(c => c.Id.ToString(CultureInfo.InvariantCulture))));

    // ---- playing ------------------------------------------------------------------------------

    /// <summary>Gives <paramref name="world"/> the stored settings and attempt records of the child playing now.</summary>
    public void StartIn(World world)
    {
        world.Services.Add(this);
        Take(world, Playing);
    }

    /// <summary>
    /// From now on <paramref name="child"/> plays: their stars, points, prizes, records and choices are the world's,
    /// the profile reads theirs, and the next start begins with them.
    /// </summary>
    public void Play(World world, Child child)
    {
        if (!_children.Contains(child)) return;
        if (_playing != child.Id && (_children.Count > 1 || _home != null)) SetHomeInt(PlayingKey, child.Id);
        _playing = child.Id;
        if (world.Settings == child.Settings) return;
        Take(world, child);
        GameInfo.Instance(world)?.TakeStoredValues();
        // Each child keeps the language they were given; one who has none keeps the language in use.
        if (child.Settings.HasKey(InterfaceLanguage.SettingKey) && child.Settings.GetString(InterfaceLanguage.SettingKey) is var language
            && language != InterfaceLanguage.Current(world))
            InterfaceLanguage.Choose(world, language);
        GrownUpChoices.Apply(world);
        _log.Info($"Child {child.Id} plays");
    }

    private void Take(World world, Child child)
    {
        world.Settings = child.Settings;
        world.Services.Add(child.Attempts);
        // A child's first time: their sound is on, as on the game's first run.
        if (!child.IsFirst) ProfileFields.Voice.StoreFirstRunValue(child.Settings);
        if (_watched.Add(child.Settings)) ProgressNotice.Watch(world, child.Settings);
    }

    // ---- names ----------------------------------------------------------------------------------

    /// <summary>A name as kept: no control characters, no blanks at the ends, at most <see cref="MaxNameLength"/> letters.</summary>
    public static string Tidy(string name)
    {
        var kept = new StringBuilder();
        var letters = StringInfo.GetTextElementEnumerator(name.Trim());
        int count = 0;
        while (letters.MoveNext() && count < MaxNameLength)
        {
            string letter = letters.GetTextElement();
            if (letter.Any(char.IsControl) || (letter.Length == 1 && char.IsSurrogate(letter[0]))) continue;
            kept.Append(letter);
            count++;
        }
        return kept.ToString().Trim();
    }

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";
}

using StarTrace.Runtime;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Texts;
using StarTrace.Services.Attempts;

namespace StarTrace.Game.GrownUps;

/// <summary>
/// One child of the household: a name and a picture, and the stored settings (stars, points, prizes, their own
/// choices) and attempt records that are theirs alone. Child 1 owns what the data folder held before there were
/// children; the others keep theirs in a folder of their own, opened the first time they are needed.
/// </summary>
public sealed class Child
{
    public const int FirstId = 1;

    private readonly Func<Child, (StoredSettings Settings, AttemptStore Attempts)> _open;
    private StoredSettings? _settings;
    private AttemptStore? _attempts;

    internal Child(int id, string name, string picture, Func<Child, (StoredSettings, AttemptStore)> open)
    {
        Id = id;
        Name = name;
        Picture = picture;
        _open = open;
    }

    /// <summary>Never given to another child, even after this one is taken off the list.</summary>
    public int Id { get; }

    /// <summary>The name a grown-up typed; empty until then, when the picture's animal names the child.</summary>
    public string Name { get; internal set; }

    /// <summary>One of <see cref="ChildPictures.All"/>.</summary>
    public string Picture { get; internal set; }

    public bool IsFirst => Id == FirstId;

    /// <summary>The name to show: the typed one, or the picture's animal in the interface language.</summary>
    public string ShownName(World world) => Name.Length > 0 ? Name : Strings.For(world).Get(ChildPictures.NameKey(Picture));

    public StoredSettings Settings
    {
        get
        {
            if (_settings == null) Open();
            return _settings!;
        }
    }

    public AttemptStore Attempts
    {
        get
        {
            if (_attempts == null) Open();
            return _attempts!;
        }
    }

    private void Open() => (_settings, _attempts) = _open(this);
}

using System.Numerics;
using StarTrace.Game.Content;
using StarTrace.Runtime;
using StarTrace.Runtime.Texts;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.GrownUps;

/// <summary>
/// One child's card opened big, for a grown-up: the name typed from the keyboard (kept as it is typed), one of the
/// animal pictures, playing as this child from now on, and taking the child off the list, which asks twice and
/// deletes nothing: their stars, prizes and records stay in their folder.
/// </summary>
public sealed class ChildEditor : Component
{
    /// <summary>The editor's panel, shown while a child is open.</summary>
    public SceneObject? Panel;
    public Image? Picture;
    public NameField? NameBox;

    /// <summary>The animal pictures are made under it, in a row.</summary>
    public SceneObject? Pictures;
    public SceneObject? PlayButton;
    public TextLabel? PlayLabel;
    public SceneObject? RemoveButton;
    public TextLabel? Note;
    public ChildrenPanel? Owner;

    public float PictureSize = 84f;
    public Rgba PictureColor = new(241, 238, 255);
    public Rgba ChosenColor = new(255, 196, 60);

    private readonly List<(string Picture, Image Face)> _pictures = new();
    private bool _removeAsked;

    /// <summary>The child open in the editor; none while it is closed.</summary>
    public Child? Child { get; private set; }

    /// <summary>Name of the button of one picture, which scripts and tests click: "Picture_sticker_panda".</summary>
    public static string PictureButtonName(string picture) => "Picture_" + Path.GetFileNameWithoutExtension(picture);

    protected override void OnCreate()
    {
        Panel?.SetActive(false);
        if (NameBox != null) NameBox.Edited += Rename;
        if (NameBox != null) NameBox.Finished += Done;
    }

    protected override void OnDestroyed()
    {
        if (NameBox == null) return;
        NameBox.Edited -= Rename;
        NameBox.Finished -= Done;
    }

    public void Open(Child child)
    {
        Child = child;
        _removeAsked = false;
        Panel?.SetActive(true);
        BuildPictures();
        if (NameBox != null) NameBox.Text = child.Name;
        Show();
    }

    private void Show()
    {
        var home = Household.Of(World);
        if (Child == null || home == null) return;
        var strings = Strings.For(World);
        if (Picture != null) Picture.Picture = Child.Picture;
        if (NameBox != null) NameBox.Placeholder = strings.Get(ChildPictures.NameKey(Child.Picture));
        foreach (var (picture, face) in _pictures) face.Color = picture == Child.Picture ? ChosenColor : PictureColor;
        bool playing = home.Playing == Child;
        if (PlayButton?.GetComponent<Button>() is { } play) play.Interactable = !playing;
        if (PlayLabel != null)
        {
            PlayLabel.Key = "";
            PlayLabel.Text = playing ? strings.Get("child.playing") : strings.Format("child.play", Child.ShownName(World));
        }
        RemoveButton?.SetActive(home.Children.Count > 1);
        if (Note != null) Note.Text = _removeAsked ? strings.Format("child.removeSure", Child.ShownName(World)) : "";
        World.MarkChanged();
    }

    private void BuildPictures()
    {
        if (Pictures == null || _pictures.Count > 0) return;
        float pitch = PictureSize + 12f;
        float left = -(ChildPictures.All.Count - 1) * pitch / 2f;
        for (int i = 0; i < ChildPictures.All.Count; i++)
        {
            string picture = ChildPictures.All[i];
            var b = UiKit.Panel(World, Pictures, PictureButtonName(picture), new Vector2(left + i * pitch, 0f), new Vector2(PictureSize, PictureSize), PictureColor, roundness: 0.4f);
            UiKit.Picture(World, b, "Picture", Vector2.Zero, new Vector2(PictureSize - 14f, PictureSize - 14f), picture);
            UiKit.OnClick(b, () => Choose(picture));
            _pictures.Add((picture, b.GetComponent<Image>()!));
        }
    }

    public void Choose(string picture)
    {
        if (Child == null) return;
        Household.Of(World)?.SetPicture(Child, picture);
        _removeAsked = false;
        Show();
        Owner?.Build();
    }

    private void Rename(string name)
    {
        if (Child == null) return;
        Household.Of(World)?.Rename(Child, name);
        Owner?.Build();
        if (PlayLabel != null && Household.Of(World)?.Playing != Child) PlayLabel.Text = Strings.For(World).Format("child.play", Child.ShownName(World));
    }

    /// <summary>This child plays from now on; the settings show their choices.</summary>
    public void PlayAs()
    {
        var home = Household.Of(World);
        if (Child == null || home == null) return;
        home.Play(World, Child);
        World.Scenes.Load(ContentNames.GrownUpsScene);
    }

    /// <summary>The first tap asks, the second takes the child off the list.</summary>
    public void Remove()
    {
        var home = Household.Of(World);
        if (Child == null || home == null) return;
        if (!_removeAsked)
        {
            _removeAsked = true;
            Show();
            return;
        }
        bool wasPlaying = home.Playing == Child;
        if (!home.Remove(World, Child)) return;
        Close();
        // Another child plays now: the choices shown are theirs.
        if (wasPlaying) World.Scenes.Load(ContentNames.GrownUpsScene);
        else Owner?.Build();
    }

    public void Done()
    {
        Close();
        Owner?.Build();
    }

    private void Close()
    {
        Child = null;
        _removeAsked = false;
        Panel?.SetActive(false);
    }
}

using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Texts;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.GrownUps;

/// <summary>
/// The grown-ups' list of the children who play here: a card for each (picture and name, the one playing now
/// marked), opening the <see cref="Editor"/>, and the way to add one while there are fewer than four.
/// </summary>
public sealed class ChildrenPanel : Component
{
    /// <summary>The cards are made under it, one below the other from its top.</summary>
    public SceneObject? List;

    /// <summary>Shown while another child can be added.</summary>
    public SceneObject? AddButton;

    public ChildEditor? Editor;

    public float CardHeight = 80f;
    public float Gap = 10f;
    public Rgba CardColor = new(241, 238, 255);
    public Rgba PlayingColor = new(255, 217, 120);
    public Rgba TextColor = new(58, 42, 77);

    private readonly List<SceneObject> _cards = new();

    /// <summary>Name of a child's card, which scripts and tests click: "Child_2".</summary>
    public static string CardName(Child child) => "Child_" + child.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnStart() => Build();

    /// <summary>Lays the cards out again from the household as it is now.</summary>
    public void Build()
    {
        var home = Household.Of(World);
        foreach (var c in _cards) World.Destroy(c);
        _cards.Clear();
        if (home == null || List == null) return;

        bool rightToLeft = Strings.For(World).RightToLeft;
        float side = rightToLeft ? -1f : 1f;
        var width = UiLayout.RectOf(List).Width;
        for (int i = 0; i < home.Children.Count; i++)
        {
            var child = home.Children[i];
            bool playing = child == home.Playing;
            var card = UiKit.Panel(World, List, CardName(child), new Vector2(0f, i * (CardHeight + Gap)), new Vector2(width, CardHeight),
                playing ? PlayingColor : CardColor, roundness: 0.5f, hang: new Vector2(0.5f, 0f));
            UiKit.OnClick(card, () => Editor?.Open(child));
            float picture = CardHeight - 12f;
            var at = new Vector2(side * (-width / 2f + 12f + picture / 2f), 0f);
            UiKit.Picture(World, card, "Picture", at, new Vector2(picture, picture), child.Picture);
            var name = UiKit.Text(World, card, "Name", new Vector2(side * (picture + 12f) / 2f, playing ? -12f : 0f),
                new Vector2(width - picture - 48f, 44f), child.ShownName(World), 34f, TextColor);
            name.Align = rightToLeft ? TextAlign.Right : TextAlign.Left;
            if (playing)
            {
                var mark = UiKit.Text(World, card, "Playing", new Vector2(side * (picture + 12f) / 2f, 18f),
                    new Vector2(width - picture - 48f, 28f), "", 22f, TextColor);
                mark.Align = name.Align;
                mark.Key = "child.playing";
            }
            _cards.Add(card);
        }
        if (AddButton != null)
        {
            AddButton.SetActive(home.CanAdd);
            AddButton.LocalPosition = new Vector3(AddButton.LocalPosition.X, home.Children.Count * (CardHeight + Gap), 0f);
        }
        World.MarkChanged();
    }

    /// <summary>A new child, with the choices of the child playing, shown in the editor at once to be named.</summary>
    public void AddChild()
    {
        var home = Household.Of(World);
        var child = home?.Add(World.Settings);
        if (child == null) return;
        Build();
        Editor?.Open(child);
    }
}

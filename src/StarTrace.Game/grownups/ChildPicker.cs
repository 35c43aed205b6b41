using System.Numerics;
using StarTrace.Game.Content;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.GrownUps;

/// <summary>
/// "Who is playing?": one big card a child, their picture and name, in a row across its rectangle. A tap lets that
/// child play and opens the menu. A pre-reader finds their own animal.
/// </summary>
public sealed class ChildPicker : Component
{
    public float CardWidth = 260f;
    public float CardHeight = 320f;
    public float Gap = 30f;
    public Rgba CardColor = new(255, 255, 255);
    public Rgba LastColor = new(255, 230, 160);
    public Rgba TextColor = new(58, 42, 77);

    /// <summary>Name of a child's card, which scripts and tests click: "Player_2".</summary>
    public static string CardName(Child child) => "Player_" + child.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnStart()
    {
        var home = Household.Of(World);
        if (home == null) return;
        int n = home.Children.Count;
        float left = -(n - 1) * (CardWidth + Gap) / 2f;
        for (int i = 0; i < n; i++)
        {
            var child = home.Children[i];
            // In reading order, whichever way the language reads.
            int place = Runtime.Texts.Strings.For(World).RightToLeft ? n - 1 - i : i;
            var card = UiKit.Panel(World, Object, CardName(child), new Vector2(left + place * (CardWidth + Gap), 0f), new Vector2(CardWidth, CardHeight),
                child == home.Playing ? LastColor : CardColor, roundness: 0.2f);
            UiKit.Picture(World, card, "Picture", new Vector2(0f, -36f), new Vector2(CardWidth - 60f, CardWidth - 60f), child.Picture);
            UiKit.Text(World, card, "Name", new Vector2(0f, CardHeight / 2f - 44f), new Vector2(CardWidth - 20f, 56f), child.ShownName(World), 40f, TextColor);
            UiKit.OnClick(card, () => Pick(child));
        }
    }

    public void Pick(Child child)
    {
        Household.Of(World)?.Play(World, child);
        World.Scenes.Load(ContentNames.MenuScene);
    }
}

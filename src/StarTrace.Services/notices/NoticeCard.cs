using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Texts;
using StarTrace.Runtime.Ui;

namespace StarTrace.Services.Notices;

/// <summary>A short notice on a card across the top of the screen, over everything, gone after a few seconds.</summary>
public static class NoticeCard
{
    /// <summary>
    /// Puts the card up with the text of a string-table key, its "{0}", "{1}"… filled by <paramref name="values"/>,
    /// and returns its root object, which destroys itself after <paramref name="seconds"/> (scaled time).
    /// </summary>
    public static SceneObject Show(World world, string objectName, string textKey, float seconds, params string[] values)
    {
        var notice = world.CreateObject(objectName);
        notice.AddComponent(new Canvas { Order = 1000 });

        // Hung by its top middle, 24 pixels below the top of the screen. One line fits the card's first 84 pixels;
        // each further line adds its own height.
        string text = Strings.For(world).Format(textKey, values);
        float height = 84 + text.Count(c => c == '\n') * 40;
        var card = UiKit.Panel(world, notice, "Card", new Vector2(0, 24), new Vector2(760, height), new Rgba(255, 214, 64), roundness: 0.6f, hang: new Vector2(0.5f, 0f));
        var label = UiKit.Text(world, card, "Text", Vector2.Zero, new Vector2(740, height), "", 36f, new Rgba(70, 40, 10));
        // A plain text follows a change of language; one with values filled in stays as it was said.
        if (values.Length == 0) label.Key = textKey;
        else label.Text = text;

        world.Destroy(notice, seconds);
        return notice;
    }
}

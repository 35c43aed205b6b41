using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Services.Notices;

/// <summary>A short notice on a card across the top of the screen, over everything, gone after a few seconds.</summary>
public static class NoticeCard
{
    /// <summary>
    /// Puts the card up with the text of a string-table key and returns its root object, which destroys itself after
    /// <paramref name="seconds"/> (scaled time).
    /// </summary>
    public static SceneObject Show(World world, string objectName, string textKey, float seconds)
    {
        var notice = world.CreateObject(objectName);
        notice.AddComponent(new Canvas { Order = 1000 });

        var card = world.CreateObject("Card", notice);
        card.LocalPosition = new Vector3(0, 24, 0);
        card.AddComponent(new UiRect { Size = new Vector2(760, 84), Anchor = new Vector2(0.5f, 0f), Pivot = new Vector2(0.5f, 0f) });
        card.AddComponent(new Image { Color = new Rgba(255, 214, 64), Roundness = 0.6f });

        var label = world.CreateObject("Text", card);
        label.AddComponent(new UiRect { Size = new Vector2(740, 84) });
        var textLabel = label.AddComponent<TextLabel>();
        textLabel.FontSize = 36f;
        textLabel.Color = new Rgba(70, 40, 10);
        textLabel.Key = textKey;

        world.Destroy(notice, seconds);
        return notice;
    }
}

using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Services.Notices;

/// <summary>A short notice on a card across the top of the screen, over everything, gone after a few seconds.</summary>
public static class NoticeCard
{
    /// <summary>Puts the card up and returns its root object, which destroys itself after <paramref name="seconds"/> (scaled time).</summary>
    public static SceneObject Show(World world, string objectName, string text, float seconds)
    {
        var notice = world.CreateObject(objectName);
        notice.AddComponent(new Canvas { Order = 1000 });

        // Hung by its top middle, 24 pixels below the top of the screen.
        var card = UiKit.Panel(world, notice, "Card", new Vector2(0, 24), new Vector2(760, 84), new Rgba(255, 214, 64), roundness: 0.6f, hang: new Vector2(0.5f, 0f));
        UiKit.Text(world, card, "Text", Vector2.Zero, new Vector2(740, 84), text, 36f, new Rgba(70, 40, 10));

        world.Destroy(notice, seconds);
        return notice;
    }
}

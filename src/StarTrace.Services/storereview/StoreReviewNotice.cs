using System.Numerics;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Services.StoreReview;

/// <summary>
/// The desktop's stand-in for a store's rate-this-app prompt: a short notice across the top of the screen.
/// No store is contacted.
/// </summary>
public sealed class StoreReviewNotice
{
    public const string ObjectName = "StoreReviewNotice";
    public const string Text = "Enjoying StarTrace? Rate us in the store!";

    /// <summary>Scaled seconds the notice stays up.</summary>
    public const float ShowSeconds = 3f;

    private readonly World _world;

    public StoreReviewNotice(World world) => _world = world;

    /// <summary>How many times the prompt was asked for in this run.</summary>
    public int Requests { get; private set; }

    public void Show()
    {
        Requests++;
        var notice = _world.CreateObject(ObjectName);
        notice.AddComponent(new Canvas { Order = 1000 });

        var card = _world.CreateObject("Card", notice);
        card.LocalPosition = new Vector3(0, 24, 0);
        card.AddComponent(new UiRect { Size = new Vector2(760, 84), Anchor = new Vector2(0.5f, 0f), Pivot = new Vector2(0.5f, 0f) });
        card.AddComponent(new Image { Color = new Rgba(255, 214, 64), Roundness = 0.6f });

        var label = _world.CreateObject("Text", card);
        label.AddComponent(new UiRect { Size = new Vector2(740, 84) });
        var text = label.AddComponent<TextLabel>();
        text.FontSize = 36f;
        text.Color = new Rgba(70, 40, 10);
        text.Text = Text;

        _world.Destroy(notice, ShowSeconds);
    }
}

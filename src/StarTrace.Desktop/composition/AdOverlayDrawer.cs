using System.Numerics;
using Raylib_cs;
using StarTrace.Desktop.Drawing;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;
using StarTrace.Services.Ads;

namespace StarTrace.Desktop.Composition;

/// <summary>
/// Draws the demo ad network's adverts over the game, in design pixels: the banner strip at the bottom right,
/// or a full-screen card with its picture, its title, the demo marking, the close control and, for a rewarded
/// advert, its progress bar. Each card says plainly that it is a demo advert. The composition root registers it,
/// so that drawing knows nothing of the ad network.
/// </summary>
internal sealed class AdOverlayDrawer : IOverlayDrawer
{
    private static readonly Color Ink = new(58, 42, 77, 255);
    private static readonly Color MarkBack = new(30, 30, 40, 190);
    private static readonly Color BarTrack = new(255, 255, 255, 150);
    private static readonly Color BarFill = new(46, 125, 50, 255);

    /// <summary>Where the advert on show is drawn and a hash of what shapes it, for the damage tracking; null when none is.</summary>
    public (RectF Bounds, int Hash)? Mark(World world)
    {
        if (DemoAdNetwork.Of(world)?.Screen is not { } screen) return null;
        if (screen.FullScreen is { } ad)
            return (DesignScreen.Rect, HashCode.Combine(ad, screen.CloseShown, (int)(screen.Progress * 1000f)));
        if (screen.Banner is { } banner) return (DemoAdScreen.BannerRect, HashCode.Combine(banner, banner.Card));
        return null;
    }

    public void Draw(World world, in DrawContext context)
    {
        if (DemoAdNetwork.Of(world)?.Screen is not { } screen) return;
        if (screen.FullScreen is { } ad) DrawFullScreen(screen, ad, context.Tools);
        else if (screen.Banner is { } banner) DrawBanner(screen, banner.Card, context.Tools);
    }

    private static void DrawFullScreen(DemoAdScreen screen, DemoFullScreenAd ad, DrawingTools tools)
    {
        var text = tools.Text;
        var card = ad.Card;
        Raylib.DrawRectangleRec(new Rectangle(0, 0, DesignScreen.Width, DesignScreen.Height), Background(card));

        DrawPicture(tools, card.Picture, new RectF(DesignScreen.Width / 2f - 160f, 110f, 320f, 320f));
        text.DrawInRect(screen.Text(card.TitleKey), new RectF(0f, 450f, DesignScreen.Width, 100f), 72f, TextAlign.Center, Ink);

        var mark = new Rectangle(24f, 24f, 250f, 56f);
        Raylib.DrawRectangleRounded(mark, 1f, 12, MarkBack);
        text.DrawInRect(screen.Text(DemoAdCard.MarkingKey), new RectF(mark.X, mark.Y, mark.Width, mark.Height), 32f, TextAlign.Center, Color.White);

        if (ad is DemoRewarded)
        {
            var track = new Rectangle(240f, 600f, 800f, 40f);
            Raylib.DrawRectangleRounded(track, 1f, 12, BarTrack);
            float fill = screen.Progress;
            if (fill > 0f) Raylib.DrawRectangleRounded(track with { Width = Math.Max(track.Height, track.Width * fill) }, 1f, 12, BarFill);
        }
        if (screen.CloseShown) DrawClose(DemoAdScreen.CloseRect);
    }

    private static void DrawBanner(DemoAdScreen screen, DemoAdCard card, DrawingTools tools)
    {
        var text = tools.Text;
        var r = DemoAdScreen.BannerRect;
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), Background(card));
        DrawPicture(tools, card.Picture, new RectF(r.X + 6f, r.Y + 5f, 40f, 40f));
        text.DrawInRect(screen.Text(card.TitleKey), new RectF(r.X + 54f, r.Y + 2f, r.Width - 60f, 28f), 20f, TextAlign.Left, Ink);
        text.DrawInRect(screen.Text(DemoAdCard.MarkingKey), new RectF(r.X + 54f, r.Y + 28f, r.Width - 60f, 18f), 15f, TextAlign.Left, Ink);
    }

    private static void DrawClose(RectF r)
    {
        var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        float radius = r.Width / 2f;
        Raylib.DrawCircleV(centre, radius, Color.White);
        Raylib.DrawCircleLinesV(centre, radius, Ink);
        float arm = radius * 0.42f;
        Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), 9f, Ink);
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), 9f, Ink);
    }

    private static void DrawPicture(DrawingTools tools, string picture, RectF r)
    {
        if (tools.Textures.Get(picture, () => "demo advert: ") is not { } tex) return;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, Color.White);
    }

    private static Color Background(DemoAdCard card) => card.Color.ToRaylib();
}

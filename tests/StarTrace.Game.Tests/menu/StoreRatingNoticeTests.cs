/*
 * Covers the rating notice from the launch counter that triggers it to the store page it leads to.
 * The counter is stored one short of the limit, so that starting the game completes the count,
 * resets it to 0 and makes a notice due. The tests then look at where the notice appears, when it
 * goes away, and that its button passes through the parent gate. NoticeShown recognises it by its
 * text in the current language.
 */
using StarTrace.Game.Content;
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Texts;
using StarTrace.Runtime.Ui;
using StarTrace.Services.StoreReview;

namespace StarTrace.Game.Tests.Menu;

/// <summary>Every fifth launch asks for a store rating; the menu shows it where it covers nothing a child needs.</summary>
public sealed class StoreRatingNoticeTests
{
    private static StoredSettings FifthLaunch()
    {
        // RunsPerReview - 1 launches are already counted, so the run started with these settings
        // is the one that reaches the limit.
        var settings = StoredSettings.InMemory();
        settings.SetInt(GameInfo.ReviewCounterKey, GameInfo.RunsPerReview - 1);
        return settings;
    }

    private static bool NoticeShown(World world) =>
        world.FindComponents<TextLabel>().Any(l => l.Text == Strings.For(world).Get(StoreReviewNotice.TextKey));

    [Fact]
    public void On_the_fifth_launch_the_menu_shows_the_notice_in_the_title_s_place_over_none_of_its_buttons()
    {
        using var run = new MenuRun(FifthLaunch());
        Assert.True(NoticeShown(run.World));
        Assert.Equal(0, run.Settings.GetInt(GameInfo.ReviewCounterKey, -1));
        var card = UiLayout.RectOf(run.Find("Card"));
        Assert.Null(run.World.FindByName("Title"));
        // The notice's own buttons lie on the card and are left out by their path; the remaining
        // buttons must stay clear of it.
        foreach (var button in run.World.FindComponents<Button>().Where(b => !b.Object.Path.StartsWith("MenuCanvas/RatingNotice", StringComparison.Ordinal)))
        {
            var r = UiLayout.RectOf(button.Object);
            // Two rectangles overlap when they cross on both axes. The comparisons are strict, so
            // touching edges pass: a button starting at x = 300 beside a card that ends at 300 is
            // not covered.
            bool overlaps = r.X < card.X + card.Width && card.X < r.X + r.Width && r.Y < card.Y + card.Height && card.Y < r.Y + r.Height;
            Assert.False(overlaps, $"the notice covers {button.Object.Path}");
        }

        // After 13 s the notice has gone by itself and the title is back in its place.
        run.Host.RunFor(13f);
        Assert.False(NoticeShown(run.World));
        Assert.NotNull(run.World.FindByName("Title"));
    }

    [Fact]
    public void A_fifth_launch_begun_in_a_level_keeps_the_notice_off_the_level_until_the_menu()
    {
        using var game = new RealGame("Number1", FifthLaunch(), frames: 3);
        // The launch is counted even though the game began in a level, while the notice itself is
        // held back until the menu opens.
        Assert.Equal(0, game.Settings.GetInt(GameInfo.ReviewCounterKey, -1));
        Assert.False(NoticeShown(game.World));

        game.Open(ContentNames.MenuScene, frames: 2);
        Assert.True(NoticeShown(game.World));
        game.Open("Number1", frames: 2);
        game.Open(ContentNames.MenuScene, frames: 2);
        // The notice was used up by the first menu visit; coming back in the same run does not
        // repeat it.
        Assert.False(NoticeShown(game.World));
    }

    [Fact]
    public void Rate_opens_the_store_page_only_through_the_parent_gate()
    {
        using var run = new MenuRun(FifthLaunch());
        run.Click("BtnRate");
        Assert.Empty(run.Opener.Opened);
        Assert.NotNull(run.World.FindByName("GatePanel"));

        GateAnswers.Pass(run.World, run.Host);

        var opened = Assert.Single(run.Opener.Opened);
        Assert.Equal(OutsideAddresses.Of(run.World)!.StorePage, opened.AbsoluteUri);
        // Following the notice to the store also takes it off the menu.
        Assert.False(NoticeShown(run.World));
    }

    [Fact]
    public void Other_launches_show_no_notice()
    {
        using var run = new MenuRun();
        Assert.False(NoticeShown(run.World));
        Assert.Null(run.World.FindByName("BtnRate"));
    }
}

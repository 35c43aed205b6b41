/*
 * Drives the menu's advert button through one full cycle, from no advert to ready, watched and
 * loading again, by raising the fake advert's events and running a frame so that the button can
 * follow.
 */
using StarTrace.Game.Tests.Menu;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.Tests.Services;

/// <summary>The menu's +200 button says whether there is an advert to watch.</summary>
public sealed class Add200ButtonTests
{
    [Fact]
    public void The_button_is_faded_and_takes_no_tap_until_an_advert_is_ready_and_again_while_the_next_one_loads()
    {
        using var run = new MenuRun();
        var button = run.Find("BtnAdd200").GetComponent<Button>()!;
        var label = run.Find("BtnAdd200").GetComponentInChildren<TextLabel>()!;
        // Full opacity; half of it is 127 in whole numbers, so a faded label must be below that.
        byte readyAlpha = 255;
        Assert.False(button.Interactable);
        Assert.True(label.Color.A < readyAlpha / 2, "\"+200\" looks ready with no advert");
        run.Click("BtnAdd200");
        Assert.Equal(0, run.Ads.Rewarded.Shows);

        run.Ads.Rewarded.RaiseLoaded();
        run.Host.Frame();
        Assert.True(button.Interactable);
        Assert.Equal(readyAlpha, label.Color.A);
        run.Click("BtnAdd200");
        Assert.Equal(1, run.Ads.Rewarded.Shows);

        // Kept in a variable because closing replaces the advert, after which run.Ads.Rewarded is
        // another object.
        var watched = run.Ads.Rewarded;
        watched.RaiseReward();
        watched.RaiseClosed();
        run.Host.Frame();
        Assert.NotSame(watched, run.Ads.Rewarded);
        Assert.False(button.Interactable);
        Assert.Equal(200, run.Profile.GetPoint());
    }
}

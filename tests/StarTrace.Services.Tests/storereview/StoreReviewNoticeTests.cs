/*
 * Drives one review notice in a headless world: a single Show, a frame to check its label and
 * canvas order, then time enough for it to vanish.
 */
using StarTrace.Runtime;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Ui;
using StarTrace.Services.StoreReview;

namespace StarTrace.Services.Tests.StoreReview;

public sealed class StoreReviewNoticeTests
{
    [Fact]
    public void A_review_request_shows_a_notice_on_top_that_goes_away_by_itself()
    {
        using var world = new World();
        var host = new HeadlessHost(world, 0.1f);
        var notice = new StoreReviewNotice(world);

        notice.Show();
        host.Frame();

        var shown = world.FindByName(StoreReviewNotice.ObjectName);
        Assert.NotNull(shown);
        Assert.Equal(StoreReviewNotice.TextKey, shown.GetComponentInChildren<TextLabel>()!.Key);
        Assert.True(shown.GetComponent<Canvas>()!.Order > 0);

        // The extra 0.2 keeps the check below off the exact moment the notice ends.
        host.RunFor(StoreReviewNotice.ShowSeconds + 0.2f);
        Assert.Null(world.FindByName(StoreReviewNotice.ObjectName));
        // The count stays readable after the notice's object has gone.
        Assert.Equal(1, notice.Requests);
    }
}

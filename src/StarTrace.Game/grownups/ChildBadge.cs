using StarTrace.Game.Content;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.GrownUps;

/// <summary>
/// On the menu, the picture of the child playing, shown only when several children play here: a tap asks who is
/// playing, so brothers and sisters take turns without a grown-up.
/// </summary>
public sealed class ChildBadge : Component
{
    public Image? Picture;

    protected override void OnStart()
    {
        var home = Household.Of(World);
        if (home == null || home.Children.Count < 2)
        {
            Object.SetActive(false);
            return;
        }
        if (Picture != null) Picture.Picture = home.Playing.Picture;
    }

    public void AskWhoIsPlaying() => World.Scenes.Load(ContentNames.WhoIsPlayingScene);
}

using StarTrace.Runtime;
using StarTrace.Runtime.Texts;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.GrownUps;

/// <summary>Says whose the choices below are: the child playing now, with their picture.</summary>
public sealed class ChoicesHeading : Component
{
    public TextLabel? Label;
    public Image? Picture;

    protected override void OnStart()
    {
        var home = Household.Of(World);
        if (home == null) return;
        if (Label != null) Label.Text = Strings.For(World).Format("settings.choicesFor", home.Playing.ShownName(World));
        if (Picture != null) Picture.Picture = home.Playing.Picture;
    }
}

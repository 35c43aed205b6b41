using StarTrace.Game.GrownUps;
using StarTrace.Game.Profile;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.Services;

/// <summary>
/// The button that offers 200 points for watching a rewarded advert. It looks ready only while there is an advert to
/// show: with none (still loading, none to be had, or no ad service), the button takes no tap and it and what it
/// shows (the play mark, "+200") are drawn faint. With the adverts off (the grown-ups' choice) it is not shown at all.
/// </summary>
public sealed class add200 : Component
{
    /// <summary>How much of its colour what the button shows keeps while no advert is ready.</summary>
    private const float FaintAlpha = 0.35f;

    private Button? _button;
    private readonly List<(Image Image, Rgba Color)> _images = new();
    private readonly List<(TextLabel Label, Rgba Color)> _labels = new();

    protected override void OnStart()
    {
        if (!GrownUpChoices.AdvertsOn(World))
        {
            Object.SetActive(false);
            return;
        }
        _button = GetComponent<Button>();
        foreach (var child in Object.Children)
        {
            if (child.GetComponent<Image>() is { } image) _images.Add((image, image.Color));
            if (child.GetComponent<TextLabel>() is { } label) _labels.Add((label, label.Color));
        }
    }

    protected override void OnFrame()
    {
        if (_button == null) return;
        bool ready = Admop.Instance(World)?.rewardBasedVideo?.CanShowAd() == true;
        if (_button.Interactable == ready) return;
        _button.Interactable = ready;
        foreach (var (image, color) in _images) image.Color = ready ? color : Faint(color);
        foreach (var (label, color) in _labels) label.Color = ready ? color : Faint(color);
    }

    private static Rgba Faint(Rgba c) => new(c.R, c.G, c.B, (byte)(c.A * FaintAlpha));

    public void ShowRewardedVido() => Admop.Instance(World)?.ShowRewardedVido(Constant.Reward200Coin);
}

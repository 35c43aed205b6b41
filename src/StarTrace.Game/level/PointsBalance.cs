using System.Globalization;
using System.Numerics;
using StarTrace.Game.Profile;
using StarTrace.Runtime;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.Level;

/// <summary>
/// The player's points on the level screen. Points just earned fly as "+N" from the result panel into the balance,
/// which takes them when they arrive, so a child sees where the stars' reward went.
/// </summary>
public sealed class PointsBalance : Component
{
    public TextLabel? Label;

    /// <summary>The "+N" label that flies; it hangs from a canvas drawn over the result panel.</summary>
    public TextLabel? Fly;

    /// <summary>
    /// Where the flight starts, in design pixels: beside the result panel's first star, so that neither the rise nor
    /// the glide up to the balance crosses a star or the panel's title.
    /// </summary>
    public Vector2 FlyFrom = new(190f, 330f);

    public float FlySeconds = 1.1f;

    private int _shown = int.MinValue;
    private int _arriving;
    private float _age = float.PositiveInfinity;
    private float _flySize;

    protected override void OnStart()
    {
        Fly?.Object.SetActive(false);
        _flySize = Fly?.FontSize ?? 0f;
        if (GameInfo.Instance(World) is { } profile) Show(profile.GetPoint());
    }

    protected override void OnFrame()
    {
        var profile = GameInfo.Instance(World);
        if (profile == null) return;
        int points = profile.GetPoint();
        if (points > _shown + _arriving && Fly != null && Label != null && _shown != int.MinValue)
        {
            _arriving = points - _shown;
            _age = 0f;
            Fly.Text = "+" + _arriving.ToString(CultureInfo.InvariantCulture);
            Fly.Object.SetActive(true);
        }
        else if (points < _shown || _shown == int.MinValue)
        {
            // Spent or first seen: no flight, just the new balance.
            Show(points);
        }
        if (_age >= FlySeconds || Fly == null || Label == null) return;

        _age += World.Time.DeltaTime;
        if (_age >= FlySeconds)
        {
            Fly.Object.SetActive(false);
            _arriving = 0;
            Show(points);
            return;
        }
        float t = _age / FlySeconds;
        // A first short rise in place, then an ease-in glide into the balance.
        float rise = MathF.Min(1f, t / 0.3f);
        float glide = t <= 0.3f ? 0f : (t - 0.3f) / 0.7f;
        glide *= glide;
        var target = UiLayout.RectOf(Label.Object).Center;
        var start = FlyFrom - new Vector2(0f, 40f * rise);
        var p = Vector2.Lerp(start, target, glide);
        Fly.Object.LocalPosition = new Vector3(p, 0f);
        Fly.FontSize = _flySize * (1.2f - 0.5f * glide);
        World.MarkChanged();
    }

    private void Show(int points)
    {
        _shown = points;
        if (Label != null) Label.Text = points.ToString(CultureInfo.InvariantCulture);
    }
}

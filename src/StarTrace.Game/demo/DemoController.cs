using StarTrace.Runtime;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Texts;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.Demo;

/// <summary>The demo scene's button: counts presses in the stored settings and shows the count in both digit sets.</summary>
public sealed class DemoController : Component
{
    public const string CounterKey = "DemoCounter";

    public TextLabel? Label;

    /// <summary>Shows the count in Arabic-Indic digits, which the bundled font must cover.</summary>
    public TextLabel? DigitsLabel;

    public SoundSource? Sound;
    public DemoShuttle? Shuttle;

    public int Count { get; private set; }

    protected override void OnStart()
    {
        Count = World.Settings?.GetInt(CounterKey) ?? 0;
        Show();
    }

    /// <summary>Click handler: one more press, stored at once.</summary>
    public void Press()
    {
        Count++;
        World.Settings?.SetInt(CounterKey, Count);
        Show();
        Sound?.Play();
        Shuttle?.Run();
    }

    private void Show()
    {
        var strings = Strings.For(World);
        if (Label != null) Label.Text = Count == 0 ? strings.Get("demo.pressNone") : strings.Count("demo.pressed", Count);
        if (DigitsLabel != null) DigitsLabel.Text = Strings.ArabicIndicDigits(Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}

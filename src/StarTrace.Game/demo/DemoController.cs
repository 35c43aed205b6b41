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
        if (DigitsLabel != null) DigitsLabel.Text = ArabicIndic(Count);
    }

    /// <summary>Writes a count in the digits U+0660 to U+0669.</summary>
    public static string ArabicIndic(int value)
    {
        var western = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var chars = new char[western.Length];
        for (int i = 0; i < western.Length; i++)
            chars[i] = western[i] is >= '0' and <= '9' ? (char)('\u0660' + (western[i] - '0')) : western[i];
        return new string(chars);
    }
}

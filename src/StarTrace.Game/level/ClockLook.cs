using StarTrace.Game.GrownUps;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.Level;

/// <summary>
/// Shows what the countdown is doing, in pictures: while paused the pause control turns into a play control
/// and the clock greys with a stopped mark; in the last seconds the clock turns warm and ticks softly once a
/// second; at time-up a "time's up" picture shows for a moment before whatever follows. It only reads the
/// level controller and changes the screen when the state changes. With no clock (the grown-ups' choice) the
/// clock is not shown at all.
/// </summary>
public sealed class ClockLook : Component
{
    public Image? Box;
    public TextLabel? Label;

    /// <summary>Shown over the pause control while paused.</summary>
    public SceneObject? PlayIcon;

    /// <summary>Shown on the clock while paused.</summary>
    public SceneObject? StoppedMark;

    public SceneObject? TimesUp;
    public SoundSource? Tick;

    public Rgba NormalColor = Rgba.Parse("#FFD93D");
    public Rgba NormalText = Rgba.Parse("#5A3A00");
    public Rgba StoppedColor = Rgba.Parse("#D9D4C7");
    public Rgba StoppedText = Rgba.Parse("#8A8478");
    public Rgba WarnColor = Rgba.Parse("#FF7A59");
    public Rgba WarnText = Rgba.Parse("#FFFFFF");

    /// <summary>The last seconds that warn.</summary>
    public float WarnSeconds = 5f;

    /// <summary>How long the time-up picture stays before it gives way.</summary>
    public float TimesUpSeconds = 1.5f;

    private enum State { Counting, Paused, Warning, TimeUp }

    private State _state = State.Counting;
    private int _lastTickSecond = int.MaxValue;
    private float _timesUpLeft;

    protected override void OnStart()
    {
        TimesUp?.SetActive(false);
        if (GrownUpChoices.ClockSeconds(World) == null)
        {
            Box?.Object.SetActive(false);
            Enabled = false;
            return;
        }
        Show(State.Counting);
    }

    protected override void OnFrame()
    {
        var level = GameController.Instance(World);
        if (level == null) return;

        var state = level.Timer < 0f ? State.TimeUp
            : level.pause ? State.Paused
            : level.Timer <= WarnSeconds ? State.Warning
            : State.Counting;
        if (state != _state)
        {
            if (state == State.TimeUp)
            {
                _timesUpLeft = TimesUpSeconds;
                TimesUp?.SetActive(true);
            }
            else if (_state == State.TimeUp)
            {
                // More time came (the advert's reward): the picture and the veil that holds the level go at once.
                _timesUpLeft = 0f;
                TimesUp?.SetActive(false);
            }
            Show(state);
        }

        if (state == State.Warning)
        {
            // One soft tick as each of the last whole seconds begins.
            int second = (int)MathF.Ceiling(level.Timer);
            if (second < _lastTickSecond && second >= 1) Tick?.Play();
            _lastTickSecond = second;
        }
        else if (state != State.Paused)
        {
            _lastTickSecond = int.MaxValue;
        }

        if (_timesUpLeft > 0f)
        {
            _timesUpLeft -= World.Time.DeltaTime;
            if (_timesUpLeft <= 0f) TimesUp?.SetActive(false);
        }
    }

    private void Show(State state)
    {
        _state = state;
        var (box, text) = state switch
        {
            State.Paused => (StoppedColor, StoppedText),
            State.Warning or State.TimeUp => (WarnColor, WarnText),
            _ => (NormalColor, NormalText),
        };
        if (Box != null) Box.Color = box;
        if (Label != null) Label.Color = text;
        PlayIcon?.SetActive(state == State.Paused);
        StoppedMark?.SetActive(state == State.Paused);
        World.MarkChanged();
    }
}

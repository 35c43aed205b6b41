using Raylib_cs;
using StarTrace.Desktop.Input;

namespace StarTrace.Desktop.Window;

/// <summary>
/// The loop's beat: frames once each 1/60 s, input polled far more often in between, and, while the pointer is held
/// down, a frame that would bring nothing new waits for the pointer's next event, so ink follows the pen by the
/// frame's own work. A script's frames keep the beat.
/// </summary>
internal sealed class FramePacer(RaylibInputReader input, Func<double> clock, bool scripted)
{
    public const double FrameSeconds = 1.0 / 60.0;

    /// <summary>How often input is polled between frames: eight times a frame costs about a hundredth of a core.</summary>
    private const double PollSeconds = 0.002;

    /// <summary>
    /// How often input is polled while nobody has touched the game for a while: the X server's button counts still
    /// catch a quick tap between two polls, so this only has to keep up with the pointer's moves.
    /// </summary>
    private const double RestPollSeconds = 0.008;

    /// <summary>Input this recent keeps the loop busy: polls at the full rate, frames drawn at the full rate.</summary>
    public const double BusySeconds = 0.5;

    /// <summary>How long past its beat a frame may wait for the pointer's next event while the pointer is held down.</summary>
    private const double InputWaitSeconds = FrameSeconds;

    private bool _pointerWaitedInVain;

    /// <summary>When the world last saw its input change.</summary>
    public double LastInput { get; private set; } = double.NegativeInfinity;

    /// <summary>The window the pointer's positions are read through; set before each frame.</summary>
    public Letterbox Letterbox { get; set; }

    public void InputChanged(double now) => LastInput = now;

    /// <summary>
    /// The moment the frame that starts now must end: frames keep a fixed beat, so a late wake-up is made up by the
    /// next frame instead of adding to every frame's length. A frame that starts more than a whole frame late starts
    /// the beat afresh rather than hurrying the ones after it.
    /// </summary>
    internal static double NextBeat(double previous, double frameStart)
    {
        double next = previous + FrameSeconds;
        return next > frameStart ? next : frameStart + FrameSeconds;
    }

    /// <summary>
    /// Waits until the next frame is due and returns the moment its beat counts from. Frames come on the beat, but
    /// while the pointer is held down a frame that would bring nothing new waits for the pointer's next event, up to
    /// <see cref="InputWaitSeconds"/>, and starts as it arrives; after a wait in vain the next event starts a frame at
    /// once. A pen that moves every frame never waits, and one that stops lets what moves by itself go on at half the
    /// rate.
    /// </summary>
    public double AwaitFrame(double beat)
    {
        bool early = !scripted && _pointerWaitedInVain;
        _pointerWaitedInVain = false;
        if (PollUntil(beat, endOnPointer: early)) return clock();
        if (scripted || !input.PointerHeld || input.HasPendingPointer) return beat;
        double end = clock() + InputWaitSeconds;
        while (!input.HasPendingPointer && clock() < end)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
            input.Read(Letterbox);
        }
        _pointerWaitedInVain = !input.HasPendingPointer;
        return clock();
    }

    /// <summary>
    /// Polls input for the rest of the frame's time, far more often than frames run, so that a quick press and its
    /// release mostly reach different polls and every one is queued in order. Sleeps come in whole milliseconds:
    /// while someone is drawing, the last one of the frame is waited out with yields so the frame starts on time;
    /// at rest it is slept through, since the beat absorbs the overshoot and a still screen must cost nothing.
    /// With <paramref name="endOnPointer"/>, a pointer event ends it early; true when one did.
    /// </summary>
    private bool PollUntil(double end, bool endOnPointer)
    {
        while (true)
        {
            Raylib.PollInputEvents();
            input.Read(Letterbox);
            if (endOnPointer && input.HasPendingPointer) return true;
            double now = clock();
            double rest = end - now;
            if (rest <= 0) return false;
            bool busy = now - LastInput <= BusySeconds;
            double step = input.CountsRawButtons && !busy ? RestPollSeconds : PollSeconds;
            if (rest > step) Thread.Sleep(TimeSpan.FromSeconds(step));
            else if (busy && rest < 0.001) Thread.Yield();
            else Thread.Sleep(busy ? (int)(rest * 1000) : (int)Math.Ceiling(rest * 1000));
        }
    }
}

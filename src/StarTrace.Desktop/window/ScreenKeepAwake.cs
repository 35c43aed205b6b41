namespace StarTrace.Desktop.Window;

/// <summary>
/// Keeps the screen from blanking while a child plays without touching the keyboard. On X11 it resets the
/// server's screen-saver timer now and then; elsewhere, or without an X display, it does nothing.
/// </summary>
public sealed class ScreenKeepAwake : IDisposable
{
    private const double ResetEverySeconds = 30.0;

    private IntPtr _display;
    private bool _unavailable;
    private double _lastReset = double.NegativeInfinity;

    /// <summary>Set once the game asks for the screen to stay on.</summary>
    public bool KeepScreenOn { get; set; }

    /// <summary>Called once a frame with the steady clock.</summary>
    public void Tick(double now)
    {
        if (!KeepScreenOn || _unavailable || now - _lastReset < ResetEverySeconds) return;
        _lastReset = now;
        try
        {
            if (_display == IntPtr.Zero)
            {
                if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is null) { _unavailable = true; return; }
                _display = X11.XOpenDisplay(IntPtr.Zero);
                if (_display == IntPtr.Zero) { _unavailable = true; return; }
            }
            X11.XResetScreenSaver(_display);
            X11.XFlush(_display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero) X11.XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }
}

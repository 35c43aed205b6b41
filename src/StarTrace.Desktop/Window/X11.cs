using System.Runtime.InteropServices;

namespace StarTrace.Desktop.Window;

/// <summary>The few Xlib calls the backend makes itself.</summary>
internal static partial class X11
{
    private const string Lib = "libX11.so.6";

    /// <summary>
    /// False when this is Linux and no X display answers. raylib crashes instead of failing when it cannot open
    /// a display, so the window asks first.
    /// </summary>
    public static bool DisplayAnswers()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return false;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask: leave the decision to raylib.
            return true;
        }
    }

    [LibraryImport(Lib)]
    internal static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Lib)]
    internal static partial int XResetScreenSaver(IntPtr display);

    [LibraryImport(Lib)]
    internal static partial int XFlush(IntPtr display);

    [LibraryImport(Lib)]
    internal static partial int XCloseDisplay(IntPtr display);
}

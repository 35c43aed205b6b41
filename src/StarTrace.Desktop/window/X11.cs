using System.Runtime.InteropServices;

namespace StarTrace.Desktop.Window;

/// <summary>The few Xlib calls the backend makes itself.</summary>
internal static partial class X11
{
    private const string Lib = "libX11.so.6";

    /// <summary>
    /// Connects to the X display the window will use; false when this is Linux and none answers (raylib crashes
    /// instead of failing when it cannot open one). Keep the connection until the window is open: an X server
    /// resets itself when its last client leaves and refuses connections meanwhile, so letting go of this one
    /// first could make the window's own connection fail.
    /// </summary>
    public static bool TryConnect(out IntPtr display)
    {
        display = IntPtr.Zero;
        if (!OperatingSystem.IsLinux()) return true;
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return false;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            return display != IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib to ask: leave the decision to raylib.
            return true;
        }
    }

    public static void Disconnect(IntPtr display)
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
    }

    [LibraryImport(Lib)]
    internal static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Lib)]
    internal static partial int XResetScreenSaver(IntPtr display);

    [LibraryImport(Lib)]
    internal static partial int XFlush(IntPtr display);

    [LibraryImport(Lib)]
    internal static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Lib)]
    internal static partial int XSync(IntPtr display, int discard);
}

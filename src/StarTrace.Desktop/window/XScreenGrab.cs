using System.Runtime.InteropServices;
using Raylib_cs;

namespace StarTrace.Desktop.Window;

/// <summary>
/// Reads what the X server shows where the window is, through a connection of its own: the pixels a child sees,
/// which a partial redraw can leave different from the back buffer a screenshot reads.
/// </summary>
internal static partial class XScreenGrab
{
    private const string Lib = "libX11.so.6";
    private const int ZPixmap = 2;

    /// <summary>
    /// Waits until the X server has shown everything the window's GL context drew: the swap travels on raylib's
    /// own connection, and a read on another connection sees it only once the server has taken those requests.
    /// </summary>
    public static void WaitForShownFrame()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            glFinish();
            var display = glXGetCurrentDisplay();
            if (display != IntPtr.Zero) X11.XSync(display, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No GLX to ask: the read may then see the frame before last.
        }
    }

    /// <summary>Saves the window's area of the X screen as a PNG; null when done, otherwise why not.</summary>
    public static unsafe string? SaveWindow(string path)
    {
        if (!OperatingSystem.IsLinux()) return "the X screen can only be read on Linux";
        var position = Raylib.GetWindowPosition();
        int x = (int)position.X, y = (int)position.Y, w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        IntPtr display;
        try
        {
            display = X11.XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no Xlib to read the X screen with";
        }
        if (display == IntPtr.Zero) return "no X display answers";
        try
        {
            // Xlib ends the program on a read outside the screen.
            int sw = XDisplayWidth(display, 0), sh = XDisplayHeight(display, 0);
            if (x < 0 || y < 0 || x + w > sw || y + h > sh) return $"the window ({w}x{h} at {x},{y}) is not wholly on the {sw}x{sh} screen";
            var xImage = XGetImage(display, XDefaultRootWindow(display), x, y, (uint)w, (uint)h, ulong.MaxValue, ZPixmap);
            if (xImage == IntPtr.Zero) return $"the X screen could not be read at {x},{y} ({w}x{h})";
            var image = Raylib.GenImageColor(w, h, Color.Black);
            var pixels = (Color*)image.Data;
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++)
                {
                    uint p = (uint)XGetPixel(xImage, i, j);
                    pixels[j * w + i] = new Color((byte)(p >> 16), (byte)(p >> 8), (byte)p, (byte)255);
                }
            XDestroyImage(xImage);
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            return ok ? null : $"cannot write '{path}'";
        }
        finally
        {
            X11.XCloseDisplay(display);
        }
    }

    [LibraryImport("libGL.so.1")] private static partial void glFinish();
    [LibraryImport("libGL.so.1")] private static partial IntPtr glXGetCurrentDisplay();
    [LibraryImport(Lib)] private static partial int XDisplayWidth(IntPtr display, int screen);
    [LibraryImport(Lib)] private static partial int XDisplayHeight(IntPtr display, int screen);
    [LibraryImport(Lib)] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport(Lib)] private static partial IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [LibraryImport(Lib)] private static partial nuint XGetPixel(IntPtr image, int x, int y);
    [LibraryImport(Lib)] private static partial int XDestroyImage(IntPtr image);
}

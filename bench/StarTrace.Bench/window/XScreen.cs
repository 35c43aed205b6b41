using System.Runtime.InteropServices;

namespace StarTrace.Bench.Window;

/// <summary>
/// The benchmark's own connection to the private X server: real pointer events through the XTEST extension, and
/// pixels read back from the screen, so that what is timed is what a child's mouse and eyes would meet.
/// </summary>
internal sealed class XScreen : IDisposable
{
    private const int ZPixmap = 2;
    private const ulong AllPlanes = ulong.MaxValue;

    private readonly IntPtr _display;
    private readonly IntPtr _root;

    public XScreen(string display)
    {
        _display = XOpenDisplay(display);
        if (_display == IntPtr.Zero) throw new InvalidOperationException($"cannot connect to X display {display}");
        _root = XDefaultRootWindow(_display);
    }

    public void Move(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    public void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down, 0);
        XFlush(_display);
    }

    /// <summary>The screen's pixel at (x, y) as 0xRRGGBB.</summary>
    public uint Pixel(int x, int y)
    {
        var image = XGetImage(_display, _root, x, y, 1, 1, AllPlanes, ZPixmap);
        if (image == IntPtr.Zero) throw new InvalidOperationException($"cannot read the pixel at {x},{y}");
        uint pixel = (uint)XGetPixel(image, 0, 0) & 0xFFFFFF;
        XDestroyImage(image);
        return pixel;
    }

    /// <summary>The whole of a width × height screen, row by row, as 0xRRGGBB.</summary>
    public uint[] Capture(int width, int height)
    {
        var image = XGetImage(_display, _root, 0, 0, (uint)width, (uint)height, AllPlanes, ZPixmap);
        if (image == IntPtr.Zero) throw new InvalidOperationException("cannot read the screen");
        var pixels = new uint[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                pixels[y * width + x] = (uint)XGetPixel(image, x, y) & 0xFFFFFF;
        XDestroyImage(image);
        return pixels;
    }

    public void Dispose() => XCloseDisplay(_display);

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [DllImport("libX11.so.6")] private static extern ulong XGetPixel(IntPtr image, int x, int y);
    [DllImport("libX11.so.6")] private static extern int XDestroyImage(IntPtr image);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);
}

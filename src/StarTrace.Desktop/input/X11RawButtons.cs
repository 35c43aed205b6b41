using System.Runtime.InteropServices;

namespace StarTrace.Desktop.Input;

/// <summary>
/// Counts every mouse button press and release the X server reports, from a connection and a thread of its own.
/// Raylib keeps only the button state after each poll, so a press and its release that reach one poll vanish
/// there; these counts show that they happened. They come from the X input extension's raw events, which any
/// client may watch on the root window (also while the window's own connection holds the pointer grab that a
/// press starts), and they are screen-wide: the reader only trusts them while the pointer is over the window.
/// </summary>
internal sealed partial class X11RawButtons : IDisposable
{
    /// <summary>Buttons in the world's numbering (0 left, 1 right, 2 middle).</summary>
    public const int ButtonCount = 3;

    private readonly long[] _presses = new long[ButtonCount];
    private readonly long[] _releases = new long[ButtonCount];
    private readonly Thread _thread;
    private readonly IntPtr _display;
    private readonly int _opcode;
    private volatile bool _stop;

    private X11RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _thread = new Thread(Watch) { IsBackground = true, Name = "X raw buttons" };
        _thread.Start();
    }

    /// <summary>Starts watching; null where there is no X display with the input extension 2.1 or later (other systems, Wayland without X).</summary>
    public static X11RawButtons? TryStart()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 }) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (!SelectRawButtons(display, out int opcode))
            {
                XCloseDisplay(display);
                return null;
            }
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public long Presses(int button) => Interlocked.Read(ref _presses[button]);

    public long Releases(int button) => Interlocked.Read(ref _releases[button]);

    private static unsafe bool SelectRawButtons(IntPtr display, out int opcode)
    {
        if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0) return false;
        // Raw events reach clients other than the grabbing one from version 2.1 on.
        int major = 2, minor = 2;
        if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1)) return false;

        byte* bits = stackalloc byte[MaskBytes];
        new Span<byte>(bits, MaskBytes).Clear();
        SetBit(bits, RawButtonPress);
        SetBit(bits, RawButtonRelease);
        var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = MaskBytes, Mask = bits };
        XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
        XFlush(display);
        return true;
    }

    private static unsafe void SetBit(byte* bits, int evtype) => bits[evtype >> 3] |= (byte)(1 << (evtype & 7));

    private unsafe void Watch()
    {
        var fd = new PollFd { Fd = XConnectionNumber(_display), Events = PollIn };
        byte* ev = stackalloc byte[XEventSize];
        try
        {
            while (!_stop)
            {
                // Waits in the kernel, so a still game costs nothing here; the timeout lets Dispose end the thread.
                if (XPending(_display) == 0 && poll(&fd, 1, 100) <= 0) continue;
                while (!_stop && XPending(_display) > 0)
                {
                    XNextEvent(_display, ev);
                    if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode) continue;
                    if (XGetEventData(_display, ev) == 0) continue;
                    var data = *(byte**)(ev + CookieData);
                    Count(*(int*)(data + RawEvtype), *(int*)(data + RawDetail));
                    XFreeEventData(_display, ev);
                }
            }
        }
        finally
        {
            XCloseDisplay(_display);
        }
    }

    private void Count(int evtype, int detail)
    {
        // X numbers the buttons 1 left, 2 middle, 3 right; 4 and up are wheel steps.
        int button = detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
        if (button < 0) return;
        if (evtype == RawButtonPress) Interlocked.Increment(ref _presses[button]);
        else if (evtype == RawButtonRelease) Interlocked.Increment(ref _releases[button]);
    }

    public void Dispose()
    {
        _stop = true;
        _thread.Join(TimeSpan.FromSeconds(1));
    }

    // ---- Xlib and XInput2 ---------------------------------------------------------------------

    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;
    private const int MaskBytes = (RawButtonRelease >> 3) + 1;
    private const short PollIn = 1;

    // XEvent is a union of 24 longs; the offsets below are those of XGenericEventCookie and XIRawEvent on 64-bit Linux.
    private const int XEventSize = 24 * 8;
    private const int CookieExtension = 32;
    private const int CookieData = 48;
    private const int RawEvtype = 36;
    private const int RawDetail = 56;

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    private const string X11Lib = "libX11.so.6";
    private const string XiLib = "libXi.so.6";

    [LibraryImport(X11Lib)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11Lib)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11Lib)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11Lib)] private static partial int XPending(IntPtr display);
    [LibraryImport(X11Lib)] private static partial int XConnectionNumber(IntPtr display);
    [LibraryImport(X11Lib)] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11Lib)] private static unsafe partial int XNextEvent(IntPtr display, byte* ev);
    [LibraryImport(X11Lib)] private static unsafe partial int XGetEventData(IntPtr display, byte* cookie);
    [LibraryImport(X11Lib)] private static unsafe partial void XFreeEventData(IntPtr display, byte* cookie);

    [LibraryImport(X11Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport(XiLib)] private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [LibraryImport(XiLib)] private static unsafe partial int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);

    [LibraryImport("libc.so.6")] private static unsafe partial int poll(PollFd* fds, nuint count, int timeout);
}

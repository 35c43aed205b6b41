using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace StarTrace.Desktop.Audio;

/// <summary>
/// Opens the sound device without the sound library's own chatter: on a machine with no sound card ALSA prints
/// some thirty error lines and raylib a warning, none of which the player can act on. The game says it once itself
/// (<see cref="RaylibAudioOutput.Open"/>).
/// </summary>
internal static unsafe partial class QuietSoundLibrary
{
    // Raylib's log goes through one callback for every thread; only the thread opening the device is hushed.
    [ThreadStatic] private static bool _opening;

    /// <summary>On Linux, installs raylib's log callback (raylib's warnings and errors still reach standard error).</summary>
    public static void Install()
    {
        // Elsewhere raylib's sound device says little, and the va_list formatting below is glibc's.
        if (!OperatingSystem.IsLinux()) return;
        Raylib.SetTraceLogCallback(&WriteRaylibLine);
    }

    /// <summary>Opens raylib's audio device, on Linux with a silent ALSA error handler; true when it is ready.</summary>
    public static bool OpenDevice()
    {
        // Loading ALSA takes a little while: it is done here, off the way to the window, rather than in Install.
        if (OperatingSystem.IsLinux())
        {
            try { snd_lib_error_set_handler(&IgnoreAlsaError); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* no ALSA, nothing to hush */ }
        }
        _opening = true;
        try
        {
            Raylib.InitAudioDevice();
            FreeAlsaConfiguration();
            return Raylib.IsAudioDeviceReady();
        }
        finally
        {
            _opening = false;
        }
    }

    // ALSA keeps its parsed configuration files cached (some hundreds of KiB) for the next open; an open device
    // no longer needs them, and a later open reads them again.
    private static void FreeAlsaConfiguration()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_config_update_free_global(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { /* no ALSA, nothing cached */ }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void WriteRaylibLine(int level, sbyte* format, sbyte* args)
    {
        if (_opening || level < (int)TraceLogLevel.Warning || level > (int)TraceLogLevel.Fatal) return;
        const int size = 1024;
        byte* text = stackalloc byte[size];
        if (vsnprintf(text, size, format, args) < 0) return;
        string prefix = level == (int)TraceLogLevel.Warning ? "WARNING" : "ERROR";
        Console.Error.WriteLine($"{prefix}: {Marshal.PtrToStringUTF8((IntPtr)text)}");
    }

    // ALSA's handler is variadic; one that reads none of its arguments may ignore the rest.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [LibraryImport("libasound.so.2")]
    private static partial int snd_config_update_free_global();

    [LibraryImport("libc.so.6")]
    private static partial int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* args);
}

namespace StarTrace.Desktop.Audio;

/// <summary>
/// Whether a Linux machine has anything raylib's sound library could play through: a sound card's playback device,
/// a PulseAudio, PipeWire or JACK server, or an ALSA or PulseAudio configuration that may lead elsewhere. Trying to
/// open a device where there is none loads three sound stacks (ALSA, PulseAudio and what they pull in, some 3.5 MiB
/// that stay mapped) only to fail. The look is cautious: anything that might carry sound counts, so the device is
/// still tried wherever it could open. Elsewhere than Linux the answer is always yes.
/// </summary>
internal static partial class SoundOutputProbe
{
    /// <summary>What the probe reads of the machine, so that tests can give it one.</summary>
    internal interface IMachine
    {
        string? Variable(string name);

        bool Exists(string path);

        /// <summary>The names of the entries in a folder; none when it is missing or unreadable.</summary>
        IEnumerable<string> Entries(string folder);

        /// <summary>A small text file's content; null when it is missing or unreadable.</summary>
        string? Text(string path);

        /// <summary>The user's numeric id, for the runtime folder when XDG_RUNTIME_DIR is not set.</summary>
        uint UserId { get; }
    }

    /// <summary>True unless the machine plainly has no sound output.</summary>
    public static bool MayHaveOutput() => !OperatingSystem.IsLinux() || MayHaveOutput(LiveMachine.Instance);

    internal static bool MayHaveOutput(IMachine m) =>
        NamesServer(m) || HasPlaybackDevice(m) || HasServerSocket(m) || HasJack(m) || HasAlsaConfiguration(m)
        || HasPulseConfiguration(m) || CanSpawnPulse(m);

    // Servers reached through the environment: a remote or sandboxed PulseAudio, a JACK server, a PipeWire remote.
    private static bool NamesServer(IMachine m) =>
        new[] { "PULSE_SERVER", "JACK_DEFAULT_SERVER", "PIPEWIRE_REMOTE", "ALSA_CONFIG_PATH" }
            .Any(name => !string.IsNullOrWhiteSpace(m.Variable(name)));

    // ALSA names playback devices pcmC<card>D<device>p; capture devices end in c.
    private static bool HasPlaybackDevice(IMachine m) =>
        m.Entries("/dev/snd").Any(e => e.StartsWith("pcmC", StringComparison.Ordinal) && e.EndsWith('p'));

    private static bool HasServerSocket(IMachine m)
    {
        string? runtime = m.Variable("XDG_RUNTIME_DIR");
        if (string.IsNullOrWhiteSpace(runtime)) runtime = $"/run/user/{m.UserId}";
        return m.Exists(Path.Combine(runtime, "pulse", "native")) || m.Exists(Path.Combine(runtime, "pipewire-0"))
            // A system-wide PulseAudio.
            || m.Exists("/run/pulse/native") || m.Exists("/var/run/pulse/native");
    }

    private static bool HasJack(IMachine m) => m.Entries("/dev/shm").Any(e => e.StartsWith("jack", StringComparison.Ordinal));

    // A user's or the system's ALSA configuration can define devices without a card (Bluetooth, a network sink).
    private static bool HasAlsaConfiguration(IMachine m) =>
        Home(m) is { } home && m.Exists(Path.Combine(home, ".asoundrc"))
        || m.Exists("/etc/asound.conf")
        || m.Entries("/etc/alsa/conf.d").Any(IsConf)
        || m.Entries("/usr/share/alsa/alsa.conf.d").Any(IsConf);

    // PulseAudio's client configuration can name a server elsewhere.
    private static bool HasPulseConfiguration(IMachine m)
    {
        var files = new List<string> { "/etc/pulse/client.conf" };
        files.AddRange(m.Entries("/etc/pulse/client.conf.d").Where(IsConf).Select(e => Path.Combine("/etc/pulse/client.conf.d", e)));
        string? config = m.Variable("XDG_CONFIG_HOME");
        if (string.IsNullOrWhiteSpace(config) && Home(m) is { } home) config = Path.Combine(home, ".config");
        if (!string.IsNullOrWhiteSpace(config)) files.Add(Path.Combine(config, "pulse", "client.conf"));
        return files.Any(f => m.Text(f) is { } text && NamesDefaultServer(text));
    }

    private static bool NamesDefaultServer(string text) =>
        text.Split('\n').Select(line => line.Trim())
            .Any(line => line.StartsWith("default-server", StringComparison.Ordinal) && line.Contains('='));

    // With PulseAudio installed and no server running, its client library starts one on the first connection.
    private static bool CanSpawnPulse(IMachine m) =>
        (m.Variable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => m.Exists(Path.Combine(dir, "pulseaudio")));

    private static string? Home(IMachine m) => m.Variable("HOME") is { Length: > 0 } home ? home : null;

    private static bool IsConf(string name) => name.EndsWith(".conf", StringComparison.Ordinal);

    private sealed partial class LiveMachine : IMachine
    {
        public static readonly LiveMachine Instance = new();

        public string? Variable(string name) => Environment.GetEnvironmentVariable(name);

        // Sockets too.
        public bool Exists(string path) => Path.Exists(path);

        public IEnumerable<string> Entries(string folder)
        {
            try { return Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).OfType<string>().ToArray(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return []; }
        }

        public string? Text(string path)
        {
            try { return new FileInfo(path) is { Exists: true, Length: < 1 << 16 } ? File.ReadAllText(path) : null; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { return null; }
        }

        public uint UserId => getuid();

        [System.Runtime.InteropServices.LibraryImport("libc.so.6")]
        private static partial uint getuid();
    }
}

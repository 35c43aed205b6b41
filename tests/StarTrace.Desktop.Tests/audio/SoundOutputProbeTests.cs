/*
 * Checks SoundOutputProbe.MayHaveOutput against an in-memory Linux machine, so the result does not
 * depend on the sound hardware of the computer running the tests. Bare builds a machine on which
 * the probe must answer false. Each row of WaysToSound then changes a fresh one in a single
 * respect, and the answer must turn true, so a failing row points at the one sign that was missed.
 */
using StarTrace.Desktop.Audio;

namespace StarTrace.Desktop.Tests.Audio;

public sealed class SoundOutputProbeTests
{
    /// <summary>A Linux machine as the probe sees it: variables, paths that exist, and small text files.</summary>
    public sealed class Machine : SoundOutputProbe.IMachine
    {
        public Dictionary<string, string> Variables { get; } = new() { ["HOME"] = "/home/ann", ["PATH"] = "/usr/local/bin:/usr/bin:/bin" };
        public HashSet<string> Paths { get; } = [];
        public Dictionary<string, string> Files { get; } = [];

        public string? Variable(string name) => Variables.GetValueOrDefault(name);

        /// <summary>
        /// A parent folder is not implied: with only "/run/user/1000/pulse/native" added,
        /// "/run/user/1000/pulse" does not exist.
        /// </summary>
        public bool Exists(string path) => Paths.Contains(path) || Files.ContainsKey(path);

        /// <summary>
        /// Lists direct children only, by comparing each path's parent with the folder as text, so
        /// a trailing slash matches nothing. An unknown folder gives an empty sequence.
        /// </summary>
        public IEnumerable<string> Entries(string folder) =>
            Paths.Concat(Files.Keys).Where(p => Path.GetDirectoryName(p) == folder).Select(p => Path.GetFileName(p)!);

        public string? Text(string path) => Files.GetValueOrDefault(path);

        /// <summary>
        /// Must agree with the "/run/user/1000" paths below, above all in the row that removes
        /// XDG_RUNTIME_DIR.
        /// </summary>
        public uint UserId => 1000;
    }

    /// <summary>A headless box or a bare virtual machine: ALSA's stock files, a commented client.conf, no card, no server.</summary>
    private static Machine Bare()
    {
        var m = new Machine();
        m.Paths.Add("/usr/share/alsa/alsa.conf");
        m.Paths.Add("/dev/snd/timer");
        // The final "c" marks a capture device, a microphone for instance; playback devices end in
        // "p", as in pcmC1D3p below.
        m.Paths.Add("/dev/snd/pcmC0D0c");
        m.Paths.Add("/dev/shm/dotnet-diagnostic");
        // Both settings sit behind ";", so merely finding the text "default-server" must not count
        // as a named server.
        m.Files["/etc/pulse/client.conf"] = "; default-server =\n; autospawn = yes\n";
        m.Variables["XDG_RUNTIME_DIR"] = "/run/user/1000";
        return m;
    }

    [Fact]
    public void A_machine_with_no_card_no_server_and_only_stock_configuration_has_no_output()
    {
        Assert.False(SoundOutputProbe.MayHaveOutput(Bare()));
    }

    public static TheoryData<string, Action<Machine>> WaysToSound => new()
    {
        { "a sound card's playback device", m => m.Paths.Add("/dev/snd/pcmC1D3p") },
        { "a PulseAudio socket in the runtime folder", m => m.Paths.Add("/run/user/1000/pulse/native") },
        { "a PipeWire socket", m => m.Paths.Add("/run/user/1000/pipewire-0") },
        {
            "a PulseAudio socket in the user's default runtime folder", m =>
            {
                // Bare sets this variable to the same folder; left in place, the row would only
                // repeat the earlier socket case.
                m.Variables.Remove("XDG_RUNTIME_DIR");
                m.Paths.Add("/run/user/1000/pulse/native");
            }
        },
        { "a system-wide PulseAudio", m => m.Paths.Add("/run/pulse/native") },
        { "a server named in the environment (a sandbox, WSL)", m => m.Variables["PULSE_SERVER"] = "unix:/mnt/wslg/PulseServer" },
        { "a JACK server", m => m.Paths.Add("/dev/shm/jack_default_1000_0") },
        { "the user's ALSA configuration", m => m.Paths.Add("/home/ann/.asoundrc") },
        { "the system's ALSA configuration", m => m.Paths.Add("/etc/asound.conf") },
        { "an ALSA plugin's configuration", m => m.Paths.Add("/usr/share/alsa/alsa.conf.d/20-bluealsa.conf") },
        { "a PulseAudio server named in client.conf", m => m.Files["/etc/pulse/client.conf"] = "; a comment\n  default-server = tcp:speaker.local\n" },
        { "a PulseAudio server named in the user's client.conf", m => m.Files["/home/ann/.config/pulse/client.conf"] = "default-server=tcp:10.0.0.2" },
        { "PulseAudio installed, which starts its server on first use", m => m.Paths.Add("/usr/bin/pulseaudio") },
    };

    [Theory]
    [MemberData(nameof(WaysToSound))]
    public void Anything_that_might_carry_sound_makes_the_device_worth_trying(string way, Action<Machine> add)
    {
        var m = Bare();
        add(m);
        Assert.True(SoundOutputProbe.MayHaveOutput(m), way);
    }
}

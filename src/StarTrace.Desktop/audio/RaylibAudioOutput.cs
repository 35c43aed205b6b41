using Raylib_cs;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;

namespace StarTrace.Desktop.Audio;

/// <summary>
/// Plays sound sources through raylib's audio device. Each clip (a file in content/sounds) is read once; each
/// source gets its own alias of it, so two sources of one clip play and stop on their own.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private readonly string _folder;
    private readonly Log _log;
    private readonly Dictionary<string, Sound?> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<SoundSource, (Sound Voice, string Clip)> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SoundSource> _looping = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundSource> _dead = new();

    private RaylibAudioOutput(string soundsFolder, Log log)
    {
        _folder = soundsFolder;
        _log = log;
    }

    /// <summary>
    /// Opens the sound device and gives its output; with none, a silent output and one info line. A machine with no
    /// sound output at all (<see cref="SoundOutputProbe"/>) is not asked to open one.
    /// </summary>
    public static IAudioOutput Open(string soundsFolder, Log log)
    {
        if (!SoundOutputProbe.MayHaveOutput())
        {
            log.Info("No sound card or sound server was found; the game runs without sound");
            return new SilentAudioOutput();
        }
        if (QuietSoundLibrary.OpenDevice()) return new RaylibAudioOutput(soundsFolder, log);
        log.Info("No sound device could be opened; the game runs without sound");
        return new SilentAudioOutput();
    }

    public void Play(SoundSource source)
    {
        // A source without a usable clip leaves here before joining _looping, so IsPlaying stays
        // false for it.
        if (!Voice(source, out var voice)) return;
        Raylib.SetSoundVolume(voice, Math.Clamp(source.Volume, 0f, 1f));
        Raylib.PlaySound(voice);
        if (source.Loop) _looping.Add(source);
    }

    public void Stop(SoundSource source)
    {
        _looping.Remove(source);
        if (_voices.TryGetValue(source, out var voice)) Raylib.StopSound(voice.Voice);
    }

    public bool IsPlaying(SoundSource source) =>
        _looping.Contains(source) || (_voices.TryGetValue(source, out var voice) && Raylib.IsSoundPlaying(voice.Voice));

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    /// <summary>Once a frame: restarts looping sources that ran out and lets go of sources whose object is gone.</summary>
    public void Update()
    {
        foreach (var s in _looping)
        {
            if (!s.IsAlive) { _dead.Add(s); continue; }
            if (_voices.TryGetValue(s, out var voice) && !Raylib.IsSoundPlaying(voice.Voice)) Raylib.PlaySound(voice.Voice);
        }
        foreach (var (s, _) in _voices)
            if (!s.IsAlive) _dead.Add(s);
        foreach (var s in _dead)
        {
            _looping.Remove(s);
            if (_voices.Remove(s, out var voice))
            {
                Raylib.StopSound(voice.Voice);
                Raylib.UnloadSoundAlias(voice.Voice);
            }
        }
        _dead.Clear();
    }

    // A spoken source keeps the alias of the language it first played in until the language changes.
    private bool Voice(SoundSource source, out Sound voice)
    {
        string clipPath = source.ClipPath;
        if (_voices.TryGetValue(source, out var known))
        {
            voice = known.Voice;
            if (known.Clip == clipPath) return true;
            Raylib.StopSound(voice);
            Raylib.UnloadSoundAlias(voice);
            _voices.Remove(source);
        }
        voice = default;
        if (Clip(source, clipPath) is not { } clip) return false;
        voice = Raylib.LoadSoundAlias(clip);
        _voices[source] = (voice, clipPath);
        return true;
    }

    private Sound? Clip(SoundSource source, string clipPath)
    {
        if (_clips.TryGetValue(clipPath, out var cached)) return cached;
        Sound? loaded = null;
        var user = source.Object;
        string name = source.Clip;
        string file = Path.HasExtension(name) ? name : name + ".wav";
        string folder = source.Spoken ? Path.Combine(_folder, source.World.Audio.SpeechLanguage) : _folder;
        string where = source.Spoken ? "content/sounds/" + source.World.Audio.SpeechLanguage : "content/sounds";
        string path = Path.Combine(folder, file);
        if (!ContentFileName.IsPlain(file) || (source.Spoken && !ContentFileName.IsPlain(source.World.Audio.SpeechLanguage)))
            _log.Error($"{user.SourceFile}: {user.Path}: sound name '{ErrorText.Cut(name)}' must be a plain file name in {where}");
        else if (!File.Exists(path))
            _log.Error($"{user.SourceFile}: {user.Path}: sound '{name}' not found in {where}");
        else
        {
            var sound = Raylib.LoadSound(path);
            if (Raylib.IsSoundValid(sound)) loaded = sound;
            else _log.Error($"{user.SourceFile}: {user.Path}: sound '{name}' could not be read");
        }
        _clips[clipPath] = loaded;
        return loaded;
    }

    public void Dispose()
    {
        foreach (var voice in _voices.Values) Raylib.UnloadSoundAlias(voice.Voice);
        _voices.Clear();
        foreach (var clip in _clips.Values)
            if (clip is { } c) Raylib.UnloadSound(c);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}

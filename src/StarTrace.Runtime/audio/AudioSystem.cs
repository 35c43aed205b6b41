namespace StarTrace.Runtime.Audio;

/// <summary>What actually makes sound: raylib in the window, nothing in the headless host.</summary>
public interface IAudioOutput
{
    void Play(SoundSource source);
    void Stop(SoundSource source);
    bool IsPlaying(SoundSource source);
    void SetMasterVolume(float volume);
}

/// <summary>The global volume (0 or 1 in this game) and the output sound sources play through.</summary>
public sealed class AudioSystem
{
    private float _volume = 1f;
    private IAudioOutput? _output;
    private List<SoundSource>? _waiting;

    /// <summary>
    /// The output. One attached late (the window opens the sound device after its first frame) takes the volume at
    /// once and starts the sources that were asked to play while it was awaited (<see cref="AwaitOutput"/>) and
    /// still are: stopped or destroyed ones stay quiet.
    /// </summary>
    public IAudioOutput? Output
    {
        get => _output;
        set
        {
            _output = value;
            if (_output == null) return;
            _output.SetMasterVolume(_volume);
            var waiting = _waiting;
            _waiting = null;
            if (waiting == null) return;
            foreach (var source in waiting)
                if (source.IsAlive) _output.Play(source);
        }
    }

    /// <summary>
    /// Says an output is on its way: until it is attached, sources asked to play wait for it. Without this, a world
    /// with no output (the headless host) keeps no list of them.
    /// </summary>
    public void AwaitOutput()
    {
        if (_output == null) _waiting ??= new List<SoundSource>();
    }

    internal void Wait(SoundSource source)
    {
        if (_waiting != null && !_waiting.Contains(source)) _waiting.Add(source);
    }

    internal void StopWaiting(SoundSource source) => _waiting?.Remove(source);

    /// <summary>The folder under content/sounds that spoken clips come from: the interface language's code.</summary>
    public string SpeechLanguage { get; set; } = "en";

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            _output?.SetMasterVolume(_volume);
        }
    }
}

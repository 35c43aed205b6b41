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

    /// <summary>The output; one attached after the volume was set (the sound device opens late) takes the volume at once.</summary>
    public IAudioOutput? Output
    {
        get => _output;
        set
        {
            _output = value;
            _output?.SetMasterVolume(_volume);
        }
    }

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

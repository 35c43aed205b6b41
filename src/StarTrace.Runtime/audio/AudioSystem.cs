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

    public IAudioOutput? Output { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Output?.SetMasterVolume(_volume);
        }
    }
}

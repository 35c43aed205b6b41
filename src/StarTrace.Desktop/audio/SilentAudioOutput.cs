using StarTrace.Runtime.Audio;

namespace StarTrace.Desktop.Audio;

/// <summary>Used when no sound device opens: nothing is heard, and looping sources still read as playing.</summary>
internal sealed class SilentAudioOutput : IAudioOutput
{
    private readonly HashSet<SoundSource> _looping = new(ReferenceEqualityComparer.Instance);

    public void Play(SoundSource source)
    {
        if (source.Loop) _looping.Add(source);
    }

    public void Stop(SoundSource source) => _looping.Remove(source);

    public bool IsPlaying(SoundSource source) => source.IsAlive && _looping.Contains(source);

    public void SetMasterVolume(float volume) { }
}

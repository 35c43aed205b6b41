namespace StarTrace.Runtime.Audio;

/// <summary>Plays one sound from content/sounds; muted with everything else by the global volume.</summary>
public sealed class SoundSource : Component
{
    /// <summary>File name under content/sounds, such as "tk.wav".</summary>
    public string Clip = "";

    /// <summary>
    /// A spoken clip: found in the folder of the language spoken now (content/sounds/&lt;language&gt;/, see
    /// <see cref="AudioSystem.SpeechLanguage"/>) instead of content/sounds itself.
    /// </summary>
    public bool Spoken;

    /// <summary>The file this source plays, relative to content/sounds: the clip, under the language's folder when spoken.</summary>
    public string ClipPath => Spoken ? World.Audio.SpeechLanguage + "/" + Clip : Clip;
    public bool Loop;
    public bool PlayOnActivate;
    public float Volume = 1f;

    /// <summary>Times this source was asked to play; the headless host has no output, so tests read this.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => World.Audio.Output?.IsPlaying(this) ?? _playingWithoutOutput;

    private bool _playingWithoutOutput;

    public void Play()
    {
        PlayCount++;
        _playingWithoutOutput = Loop;
        if (Clip.Length == 0) return;
        if (World.Audio.Output is { } output) output.Play(this);
        else World.Audio.Wait(this);
    }

    public void Stop()
    {
        _playingWithoutOutput = false;
        World.Audio.StopWaiting(this);
        World.Audio.Output?.Stop(this);
    }

    protected override void OnActivate()
    {
        if (PlayOnActivate) Play();
    }

    protected override void OnDeactivate() => Stop();
}

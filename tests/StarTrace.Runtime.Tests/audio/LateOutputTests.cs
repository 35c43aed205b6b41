/*
 * Checks which sounds reach an output that is attached after they were asked to play. Each test
 * starts sources in a world with no output, then sets one whose fake Play notes the object's name,
 * and compares those names. The tests differ in the call to AwaitOutput: with it, waiting plays
 * are held for the first output; without it, they are dropped.
 */
using StarTrace.Runtime.Audio;

namespace StarTrace.Runtime.Tests.Audio;

/// <summary>The window's sound device opens after the first frame: what was asked to play before then.</summary>
public sealed class LateOutputTests
{
    private sealed class Output : IAudioOutput
    {
        public readonly List<string> Played = new();
        /// <summary>
        /// Starts below zero so that a volume of 0 handed over by the world can be told from no
        /// call at all.
        /// </summary>
        public float Volume = -1f;
        public void Play(SoundSource source) => Played.Add(source.Object.Name);
        public void Stop(SoundSource source) { }
        public bool IsPlaying(SoundSource source) => false;
        public void SetMasterVolume(float volume) => Volume = volume;
    }

    private static SoundSource Source(World world, string name, string clip = "tk.wav", bool loop = false)
    {
        var source = world.CreateObject(name).AddComponent<SoundSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void Sources_asked_to_play_while_the_output_is_awaited_start_once_it_comes_unless_stopped_or_gone()
    {
        using var world = new World();
        world.Audio.AwaitOutput();
        world.Audio.Volume = 0f;
        Source(world, "Music", loop: true).Play();
        var click = Source(world, "Click");
        click.Play();
        // Asked twice while waiting, yet the source starts once when the output arrives.
        click.Play();
        var stopped = Source(world, "Stopped");
        stopped.Play();
        stopped.Stop();
        var gone = Source(world, "Gone");
        gone.Play();
        world.Destroy(gone.Object);
        Source(world, "NoClip", clip: "").Play();

        var output = new Output();
        world.Audio.Output = output;

        Assert.Equal(["Music", "Click"], output.Played);
        Assert.Equal(0f, output.Volume);
        // From now on plays go straight through, and a later output replays nothing.
        click.Play();
        // Detaching and attaching again shows that held plays are handed over once, not kept.
        world.Audio.Output = null;
        world.Audio.Output = output;
        Assert.Equal(["Music", "Click", "Click"], output.Played);
    }

    [Fact]
    public void A_world_that_awaits_no_output_keeps_nothing_for_one_attached_later()
    {
        using var world = new World();
        Source(world, "Click").Play();

        var output = new Output();
        world.Audio.Output = output;

        Assert.Empty(output.Played);
    }
}

/*
 * Plays a real number level without a window and checks what the player sees and hears. Each test
 * opens its own run, changes the controller or draws with the pen, and then steps frames, since
 * the picture is compared only after the game has updated. Sounds are judged by play counts and
 * pictures by whether an object can be found by name. Several tests end by requiring an error-free
 * log.
 */
using StarTrace.Game.Activities;
using StarTrace.Game.Level;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Tests.Content;

/// <summary>What the shared level frame shows of the clock, the dots and a miss, on a real number level.</summary>
public sealed class LevelLookTests
{
    private sealed class Run : IDisposable
    {
        private readonly RealGame _game = new("Number1", frames: 3);

        public World World => _game.World;
        public HeadlessHost Host => _game.Host;
        public MemoryLogSink Log => _game.Log;
        /// <summary>
        /// Looked up on each access and not stored, so it is the controller the world holds at that
        /// moment.
        /// </summary>
        public GameController Level => GameController.Instance(World)!;
        public bool Shown(string name) => World.FindByName(name) != null;

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_clock_shows_pause_warns_in_its_last_seconds_and_shows_times_up_for_a_moment()
    {
        using var run = new Run();
        var tick = run.World.FindByName("TimerBox")!.GetComponent<SoundSource>()!;
        Assert.False(run.Shown("PlayIcon"));

        // The settings button works as a toggle: the first press brings up the pause signs and the
        // second removes them. Each press needs a frame before its effect can be checked.
        run.Level.SettingsBtn();
        run.Host.Frame();
        Assert.True(run.Shown("PlayIcon"));
        Assert.True(run.Shown("Stopped"));
        run.Level.SettingsBtn();
        run.Host.Frame();
        Assert.False(run.Shown("PlayIcon"));
        Assert.Equal(0, tick.PlayCount);

        // From 5.5 s down to just above 0: one tick as each of 5, 4, 3, 2 and 1 begins.
        run.Level.Timer = 5.5f;
        // 5.4 × 60 gives 324 frames, which at 60 frames a second leaves about 0.1 s on the clock.
        // All five ticks have then sounded, but time is not yet up.
        run.Host.Frames((int)(5.4f * 60));
        Assert.Equal(5, tick.PlayCount);
        Assert.False(run.Shown("TimesUpLayer"));

        // Twelve more frames take 0.2 s, so the clock goes from about 0.1 to about -0.1 and the
        // message appears. The 100 frames that follow are enough for it to go away, and must add
        // no tick.
        run.Host.Frames(12);
        Assert.True(run.Level.Timer < 0f);
        Assert.True(run.Shown("TimesUpLayer"));
        run.Host.Frames(100);
        Assert.False(run.Shown("TimesUpLayer"));
        Assert.Equal(5, tick.PlayCount);
        Assert.Empty(run.Log.Errors());
    }

    [Fact]
    public void The_dot_in_turn_pulses_a_traced_dot_turns_gold_and_numbers_are_dark_and_large()
    {
        using var run = new Run();
        // Sorted by counter, so dots[0] is the first to trace and dots[1] the one the halo must
        // move to.
        var dots = run.World.FindComponents<PointColider>().OrderBy(p => p.CurrentCounter).ToList();
        foreach (var dot in dots)
        {
            var picture = dot.GetComponent<SpriteRenderer>()!;
            // The size times 72 is compared as pixels, so the smallest label size that passes is
            // about 0.417.
            Assert.True(picture.LabelSize * 72f >= 30f, $"{dot.Object.Path}: number {picture.LabelSize * 72f} px");
            Assert.True(Luma(picture.LabelColor) < 80 && Luma(picture.Color) > 200, $"{dot.Object.Path}: dark on light");
        }

        var halo = run.World.FindByName("Next dot")!;
        Assert.Equal(dots[0].Object.Position, halo.Position);
        // Collects distinct sizes: a still halo would leave one entry, while a pulsing one must
        // give more than 10 in 30 frames.
        var sizes = new HashSet<float>();
        for (int i = 0; i < 30; i++)
        {
            run.Host.Frame();
            sizes.Add(halo.LocalScale.X);
        }
        Assert.True(sizes.Count > 10, "the halo keeps changing size");

        var firstRing = dots[0].Object.Find("Ring")!.GetComponent<SpriteRenderer>()!;
        var ringColor = firstRing.Color;
        // Ink lying over the dot does not trace it; a tap of the pen does.
        run.World.DeliverOverlap(dots[0].Object, Stroke(run.World));
        run.Host.Frames(2);
        Assert.Equal(ringColor, firstRing.Color);
        // A stroke of a single point is a tap. It must do what the overlap above did not: recolour
        // the ring and send the halo on to the second dot.
        run.Host.StrokeWorld(new List<System.Numerics.Vector2> { new(dots[0].Object.Position.X, dots[0].Object.Position.Y) });
        run.Host.Frames(2);
        Assert.NotEqual(ringColor, firstRing.Color);
        Assert.Equal(dots[1].Object.Position, halo.Position);
        Assert.Empty(run.Log.Errors());
    }

    [Fact]
    public void A_miss_plays_a_soft_sound_and_glows_for_a_moment()
    {
        using var run = new Run();
        var sound = run.World.FindByName("Level")!.GetComponent<SoundSource>()!;
        Assert.Equal("miss.wav", sound.Clip);
        run.Level.AddLosePoint();
        run.Host.Frame();
        Assert.Equal(1, sound.PlayCount);
        Assert.True(run.Shown("Miss glow"));
        run.Host.Frames(40);
        Assert.False(run.Shown("Miss glow"));
    }

    [Fact]
    public void While_the_result_panel_is_up_a_stroke_below_it_draws_nothing_and_its_buttons_still_work()
    {
        using var run = new Run();
        ClockHold.At(run.World, 20f);
        // Adds every point the level asks for, which finishes it without drawing. The clock is
        // held first, so the time left is known when the result is worked out.
        for (int i = 0; i < run.Level.TotalPoint; i++) run.Level.AddCounter();
        run.Host.RunFor(1.6f);
        Assert.True(run.Shown("ResultLayer"));
        // Counted before the new strokes, so the check is that the number stays the same, not that
        // it is zero.
        int strokes = run.World.FindAllByTag(Game.Content.ContentNames.LineTag).Count;

        // Beside the panel and over it: neither starts a stroke.
        run.Host.StrokeWorld(new[] { new System.Numerics.Vector2(-6f, 0f), new System.Numerics.Vector2(-5f, 1f) });
        run.Host.StrokeWorld(new[] { new System.Numerics.Vector2(0f, -1f), new System.Numerics.Vector2(1f, -1.5f) });
        run.Host.Frames(2);
        Assert.Equal(strokes, run.World.FindAllByTag(Game.Content.ContentNames.LineTag).Count);
        Assert.True(run.Host.Click("OkButton"));
        Assert.Empty(run.Log.Errors());
    }

    /// <summary>
    /// Weighted brightness in whole numbers. The weights add up to 1000, so a grey of value v gives
    /// v, and pure green at 255 gives 149.
    /// </summary>
    private static int Luma(Rgba c) => (299 * c.R + 587 * c.G + 114 * c.B) / 1000;

    /// <summary>
    /// Makes an object that carries the line tag and a collider, to stand for ink without any pen
    /// input.
    /// </summary>
    private static Runtime.Physics2D.Collider2D Stroke(World world)
    {
        var stroke = world.CreateObject("Stroke");
        stroke.Tag = Game.Content.ContentNames.LineTag;
        return stroke.AddComponent<Runtime.Physics2D.CircleCollider2D>();
    }
}

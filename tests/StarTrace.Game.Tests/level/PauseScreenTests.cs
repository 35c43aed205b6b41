/*
 * Plays the Number1 level through one TracingRun and checks both ways out of its pause: the resume
 * button and the back key. The first test samples the clock, the hand and the hero's animation
 * while paused, draws the figure under the veil, then compares; the second follows the time scale
 * from 0 back to 1. xUnit builds a new instance of the class for each test, so the two runs share
 * nothing, and Dispose ends the run.
 */
using System.Numerics;
using StarTrace.Game.Activities;
using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Game.Tests.Content;
using StarTrace.Runtime;
using StarTrace.Runtime.Animation;
using StarTrace.Runtime.Input;

namespace StarTrace.Game.Tests.Level;

/// <summary>A real tracing level paused with its pause button, as a child would: everything under the veil stands still.</summary>
public sealed class PauseScreenTests : IDisposable
{
    private readonly TracingRun _run = new("Number1");

    private World World => _run.World;

    private void Tap(string control) => Assert.True(_run.Host.Click(control), $"no active control named '{control}'");

    /// <summary>Each stroke of the figure, begun beside the big play button (a press on it would resume).</summary>
    private void TraceWholeFigure()
    {
        foreach (var guide in _run.Guides())
            _run.Host.StrokeWorld(MachinePlayer.Walk(guide, 0.15f, 0f).Prepend(new Vector2(-4f, -4f)).ToList());
        _run.Host.Frames(2);
    }

    [Fact]
    public void A_paused_level_takes_no_stroke_and_stands_still_until_its_play_button()
    {
        // Half a second of play comes first, so the pause has to stop a level already under way.
        _run.Host.RunFor(0.5f);
        var hand = World.FindComponent<StrokeDemo>()!.Object;
        var hero = World.FindByTag(ContentNames.CharacterTag)!.GetComponent<AnimationController>()!;
        Tap(ContentNames.SettingsButton);
        Assert.True(_run.Controller.pause);
        Assert.NotNull(World.FindByName("PausedLayer"));
        // The samples are read after the pause has taken hold, because the comparisons further
        // down are exact and have no tolerance for earlier movement.
        float timer = _run.Controller.Timer;
        var handAt = hand.Position;
        float heroTime = hero.StateTime;

        TraceWholeFigure();
        _run.Host.RunFor(1f);

        Assert.Equal(0, _run.Controller.Counter);
        Assert.Empty(World.FindComponents<Line>());
        Assert.False(_run.Controller.lastPoint!.ActiveSelf);
        Assert.Equal(timer, _run.Controller.Timer);
        Assert.Equal(handAt, hand.Position);
        Assert.Equal(heroTime, hero.StateTime);

        Tap("BtnResume");
        Assert.False(_run.Controller.pause);
        Assert.Null(World.FindByName("PausedLayer"));
        _run.Host.RunFor(0.5f);
        // The level clock counts down, so resumed play shows as a smaller value than the one
        // sampled.
        Assert.True(_run.Controller.Timer < timer);
        Assert.NotEqual(handAt, hand.Position);

        // Played again, the same figure completes.
        _run.TraceGuides(0.15f, 0f);
        Assert.True(_run.Controller.lastPoint!.ActiveSelf);
    }

    [Fact]
    public void Leaving_a_paused_level_with_the_back_key_gives_the_menu_its_clock_back()
    {
        Tap(ContentNames.SettingsButton);
        // The 0 is checked before leaving; without it the final check for 1 would also pass if the
        // pause had never touched the time scale.
        _run.Host.Frame();
        Assert.Equal(0f, World.Time.TimeScale);

        _run.Host.PressKey(InputState.BackKey);
        _run.Host.Frames(2);

        Assert.Equal(ContentNames.MenuScene, World.Scenes.CurrentSceneName);
        Assert.Equal(1f, World.Time.TimeScale);
    }

    public void Dispose() => _run.Dispose();
}

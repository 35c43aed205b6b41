using System.Numerics;
using StarTrace.Game.Activities;
using StarTrace.Game.Tests.Support;

namespace StarTrace.Game.Tests.Content;

/// <summary>The dots of i and j, and the Arabic-Indic zero, are made as a child makes them: with one tap.</summary>
public sealed class TapDotTests
{
    [Theory]
    [InlineData("SmallLetterI")]
    [InlineData("SmallLetterJ")]
    [InlineData("ArabicNumber0")]
    public void One_tap_on_the_dot_makes_it_and_a_tap_beside_it_does_not(string level)
    {
        using var run = new TracingRun(level);
        var guides = run.Guides();
        var dots = run.Dots();
        for (int k = 0; k < guides.Count; k++)
        {
            if (guides[k].Any(p => p != guides[k][0]))
            {
                run.Host.StrokeWorld(MachinePlayer.Walk(guides[k], 0.1f, 0f));
                continue;
            }
            var dot = Assert.Single(dots[k]);
            var at = TracingRun.At(dot);
            // Further off than its reach a tap is a wrong start: nothing happens to the dot.
            float reach = run.Tracer.Judge!.ReachOf(dot.CurrentCounter);
            run.Host.StrokeWorld(new List<Vector2> { at + new Vector2(reach + 0.1f, 0) });
            run.Host.Frames(2);
            Assert.True(dot.JustOnce, $"{level}: a tap beside the dot made it");

            // A child's tap: down for a few frames, a little to the side, and up, without moving.
            run.Host.Press(run.Host.WorldToScreen(at + new Vector2(0.3f, -0.2f)));
            run.Host.Frames(3);
            run.Host.Release();
            run.Host.Frames(2);
            Assert.False(dot.JustOnce, $"{level}: the tap did not make the dot");
        }
        Assert.True(run.Complete);
        Assert.True(run.Result.Object.ActiveInHierarchy);
    }
}

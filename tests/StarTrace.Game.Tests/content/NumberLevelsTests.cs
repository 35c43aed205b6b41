/*
 * Runs the shared tracing tests on the number levels, which the base class picks by the screen
 * named here, and adds a case for finishing just before time runs out.
 */
using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Game.Profile;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.Content;

/// <summary>The numbers family: 0 to 9.</summary>
public sealed class NumberLevelsTests : TracingFamilyTests<NumberLevelsTests>, ITracingFamily
{
    public static string Screen => ContentNames.NumberSelectScene;

    [Theory]
    [MemberData(nameof(Levels))]
    public void Traced_at_the_last_moment_a_level_succeeds_with_no_star(string level)
    {
        using var run = new TracingRun(level);
        var profile = GameInfo.Instance(run.World)!;
        int before = profile.GetPoint();

        // Lets the clock run down to under 1.2 s, so the whole trace must fit into that. Finishing
        // still counts as success, but earns neither stars nor points.
        Assert.True(run.Host.RunUntil(() => run.Controller.Timer < 1.2f));
        run.TraceGuides(step: 1.0f, wobble: 0f);
        run.Host.RunFor(LastPoint.ResultDelay + 0.1f);

        Assert.Equal(LastPoint.SuccessState, run.Result.StartsScene);
        Assert.Equal(0, LevelPackage.Of(run.World)!.Stars(level));
        Assert.Equal(before, profile.GetPoint());
    }
}

using System.Numerics;
using StarTrace.FigureGen;
using StarTrace.Game.Activities;
using StarTrace.Game.Content;
using StarTrace.Game.Level;
using StarTrace.Game.Profile;
using StarTrace.Game.Tests.Content;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;
using StarTrace.Services.Levels;

namespace StarTrace.Game.Tests.Answers;

/// <summary>
/// The counting levels on the real content, opened from the first scene: a machine player counts the
/// pictures, drags one wrong answer onto the target with the mouse, then the right one.
/// </summary>
public sealed class CountingLevelsTests
{
    private static readonly CountingSet Set = CountingLevels.Read(TracingRun.ContentRoot)!;

    public static TheoryData<string> Levels() => new(Set.Levels.Select(l => l.Scene));

    private static Vector2 Xy(SceneObject o) => new(o.Position.X, o.Position.Y);

    private static SceneObject Answer(World world, string name) =>
        world.FindAllByTag(ContentNames.DraggableTag).Single(a => a.GetComponent<select>()!.numberName == name);

    private static void DragOnto(TracingRun run, SceneObject answer, SceneObject target)
    {
        var from = Xy(answer) + new Vector2(0.3f, -0.2f);     // off the answer's centre: the grab keeps its offset
        var to = Xy(target) + new Vector2(0.3f, -0.2f);
        run.Host.StrokeWorld(Enumerable.Range(0, 11).Select(i => Vector2.Lerp(from, to, i / 10f)).ToList());
        run.Host.Frames(2);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_wrong_answer_goes_home_with_TryAgain_and_the_right_one_earns_three_stars(string level)
    {
        using var run = new TracingRun(level);
        var world = run.World;
        var profile = GameInfo.Instance(run.World)!;
        int before = profile.GetPoint();
        var target = world.FindComponent<DropAnswe>()!;
        var tryAgain = world.FindByTag(ContentNames.TryAgainTag)!.GetComponent<SoundSource>()!;

        // The machine counts what the level shows; the target must agree.
        int shown = world.FindByName("Pictures")!.Children.Count;
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), target.RightAnswer);
        Assert.Equal(1, run.Controller.TotalPoint);

        var wrong = shown == 3 ? "1" : (shown + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var home = Answer(world, wrong).Position;
        DragOnto(run, Answer(world, wrong), target.Object);
        Assert.Equal(1, tryAgain.PlayCount);
        Assert.Equal(home, Answer(world, wrong).Position);
        Assert.Equal(3, world.FindAllByTag(ContentNames.DraggableTag).Count);
        Assert.False(run.Controller.lastPoint!.ActiveSelf);

        DragOnto(run, Answer(world, target.RightAnswer), target.Object);
        Assert.False(target.Object.ActiveSelf);
        Assert.True(world.FindByName("Reply")!.ActiveSelf);
        Assert.True(run.Result.Object.ActiveInHierarchy);
        Assert.Equal(2, world.FindAllByTag(ContentNames.DraggableTag).Count);

        run.Host.RunFor(LastPoint.ResultDelay + 0.1f);
        Assert.Equal(LastPoint.SuccessState, run.Result.StartsScene);
        Assert.Equal(3, LevelPackage.Of(world)!.Stars(level));
        Assert.Equal(before + 100, profile.GetPoint());
        Assert.Empty(run.Log.Errors());
    }

    [Fact]
    public void Each_counting_level_follows_the_digit_it_counts_to()
    {
        var levels = TracingRun.Catalog.Family(Set.Family)!.Levels.Select(l => l.Scene).ToList();
        foreach (var l in Set.Levels)
        {
            int at = levels.IndexOf(l.Scene);
            Assert.True(at > 0, $"{l.Scene} is not in the {Set.Family} family");
            int digit = levels.IndexOf($"Number{l.Count}");
            Assert.True(digit >= 0 && digit < at && levels.Skip(digit + 1).Take(at - digit - 1).All(s => !s.StartsWith("Number", StringComparison.Ordinal)),
                $"{l.Scene} should come right after Number{l.Count} and its other counting levels");
        }
    }
}

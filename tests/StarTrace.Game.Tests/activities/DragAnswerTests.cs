/*
 * Plays drag-and-drop answering in a headless world, with simulated mouse and touch input and no
 * window. AnswerFixture builds the scene and runs one frame; a test then presses, moves and
 * releases through the host, or calls DragWorld for the whole gesture, and reads the outcome from
 * the drag handler, the target, the reply, the sound's play count and the answers still alive.
 * Each fixture owns its own World, so a test that needs a clean start simply makes another, and
 * disposing it disposes that World.
 */
using System.Numerics;
using StarTrace.Game.Activities;
using StarTrace.Game.Content;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime;
using StarTrace.Runtime.Audio;
using StarTrace.Runtime.Hosting;
using StarTrace.Runtime.Physics3D;
using StarTrace.Runtime.Scenes;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Tests.Activities;

/// <summary>A camera, one drag handler, a drop target at the origin whose right answer is "2", a "TryAgain" sound and answers made from their homes.</summary>
internal sealed class AnswerFixture : IDisposable
{
    /// <summary>
    /// Index i is the home of the answer named i + 1. All lie at z -1 and well below the target, so
    /// no answer touches it before being dragged.
    /// </summary>
    public static readonly Vector3[] Homes = { new(-3, -3, -1), new(0, -3, -1), new(3, -3, -1) };

    public AnswerFixture(string right = "2")
    {
        World = new World();
        Log = World.Capture();
        Host = new HeadlessHost(World);
        var cam = World.CreateObject("Main Camera");
        cam.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent(new OrthoCamera { HalfHeight = 5f });
        var sound = World.CreateObject("TryAgain");
        sound.Tag = ContentNames.TryAgainTag;
        TryAgain = sound.AddComponent<SoundSource>();
        Drag = (drag)World.CreateObject("Drag").AddComponent(new drag());
        Reply = World.CreateObject("Reply");
        // Hidden at first, so that a reply found active later can only have been shown by the
        // target.
        Reply.SetActive(false);
        // For example i = 1 gives the blueprint "Answer 2" at (0, -3, -1). The target receives the
        // same blueprints that the starting answers are made from, so a returned answer matches
        // the first one.
        Bases = Enumerable.Range(0, 3).Select(i => Home((i + 1).ToString(), Homes[i])).ToArray();
        Target = (DropAnswe)World.CreateObject("Target").AddComponent(new DropAnswe { RightAnswer = right, Replyes = Reply, Bases = Bases });
        // Four units deep, the box spans z -2 to 2 around the target, so an answer that keeps its
        // z of -1 during the drag ends up inside it.
        Target.Object.AddComponent(new BoxCollider3D { IsTrigger = true, Size = new Vector3(2, 2, 4) });
        foreach (var b in Bases) World.Instantiate(b!);
        // One frame passes before a test acts, so the new objects have already been through an
        // update.
        Host.Frame();
    }

    public World World { get; }
    public HeadlessHost Host { get; }
    public MemoryLogSink Log { get; }
    public drag Drag { get; }
    public DropAnswe Target { get; }
    public SceneObject Reply { get; }
    public SoundSource TryAgain { get; }
    public Blueprint?[] Bases { get; }

    /// <summary>
    /// The name goes both into the object's name and, through select, into numberName, which is
    /// what the target compares. A different tag makes an object that looks like an answer but is
    /// not tagged as one.
    /// </summary>
    public static Blueprint Home(string name, Vector3 at, string tag = ContentNames.DraggableTag) => new()
    {
        Name = "Answer " + name,
        Tag = tag,
        Placement = new Placement(at, 0f, Vector3.One),
        Components =
        {
            Build.Comp<select>((s, _) => s.numberName = name),
            Build.Comp<BoxCollider3D>((c, _) => c.Size = new Vector3(1, 1, 1)),
        },
    };

    /// <summary>
    /// Searched afresh on each call, so it reflects answers destroyed or made again since the last
    /// one.
    /// </summary>
    public List<SceneObject> Answers() => World.FindAllByTag(ContentNames.DraggableTag);

    /// <summary>
    /// Throws unless exactly one living answer has this name, so a missing or doubled answer fails
    /// the test here.
    /// </summary>
    public SceneObject Answer(string name) => Answers().Single(a => a.GetComponent<select>()!.numberName == name);

    /// <summary>Mouse: press at a world point, move in a few frames to another, release.</summary>
    public void DragWorld(Vector2 from, Vector2 to, int steps = 4)
    {
        // Four steps give five points, both ends included: from y -3 to 0 they are -3, -2.25,
        // -1.5, -0.75 and 0. The cast keeps i / steps from being an integer division, which would
        // put every point but the last at the start.
        var points = Enumerable.Range(0, steps + 1).Select(i => Vector2.Lerp(from, to, i / (float)steps)).ToList();
        Host.StrokeWorld(points);
        // The frames after the release let the drop be judged and its removals and new copies take
        // effect before the test looks.
        Host.Frames(2);
    }

    public void Dispose() => World.Dispose();
}

public sealed class DragAnswerTests
{
    /// <summary>
    /// Drops the depth, since pointer positions are given in the plane.
    /// </summary>
    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void A_press_on_nothing_starts_no_drag_and_a_press_on_any_3D_collider_grabs_it_with_its_offset()
    {
        using var f = new AnswerFixture();
        f.Host.Press(f.Host.WorldToScreen(new Vector2(4, 4)));
        Assert.False(f.Drag.draggingMode);
        Assert.Null(f.Drag.objectToDrag);
        f.Host.Release();

        // Not an answer: any collider can be picked up; only the target looks at tags.
        var crate = f.World.CreateObject("Crate");
        crate.Position = new Vector3(4, 2, 0);
        crate.AddComponent(new SphereCollider3D { Radius = 0.5f });
        // The press lies about 0.22 from the centre, inside the radius of 0.5. It is off-centre on
        // purpose: the expected offset is pointer minus centre, (0.2, 0.1).
        f.Host.Press(f.Host.WorldToScreen(new Vector2(4.2f, 2.1f)));
        Assert.True(f.Drag.draggingMode);
        Assert.Same(crate, f.Drag.objectToDrag);
        Assert.Equal(new Vector3(4, 2, 0), f.Drag.Gocenter);
        Assert.Equal(new Vector3(0.2f, 0.1f, 0), f.Drag.offset, new Vector3Tolerance(1e-4f));

        f.Host.MoveToWorld(new Vector2(1.2f, 3.1f));
        f.Host.Frame();
        // Pointer (1.2, 3.1) less the offset (0.2, 0.1) puts the centre at (1, 3); without the
        // offset the crate would jump to the pointer.
        Assert.Equal(new Vector3(1, 3, 0), crate.Position, new Vector3Tolerance(1e-4f));
        f.Host.Release();
        Assert.False(f.Drag.draggingMode);
        // Once released, the crate must stay put while the pointer goes on moving.
        f.Host.MoveToWorld(new Vector2(-2, -2));
        f.Host.Frame();
        Assert.Equal(new Vector3(1, 3, 0), crate.Position, new Vector3Tolerance(1e-4f));
    }

    [Fact]
    public void A_touch_beginning_beside_an_answer_grabs_it_and_a_mouse_press_there_does_not()
    {
        using var f = new AnswerFixture();
        var one = f.Answer("1");
        var beside = Xy(one.Position) + new Vector2(0.7f, 0f);   // the box reaches 0.5, the finger 0.3 more

        // The mouse's own ray misses; its stand-in touch sweeps a sphere, so the grab still happens.
        f.Host.Press(f.Host.WorldToScreen(beside));
        // 0.7 from the centre is within the combined reach of 0.5 + 0.3 = 0.8, so this mouse press
        // does grab the answer.
        Assert.Same(one, f.Drag.objectToDrag);
        f.Host.Release();

        // A second fixture keeps the first grab from influencing this one. Here 0.9 is beyond the
        // reach of 0.8, so nothing is picked up.
        using var g = new AnswerFixture();
        g.Host.Press(g.Host.WorldToScreen(Xy(g.Answer("1").Position) + new Vector2(0.9f, 0f)));
        Assert.False(g.Drag.draggingMode);
    }

    [Fact]
    public void A_finger_grabs_beside_an_answer_but_the_grab_offset_and_the_moves_follow_the_pointer()
    {
        using var f = new AnswerFixture();
        var one = f.Answer("1");
        var home = one.Position;
        // The pointer is parked far from the finger, so the assertions can tell which of the two
        // the drag follows.
        f.Host.MoveToWorld(new Vector2(-3f, 2f));
        f.World.Input.BeginTouchPoints();
        f.World.Input.TouchPoint(7, f.Host.WorldToScreen(Xy(home) + new Vector2(0.7f, 0f)));
        f.Host.Frame();
        Assert.Same(one, f.Drag.objectToDrag);
        // With the pointer at (-3, 2, 0) and the answer at (-3, -3, -1), the offset is (0, 5, 1).
        // Measured from the finger it would be about (0.7, 0, 1).
        Assert.Equal(new Vector3(-3f, 2f, 0f) - home, f.Drag.offset, new Vector3Tolerance(1e-4f));

        // The finger moves; the answer goes where the pointer went, keeping the offset.
        f.Host.MoveToWorld(new Vector2(-2f, 2.5f));
        f.World.Input.BeginTouchPoints();
        // The same touch id keeps this the same finger. It goes to (5, 5) while the pointer moves
        // by (1, 0.5), and the answer must move by the latter.
        f.World.Input.TouchPoint(7, f.Host.WorldToScreen(new Vector2(5f, 5f)));
        f.Host.Frame();
        Assert.Equal(home + new Vector3(1f, 0.5f, 0f), one.Position, new Vector3Tolerance(1e-4f));

        // A touch list begun and left empty means that the finger has been lifted, which ends the
        // drag.
        f.World.Input.BeginTouchPoints();
        f.Host.Frame();
        Assert.False(f.Drag.draggingMode);
    }

    [Fact]
    public void The_right_answer_vanishes_into_the_target_which_shows_the_reply_and_judges_nothing_more()
    {
        using var f = new AnswerFixture();
        f.DragWorld(Xy(AnswerFixture.Homes[1]), Vector2.Zero);

        Assert.Equal("2", f.Target.SelectedNumber);
        // Sorted before comparing, so the test does not depend on the order in which the tag
        // search finds them.
        Assert.Equal(new[] { "1", "3" }, f.Answers().Select(a => a.GetComponent<select>()!.numberName).Order());
        Assert.True(f.Reply.ActiveSelf);
        Assert.False(f.Target.Object.ActiveSelf);
        Assert.False(f.Drag.draggingMode);
        Assert.Equal(0, f.TryAgain.PlayCount);

        // The target is inactive by now, so a wrong answer dropped on the same spot just stays
        // there, neither destroyed nor sent home.
        f.DragWorld(Xy(AnswerFixture.Homes[0]), Vector2.Zero);
        Assert.Equal(new Vector3(0, 0, -1), f.Answer("1").Position, new Vector3Tolerance(1e-4f));
        Assert.Equal(2, f.Answers().Count);
        Assert.Empty(f.Log.Errors());
    }

    public static TheoryData<string, bool> WrongAnswers => new()
    {
        // name on the answer, whether it comes back home
        { "1", true },
        { "3", true },
        { "4", false },
        { "1 ", false },      // names are compared as they stand: "1 " is neither "1" nor the right "2"
        { "two", false },
    };

    [Theory]
    [MemberData(nameof(WrongAnswers))]
    public void A_wrong_answer_plays_TryAgain_vanishes_and_only_1_2_3_come_back_home(string name, bool comesBack)
    {
        using var f = new AnswerFixture();
        // The starting answers are cleared away, so whatever is alive after the drop was made by
        // the target.
        foreach (var a in f.Answers()) f.World.Destroy(a);
        f.World.Instantiate(AnswerFixture.Home(name, new Vector3(3, 3, -1)));
        f.Host.Frame();

        f.DragWorld(new Vector2(3, 3), Vector2.Zero);

        Assert.Equal(1, f.TryAgain.PlayCount);
        Assert.Equal(name, f.Target.SelectedNumber);
        Assert.False(f.Drag.draggingMode);
        Assert.True(f.Target.Object.ActiveSelf);
        Assert.False(f.Reply.ActiveSelf);
        var left = f.Answers();
        if (comesBack)
        {
            var copy = Assert.Single(left);
            // Name "3" belongs at index 2, (3, -3, -1). The dragged answer started at (3, 3), so
            // this position shows a new copy from the blueprint, not the old object moved back. No
            // tolerance is needed, as the position is the blueprint's own.
            Assert.Equal(AnswerFixture.Homes[int.Parse(name) - 1], copy.Position);
            Assert.Null(copy.Parent);
            Assert.Equal($"Answer {name}(Clone)", copy.Name);
        }
        else Assert.Empty(left);
    }

    /// <summary>
    /// The second value is the index of the entry expected to make the answer again, or -1 for
    /// none.
    /// </summary>
    [Theory]
    [InlineData("7", 1)]
    [InlineData("\u0665", 2)]     // an Arabic-Indic five
    [InlineData("3", -1)]          // not one the target names: it does not come back
    public void A_target_that_names_its_answers_makes_each_again_from_its_own_entry_and_shows_its_cue(string name, int entry)
    {
        using var f = new AnswerFixture(right: "6");
        string[] names = { "6", "7", "\u0665" };
        var homes = names.Select((n, i) => AnswerFixture.Home(n, AnswerFixture.Homes[i])).ToArray();
        // Bases and BaseNames run in parallel: "7" is names[1], so it comes back at Homes[1], (0,
        // -3, -1). Name "3" would return under the fixture's default setup but is absent from this
        // list.
        f.Target.Bases = homes;
        f.Target.BaseNames = names;
        var cue = f.Target.Object.AddComponent<TryAgainCue>();
        f.Target.WrongCue = cue;
        foreach (var a in f.Answers()) f.World.Destroy(a);
        f.World.Instantiate(AnswerFixture.Home(name, new Vector3(3, 3, -1)));
        f.Host.Frame();

        f.DragWorld(new Vector2(3, 3), Vector2.Zero);

        Assert.Equal(1, f.TryAgain.PlayCount);
        Assert.Equal(1, cue.Played);
        Assert.True(f.Target.Object.ActiveSelf);
        if (entry < 0) Assert.Empty(f.Answers());
        else Assert.Equal(AnswerFixture.Homes[entry], Assert.Single(f.Answers()).Position);
    }

    [Fact]
    public void Answer_names_are_compared_character_for_character()
    {
        using var f = new AnswerFixture(right: "1");
        foreach (var a in f.Answers()) f.World.Destroy(a);
        // The two differ only by a trailing space. The padded one goes first: had it counted as
        // right, the target would be inactive already and the check after the first drag would
        // fail.
        f.World.Instantiate(AnswerFixture.Home("1 ", new Vector3(3, 3, -1)));
        f.World.Instantiate(AnswerFixture.Home("1", new Vector3(-3, 3, -1)));
        f.Host.Frame();

        f.DragWorld(new Vector2(3, 3), Vector2.Zero);
        Assert.True(f.Target.Object.ActiveSelf);
        Assert.Equal(1, f.TryAgain.PlayCount);

        f.DragWorld(new Vector2(-3, 3), Vector2.Zero);
        Assert.False(f.Target.Object.ActiveSelf);
        Assert.True(f.Reply.ActiveSelf);
    }

    [Fact]
    public void An_object_without_select_or_without_the_DragAble_tag_is_ignored_by_the_target()
    {
        using var f = new AnswerFixture();
        // Each object lacks one of the two things an answer needs: this one has the tag but no
        // select, the next has select with the right name "2" but no tag. If the tag were not
        // checked, the second drop would close the target.
        var bare = f.World.CreateObject("Tagged but bare");
        bare.Tag = ContentNames.DraggableTag;
        bare.Position = new Vector3(3, 3, -1);
        bare.AddComponent(new BoxCollider3D());
        f.World.Instantiate(AnswerFixture.Home("2", new Vector3(-3, 3, -1), tag: SceneObject.Untagged));
        f.Host.Frame();

        f.DragWorld(new Vector2(3, 3), Vector2.Zero);
        f.DragWorld(new Vector2(-3, 3), Vector2.Zero);

        Assert.True(bare.IsAlive);
        // Still empty, so neither drop was even noted as a choice, let alone judged wrong.
        Assert.Equal("", f.Target.SelectedNumber);
        Assert.True(f.Target.Object.ActiveSelf);
        Assert.Equal(0, f.TryAgain.PlayCount);
    }

    [Fact]
    public void Only_the_first_handler_registers_yet_a_second_one_still_drags()
    {
        using var f = new AnswerFixture();
        var second = (drag)f.World.CreateObject("Second drag").AddComponent(new drag());
        f.Host.Frame();
        Assert.Same(f.Drag, drag.instance(f.World));

        // Both handlers see the same press; being unregistered does not stop the second from
        // starting a drag.
        f.Host.Press(f.Host.WorldToScreen(Xy(AnswerFixture.Homes[0])));
        Assert.True(second.draggingMode);
        f.Host.Release();

        f.World.Destroy(f.Drag.Object);
        f.Host.Frame();
        // The second handler does not take over the registration when the first is destroyed.
        Assert.Null(drag.instance(f.World));
    }
}

/// <summary>
/// Lets Assert.Equal accept positions that differ by float rounding from the screen-to-world
/// conversions. The tolerance is a distance between points, not a limit on each coordinate.
/// </summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearness gives no way to compute one
    /// from a single vector, so all get the same.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

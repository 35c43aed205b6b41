/*
 * Plays five levels with the stored hand set to right and to left, ten cases in all, and looks for
 * active buttons whose screen rectangle meets the mascot. The hand goes into the settings before
 * the game is built from them. The mascot's circle is then turned into a box in screen units, and
 * the paths of the buttons it meets go into the failure message.
 */
using System.Numerics;
using StarTrace.Game.Content;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime.Physics2D;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.Tests.GrownUps;

/// <summary>
/// The mascot, which says the task again when tapped, stays clear of every button, whichever hand the child writes
/// with: one sitting under a control is neither seen nor reached.
/// </summary>
public sealed class MascotPlaceTests
{
    public static TheoryData<string, string> Levels()
    {
        var data = new TheoryData<string, string>();
        foreach (var level in new[] { "LetterA", "ColorRed", "CountSevenKites", "RollRedBall", "RollBlueBall" })
            foreach (var hand in new[] { "right", "left" })
                data.Add(level, hand);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_mascot_is_under_no_button(string level, string hand)
    {
        var settings = StoredSettings.InMemory();
        settings.SetString("hand", hand);
        using var game = new RealGame(level, settings, frames: 3);

        var mascot = game.World.FindByTag(ContentNames.CharacterTag)!;
        float radius = mascot.GetComponent<CircleCollider2D>()!.Radius;
        var p = mascot.Position;
        // World Y grows upwards and screen Y downwards, so adding the radius to Y gives the box's
        // smallest screen corner, and subtracting it below gives the largest.
        var a = game.Host.WorldToScreen(new Vector2(p.X - radius, p.Y + radius));
        var b = game.Host.WorldToScreen(new Vector2(p.X + radius, p.Y - radius));
        var under = game.World.FindComponents<Button>()
            .Where(btn => btn.Object.ActiveInHierarchy && btn.Object.GetComponent<UiRect>() is { } r && Overlap(r.ScreenRect, a, b))
            .Select(btn => btn.Object.Path)
            .ToList();
        Assert.True(under.Count == 0, $"the mascot of {level} ({hand} hand) is under " + string.Join(", ", under));
    }

    /// <summary>
    /// Needs a as the smallest corner and b as the largest; the strict comparisons let boxes that
    /// only share an edge pass.
    /// </summary>
    private static bool Overlap(RectF r, Vector2 a, Vector2 b) =>
        r.X < b.X && a.X < r.X + r.Width && r.Y < b.Y && a.Y < r.Y + r.Height;
}

using StarTrace.Game.Tests.Support;
using StarTrace.Runtime.Storage;
using StarTrace.Runtime.Ui;

namespace StarTrace.Game.Tests.Content;

/// <summary>
/// Screens turned round for a right-to-left reader keep their controls apart: a control moved to the other side
/// must not land on one that stays where it was, where a tap meant for one would press the other.
/// </summary>
public sealed class RightToLeftLayoutTests
{
    public static TheoryData<string> Screens => new() { "menu", "Mad", "MadNumber", "MadColor", "MadArabicNumber", "PriceBox", "GrownUps", "ParentsCorner", "WhoIsPlaying", "LetterA", "CountSevenKites", "RollRedBall" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void No_two_buttons_apart_in_English_overlap_in_Arabic(string scene)
    {
        var english = Buttons(scene, "en");
        var arabic = Buttons(scene, "ar");

        var overlaps = new List<string>();
        foreach (var (a, ra) in arabic)
            foreach (var (b, rb) in arabic)
            {
                if (string.CompareOrdinal(a, b) >= 0 || !english.TryGetValue(a, out var ea) || !english.TryGetValue(b, out var eb)) continue;
                if (Overlap(ra, rb) && !Overlap(ea, eb)) overlaps.Add($"{a} and {b}");
            }
        Assert.True(overlaps.Count == 0, $"{scene} in Arabic: " + string.Join("; ", overlaps));
    }

    private static Dictionary<string, RectF> Buttons(string scene, string language)
    {
        var settings = StoredSettings.InMemory();
        settings.SetString("language", language);
        using var game = new RealGame(scene, settings, frames: 3);
        return game.World.FindComponents<Button>()
            .Where(b => b.Object.ActiveInHierarchy && b.Object.GetComponent<UiRect>() != null)
            .GroupBy(b => b.Object.Path)
            .ToDictionary(g => g.Key, g => g.First().Object.GetComponent<UiRect>()!.ScreenRect);
    }

    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}

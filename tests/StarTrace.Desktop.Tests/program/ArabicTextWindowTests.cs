/*
 * Writes a small scene with two lines of black Arabic text on white, shows it in the real window
 * and captures that window from the X display. Ink.Blobs then splits each line's band into
 * separate pieces of ink, and their number, order and size tell whether the letters are joined and
 * the line is laid out right to left. The first line's word serves as the measure for the same
 * word in the second.
 */
using StarTrace.Desktop.Tests.Support;

namespace StarTrace.Desktop.Tests.Program;

/// <summary>Arabic drawn in the real window and read back from the X screen: its letters joined, right to left, numbers in their order.</summary>
[Collection(XDisplayCollection.Name)]
public sealed class ArabicTextWindowTests(XDisplay display)
{
    // "لحم" (lam, hah, meem): no dots, so a joined word is one stroke of ink; its tall lam comes first, on the right.
    private const string Word = "لحم";
    /// <summary>
    /// The labels are centred 160 above and below the middle of a 720-pixel window, at 200 and 520.
    /// With a height of 240 their bands start at 80 and 400.
    /// </summary>
    private const int Top = 80, Middle = 400, Band = 240;

    [DisplayFact("xdotool", "import")]
    public void A_line_of_Arabic_shows_joined_right_to_left_with_its_number_read_left_to_right()
    {
        DisplayRequirements.Require("xdotool", "import");
        using var scratch = new Scratch();
        // With two dollar signs, single braces stay plain JSON and only doubled ones insert a
        // value.
        using var scene = TestScene.Write("ArabicTextCheck", $$"""
            {
              "objects": [
                { "name": "Main Camera", "tag": "MainCamera", "position": [0, 0, -10], "components": [{ "kind": "OrthoCamera", "HalfHeight": 5, "Background": "#FFFFFF" }] },
                { "name": "Canvas", "components": [{ "kind": "Canvas" }], "children": [
                  { "name": "Word", "position": [0, -160], "components": [{ "kind": "UiRect", "Size": [1200, {{Band}}] }, { "kind": "TextLabel", "Text": "{{Word}}", "FontSize": 160, "Color": "#000000" }] },
                  { "name": "Mixed", "position": [0, 160], "components": [{ "kind": "UiRect", "Size": [1200, {{Band}}] }, { "kind": "TextLabel", "Text": "{{Word}} 12", "FontSize": 160, "Color": "#000000" }] }
                ] }
              ]
            }
            """);
        using var run = ProgramRun.Start(display.Name, "--scene", scene.Name, "--data-dir", scratch.File("data"), "--window", "1280x720");
        run.WaitForFirstFrame();
        string window = display.Xdo("search", "--sync", "--name", "^StarTrace$").Split('\n')[0].Trim();
        // The corner lies above both bands, so the pointer cannot add to the ink measured there.
        display.Xdo("mousemove", "--window", window, "3", "3");
        Thread.Sleep(500);
        using var shot = display.Capture(window, scratch.File("arabic.png"));

        var word = Ink.Blobs(shot, 0, Top, shot.Width, Band);
        Assert.True(word.Count == 1, $"the word shows as {word.Count} pieces of ink, not one joined stroke");
        var stroke = word[0];
        // The highest ink must lie in the right third: a word 300 wide starting at 490 needs its
        // top beyond 690.
        Assert.True(stroke.TopX > stroke.Left + stroke.Width * 2 / 3, $"the tall lam is not at the right of the word (its top at x {stroke.TopX}, the word {stroke.Left}..{stroke.Left + stroke.Width})");

        var mixed = Ink.Blobs(shot, 0, Middle, shot.Width, Band).OrderBy(b => b.Left).ToList();
        Assert.True(mixed.Count == 3, $"the line with a number shows as {mixed.Count} pieces of ink, not the word and two digits");
        // Sorted by left edge, a correct line gives 1, 2 and then the word.
        var (one, two, again) = (mixed[0], mixed[1], mixed[2]);
        Assert.True(again.Pixels > 2 * Math.Max(one.Pixels, two.Pixels), "the word is not the rightmost piece: the number does not stand where a right-to-left reader meets it last");
        Assert.True(one.Width < two.Width, $"the digits do not read 12 left to right (widths {one.Width}, {two.Width})");
        // A number beside it must not change how the word is shaped, so its width may differ by 3
        // pixels at most.
        Assert.InRange(again.Width, stroke.Width - 3, stroke.Width + 3);
        Assert.Empty(run.ErrorLines);
    }
}

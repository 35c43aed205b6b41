/*
 * Measures the figures generated from the content against the rules for dots and writing lines,
 * then plays two levels to see the lines drawn. The two sweeps read the same generated list,
 * collect a sentence for each breach and assert only at the end, so one run names the faults of
 * the whole content. The third test builds a TracingRun for a letter and one for a number and
 * looks in their worlds for the node that holds the lines.
 */
using System.Numerics;
using StarTrace.FigureGen;
using StarTrace.Game.Content;
using StarTrace.Game.Tests.Support;
using StarTrace.Runtime.Visuals;

namespace StarTrace.Game.Tests.Content;

/// <summary>
/// What every figure of the content keeps to, checked over all of them at once: each stroke starts on its first
/// dot and ends on a dot, its dots even and apart, a tap is one big dot; and the letters share one set of writing
/// lines, the descenders hanging below the baseline.
/// </summary>
public sealed class FigureRulesTests
{
    /// <summary>
    /// Generated once and shared by both sweeps, which only read it; a test that changed a figure
    /// here would affect the other.
    /// </summary>
    private static readonly List<Figure> Figures = LevelGenerator.Generate(LevelListContentTests.ContentRoot).Select(m => m.Figure).ToList();

    /// <summary>The small letters whose tails hang down to the descender line.</summary>
    private const string Descenders = "gjpqy";

    [Fact]
    public void Every_stroke_starts_on_its_first_dot_ends_on_a_dot_and_has_its_dots_even_between()
    {
        var faults = new List<string>();
        foreach (var figure in Figures)
        {
            // Strokes gives the points of each stroke in order, and a trace dot carries the index
            // of its stroke, so k picks the same stroke from both.
            var strokes = FigurePath.Strokes(figure);
            var dots = FigurePath.TracePoints(figure);
            for (int k = 0; k < strokes.Count; k++)
            {
                var own = dots.Where(d => d.Stroke == k).ToList();
                string at = $"{figure.Scene} stroke {k + 1}";
                // Leaves the stroke here, because own[0] and own[^1] below would throw on an empty
                // list.
                if (own.Count == 0) { faults.Add($"{at}: no dot"); continue; }
                if (Vector2.Distance(own[0].Position, strokes[k][0]) > 0.15f) faults.Add($"{at}: its first dot lies {Vector2.Distance(own[0].Position, strokes[k][0]):0.00} from its start");
                if (Vector2.Distance(own[^1].Position, strokes[k][^1]) > 0.3f) faults.Add($"{at}: its last dot lies {Vector2.Distance(own[^1].Position, strokes[k][^1]):0.00} from its end");
                // A stroke of a single point has no length to lay a row on, so it must come out as
                // exactly one dot, marked as a tap.
                if (strokes[k].Count == 1 && !(own.Count == 1 && own[0].IsTap)) faults.Add($"{at}: a dot stroke is not one tap");
                for (int i = 1; i < own.Count; i++)
                {
                    // gap is measured along the stroke and apart in a straight line, so they
                    // differ on a bend: an eighth of a circle of radius 1 is 0.785 along but 0.765
                    // across. Even spacing is judged by the first, overlapping circles by the
                    // second.
                    float gap = own[i].Along - own[i - 1].Along, apart = Vector2.Distance(own[i].Position, own[i - 1].Position);
                    // A row too short for even gaps within the longest gap keeps its circles apart instead.
                    if (gap > FigurePath.MaxGap + 0.01f && gap > 2f * FigurePath.DotSpan) faults.Add($"{at}: dots {i} and {i + 1} lie {gap:0.00} apart along it");
                    if (apart < FigurePath.DotSpan - FigurePath.Pixel) faults.Add($"{at}: dots {i} and {i + 1} are drawn over each other, {apart:0.00} apart");
                }
            }
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void The_letters_are_written_on_one_set_of_lines_with_the_descenders_below_the_baseline()
    {
        var faults = new List<string>();
        var letters = Figures.Where(f => f.Family == ContentNames.LetterSelectScene).ToList();
        // 26 capitals and 26 small letters. The count also keeps the loop from passing over an
        // empty list if the family name stops matching.
        Assert.Equal(52, letters.Count);
        foreach (var figure in letters)
        {
            // The points of all strokes are pooled, since the lines bind the letter as a whole and
            // one stroke alone may stop short of them.
            var points = FigurePath.Strokes(figure).SelectMany(s => s).ToList();
            float bottom = points.Min(p => p.Y), top = points.Max(p => p.Y);
            // Case and letter come from the scene name: "SmallLetterG" is small and ends in 'G',
            // which is lowered to match Descenders. "LetterG" yields the same 'g' but is not
            // small, so its foot stays on the baseline.
            bool small = figure.Scene.StartsWith("SmallLetter", StringComparison.Ordinal);
            char letter = char.ToLowerInvariant(figure.Scene[^1]);
            if (!figure.WritingLines) faults.Add($"{figure.Scene} is not on the writing lines");
            if (top > WritingLines.Ascender + 0.01f) faults.Add($"{figure.Scene} reaches above the ascender line, to {top}");
            float foot = small && Descenders.Contains(letter) ? WritingLines.Descender : WritingLines.Baseline;
            // The tail of a capital Q crosses the baseline, as in print.
            if (MathF.Abs(bottom - foot) > 0.01f && !(figure.Scene == "LetterQ" && bottom < foot && bottom > WritingLines.Descender))
                faults.Add($"{figure.Scene} reaches down to {bottom} instead of {foot}");
            // Only capitals must reach the ascender line. A small letter has just the upper bound
            // checked above, as many of them stop lower.
            if (!small && MathF.Abs(top - WritingLines.Ascender) > 0.01f) faults.Add($"{figure.Scene}: a capital stands {top} high");
        }
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void The_writing_lines_are_drawn_across_the_page_under_a_letter_and_not_under_a_number()
    {
        using (var run = new TracingRun("SmallLetterG"))
        {
            var lines = run.World.FindByPath($"{ContentNames.Figure}/{WritingLines.Name}")!.Children.Select(c => c.GetComponent<LineRenderer>()!).ToList();
            // Several renderers may share a height, hence Distinct. The sorted list is compared in
            // order, so this also fixes the lines as descender, baseline, x-height, ascender from
            // the bottom up.
            var heights = lines.Select(l => l.Positions[0].Y).Distinct().Order().ToList();
            Assert.Equal(new[] { WritingLines.Descender, WritingLines.Baseline, WritingLines.XHeight, WritingLines.Ascender }, heights);
            // A lower Order is drawn earlier and so lies beneath; the guide's first child gives
            // the order that the lines must stay under.
            int guide = run.World.FindByPath(ContentNames.FigureGuidePath)!.Children[0].GetComponent<LineRenderer>()!.Order;
            Assert.All(lines, l => Assert.True(l.Order < guide && l.Order < 0, $"{l.Object.Name} is drawn over the guide"));
            var baseline = lines.Single(l => l.Object.Name == "Baseline");
            Assert.True(baseline.Positions[1].X - baseline.Positions[0].X > 8f, "the baseline runs across the page");
        }
        using var number = new TracingRun("Number4");
        Assert.Null(number.World.FindByPath($"{ContentNames.Figure}/{WritingLines.Name}"));
    }
}

using System.Text;

namespace StarTrace.Runtime.Texts;

/// <summary>A stretch of a line at one embedding level: odd levels run right to left.</summary>
public readonly record struct BidiRun(int Start, int Length, int Level)
{
    public bool RightToLeft => (Level & 1) == 1;
}

/// <summary>
/// The order in which a line of mixed text is shown: the bidirectional algorithm for one line without explicit
/// embeddings or isolates. The paragraph's direction comes from its first strong character; numbers keep their
/// digits left to right wherever they stand; neutrals between two stretches of one direction take it, others the
/// paragraph's; the line is then cut into runs of one level and the runs put in the order a reader expects.
/// </summary>
public static class BidiOrder
{
    /// <summary>1 when the first strong character is right to left, else 0 (also when there is none).</summary>
    public static int ParagraphLevel(ReadOnlySpan<char> line)
    {
        for (int i = 0; i < line.Length; i++)
        {
            var type = BidiCharacters.Of(CodepointAt(line, i, out int units));
            if (type == BidiClass.LeftToRight) return 0;
            if (type is BidiClass.RightToLeft or BidiClass.ArabicLetter) return 1;
            i += units - 1;
        }
        return 0;
    }

    /// <summary>
    /// The runs of a line in visual order, left to right on the screen; each covers UTF-16 units of the line, and a
    /// right-to-left run is to be laid out from its end. <paramref name="paragraphLevel"/> sets the paragraph's
    /// direction; by default it comes from the text.
    /// </summary>
    public static List<BidiRun> VisualRuns(ReadOnlySpan<char> line, int? paragraphLevel = null)
    {
        var runs = new List<BidiRun>();
        if (line.IsEmpty) return runs;
        var levels = new byte[line.Length];
        ResolveLevels(line, paragraphLevel ?? ParagraphLevel(line), levels);

        int start = 0;
        for (int i = 1; i <= line.Length; i++)
        {
            if (i < line.Length && levels[i] == levels[start]) continue;
            runs.Add(new BidiRun(start, i - start, levels[start]));
            start = i;
        }

        // From the highest level down to the lowest odd one, every stretch of runs at that level or above is reversed.
        int highest = 0, lowestOdd = int.MaxValue;
        foreach (var run in runs)
        {
            highest = Math.Max(highest, run.Level);
            if (run.RightToLeft) lowestOdd = Math.Min(lowestOdd, run.Level);
        }
        for (int level = highest; level >= lowestOdd; level--)
        {
            for (int i = 0; i < runs.Count; i++)
            {
                if (runs[i].Level < level) continue;
                int end = i;
                while (end + 1 < runs.Count && runs[end + 1].Level >= level) end++;
                runs.Reverse(i, end - i + 1);
                i = end;
            }
        }
        return runs;
    }

    /// <summary>The embedding level of each UTF-16 unit of a line (both halves of a surrogate pair get the same).</summary>
    public static void ResolveLevels(ReadOnlySpan<char> line, int paragraphLevel, Span<byte> levels)
    {
        int n = line.Length;
        if (levels.Length < n) throw new ArgumentException("one level is needed for every unit of the line", nameof(levels));
        var original = new BidiClass[n];
        for (int i = 0; i < n; i++)
        {
            var type = BidiCharacters.Of(CodepointAt(line, i, out int units));
            for (int k = 0; k < units; k++) original[i + k] = type;
            i += units - 1;
        }
        var types = (BidiClass[])original.Clone();
        var edge = (paragraphLevel & 1) == 1 ? BidiClass.RightToLeft : BidiClass.LeftToRight;

        ResolveWeak(types, edge);
        ResolveNeutrals(types, edge);

        for (int i = 0; i < n; i++)
        {
            int level = paragraphLevel;
            if ((paragraphLevel & 1) == 0)
            {
                if (types[i] == BidiClass.RightToLeft) level += 1;
                else if (types[i] is BidiClass.ArabicNumber or BidiClass.EuropeanNumber) level += 2;
            }
            else if (types[i] is BidiClass.LeftToRight or BidiClass.EuropeanNumber or BidiClass.ArabicNumber)
            {
                level += 1;
            }
            levels[i] = (byte)level;
        }

        // Tabs and breaks, the spaces before them and the spaces that end the line go back to the paragraph's level.
        bool trailing = true;
        for (int i = n - 1; i >= 0; i--)
        {
            var type = original[i];
            if (type is BidiClass.SegmentSeparator or BidiClass.ParagraphSeparator)
            {
                levels[i] = (byte)paragraphLevel;
                trailing = true;
            }
            else if (trailing && type is BidiClass.Whitespace or BidiClass.BoundaryNeutral)
            {
                levels[i] = (byte)paragraphLevel;
            }
            else
            {
                trailing = false;
            }
        }
    }

    private static void ResolveWeak(BidiClass[] types, BidiClass edge)
    {
        int n = types.Length;
        // Marks and joiners take the type of what they follow.
        var previous = edge;
        for (int i = 0; i < n; i++)
        {
            if (types[i] is BidiClass.NonspacingMark or BidiClass.BoundaryNeutral) types[i] = previous;
            else previous = types[i];
        }
        // European digits after an Arabic letter are Arabic numbers; Arabic letters are then simply right to left.
        var strong = edge;
        for (int i = 0; i < n; i++)
        {
            if (types[i] is BidiClass.LeftToRight or BidiClass.RightToLeft or BidiClass.ArabicLetter) strong = types[i];
            else if (types[i] == BidiClass.EuropeanNumber && strong == BidiClass.ArabicLetter) types[i] = BidiClass.ArabicNumber;
        }
        for (int i = 0; i < n; i++)
            if (types[i] == BidiClass.ArabicLetter) types[i] = BidiClass.RightToLeft;
        // One separator between two digits of a kind belongs to the number.
        for (int i = 1; i + 1 < n; i++)
        {
            var before = types[i - 1];
            if (before != types[i + 1]) continue;
            if (types[i] == BidiClass.EuropeanSeparator && before == BidiClass.EuropeanNumber) types[i] = before;
            else if (types[i] == BidiClass.CommonSeparator && before is BidiClass.EuropeanNumber or BidiClass.ArabicNumber) types[i] = before;
        }
        // Terminators next to European digits belong to the number.
        for (int i = 0; i < n; i++)
        {
            if (types[i] != BidiClass.EuropeanTerminator) continue;
            int end = i;
            while (end < n && types[end] == BidiClass.EuropeanTerminator) end++;
            bool number = (i > 0 && types[i - 1] == BidiClass.EuropeanNumber) || (end < n && types[end] == BidiClass.EuropeanNumber);
            if (number) for (int k = i; k < end; k++) types[k] = BidiClass.EuropeanNumber;
            i = end - 1;
        }
        for (int i = 0; i < n; i++)
            if (types[i] is BidiClass.EuropeanSeparator or BidiClass.EuropeanTerminator or BidiClass.CommonSeparator) types[i] = BidiClass.OtherNeutral;
        // European digits in left-to-right text are left to right.
        strong = edge;
        for (int i = 0; i < n; i++)
        {
            if (types[i] is BidiClass.LeftToRight or BidiClass.RightToLeft) strong = types[i];
            else if (types[i] == BidiClass.EuropeanNumber && strong == BidiClass.LeftToRight) types[i] = BidiClass.LeftToRight;
        }
    }

    private static void ResolveNeutrals(BidiClass[] types, BidiClass edge)
    {
        int n = types.Length;
        for (int i = 0; i < n; i++)
        {
            if (!IsNeutral(types[i])) continue;
            int end = i;
            while (end < n && IsNeutral(types[end])) end++;
            var before = i == 0 ? edge : Direction(types[i - 1]);
            var after = end == n ? edge : Direction(types[end]);
            var resolved = before == after ? before : edge;
            for (int k = i; k < end; k++) types[k] = resolved;
            i = end - 1;
        }
    }

    private static bool IsNeutral(BidiClass type) => type is BidiClass.OtherNeutral or BidiClass.Whitespace
        or BidiClass.SegmentSeparator or BidiClass.ParagraphSeparator;

    // Numbers count as right to left when neutrals look at their neighbours.
    private static BidiClass Direction(BidiClass type) => type == BidiClass.LeftToRight ? BidiClass.LeftToRight : BidiClass.RightToLeft;

    private static int CodepointAt(ReadOnlySpan<char> text, int i, out int units)
    {
        if (Rune.DecodeFromUtf16(text[i..], out var rune, out units) == System.Buffers.OperationStatus.Done) return rune.Value;
        units = 1;
        return 0xFFFD;
    }
}

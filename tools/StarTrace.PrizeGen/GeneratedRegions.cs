namespace StarTrace.PrizeGen;

/// <summary>
/// Replaces the lines between "// &lt;generated NAME&gt;" and "// &lt;/generated NAME&gt;" in a hand-written file,
/// indented as the opening mark, and leaves every other line as it is.
/// </summary>
public static class GeneratedRegions
{
    public static string Open(string name) => $"// <generated {name}>";
    public static string Close(string name) => $"// </generated {name}>";

    public static string Replace(string text, string file, string name, IEnumerable<string> lines)
    {
        var all = text.Split('\n').ToList();
        int open = all.FindIndex(l => l.Trim() == Open(name));
        int close = all.FindIndex(l => l.Trim() == Close(name));
        if (open < 0 || close < open) throw new PrizeException($"{file}: no '{Open(name)}' … '{Close(name)}' region");
        string indent = all[open][..(all[open].Length - all[open].TrimStart().Length)];
        all.RemoveRange(open + 1, close - open - 1);
        all.InsertRange(open + 1, lines.Select(l => indent + l));
        return string.Join('\n', all);
    }
}

namespace StarTrace.Bench.Window;

/// <summary>The program's once-a-second "draws WHOLE DAMAGE" line: frames drawn whole, and drawn only where something changed.</summary>
internal static class DrawCountLine
{
    public static bool TryParse(string line, out long whole, out long damage)
    {
        whole = damage = 0;
        var parts = line.Split(' ');
        return parts.Length == 3 && parts[0] == "draws" && long.TryParse(parts[1], out whole) && long.TryParse(parts[2], out damage);
    }
}

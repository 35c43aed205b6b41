namespace StarTrace.Services.Attempts;

/// <summary>
/// What a record file's reading had to skip, counted rather than listed: a run of zero bytes left by a power cut
/// reads as millions of empty blocks, and the log gets one line for the file, not one for each.
/// </summary>
public sealed class RecordDamage
{
    /// <summary>Problems met: blocks skipped, or one for a file that is not a record at all.</summary>
    public int Count { get; private set; }

    /// <summary>The first problem, in words; null while there is none.</summary>
    public string? First => _firstBlock > 0 ? $"block {_firstBlock} {_first}" : _first;

    private string? _first;
    private int _firstBlock;

    /// <summary>A problem of the whole file.</summary>
    public void Add(string problem) => Add(0, problem);

    /// <summary>A problem of block <paramref name="block"/> (from 1); <paramref name="what"/> is best a fixed text, since damage repeats.</summary>
    public void Add(int block, string what)
    {
        if (Count++ > 0) return;
        _first = what;
        _firstBlock = block;
    }

    public override string ToString() => Count switch
    {
        0 => "no damage",
        1 => First!,
        _ => $"{Count} problems, the first: {First}",
    };
}

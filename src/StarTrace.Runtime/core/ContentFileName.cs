using System.Text.RegularExpressions;

namespace StarTrace.Runtime;

/// <summary>
/// The one check for a name that picks a file inside a content folder (scenes, templates, pictures, sounds, the
/// scene given on the command line): a plain file name of letters, digits and a few marks, never a path.
/// </summary>
public static partial class ContentFileName
{
    [GeneratedRegex(@"\A[A-Za-z0-9_][A-Za-z0-9_ .()-]*\z")] // \z, not $: "$" would let a final line break through
    private static partial Regex Plain();

    public static bool IsPlain(string name) => name.Length is > 0 and < 128 && Plain().IsMatch(name) && !name.Contains("..", StringComparison.Ordinal);
}

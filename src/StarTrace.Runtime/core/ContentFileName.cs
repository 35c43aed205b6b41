namespace StarTrace.Runtime;

/// <summary>
/// The one check for a name that picks a file inside a content folder (scenes, templates, pictures, sounds, the
/// scene given on the command line): a plain file name of letters, digits and a few marks, never a path.
/// </summary>
/// <remarks>Checked character by character: a regular expression would load its whole library for this alone.</remarks>
public static class ContentFileName
{
    public static bool IsPlain(string name)
    {
        if (name.Length is 0 or >= 128 || !IsWordChar(name[0]) || name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (char c in name)
            if (!IsWordChar(c) && c is not (' ' or '.' or '(' or ')' or '-')) return false;
        return true;
    }

    /// <summary>An ASCII letter or digit, or an underscore.</summary>
    public static bool IsWordChar(char c) => char.IsAsciiLetterOrDigit(c) || c == '_';
}

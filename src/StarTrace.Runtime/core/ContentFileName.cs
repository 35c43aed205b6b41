namespace StarTrace.Runtime;

/// <summary>
/// The one check for a name that picks a file inside a content folder (scenes, templates, pictures, sounds, the
/// scene given on the command line): a plain file name of letters, digits and a few marks, never a path.
/// </summary>
public static class ContentFileName
{
    // A loop rather than a regular expression: the command line's scene is checked on the way to the window, where
    // the first regular expression would cost milliseconds of start-up.
    public static bool IsPlain(string name)
    {
        if (name.Length is 0 or >= 128 || !IsFirst(name[0])) return false;
        for (int i = 1; i < name.Length; i++)
            if (!IsFirst(name[i]) && name[i] is not (' ' or '.' or '(' or ')' or '-')) return false;
        return !name.Contains("..", StringComparison.Ordinal);
    }

    private static bool IsFirst(char c) => char.IsAsciiLetterOrDigit(c) || c == '_';
}

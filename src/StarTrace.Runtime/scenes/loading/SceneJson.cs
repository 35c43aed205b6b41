using System.Text.Json;

namespace StarTrace.Runtime.Scenes.Loading;

/// <summary>JSON settings shared by the scene loader: comments and trailing commas are allowed, as hand-edited files have them.</summary>
internal static class SceneJson
{
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>A short rendering of a value for error messages.</summary>
    public static string Show(JsonElement value)
    {
        var text = value.GetRawText();
        return text.Length <= 40 ? text : text[..37] + "...";
    }

    /// <summary>A key that appears twice or, when <paramref name="allowed"/> is given, a key outside it; null when there is none.</summary>
    public static string? KeyProblem(JsonElement e, string[]? allowed)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var prop in e.EnumerateObject())
        {
            if (!seen.Add(prop.Name)) return $"the key '{prop.Name}' appears twice";
            if (allowed != null && !allowed.Contains(prop.Name))
                return $"unknown key '{prop.Name}' (known: {string.Join(", ", allowed)})";
        }
        return null;
    }
}

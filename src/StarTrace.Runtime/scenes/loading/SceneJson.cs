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
}

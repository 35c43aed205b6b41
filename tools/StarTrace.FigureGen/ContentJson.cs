using System.Text.Json;
using System.Text.Json.Serialization;

namespace StarTrace.FigureGen;

/// <summary>
/// Reads the hand-written files the generator works from: member names in camel case, comments and trailing
/// commas allowed, and an unknown member refused, so that a misspelt key is an error rather than a default.
/// </summary>
public static class ContentJson
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The value the file at <paramref name="path"/> holds; a file that is not valid fails naming itself.</summary>
    public static T? Read<T>(string path)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options);
        }
        catch (JsonException e)
        {
            throw new FigureException($"{path}: {e.Message}");
        }
    }
}

using System.Text.Json;

namespace StarTrace.PrizeGen;

/// <summary>One prize of the shop: what it is called, its picture in content/images and its price in points.</summary>
public sealed record Prize(string Name, string Picture, int Price)
{
    public const string FileName = "prizes.json";

    /// <summary>How many prizes the shop sells.</summary>
    public const int Count = 20;

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The prizes of content/prizes.json, in prize order; a list that is not twenty priced prizes is an error naming the fault.</summary>
    public static List<Prize> ReadAll(string contentRoot)
    {
        string path = Path.Combine(contentRoot, FileName);
        using var doc = JsonDocument.Parse(File.ReadAllText(path), Options);
        if (!doc.RootElement.TryGetProperty("prizes", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new PrizeException($"{FileName}: expected an object with a \"prizes\" list");
        var prizes = new List<Prize>();
        foreach (var e in list.EnumerateArray())
        {
            string where = $"{FileName}: prize {prizes.Count}";
            string name = Text(e, "name", where), picture = Text(e, "picture", where);
            if (!e.TryGetProperty("price", out var p) || !p.TryGetInt32(out int price) || price <= 0)
                throw new PrizeException($"{where}: \"price\" must be a whole number above 0");
            if (prizes.Count > 0 && price < prizes[^1].Price)
                throw new PrizeException($"{where}: its price {price} is below the price before it; prices rise with the prize number");
            prizes.Add(new Prize(name, picture, price));
        }
        if (prizes.Count != Count) throw new PrizeException($"{FileName}: holds {prizes.Count} prizes; the shop sells exactly {Count}");
        return prizes;
    }

    private static string Text(JsonElement e, string key, string where) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s && !s.Contains('"') && !s.Contains('\\')
            ? s
            : throw new PrizeException($"{where}: \"{key}\" must be a plain text");
}

public sealed class PrizeException(string message) : Exception(message);

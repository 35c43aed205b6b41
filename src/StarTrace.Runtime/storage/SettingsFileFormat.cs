using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace StarTrace.Runtime.Storage;

/// <summary>
/// The settings file's text: one JSON object mapping each key to an object that names the value's
/// kind, e.g. <c>{ "Points": { "int": 120 }, "voice": { "int": 1 }, "zoom": { "float": 1.5 }, "name": { "text": "Ann" } }</c>.
/// Naming the kind keeps an integer an integer after a reload, even when its text would also read as a float.
/// </summary>
internal static class SettingsFileFormat
{
    private const string IntKind = "int";
    private const string FloatKind = "float";
    private const string TextKind = "text";

    // JSON numbers cannot be NaN or infinite, so those floats are written as these words.
    private const string NaNWord = "NaN";
    private const string PositiveInfinityWord = "Infinity";
    private const string NegativeInfinityWord = "-Infinity";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is never embedded in HTML; keep Base64 '+' and non-English text readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>Reads the file's bytes; on failure <paramref name="problem"/> says what is wrong, for the log.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out Dictionary<string, StoredValue> values, out string problem)
    {
        values = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        problem = "";
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.Trim(" \t\r\n"u8).IsEmpty)
        {
            problem = "the file is empty";
            return false;
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.ToArray(), ReaderOptions);
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return false;
        }

        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"the top level is {Describe(doc.RootElement.ValueKind)}, not an object of keys";
                return false;
            }

            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (values.ContainsKey(entry.Name))
                {
                    problem = $"key \"{entry.Name}\" appears twice";
                    return false;
                }
                if (!TryReadValue(entry.Value, out var value, out var why))
                {
                    problem = $"key \"{entry.Name}\": {why}";
                    return false;
                }
                values.Add(entry.Name, value);
            }
        }
        return true;
    }

    public static byte[] Serialize(IEnumerable<KeyValuePair<string, StoredValue>> values)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            // Sorted so that the file reads the same from run to run and diffs stay small.
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (value.Kind)
                {
                    case StoredKind.Int:
                        w.WriteNumber(IntKind, value.Int);
                        break;
                    case StoredKind.Float:
                        WriteFloat(w, value.Float);
                        break;
                    default:
                        w.WriteString(TextKind, value.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsNaN(f)) w.WriteString(FloatKind, NaNWord);
        else if (float.IsPositiveInfinity(f)) w.WriteString(FloatKind, PositiveInfinityWord);
        else if (float.IsNegativeInfinity(f)) w.WriteString(FloatKind, NegativeInfinityWord);
        else w.WriteNumber(FloatKind, f);
    }

    private static bool TryReadValue(JsonElement e, out StoredValue value, out string why)
    {
        value = default;
        why = "";
        if (e.ValueKind != JsonValueKind.Object)
        {
            why = $"the value is {Describe(e)}, not an object like {{ \"int\": 1 }}";
            return false;
        }

        JsonProperty? only = null;
        foreach (var p in e.EnumerateObject())
        {
            if (only is not null)
            {
                why = "the value names more than one kind";
                return false;
            }
            only = p;
        }
        if (only is not { } kind)
        {
            why = "the value names no kind";
            return false;
        }

        var v = kind.Value;
        switch (kind.Name)
        {
            case IntKind:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i))
                {
                    value = StoredValue.OfInt(i);
                    return true;
                }
                why = $"\"{IntKind}\" holds {Describe(v)}, not a 32-bit integer";
                return false;
            case FloatKind:
                if (TryReadFloat(v, out var f))
                {
                    value = StoredValue.OfFloat(f);
                    return true;
                }
                why = $"\"{FloatKind}\" holds {Describe(v)}, not a number";
                return false;
            case TextKind:
                if (v.ValueKind == JsonValueKind.String)
                {
                    value = StoredValue.OfText(v.GetString()!);
                    return true;
                }
                why = $"\"{TextKind}\" holds {Describe(v)}, not a string";
                return false;
            default:
                why = $"unknown kind \"{kind.Name}\" (expected \"{IntKind}\", \"{FloatKind}\" or \"{TextKind}\")";
                return false;
        }
    }

    private static bool TryReadFloat(JsonElement v, out float f)
    {
        f = 0f;
        if (v.ValueKind == JsonValueKind.Number) return v.TryGetSingle(out f);
        if (v.ValueKind != JsonValueKind.String) return false;
        switch (v.GetString())
        {
            case NaNWord: f = float.NaN; return true;
            case PositiveInfinityWord: f = float.PositiveInfinity; return true;
            case NegativeInfinityWord: f = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number or JsonValueKind.String => $"{Describe(v.ValueKind)} {Clip(v.GetRawText())}",
        _ => Describe(v.ValueKind),
    };

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => kind.ToString().ToLower(CultureInfo.InvariantCulture),
    };

    // Keeps a log line short when a hand-edited file holds a long value.
    private static string Clip(string raw) => raw.Length <= 40 ? raw : raw[..40] + "…";
}

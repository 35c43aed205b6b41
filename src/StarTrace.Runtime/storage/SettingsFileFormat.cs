using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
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

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>
    /// Reads the file's bytes, keeping every entry that reads whole. Each entry that does not (a bad value,
    /// a key or text that is not valid UTF-8 or UTF-16, a key seen before) is left out with one problem
    /// naming it; damage that ends the readable text keeps the entries before it. No problems means a sound file.
    /// </summary>
    public static SettingsFileContent Read(ReadOnlySpan<byte> bytes)
    {
        var content = new SettingsFileContent();
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.Trim(" \t\r\n"u8).IsEmpty)
        {
            content.Problems.Add("the file is empty");
            return content;
        }

        var reader = new Utf8JsonReader(bytes, ReaderOptions);
        int entry = 0;
        try
        {
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                content.Problems.Add($"the top level is {Describe(reader.TokenType)}, not an object of keys");
                return content;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                entry++;
                string? key = TryGetText(ref reader);
                reader.Read();
                using var value = JsonDocument.ParseValue(ref reader);
                if (key is null)
                    content.Problems.Add($"entry {entry}: the key is not valid text");
                else if (content.Values.ContainsKey(key))
                    content.Problems.Add($"key \"{key}\" appears again; its first value is kept");
                else if (TryReadValue(value.RootElement, out var stored, out var why))
                    content.Values.Add(key, stored);
                else
                    content.Problems.Add($"key \"{key}\": {why}");
            }
            // Anything but blanks after the object is damage too (the reader throws on it).
            reader.Read();
        }
        catch (JsonException e)
        {
            content.Problems.Add($"not valid JSON after {entry} entries: {e.Message}");
        }
        return content;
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
        if (TryGetText(kind) is not { } kindName)
        {
            why = "the kind's name is not valid text";
            return false;
        }
        switch (kindName)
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
                if (v.ValueKind != JsonValueKind.String)
                {
                    why = $"\"{TextKind}\" holds {Describe(v)}, not a string";
                    return false;
                }
                if (TryGetText(v) is not { } text)
                {
                    why = $"\"{TextKind}\" is not valid text (a byte that is not UTF-8, or half of a UTF-16 pair)";
                    return false;
                }
                value = StoredValue.OfText(text);
                return true;
            default:
                why = $"unknown kind \"{kindName}\" (expected \"{IntKind}\", \"{FloatKind}\" or \"{TextKind}\")";
                return false;
        }
    }

    private static bool TryReadFloat(JsonElement v, out float f)
    {
        f = 0f;
        if (v.ValueKind == JsonValueKind.Number) return v.TryGetSingle(out f);
        if (v.ValueKind != JsonValueKind.String) return false;
        switch (TryGetText(v))
        {
            case NaNWord: f = float.NaN; return true;
            case PositiveInfinityWord: f = float.PositiveInfinity; return true;
            case NegativeInfinityWord: f = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    // Strings are only decoded when asked for; a byte that is not UTF-8 or a lone "\\ud800" fails there.
    private static string? TryGetText(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    private static string? TryGetText(JsonElement e)
    {
        try { return e.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    private static string? TryGetText(JsonProperty p)
    {
        try { return p.Name; }
        catch (InvalidOperationException) { return null; }
    }

    private static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Number or JsonValueKind.String => $"{Describe(v.ValueKind)} {Clip(Encoding.UTF8.GetString(JsonMarshal.GetRawUtf8Value(v)))}",
        _ => Describe(v.ValueKind),
    };

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartArray => Describe(JsonValueKind.Array),
        JsonTokenType.String => Describe(JsonValueKind.String),
        JsonTokenType.Number => Describe(JsonValueKind.Number),
        JsonTokenType.True or JsonTokenType.False => Describe(JsonValueKind.True),
        JsonTokenType.Null => Describe(JsonValueKind.Null),
        _ => "no value",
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

/// <summary>What <see cref="SettingsFileFormat.Read"/> could read of a file, and what it had to leave out.</summary>
internal sealed class SettingsFileContent
{
    public Dictionary<string, StoredValue> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>One sentence per entry left out or per damage that ended the reading; empty for a sound file.</summary>
    public List<string> Problems { get; } = new();
}

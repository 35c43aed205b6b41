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

    // Each entry is read on its own, so that damage in one leaves the reader able to start again at the next. A value
    // is two deep ({ "int": 1 }); a shallow limit keeps each try at a fresh start short, however the damage nests.
    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        AllowMultipleValues = true,
        MaxDepth = 4,
    };

    /// <summary>Largest file read: some fifty times a finished game's, and it bounds the memory and time a start can take.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Longest key, in characters.</summary>
    public const int MaxKeyLength = 256;

    /// <summary>Longest stored text, in characters: the game keeps short texts (a name, an encoded prize list).</summary>
    public const int MaxTextLength = 64 * 1024;

    /// <summary>
    /// Reads the file's bytes, keeping every entry that reads whole. Each entry that does not (a bad value,
    /// a key or text that is not valid UTF-8 or UTF-16, a key seen before, a text over the bound) is left out with
    /// one problem naming it. Where the text stops being JSON, reading starts again at the next thing that reads as
    /// a whole entry, so that one damaged byte loses only the entry it is in. No problems means a sound file.
    /// </summary>
    public static SettingsFileContent Read(ReadOnlySpan<byte> bytes)
    {
        var content = new SettingsFileContent();
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        int pos = SkipBlanks(bytes, 0);
        if (pos == bytes.Length)
        {
            content.Problems.Add("the file is empty");
            return content;
        }

        int entries = 0;
        if (bytes[pos] == (byte)'{') pos++;
        else
        {
            content.Problems.Add(DescribeTop(bytes[pos..]));
            if ((pos = FindNextEntry(bytes, pos)) < 0) return content;
        }

        while (true)
        {
            pos = SkipBlanks(bytes, pos);
            if (pos == bytes.Length)
            {
                content.Problems.Add($"not valid JSON: the file ends after {entries} entries, before its closing brace");
                return content;
            }
            int resumeFrom;
            if (bytes[pos] == (byte)'}')
            {
                pos = SkipBlanks(bytes, pos + 1);
                if (pos == bytes.Length) return content;
                content.Problems.Add($"not valid JSON at byte {pos}: text after the closing brace");
                resumeFrom = pos;
            }
            else if (TryReadEntry(bytes, pos, out var key, out var value, out int end, out var error))
            {
                entries++;
                using (value) Keep(content, entries, key, value!.RootElement);
                pos = SkipBlanks(bytes, end);
                if (pos < bytes.Length && bytes[pos] == (byte)',')
                {
                    pos = SkipBlanks(bytes, pos + 1);
                    if (pos < bytes.Length && bytes[pos] == (byte)'}') content.Problems.Add($"not valid JSON at byte {pos}: a comma before the closing brace");
                    continue;
                }
                if (pos == bytes.Length || bytes[pos] == (byte)'}') continue;
                content.Problems.Add($"not valid JSON at byte {pos}: no comma after entry {entries}");
                resumeFrom = pos;
            }
            else
            {
                content.Problems.Add($"not valid JSON at byte {pos}: entry {entries + 1} cannot be read ({error})");
                resumeFrom = pos + 1;
            }
            if ((pos = FindNextEntry(bytes, resumeFrom)) < 0) return content;
        }
    }

    private static void Keep(SettingsFileContent content, int entry, string? key, JsonElement value)
    {
        if (key is null)
            content.Problems.Add($"entry {entry}: the key is not valid text");
        else if (key.Length > MaxKeyLength)
            content.Problems.Add($"entry {entry}: the key has {key.Length} characters, more than the {MaxKeyLength} a key may have");
        else if (content.Values.ContainsKey(key))
            content.Problems.Add($"key \"{key}\" appears again; its first value is kept");
        else if (TryReadValue(value, out var stored, out var why))
            content.Values.Add(key, stored);
        else
            content.Problems.Add($"key \"{key}\": {why}");
    }

    /// <summary>
    /// Reads <c>"key": value</c> at <paramref name="at"/>; false when that is not JSON. The key is null when it is
    /// not valid text. A value nested deeper than the reader's limit is not JSON here either.
    /// </summary>
    private static bool TryReadEntry(ReadOnlySpan<byte> bytes, int at, out string? key, out JsonDocument? value, out int end, out string error)
    {
        key = null;
        value = null;
        end = at;
        error = "";
        if (bytes[at] != (byte)'"')
        {
            error = "a key in quotes was expected";
            return false;
        }
        try
        {
            var keyReader = new Utf8JsonReader(bytes[at..], ReaderOptions);
            keyReader.Read();
            key = TryGetText(ref keyReader);
            int colon = SkipBlanks(bytes, at + (int)keyReader.BytesConsumed);
            if (colon == bytes.Length || bytes[colon] != (byte)':')
            {
                error = "a colon after the key was expected";
                return false;
            }
            var valueReader = new Utf8JsonReader(bytes[(colon + 1)..], ReaderOptions);
            if (!valueReader.Read())
            {
                error = "the value is missing";
                return false;
            }
            value = JsonDocument.ParseValue(ref valueReader);
            end = colon + 1 + (int)valueReader.BytesConsumed;
            return true;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// Where reading can start again after damage: the first <c>"key": { … }</c> from <paramref name="from"/> on
    /// that reads whole, -1 when none does. The kind inside a value (<c>"int": 1</c>) is no object, so reading
    /// never starts again in the middle of an entry.
    /// </summary>
    private static int FindNextEntry(ReadOnlySpan<byte> bytes, int from)
    {
        for (int i = from; i < bytes.Length; i++)
        {
            int next = bytes[i..].IndexOf((byte)'"');
            if (next < 0) return -1;
            i += next;
            if (!LooksLikeEntry(bytes, i) || !TryReadEntry(bytes, i, out _, out var value, out _, out _)) continue;
            using (value)
                if (value!.RootElement.ValueKind == JsonValueKind.Object) return i;
        }
        return -1;
    }

    /// <summary>
    /// A quick look before a real read: a key, a colon and a flat object up to its closing brace. Damage can put a
    /// quote every few bytes, and a failed read costs an exception; most such starts fail this look instead.
    /// </summary>
    private static bool LooksLikeEntry(ReadOnlySpan<byte> bytes, int at)
    {
        int i = at + 1;
        for (; i < bytes.Length && bytes[i] != (byte)'"'; i++)
        {
            if (bytes[i] < 0x20) return false;
            if (bytes[i] == (byte)'\\') i++;
        }
        i = SkipBlanks(bytes, i + 1);
        if (i >= bytes.Length || bytes[i] != (byte)':') return false;
        i = SkipBlanks(bytes, i + 1);
        if (i >= bytes.Length || bytes[i] != (byte)'{') return false;
        bool inText = false;
        for (i++; i < bytes.Length; i++)
        {
            byte b = bytes[i];
            if (inText)
            {
                if (b == (byte)'\\') i++;
                else if (b == (byte)'"') inText = false;
            }
            else if (b == (byte)'"') inText = true;
            else if (b == (byte)'}') return true;
            else if (b is (byte)'{' or (byte)'[') return false;
        }
        return false;
    }

    private static int SkipBlanks(ReadOnlySpan<byte> bytes, int at)
    {
        while (at < bytes.Length && bytes[at] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n') at++;
        return at;
    }

    private static string DescribeTop(ReadOnlySpan<byte> bytes)
    {
        try
        {
            var reader = new Utf8JsonReader(bytes, ReaderOptions);
            reader.Read();
            return $"the top level is {Describe(reader.TokenType)}, not an object of keys";
        }
        catch (JsonException e)
        {
            return $"not valid JSON at the start: {e.Message}";
        }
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
                if (text.Length > MaxTextLength)
                {
                    why = $"the text has {text.Length} characters, more than the {MaxTextLength} a stored text may have";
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

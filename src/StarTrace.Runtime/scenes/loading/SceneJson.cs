using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace StarTrace.Runtime.Scenes.Loading;

/// <summary>JSON settings shared by the scene loader: comments and trailing commas are allowed, as hand-edited files have them.</summary>
internal static class SceneJson
{
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// For field types outside the loader's own table. Members are matched by exact name and an unknown one is an
    /// error, as for component fields; vectors, colours and enums are written as everywhere else in the files.
    /// </summary>
    public static JsonSerializerOptions SerializerOptions { get; } = CreateOptions();

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Field types of component kinds are kept whole by the desktop build.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Field types of component kinds are kept whole by the desktop build.")]
    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            AllowTrailingCommas = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            // Set explicitly: a trimmed build turns reflection-based serialization off by default.
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        options.Converters.Add(new Vector2Form());
        options.Converters.Add(new Vector3Form());
        options.Converters.Add(new RgbaForm());
        options.Converters.Add(new JsonStringEnumConverter(namingPolicy: null, allowIntegerValues: false));
        options.MakeReadOnly();
        return options;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Field types of component kinds are kept whole by the desktop build.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Field types of component kinds are kept whole by the desktop build.")]
    public static object? Deserialize(string json, Type type) => JsonSerializer.Deserialize(json, type, SerializerOptions);

    /// <summary>A short rendering of a value for error messages.</summary>
    public static string Show(JsonElement value)
    {
        var text = value.GetRawText();
        return text.Length <= 40 ? text : text[..37] + "...";
    }

    private sealed class Vector2Form : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadNumbers(ref reader, 2, 2, "[x, y]");
            return new Vector2(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteEndArray();
        }
    }

    private sealed class Vector3Form : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadNumbers(ref reader, 2, 3, "[x, y] or [x, y, z]");
            return new Vector3(v[0], v[1], v.Count > 2 ? v[2] : 0f);
        }

        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    private sealed class RgbaForm : JsonConverter<Rgba>
    {
        public override Rgba Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.String || reader.GetString() is not { } text || !text.StartsWith('#'))
                throw new JsonException("expected a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
            try { return Rgba.Parse(text); }
            catch (FormatException e) { throw new JsonException(e.Message); }
        }

        public override void Write(Utf8JsonWriter writer, Rgba value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.A == 255 ? $"#{value.R:X2}{value.G:X2}{value.B:X2}" : value.ToString());
    }

    private static List<float> ReadNumbers(ref Utf8JsonReader reader, int min, int max, string form)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"expected {form}");
        var values = new List<float>(max);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"expected {form}");
            values.Add(reader.GetSingle());
        }
        if (values.Count < min || values.Count > max) throw new JsonException($"expected {form}");
        return values;
    }
}

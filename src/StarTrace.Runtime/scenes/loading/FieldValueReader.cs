using System.Numerics;
using System.Text.Json;

namespace StarTrace.Runtime.Scenes.Loading;

/// <summary>A value of the wrong shape for its field; the caller adds the file, object path and field.</summary>
internal sealed class ShapeException(string problem) : Exception(problem);

/// <summary>Turns a JSON value into a <see cref="FieldValue"/> for a field type, checking its shape as it goes.</summary>
internal sealed class FieldValueReader(ContentSceneSource source, PathAnchor anchor)
{
    public FieldValue Read(Type type, JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Null)
        {
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) != null) return new ConstantValue(null);
            throw new ShapeException($"null is not a value for {TypeText(type)}");
        }
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(int))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? new ConstantValue(i) : throw Expected("a whole number", v);
        if (t == typeof(float))
            return v.ValueKind == JsonValueKind.Number ? new ConstantValue((float)v.GetDouble()) : throw Expected("a number", v);
        if (t == typeof(double))
            return v.ValueKind == JsonValueKind.Number ? new ConstantValue(v.GetDouble()) : throw Expected("a number", v);
        if (t == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstantValue(v.GetBoolean()) : throw Expected("true or false", v);
        if (t == typeof(string))
            return v.ValueKind == JsonValueKind.String ? new ConstantValue(v.GetString()) : throw Expected("a text", v);
        if (t.IsEnum) return ReadEnum(t, v);
        if (t == typeof(Vector2))
        {
            var n = Numbers(v, 2, 2, "[x, y]");
            return new ConstantValue(new Vector2(n[0], n[1]));
        }
        if (t == typeof(Vector3))
        {
            var n = Numbers(v, 2, 3, "[x, y] or [x, y, z]");
            return new ConstantValue(new Vector3(n[0], n[1], n.Length > 2 ? n[2] : 0f));
        }
        if (t == typeof(Rgba)) return ReadColour(v);
        if (t == typeof(SceneObject)) return ReadObjectReference(v, null);
        if (typeof(Component).IsAssignableFrom(t)) return ReadObjectReference(v, t);
        if (t == typeof(Blueprint)) return ReadTemplateReference(v);
        var element = t.IsArray && t.GetArrayRank() == 1 ? t.GetElementType()
            : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0]
            : null;
        if (element != null) return ReadSequence(t, element, v);
        return ReadSerialized(t, v);
    }

    /// <summary>Numbers of a vector written as a JSON array, such as a position.</summary>
    public static float[] Numbers(JsonElement v, int min, int max, string form)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected(form, v);
        int count = v.GetArrayLength();
        if (count < min || count > max) throw Expected(form, v);
        var result = new float[count];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw Expected(form, v);
            result[i++] = (float)e.GetDouble();
        }
        return result;
    }

    public static ShapeException Expected(string what, JsonElement got) => new($"expected {what}, found {SceneJson.Show(got)}");

    public static string TypeText(Type t)
    {
        if (t == typeof(int)) return "int";
        if (t == typeof(float)) return "float";
        if (t == typeof(double)) return "double";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(string)) return "text";
        if (t.IsArray) return TypeText(t.GetElementType()!) + "[]";
        if (t.IsGenericType) return $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(TypeText))}>";
        return t.Name;
    }

    private static FieldValue ReadEnum(Type t, JsonElement v)
    {
        var names = Enum.GetNames(t);
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s && names.Contains(s)) return new ConstantValue(Enum.Parse(t, s));
        throw Expected($"one of {string.Join(", ", names)}", v);
    }

    private static FieldValue ReadColour(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.String || v.GetString() is not { } s || !s.StartsWith('#'))
            throw Expected("a colour \"#RRGGBB\" or \"#RRGGBBAA\"", v);
        try { return new ConstantValue(Rgba.Parse(s)); }
        catch (FormatException e) { throw new ShapeException(e.Message); }
    }

    /// <summary>"@path" to an object, or to the component of <paramref name="componentKind"/> on it.</summary>
    public ObjectReference ReadObjectReference(JsonElement v, Type? componentKind)
    {
        if (v.ValueKind != JsonValueKind.String || v.GetString() is not { } s || !s.StartsWith('@') || s.Length < 2)
            throw Expected("a reference \"@Path/To/Object\"", v);
        var path = s[1..];
        if (path.StartsWith("./", StringComparison.Ordinal) && !anchor.FromSceneRoots) path = path[2..];
        return new ObjectReference(anchor, path, componentKind);
    }

    private FieldValue ReadTemplateReference(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.String || v.GetString() is not { } s || !s.StartsWith('$'))
            throw Expected("a template \"$Name\"", v);
        var name = s[1..];
        if (!SceneManager.IsSafeName(name)) throw new ShapeException($"'{s}' is not a plain template name");
        if (!source.HasTemplate(name)) throw new ShapeException($"unknown template '{s}'");
        return new TemplateReference(name);
    }

    private FieldValue ReadSequence(Type collection, Type element, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected($"a list [ ... ] for {TypeText(collection)}", v);
        var items = new FieldValue[v.GetArrayLength()];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            try { items[i] = Read(element, e); }
            catch (ShapeException x) { throw new ShapeException($"item {i}: {x.Message}"); }
            i++;
        }
        return new SequenceValue(collection, element, items);
    }

    private static FieldValue ReadSerialized(Type t, JsonElement v)
    {
        var json = v.GetRawText();
        try
        {
            // Read once now so that a bad shape fails the load; each build reads its own copy.
            SceneJson.Deserialize(json, t);
        }
        catch (Exception e)
        {
            // Whatever the type's own setters throw is still a bad value in the file, not a fault of the loader.
            throw new ShapeException($"cannot be read as {TypeText(t)}: {e.Message}");
        }
        return new SerializedValue(t, json);
    }
}

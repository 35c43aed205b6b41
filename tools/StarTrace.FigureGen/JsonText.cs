/*
 * Turns a tree of JObj, lists and scalars into the JSON text of a scene. Write starts a fresh
 * instance, then Value picks a form by runtime type and recurses through Object and Array, which
 * call it back for their members. They append to one shared buffer, so calls must run in output
 * order. Layout matters to the character, because Program compares this text with the file on disk
 * to decide whether it differs.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace StarTrace.FigureGen;

/// <summary>
/// Writes generated content as stable, readable JSON: two-space indents, "\n" line ends, numbers to
/// thousandths, and short arrays of numbers on one line so points read as [x, y, z].
/// </summary>
public sealed class JsonText
{
    private readonly StringBuilder _out = new();

    public static string Write(object? value)
    {
        var w = new JsonText();
        w.Value(value, 0);
        w._out.Append('\n');
        return w._out.ToString();
    }

    private void Value(object? value, int depth)
    {
        // Case order matters: a string is also a sequence of characters and a JObj is also a list,
        // so both must match before the general list case. Other number types, such as double,
        // reach the throw.
        switch (value)
        {
            case null: _out.Append("null"); break;
            case bool b: _out.Append(b ? "true" : "false"); break;
            case string s: _out.Append(JsonSerializer.Serialize(s)); break;
            case int i: _out.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case float f: _out.Append(Number(f)); break;
            case IEnumerable<KeyValuePair<string, object?>> obj: Object(obj.ToList(), depth); break;
            case System.Collections.IEnumerable list: Array(list.Cast<object?>().ToList(), depth); break;
            default: throw new ArgumentException($"cannot write a {value.GetType().Name}");
        }
    }

    public static string Number(float f)
    {
        float r = FigurePath.Round(f);
        return r.ToString("0.###", CultureInfo.InvariantCulture);
    }

    private void Object(List<KeyValuePair<string, object?>> members, int depth)
    {
        if (members.Count == 0) { _out.Append("{}"); return; }
        _out.Append("{\n");
        for (int i = 0; i < members.Count; i++)
        {
            Indent(depth + 1);
            _out.Append(JsonSerializer.Serialize(members[i].Key)).Append(": ");
            Value(members[i].Value, depth + 1);
            _out.Append(i + 1 < members.Count ? ",\n" : "\n");
        }
        Indent(depth);
        _out.Append('}');
    }

    private void Array(List<object?> items, int depth)
    {
        if (items.Count == 0) { _out.Append("[]"); return; }
        // Length plays no part: a list of points takes one line per point, while each point,
        // holding only numbers, stays on a single line.
        if (items.All(IsScalar))
        {
            _out.Append('[');
            for (int i = 0; i < items.Count; i++)
            {
                if (i > 0) _out.Append(", ");
                Value(items[i], depth);
            }
            _out.Append(']');
            return;
        }
        _out.Append("[\n");
        for (int i = 0; i < items.Count; i++)
        {
            Indent(depth + 1);
            Value(items[i], depth + 1);
            _out.Append(i + 1 < items.Count ? ",\n" : "\n");
        }
        Indent(depth);
        _out.Append(']');
    }

    /// <summary>
    /// Keep in step with the scalar cases of Value; a type missing here would spread its arrays
    /// over several lines.
    /// </summary>
    private static bool IsScalar(object? v) => v is null or bool or string or int or float;

    private void Indent(int depth) => _out.Append(' ', depth * 2);
}

/// <summary>An ordered JSON object under construction.</summary>
public sealed class JObj : List<KeyValuePair<string, object?>>
{
    /// <summary>
    /// Appends without looking for an existing key, so call order is the order in the file. Returns
    /// itself for chaining.
    /// </summary>
    public JObj Set(string key, object? value)
    {
        Add(new KeyValuePair<string, object?>(key, value));
        return this;
    }
}

/*
 * Turns JSON values into FieldValue objects that say what to assign later, without building or
 * looking up live objects. Read picks a reader from the field's type; lists, click arguments and
 * plain objects call Read again for their parts, so nesting follows the JSON. A value that does
 * not fit raises a ShapeException holding just the problem, and each enclosing list or object
 * catches it and puts its item number or member name in front. References are stored as paths with
 * the anchor they start from, and are not resolved here.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using StarTrace.Runtime.Ui;

namespace StarTrace.Runtime.Scenes.Loading;

/// <summary>A value of the wrong shape for its field; the caller adds the file, object path and field.</summary>
internal sealed class ShapeException(string problem) : Exception(problem);

/// <summary>Turns a JSON value into a <see cref="FieldValue"/> for a field type, checking its shape as it goes.</summary>
internal sealed class FieldValueReader(ContentSceneSource source, PathAnchor anchor)
{
    /// <summary>
    /// The order of the tests matters: null comes first, then the types with a written form of
    /// their own, then sequences, and whatever is left is read as a plain object.
    /// </summary>
    public FieldValue Read(Type type, JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Null)
        {
            // Null is settled here for every type, so a text, list, reference or int? field
            // accepts it and the readers below never see it; a plain int or struct is refused.
            if (!type.IsValueType || Nullable.GetUnderlyingType(type) != null) return new ConstantValue(null);
            throw new ShapeException($"null is not a value for {TypeText(type)}");
        }
        // A nullable type is read as the type inside it: 5 for an int? field becomes a constant
        // int 5.
        var t = Nullable.GetUnderlyingType(type) ?? type;
        // TryGetInt32 refuses fractions and overflow, so 1.5 and 3000000000 both end in the error
        // instead of being rounded or wrapped.
        if (t == typeof(int))
            return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? new ConstantValue(i) : throw Expected("a whole number", v);
        if (t == typeof(float))
            return new ConstantValue(Number(v, "a number"));
        if (t == typeof(double))
            return v.ValueKind == JsonValueKind.Number && double.IsFinite(v.GetDouble()) ? new ConstantValue(v.GetDouble()) : throw Expected("a number", v);
        if (t == typeof(bool))
            return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstantValue(v.GetBoolean()) : throw Expected("true or false", v);
        if (t == typeof(string))
            return v.ValueKind == JsonValueKind.String ? new ConstantValue(v.GetString()) : throw Expected("a text", v);
        // Must come before the plain-object fallback: an enum is a value type, so
        // KindMembers.Creator would give it a creator.
        if (t.IsEnum) return ReadEnum(t, v);
        if (t == typeof(Vector2))
        {
            var n = Numbers(v, 2, 2, "[x, y]");
            return new ConstantValue(new Vector2(n[0], n[1]));
        }
        if (t == typeof(Vector3))
        {
            var n = Numbers(v, 2, 3, "[x, y] or [x, y, z]");
            // A missing z becomes 0: [3, 4] gives (3, 4, 0).
            return new ConstantValue(new Vector3(n[0], n[1], n.Length > 2 ? n[2] : 0f));
        }
        if (t == typeof(Rgba)) return ReadColour(v);
        if (t == typeof(SceneObject)) return ReadObjectReference(v, null);
        // A field of a component kind holds a reference to a component on some object, never a new
        // component, so it must be caught before the plain-object fallback.
        if (typeof(Component).IsAssignableFrom(t)) return ReadObjectReference(v, t);
        if (t == typeof(Blueprint)) return ReadTemplateReference(v);
        if (t == typeof(ClickEvent)) return ReadClickList(v);
        // Only one-dimensional arrays and List<> itself count as sequences. An IList<> field falls
        // through to ReadObject, which refuses it because an interface cannot be created.
        var element = t.IsArray && t.GetArrayRank() == 1 ? t.GetElementType()
            : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0]
            : null;
        if (element != null) return ReadSequence(t, element, v);
        return ReadObject(t, v);
    }

    /// <summary>Numbers of a vector written as a JSON array, such as a position.</summary>
    public static float[] Numbers(JsonElement v, int min, int max, string form)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected(form, v);
        int count = v.GetArrayLength();
        // Callers index the result without further checks, so the minimum they pass must cover
        // every element they read unconditionally.
        if (count < min || count > max) throw Expected(form, v);
        var result = new float[count];
        int i = 0;
        // The whole array goes along for the message, so a bad element is reported as the full
        // vector and not as a lone number.
        foreach (var e in v.EnumerateArray()) result[i++] = Number(e, form, v);
        return result;
    }

    /// <summary>A number that fits a float: 1e999 would become infinity, which no position or speed can use.</summary>
    public static float Number(JsonElement e, string form, JsonElement? whole = null)
    {
        // The check follows the cast to float: 1e39 is finite as a double but infinite as a float,
        // so it is refused too.
        if (e.ValueKind == JsonValueKind.Number && (float)e.GetDouble() is var f && float.IsFinite(f)) return f;
        throw Expected(form, whole ?? e);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw
    /// Expected(...)" inside an expression.
    /// </summary>
    public static ShapeException Expected(string what, JsonElement got) => new($"expected {what}, found {SceneJson.Show(got)}");

    /// <summary>
    /// Type names as messages show them. Arrays and generic arguments recurse, and the arity mark
    /// is cut off, so a List of float arrays reads "List&lt;float[]&gt;".
    /// </summary>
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
        // The name is matched first, with exact case, because Enum.Parse alone would also take
        // numbers such as "3" and comma-separated lists.
        if (v.ValueKind == JsonValueKind.String && v.GetString() is { } s && names.Contains(s)) return new ConstantValue(Enum.Parse(t, s));
        throw Expected($"one of {string.Join(", ", names)}", v);
    }

    private static FieldValue ReadColour(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.String || v.GetString() is not { } s || !s.StartsWith('#'))
            throw Expected("a colour \"#RRGGBB\" or \"#RRGGBBAA\"", v);
        // A FormatException would pass by the catch blocks that add the item, member and object
        // path, so it is turned into a ShapeException.
        try { return new ConstantValue(Rgba.Parse(s)); }
        catch (FormatException e) { throw new ShapeException(e.Message); }
    }

    /// <summary>"@path" to an object, or to the component of <paramref name="componentKind"/> on it.</summary>
    public ObjectReference ReadObjectReference(JsonElement v, Type? componentKind)
    {
        if (v.ValueKind != JsonValueKind.String || v.GetString() is not { } s || !s.StartsWith('@') || s.Length < 2)
            throw Expected("a reference \"@Path/To/Object\"", v);
        var path = s[1..];
        // Outside a scene the path already starts at the anchor, so a leading "./" adds nothing:
        // "@./Gun" becomes "Gun". "@." stays ".", which ReferenceScope.Resolve takes as the anchor
        // object itself.
        if (path.StartsWith("./", StringComparison.Ordinal) && !anchor.FromSceneRoots) path = path[2..];
        // The path is not looked up yet, since its target may stand later in the file; the check
        // runs once the whole tree is read.
        return new ObjectReference(anchor, path, componentKind);
    }

    private FieldValue ReadTemplateReference(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.String || v.GetString() is not { } s || !s.StartsWith('$'))
            throw Expected("a template \"$Name\"", v);
        var name = s[1..];
        // Tested before HasTemplate, so the source is asked only about plain names.
        if (!ContentFileName.IsPlain(name)) throw new ShapeException($"'{s}' is not a plain template name");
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
            // Nested lists stack their prefixes, counted from zero: "item 2: item 0: expected a
            // whole number, found ...".
            try { items[i] = Read(element, e); }
            catch (ShapeException x) { throw new ShapeException($"item {i}: {x.Message}"); }
            i++;
        }
        return new ListValue(collection, element, items);
    }

    private static readonly string[] HandlerKeys = ["target", "handler", "arg"];

    /// <summary>[{ "target": "@Path", "handler": "Kind.Method", "arg": 1 }, ...]: "arg" is optional.</summary>
    private FieldValue ReadClickList(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array)
            throw Expected("a list [{ \"target\": \"@Path\", \"handler\": \"Kind.Method\" }, ...]", v);
        var handlers = new List<ClickHandler>();
        int i = 0;
        foreach (var entry in v.EnumerateArray())
        {
            try { handlers.Add(ReadHandler(entry)); }
            catch (ShapeException x) { throw new ShapeException($"item {i}: {x.Message}"); }
            i++;
        }
        return new ClickListValue(handlers);
    }

    /// <summary>
    /// The handler is read before the target because its kind decides which component the target
    /// reference must name.
    /// </summary>
    private ClickHandler ReadHandler(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object) throw Expected("{ \"target\", \"handler\", \"arg\" }", entry);
        // Needs the object check above, as enumerating the keys of any other JSON value throws.
        if (SceneJson.KeyProblem(entry, HandlerKeys) is { } problem) throw new ShapeException(problem);
        if (!entry.TryGetProperty("handler", out var h) || h.ValueKind != JsonValueKind.String || h.GetString() is not { } handler)
            throw new ShapeException("no \"handler\": \"Kind.Method\"");
        int dot = handler.IndexOf('.');
        // "Door.Open" splits at 4 into "Door" and "Open"; "Door", ".Open" and "Door." are refused,
        // so neither half is ever empty.
        if (dot <= 0 || dot == handler.Length - 1) throw new ShapeException($"the handler '{handler}' must read '<Kind>.<Method>'");
        string kindName = handler[..dot], methodName = handler[(dot + 1)..];
        if (!source.Kinds.TryGet(kindName, out var kind)) throw new ShapeException($"unknown handler '{handler}': no component kind '{kindName}'");
        var methods = KindMembers.Methods(kind, methodName);
        if (methods.Count == 0) throw new ShapeException($"unknown handler '{handler}': {kindName} has no public method '{methodName}'");

        if (!entry.TryGetProperty("target", out var t)) throw new ShapeException("no \"target\": \"@Path\"");
        ObjectReference target;
        try { target = ReadObjectReference(t, kind); }
        catch (ShapeException x) { throw new ShapeException($"target: {x.Message}"); }

        // Presence counts, not the value: "arg": null is an argument and selects the methods with
        // one parameter.
        bool hasArg = entry.TryGetProperty("arg", out var arg);
        var fitting = methods.Where(m => m.Parameters.Count == (hasArg ? 1 : 0)).ToList();
        if (fitting.Count == 0)
        {
            string takes = string.Join(" or ", methods.Select(m => m.Parameters.Count).Distinct().Order());
            throw new ShapeException($"the handler '{handler}' takes {takes} argument(s), and the entry gives {(hasArg ? 1 : 0)}");
        }
        // KindMembers.Methods keeps one method per parameter list, so there is exactly one without
        // parameters.
        if (!hasArg) return new ClickHandler { Target = target, Method = fitting[0] };

        ShapeException? first = null;
        // Overloads are tried in the order of their parameter type names, and the first that
        // accepts the value wins. With an int and a float overload, 3 goes to int, while 1.5 fails
        // there and goes to float.
        foreach (var m in fitting)
        {
            try { return new ClickHandler { Target = target, Method = m, Argument = Read(m.Parameters[0], arg) }; }
            catch (ShapeException x) { first ??= x; }
        }
        // At least one overload was tried and each failed, so first is set; it holds the error of
        // the first overload tried.
        throw new ShapeException($"arg of '{handler}': {first!.Message}");
    }

    /// <summary>
    /// A plain object of any other type, written as a JSON object: its members are read by the same table as a
    /// component's fields, matched by exact name, and an unknown one is an error.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "Field types of component kinds live in the assemblies the desktop build keeps whole.")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Field types of component kinds live in the assemblies the desktop build keeps whole.")]
    private FieldValue ReadObject(Type t, JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Object) throw Expected($"an object {{ ... }} for {TypeText(t)}", v);
        // Types that cannot be instantiated are screened out before asking for a creator. Structs
        // always get one, even without a declared constructor.
        var create = t.IsAbstract || t.IsInterface || t.IsPointer || t.ContainsGenericParameters ? null : KindMembers.Creator(t);
        if (create == null) throw new ShapeException($"{TypeText(t)} cannot be made from a file: it has no public constructor without parameters");
        var members = new List<(BoundMember Member, FieldValue Value)>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in v.EnumerateObject())
        {
            // JSON itself permits repeated keys, so without this the same member would be listed
            // twice.
            if (!seen.Add(p.Name)) throw new ShapeException($"the key '{p.Name}' appears twice");
            var member = KindMembers.FindSettable(t, p.Name)
                ?? throw new ShapeException($"unknown member '{p.Name}': {TypeText(t)} has no public field or settable property of that name");
            // Read recurses only for members present in the file, so a type that contains itself
            // ends where the JSON does.
            try { members.Add((member, Read(member.ValueType, p.Value))); }
            catch (ShapeException x) { throw new ShapeException($"{p.Name}: {x.Message}"); }
        }
        return new ObjectValue(create, members);
    }
}

/*
 * Turns the JSON of one scene or template into a tree of blueprints and reports any fault as a
 * SceneFileException naming file and object path. ReadObject walks the entries recursively and
 * passes those with an "include" key to ReadInclude, which obtains the template, copies it and
 * applies the overrides. Component fields and overrides both go through Bind, where a
 * FieldValueReader parses the value. References are checked last, when the whole tree exists. An
 * instance serves one file and holds its context: name, scene or template, and the chain of
 * includes.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;

namespace StarTrace.Runtime.Scenes.Loading;

/// <summary>What a file holds: a scene (a list of root objects) or a template (one object named after its file).</summary>
internal enum SceneFileKind { Scene, Template }

/// <summary>
/// The scene loader: turns one parsed scene or template file into blueprints through <see cref="Read"/>, its one
/// entry point. Everything that can be checked without building is checked here (keys, kinds, fields, value
/// shapes, handlers, templates, references), so a broken file fails when read. Field values are read by
/// <see cref="FieldValueReader"/> (one table of field types), members are reached through <see cref="KindMembers"/>
/// (the only reflection on members), and <see cref="BlueprintBuilder"/> builds live objects from the result.
/// <see cref="ContentSceneSource"/> finds, reads and caches the files and calls in here.
/// </summary>
internal sealed class SceneLoader
{
    private static readonly string[] SceneKeys = ["objects"];
    private static readonly string[] ObjectKeys = ["name", "tag", "active", "position", "rotation", "scale", "components", "children"];
    /// <summary>
    /// An include entry has no "components" or "children"; it changes the template's content only
    /// through "set".
    /// </summary>
    private static readonly string[] IncludeKeys = ["include", "set", "name", "tag", "active", "position", "rotation", "scale"];

    private readonly ContentSceneSource _source;
    private readonly string _file;
    /// <summary>
    /// Decides in Bind where references start: at the scene roots, or at the template's own root.
    /// </summary>
    private readonly bool _inScene;
    /// <summary>
    /// Empty for a scene. For a template it ends with the template being read, which is how
    /// ReadInclude notices a cycle.
    /// </summary>
    private readonly IReadOnlyList<string> _including;

    private SceneLoader(ContentSceneSource source, string file, bool inScene, IReadOnlyList<string> including)
    {
        _source = source;
        _file = file;
        _inScene = inScene;
        _including = including;
    }

    /// <summary>Reads a file into blueprints: a scene's roots in file order, or a template's one root.</summary>
    /// <param name="name">The scene's or template's name (its file name without ".json").</param>
    /// <param name="file">The file as messages name it, such as "scenes/demo.json".</param>
    /// <param name="including">For a template, the templates being read, outermost first, ending with this one; an include of any of them is a cycle.</param>
    /// <exception cref="SceneFileException">Anything wrong with the file, named by file, object path and field.</exception>
    public static SceneBlueprint Read(ContentSceneSource source, SceneFileKind kind, string name, string file, JsonElement root, IReadOnlyList<string> including) =>
        kind == SceneFileKind.Scene
            ? ReadScene(source, name, file, root)
            : new SceneBlueprint { Name = name, Roots = [ReadTemplate(source, name, file, root, including)] };

    private static SceneBlueprint ReadScene(ContentSceneSource source, string name, string file, JsonElement root)
    {
        var reader = new SceneLoader(source, file, inScene: true, []);
        const string top = "(top level)";
        // The shape is tested before the keys, because enumerating the keys of a value that is not
        // an object throws.
        if (root.ValueKind != JsonValueKind.Object) throw reader.Fail(top, $"a scene file must be {{ \"objects\": [ ... ] }}, found {SceneJson.Show(root)}");
        reader.CheckKeys(root, SceneKeys, top);
        if (!root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
            throw reader.Fail(top, "a scene file must hold \"objects\": [ ... ]");
        var roots = new List<Blueprint>();
        int i = 0;
        // Roots have an empty parent path and depth 0; the index only serves messages about
        // entries whose name is not known yet.
        foreach (var e in objects.EnumerateArray()) roots.Add(reader.ReadObject(e, "", 0, i++, null));
        // Runs after all roots are read, because an object may refer to a root further down.
        // Objects copied from templates are part of the trees, so their references are checked
        // again in their new place.
        new ReferenceScope(roots).CheckAll(roots);
        return new SceneBlueprint { Name = name, Roots = roots };
    }

    private static Blueprint ReadTemplate(ContentSceneSource source, string name, string file, JsonElement root, IReadOnlyList<string> including)
    {
        var reader = new SceneLoader(source, file, inScene: false, including);
        // The file name is passed as the fixed name, so the root may leave out "name" but may not
        // contradict it.
        var bp = reader.ReadObject(root, "", 0, 0, name);
        // No scene roots are needed: references in a template climb from their object to the
        // template's root, which is inside the tree being checked.
        new ReferenceScope([]).CheckAll([bp]);
        return bp;
    }

    // ---- objects ----------------------------------------------------------------------------

    private Blueprint ReadObject(JsonElement e, string parentPath, int depth, int index, string? fixedName)
    {
        // Until the name is known, messages locate the entry by its place in the list, such as
        // "Ship/[2]".
        string where = Join(parentPath, fixedName ?? $"[{index}]");
        if (e.ValueKind != JsonValueKind.Object) throw Fail(where, $"an object entry must be {{ ... }}, found {SceneJson.Show(e)}");
        // Must precede the key check below, since an include entry follows a different list of
        // keys.
        if (e.TryGetProperty("include", out _)) return ReadInclude(e, parentPath, depth, index, fixedName);
        // Takes the name early so that a message about a bad key can show it; ReadName still
        // validates it afterwards.
        if (fixedName == null && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) where = Join(parentPath, n.GetString()!);
        CheckKeys(e, ObjectKeys, where);

        string name = ReadName(e, where, fixedName);
        string path = Join(parentPath, name);
        // Absent keys get defaults here. The readers return null for them, so that ReadInclude can
        // keep the template's values instead.
        var bp = new Blueprint
        {
            Name = name,
            Tag = ReadTag(e, path) ?? SceneObject.Untagged,
            Active = ReadActive(e, path) ?? true,
            Placement = ReadPlacement(e, Placement.Identity, path),
            Source = _file,
        };
        if (e.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw Fail(path, $"components: expected a list [ ... ], found {SceneJson.Show(comps)}");
            int i = 0;
            foreach (var c in comps.EnumerateArray()) bp.Components.Add(ReadComponent(c, path, depth, i++));
        }
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw Fail(path, $"children: expected a list [ ... ], found {SceneJson.Show(children)}");
            int i = 0;
            // Depth counts the levels below this file's root: 1 for its children, 2 for theirs.
            // Bind relies on it to find the way back up.
            foreach (var c in children.EnumerateArray()) bp.Children.Add(ReadObject(c, path, depth + 1, i++, null));
        }
        return bp;
    }

    private string ReadName(JsonElement e, string where, string? fixedName)
    {
        // A missing name is accepted only for a template's root, where the file name stands in.
        if (!e.TryGetProperty("name", out var n))
            return fixedName ?? throw Fail(where, "the object has no \"name\"");
        if (n.ValueKind != JsonValueKind.String || n.GetString() is not { Length: > 0 } name)
            throw Fail(where, $"name: expected a text, found {SceneJson.Show(n)}");
        // Paths are split at '/', so an object with one in its name could not be reached by a
        // reference or a "set" key.
        if (name.Contains('/')) throw Fail(where, $"the name '{name}' contains '/', which separates names in paths");
        if (fixedName != null && name != fixedName)
            throw Fail(where, $"the name '{name}' differs from the template's file name '{fixedName}'");
        return name;
    }

    /// <summary>
    /// Returns null only when the key is absent; an explicit null or an empty text is an error.
    /// </summary>
    private string? ReadTag(JsonElement e, string path)
    {
        if (!e.TryGetProperty("tag", out var t)) return null;
        return t.ValueKind == JsonValueKind.String && t.GetString() is { Length: > 0 } tag
            ? tag
            : throw Fail(path, $"tag: expected a text, found {SceneJson.Show(t)}");
    }

    private bool? ReadActive(JsonElement e, string path)
    {
        if (!e.TryGetProperty("active", out var a)) return null;
        return a.ValueKind is JsonValueKind.True or JsonValueKind.False
            ? a.GetBoolean()
            : throw Fail(path, $"active: expected true or false, found {SceneJson.Show(a)}");
    }

    /// <summary>
    /// Keys that are absent keep the value from start: the identity for a plain object, the
    /// template's placement for an include. An include that gives only "position" thus keeps the
    /// template's rotation and scale.
    /// </summary>
    private Placement ReadPlacement(JsonElement e, Placement start, string path)
    {
        var p = start;
        try
        {
            if (e.TryGetProperty("position", out var pos))
            {
                var n = FieldValueReader.Numbers(pos, 2, 3, "[x, y] or [x, y, z]");
                p.Position = new(n[0], n[1], n.Length > 2 ? n[2] : 0f);
            }
            if (e.TryGetProperty("rotation", out var rot))
            {
                p.Rotation = FieldValueReader.Number(rot, "a number of degrees");
            }
            if (e.TryGetProperty("scale", out var scale))
            {
                var n = FieldValueReader.Numbers(scale, 2, 3, "[x, y] or [x, y, z]");
                // A missing z is 1 here, not 0 as for a position, so [2, 2] gives (2, 2, 1) and
                // does not flatten the object.
                p.Scale = new(n[0], n[1], n.Length > 2 ? n[2] : 1f);
            }
        }
        catch (ShapeException x)
        {
            // A ShapeException knows neither file nor object, so it is translated here, where the
            // path is at hand.
            throw Fail(path, "placement: " + x.Message);
        }
        return p;
    }

    // ---- includes -----------------------------------------------------------------------------

    private Blueprint ReadInclude(JsonElement e, string parentPath, int depth, int index, string? fixedName)
    {
        string where = Join(parentPath, fixedName ?? $"[{index}]");
        CheckKeys(e, IncludeKeys, where);
        // Cannot fail: ReadObject comes here only after finding this key.
        var inc = e.GetProperty("include");
        if (inc.ValueKind != JsonValueKind.String || inc.GetString() is not { } templateName)
            throw Fail(where, $"include: expected a template name, found {SceneJson.Show(inc)}");
        if (!ContentFileName.IsPlain(templateName)) throw Fail(where, $"include: '{templateName}' is not a plain template name");
        // Must run before the template is requested, or a cycle would recurse without end. If A
        // includes B and B includes A, the chain [A, B] already holds A and the message shows "A >
        // B > A".
        if (_including.Contains(templateName))
            throw Fail(where, $"include: the template '{templateName}' includes itself ({string.Join(" > ", _including.Append(templateName))})");
        if (!_source.HasTemplate(templateName)) throw Fail(where, $"include: unknown template '{templateName}'");
        // The longer chain is a new list, so this reader's own stays as it was and two sibling
        // entries may include the same template.
        var template = _source.ReadTemplate(templateName, [.. _including, templateName]);

        // The entry's own name comes first, then the file name if this include is itself a
        // template's root, then the included template's name.
        string name = e.TryGetProperty("name", out _) ? ReadName(e, where, fixedName) : fixedName ?? template.Name;
        string path = Join(parentPath, name);
        var root = Copy(template, name, ReadTag(e, path), ReadActive(e, path), ReadPlacement(e, template.Placement, path));

        if (e.TryGetProperty("set", out var set))
        {
            if (set.ValueKind != JsonValueKind.Object) throw Fail(path, $"set: expected {{ \"Path/Kind.Field\": value, ... }}, found {SceneJson.Show(set)}");
            // Only duplicates are looked for, as the keys are free paths; ApplyOverride checks
            // each one.
            CheckKeys(set, null, path);
            foreach (var prop in set.EnumerateObject()) ApplyOverride(root, templateName, path, depth, prop.Name, prop.Value);
        }
        return root;
    }

    /// <summary>A "set" entry of an include: "Path/Below/Kind.Field" (or "Kind.Field" for the included root) replaces that field's value.</summary>
    private void ApplyOverride(Blueprint root, string templateName, string rootPath, int rootDepth, string key, JsonElement value)
    {
        // "Turret/Barrel/Gun.Speed" splits at the last slash into the path "Turret/Barrel" and
        // "Gun.Speed". The dot is sought only after that slash, so object names may contain dots.
        int slash = key.LastIndexOf('/');
        string below = slash < 0 ? "" : key[..slash];
        string member = key[(slash + 1)..];
        int dot = member.IndexOf('.');
        if (dot <= 0 || dot == member.Length - 1)
            throw Fail(rootPath, $"set: the key '{key}' must read '<path>/<Kind>.<Field>' or '<Kind>.<Field>'");
        string kindName = member[..dot], field = member[(dot + 1)..];

        var node = below.Length == 0 ? root : ScenePath.Below(root, below)
            ?? throw Fail(rootPath, $"set '{key}': the template '{templateName}' has no object '{below}'");
        string nodePath = below.Length == 0 ? rootPath : rootPath + "/" + below;
        // An override belongs to the including file, so its depth is counted from that file's
        // root. With the include at depth 1 and the path "Turret/Barrel", the depth is 1 + 2 = 3,
        // and references in the value start three levels up.
        int nodeDepth = rootDepth + (below.Length == 0 ? 0 : below.Split('/').Length);
        if (!_source.Kinds.TryGet(kindName, out var kind)) throw Fail(nodePath, $"set '{key}': unknown component kind '{kindName}'");
        // The kind must match exactly, so a derived kind does not count; if the object has several
        // of that kind, the first one gets the override.
        var component = node.Components.FirstOrDefault(c => c.Kind == kind)
            ?? throw Fail(nodePath, $"set '{key}': the object has no {kindName}");

        var binding = Bind(kind, kindName, field, value, nodePath, nodeDepth);
        // A field the template already sets is replaced in its place in the list, and a new one
        // goes to the end, so there is one binding per field.
        int existing = component.Fields.FindIndex(f => f.Field == field);
        if (existing >= 0) component.Fields[existing] = binding;
        else component.Fields.Add(binding);
    }

    /// <summary>A deep copy of a template's tree, so overrides never reach the cached template; bindings are shared, being immutable.</summary>
    private static Blueprint Copy(Blueprint b, string? name = null, string? tag = null, bool? active = null, Placement? placement = null)
    {
        // The optional arguments affect only the root of the copy. Source stays that of the
        // template, not of the including file.
        var copy = new Blueprint
        {
            Name = name ?? b.Name,
            Tag = tag ?? b.Tag,
            Active = active ?? b.Active,
            Placement = placement ?? b.Placement,
            Source = b.Source,
        };
        // Each copy gets a field list of its own, which ApplyOverride can change without touching
        // the template's.
        foreach (var c in b.Components) copy.Components.Add(new ComponentBlueprint { Kind = c.Kind, Create = c.Create, Fields = new(c.Fields) });
        foreach (var child in b.Children) copy.Children.Add(Copy(child));
        return copy;
    }

    // ---- components and fields --------------------------------------------------------------

    private ComponentBlueprint ReadComponent(JsonElement e, string path, int depth, int index)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Fail(path, $"component {index}: expected {{ \"kind\": ... }}, found {SceneJson.Show(e)}");
        // No list of allowed keys is given, since it depends on the kind; Bind reports a field the
        // kind does not have.
        CheckKeys(e, null, path);
        if (!e.TryGetProperty("kind", out var k) || k.ValueKind != JsonValueKind.String || k.GetString() is not { } kindName)
            throw Fail(path, $"component {index} has no \"kind\"");
        if (!_source.Kinds.TryGet(kindName, out var kind)) throw Fail(path, $"unknown component kind '{kindName}'");
        // Asked for now, so that a kind that cannot be constructed fails when the file is read and
        // not when the object is built.
        var create = KindMembers.Creator(kind)
            ?? throw Fail(path, $"{kindName} has no public constructor without parameters");

        var fields = new List<FieldBinding>();
        // Every key but "kind" is a field, bound in file order.
        foreach (var prop in e.EnumerateObject())
            if (prop.Name != "kind") fields.Add(Bind(kind, kindName, prop.Name, prop.Value, path, depth));
        return new ComponentBlueprint { Kind = kind, Create = Creator(create, kindName, path), Fields = fields };
    }

    /// <summary>
    /// Wraps the constructor call, which happens only at build time, so that its failure still
    /// names file and object. Copies of a template share this delegate, so the message keeps the
    /// template's file and the path inside it.
    /// </summary>
    private Func<Component> Creator(Func<object> create, string kindName, string path)
    {
        // Copied to a local so that the delegate captures the text and not this loader.
        string file = _file;
        return () =>
        {
            // The cast is inside the try, so a kind that is not a Component is reported in the
            // same way.
            try { return (Component)create(); }
            catch (Exception e)
            {
                throw new SceneFileException($"{file}: {path}: {kindName} could not be created: {e.GetType().Name}: {e.Message}", e);
            }
        };
    }

    private MemberBinding Bind([DynamicallyAccessedMembers(ComponentKinds.BoundMembers)] Type kind, string kindName, string field, JsonElement value, string path, int depth)
    {
        var site = new BindingSite(_file, $"{kindName}.{field}");
        // In a template, an object at depth 2 gets an anchor two levels up, which is the
        // template's root. Its references therefore keep working wherever the template is
        // included; in a scene the depth is not used.
        var reader = new FieldValueReader(_source, _inScene ? PathAnchor.SceneRoots : new PathAnchor(depth));
        var member = KindMembers.FindSettable(kind, field)
            ?? throw Fail(path, $"unknown field '{field}': {kindName} has no public field or settable property of that name");
        try
        {
            return new MemberBinding { Field = field, Member = member, Value = reader.Read(member.ValueType, value), Site = site };
        }
        catch (ShapeException x)
        {
            // The reader's message holds just the problem; the site and the object path are added
            // here.
            throw site.Fail(path, x.Message);
        }
    }

    // ---- helpers ----------------------------------------------------------------------------

    private void CheckKeys(JsonElement e, string[]? allowed, string where)
    {
        // Expects an object; callers test the value kind first.
        if (SceneJson.KeyProblem(e, allowed) is { } problem) throw Fail(where, problem);
    }

    /// <summary>
    /// The empty parent of a root adds no slash, so paths never begin with one.
    /// </summary>
    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    private SceneFileException Fail(string path, string problem) => new($"{_file}: {path}: {problem}");
}

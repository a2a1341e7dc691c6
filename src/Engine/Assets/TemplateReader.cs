/*
 * Turns the JSON text of a template into a tree of recipes that can be built many times without
 * parsing again. Read parses the text, ReadObject recurses through the children, and ReadComponent
 * pairs each authored member with a setter from FindMember and a value maker from MakeValue. A
 * maker is a closure run at build time: it hands out a value converted once, builds a fresh
 * container or object, or looks up an object by its path. The needsTree flag travels up from
 * MakeValue into the member's binding, marking values that can only be made once the tree has a
 * root. Makers capture converted values and strings but no JSON elements, because the parsed
 * document is disposed when Read returns.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace SnakeFlip.Engine;

/// <summary>
/// Reads template JSON into recipes (the structure: objects, components, members, references; values are
/// converted by <see cref="TemplateValues"/>), checking everything it can at load time: unknown component types,
/// unknown members, wrong value types and missing assets all fail here with the file and JSON path.
/// </summary>
/// <remarks>
/// An object: { "name", "tag", "layer", "active", "position": [x,y,z], "rotation": [x,y,z] (Euler degrees),
/// "scale": [x,y,z] or a number, "components": [ { "type": "Name", member: value, ... } ], "children": [ ... ] }.
/// A child may be { "template": "Prefabs/Pickup", ... } to nest another template, with its own name and transform.
/// A reference to an object of the template is { "ref": "Child/Grandchild" } ("" is the root).
/// </remarks>
internal sealed class TemplateReader(Resources resources, string name, string file)
{
    /// <summary>
    /// Built with the same file, so a failed conversion and a failed structure check report the
    /// same source.
    /// </summary>
    private readonly TemplateValues _values = new(resources, file);

    /// <summary>
    /// Matched by exact case, so "Name" is refused. The set is also printed in the error for an
    /// unknown key, so a key added here must be read in ReadObject too.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template"];

    public Template Read(string json)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted for hand-written files. Nesting deeper
            // than the parser's default limit of 64 is a JsonException too, which also bounds the
            // recursion in ReadObject.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new AssetException(file, $"line {(e.LineNumber ?? 0) + 1}", $"not valid JSON: {e.Message}", e);
        }
        // The elements become unusable after this block, so a new value maker must copy out what
        // it needs and not capture a JsonElement.
        using (doc)
        {
            var root = ReadObject(doc.RootElement, "$");
            return new Template(name, file, root);
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after throw, also
    /// inside ?? and conditional expressions.
    /// </summary>
    private AssetException Fail(string path, string problem, Exception? inner = null) => new(file, path, problem, inner);

    private ObjectRecipe ReadObject(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, $"expected an object, found {e.ValueKind}");
        }
        var r = new ObjectRecipe();
        // All keys are checked before any value is read, so a misspelt key stops the load instead
        // of being silently ignored. A repeated key passes this check, and TryGetProperty then
        // takes its last occurrence.
        foreach (var p in e.EnumerateObject())
        {
            if (!ObjectKeys.Contains(p.Name))
            {
                throw Fail($"{path}.{p.Name}", $"unknown key '{p.Name}' (expected one of {string.Join(", ", ObjectKeys)})");
            }
        }
        if (e.TryGetProperty("template", out var t))
        {
            var tp = $"{path}.template";
            var nestedPath = _values.ExpectString(t, tp);
            try
            {
                // The nested template is loaded while this one is being read, so a missing one
                // shows up now and not at the first build.
                r.Nested = resources.Load<Template>(nestedPath);
            }
            catch (FileNotFoundException ex)
            {
                throw Fail(tp, $"template '{nestedPath}' not found", ex);
            }
            catch (ArgumentException ex)
            {
                throw Fail(tp, ex.Message, ex);
            }
            // The last path segment is the default name, so "Prefabs/Pickup" gives "Pickup". This
            // must stay ahead of the "name" key, which overrides it.
            r.Name = nestedPath.Split('/')[^1];
        }
        if (e.TryGetProperty("name", out var n))
        {
            r.Name = _values.ExpectString(n, $"{path}.name");
        }
        if (e.TryGetProperty("tag", out var tag))
        {
            r.Tag = _values.ExpectString(tag, $"{path}.tag");
        }
        if (e.TryGetProperty("layer", out var layer))
        {
            r.Layer = _values.ExpectString(layer, $"{path}.layer");
        }
        if (e.TryGetProperty("active", out var active))
        {
            // The cast cannot meet null: Convert returns null only for nullable and reference
            // types, and a JSON null for a bool throws.
            r.Active = (bool)_values.Convert(active, typeof(bool), $"{path}.active")!;
        }
        if (e.TryGetProperty("position", out var pos))
        {
            r.Position = (Vector3)_values.Convert(pos, typeof(Vector3), $"{path}.position")!;
            // Tells an authored value from the default. On a nested template "position": [0,0,0]
            // moves the root to zero, while leaving the key out keeps the position the nested
            // template has itself.
            r.HasPosition = true;
        }
        if (e.TryGetProperty("rotation", out var rot))
        {
            r.Rotation = (Quaternion)_values.Convert(rot, typeof(Quaternion), $"{path}.rotation")!;
            r.HasRotation = true;
        }
        if (e.TryGetProperty("scale", out var scale))
        {
            // A single number scales all axes alike: 2 becomes (2, 2, 2). It goes through Single
            // to get the same range check as array elements.
            r.Scale = scale.ValueKind == JsonValueKind.Number
                ? new Vector3(_values.Single(scale, $"{path}.scale"))
                : (Vector3)_values.Convert(scale, typeof(Vector3), $"{path}.scale")!;
            r.HasScale = true;
        }
        if (e.TryGetProperty("components", out var comps))
        {
            var i = 0;
            foreach (var c in _values.ExpectArray(comps, $"{path}.components"))
            {
                r.Components.Add(ReadComponent(c, $"{path}.components[{i++}]"));
            }
        }
        if (e.TryGetProperty("children", out var kids))
        {
            var i = 0;
            foreach (var c in _values.ExpectArray(kids, $"{path}.children"))
            {
                // The index becomes part of the path, so an error in the second child's first
                // child starts with $.children[1].children[0].
                r.Children.Add(ReadObject(c, $"{path}.children[{i++}]"));
            }
        }
        return r;
    }

    /// <summary>
    /// Reads one component entry. Member names, member types and plain values are checked here; a
    /// reference is only recorded, and its target is looked up during a build.
    /// </summary>
    private ComponentRecipe ReadComponent(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var typeEl))
        {
            throw Fail(path, "a component needs an object with a \"type\"");
        }
        var typeName = _values.ExpectString(typeEl, $"{path}.type");
        if (!ComponentTypes.TryFind(typeName, out var type))
        {
            throw Fail($"{path}.type", $"unknown component type '{typeName}'");
        }
        // The constructor is looked up once and kept in the recipe. The types ComponentTypes finds
        // are expected to have a public parameterless one.
        var recipe = new ComponentRecipe(type, type.GetConstructor(Type.EmptyTypes)!);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "type")
            {
                // Already used to choose the component type, so it is not looked up as a member.
                continue;
            }
            var mp = $"{path}.{p.Name}";
            var (memberType, setter, info) = FindMember(type, p.Name, mp);
            var (maker, needsTree) = MakeValue(p.Value, memberType, mp);
            // The file and JSON path go along with the binding, since the document is gone by the
            // time the member is set.
            recipe.Add(new MemberBinding(p.Name, info, setter, maker, needsTree) { File = file, JsonPath = mp });
        }
        return recipe;
    }

    /// <summary>
    /// Finds the field or property a JSON key sets, matching its exact name. Used for components
    /// and for plain objects inside them.
    /// </summary>
    private (Type Type, Action<object, object?> Set, MemberInfo Info) FindMember(Type type, string member, string path)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Walks from the type up to its bases, one level at a time, because reflection on a
        // derived type does not return private fields of its bases. The nearest member that
        // qualifies wins, and at one level a field goes before a property.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(member, flags | BindingFlags.DeclaredOnly);
            // Readonly fields are passed over, and a non-public field needs the Authored attribute
            // to be set from JSON.
            if (f is not null && !f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(AuthoredAttribute))))
            {
                return (f.FieldType, f.SetValue, f);
            }
            var p = t.GetProperty(member, flags | BindingFlags.DeclaredOnly);
            // SetMethod also returns a non-public setter, so its access is tested here: it must be
            // public, or the property must carry the attribute.
            if (p is not null && p.SetMethod is { } set && (set.IsPublic || p.IsDefined(typeof(AuthoredAttribute))))
            {
                return (p.PropertyType, (o, v) => p.SetValue(o, v), p);
            }
        }
        throw Fail(path, $"{type.Name} has no authored member '{member}'");
    }

    /// <summary>A value maker for one JSON value and target type. References wait for the whole tree.</summary>
    private (ValueMaker Maker, bool NeedsTree) MakeValue(JsonElement e, Type target, string path)
    {
        // "ref" has this meaning only for object, transform and component members. In a plain
        // object or a map it is an ordinary key.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out var refEl) && IsReferenceType(target))
        {
            var refPath = _values.ExpectString(refEl, $"{path}.ref");
            return ((ctx, _) => Resolve(ctx, refPath, target, path), true);
        }
        if (IsFreshPerInstance(target))
        {
            // Lists, maps and plain objects: each instance gets its own, so one instance's changes stay its own.
            var maker = MakeComposite(e, target, path, out var needsTree);
            return (maker, needsTree);
        }
        var value = _values.Convert(e, target, path);
        // Converted now, so a bad value fails at load. Each instance then receives this same
        // value, which is how assets come to be shared.
        return ((_, _) => value, false);
    }

    /// <summary>
    /// Types whose values live inside the built tree. A JSON null for one of them goes through
    /// Convert and sets null.
    /// </summary>
    private static bool IsReferenceType(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    /// <summary>
    /// Chooses what is rebuilt for each instance. Loadable classes are left out so that they stay
    /// shared assets; a class with no public parameterless constructor is left to Convert.
    /// </summary>
    private bool IsFreshPerInstance(Type t) =>
        t.IsArray || (t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(List<>) || t.GetGenericTypeDefinition() == typeof(Dictionary<,>)))
        || (t.IsClass && t != typeof(string) && !IsReferenceType(t) && !resources.CanLoad(t) && t.GetConstructor(Type.EmptyTypes) is not null);

    /// <summary>
    /// Creates the makers for all parts while reading and returns one maker that runs them per
    /// instance. One reference anywhere inside sets needsTree for the whole value, so a list of
    /// three objects with one "ref" waits as a unit. A JSON null is refused here.
    /// </summary>
    private ValueMaker MakeComposite(JsonElement e, Type target, string path, out bool needsTree)
    {
        needsTree = false;
        if (target.IsArray || (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var elemType = target.IsArray ? target.GetElementType()! : target.GetGenericArguments()[0];
            var items = new List<ValueMaker>();
            var i = 0;
            foreach (var item in _values.ExpectArray(e, path))
            {
                var (m, nt) = MakeValue(item, elemType, $"{path}[{i++}]");
                needsTree |= nt;
                items.Add(m);
            }
            var isArray = target.IsArray;
            return (ctx, owner) =>
            {
                // Arrays are collected in a list as well and copied into an array of the exact
                // element type at the end.
                var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elemType))!;
                foreach (var m in items)
                {
                    list.Add(m(ctx, owner));
                }
                if (!isArray)
                {
                    return list;
                }
                var arr = Array.CreateInstance(elemType, list.Count);
                list.CopyTo(arr, 0);
                return arr;
            };
        }
        if (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var args = target.GetGenericArguments();
            if (args[0] != typeof(string))
            {
                throw Fail(path, $"maps must have text keys, not {args[0].Name}");
            }
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Fail(path, $"expected an object for {TemplateValues.Describe(target)}, found {e.ValueKind}");
            }
            var entries = new List<(string, ValueMaker)>();
            foreach (var p in e.EnumerateObject())
            {
                var (m, nt) = MakeValue(p.Value, args[1], $"{path}.{p.Name}");
                needsTree |= nt;
                entries.Add((p.Name, m));
            }
            return (ctx, owner) =>
            {
                var map = (IDictionary)Activator.CreateInstance(target)!;
                foreach (var (k, m) in entries)
                {
                    // The indexer lets a later duplicate key replace the earlier one, where Add
                    // would throw.
                    map[k] = m(ctx, owner);
                }
                return map;
            };
        }
        // A plain object with authored members.
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, $"expected an object for {TemplateValues.Describe(target)}, found {e.ValueKind}");
        }
        // Not null, because IsFreshPerInstance sends a class here only if it has this constructor.
        var ctor = target.GetConstructor(Type.EmptyTypes)!;
        var members = new List<(Action<object, object?> Set, ValueMaker Make)>();
        foreach (var p in e.EnumerateObject())
        {
            var mp = $"{path}.{p.Name}";
            var (mt, set, _) = FindMember(target, p.Name, mp);
            var (m, nt) = MakeValue(p.Value, mt, mp);
            needsTree |= nt;
            members.Add((set, m));
        }
        return (ctx, owner) =>
        {
            // Members missing from the JSON keep what the constructor gave them; the others are
            // set in the order they are written.
            var o = ctor.Invoke(null);
            foreach (var (set, make) in members)
            {
                set(o, make(ctx, owner));
            }
            return o;
        };
    }

    /// <summary>
    /// Runs during a build, after Template.Build has set the context's root, so a wrong path fails
    /// then and not at load. The root is that of the template holding the reference, also when it
    /// is nested in another.
    /// </summary>
    private object? Resolve(BuildContext ctx, string refPath, Type target, string path)
    {
        var t = ctx.Root!.Transform;
        if (refPath.Length > 0)
        {
            // Goes down one level per segment: "Arm/Hand" finds "Arm" under the root, then "Hand"
            // under that. The error names the segment that was missing.
            foreach (var part in refPath.Split('/'))
            {
                t = t.Find(part) ?? throw Fail(path, $"no object '{refPath}' in the template (missing '{part}')");
            }
        }
        if (target == typeof(SceneObject))
        {
            return t.SceneObject;
        }
        if (target == typeof(Transform))
        {
            return t;
        }
        // Takes the first component that fits, in component order; a base class as the member type
        // accepts any component derived from it.
        return t.SceneObject.Components.FirstOrDefault(target.IsInstanceOfType)
            ?? throw Fail(path, $"object '{refPath}' has no {target.Name}");
    }
}

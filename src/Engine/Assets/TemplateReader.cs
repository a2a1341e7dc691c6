using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace SnakeFlip.Engine;

/// <summary>
/// Reads template JSON into recipes, checking everything it can at load time: unknown component types,
/// unknown members, wrong value types and missing assets all fail here with the file and JSON path.
/// </summary>
/// <remarks>
/// An object: { "name", "tag", "layer", "active", "position": [x,y,z], "rotation": [x,y,z] (Euler degrees),
/// "scale": [x,y,z] or a number, "components": [ { "type": "Name", member: value, ... } ], "children": [ ... ] }.
/// A child may be { "template": "Prefabs/Coin", ... } to nest another template, with its own name and transform.
/// A reference to an object of the template is { "ref": "Child/Grandchild" } ("" is the root).
/// </remarks>
internal sealed class TemplateReader(Resources resources, string name, string file)
{
    private static readonly HashSet<string> ObjectKeys = ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template"];

    public Template Read(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new AssetException(file, $"line {(e.LineNumber ?? 0) + 1}", $"not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            var root = ReadObject(doc.RootElement, "$");
            return new Template(name, file, root);
        }
    }

    private AssetException Fail(string path, string problem, Exception? inner = null) => new(file, path, problem, inner);

    private ObjectRecipe ReadObject(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, $"expected an object, found {e.ValueKind}");
        }
        var r = new ObjectRecipe();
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
            var nestedPath = ExpectString(t, tp);
            try
            {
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
            r.Name = nestedPath.Split('/')[^1];
        }
        if (e.TryGetProperty("name", out var n))
        {
            r.Name = ExpectString(n, $"{path}.name");
        }
        if (e.TryGetProperty("tag", out var tag))
        {
            r.Tag = ExpectString(tag, $"{path}.tag");
        }
        if (e.TryGetProperty("layer", out var layer))
        {
            r.Layer = ExpectString(layer, $"{path}.layer");
        }
        if (e.TryGetProperty("active", out var active))
        {
            r.Active = (bool)Convert(active, typeof(bool), $"{path}.active")!;
        }
        if (e.TryGetProperty("position", out var pos))
        {
            r.Position = (Vector3)Convert(pos, typeof(Vector3), $"{path}.position")!;
            r.HasPosition = true;
        }
        if (e.TryGetProperty("rotation", out var rot))
        {
            r.Rotation = (Quaternion)Convert(rot, typeof(Quaternion), $"{path}.rotation")!;
            r.HasRotation = true;
        }
        if (e.TryGetProperty("scale", out var scale))
        {
            r.Scale = scale.ValueKind == JsonValueKind.Number
                ? new Vector3(scale.GetSingle())
                : (Vector3)Convert(scale, typeof(Vector3), $"{path}.scale")!;
            r.HasScale = true;
        }
        if (e.TryGetProperty("components", out var comps))
        {
            var i = 0;
            foreach (var c in ExpectArray(comps, $"{path}.components"))
            {
                r.Components.Add(ReadComponent(c, $"{path}.components[{i++}]"));
            }
        }
        if (e.TryGetProperty("children", out var kids))
        {
            var i = 0;
            foreach (var c in ExpectArray(kids, $"{path}.children"))
            {
                r.Children.Add(ReadObject(c, $"{path}.children[{i++}]"));
            }
        }
        return r;
    }

    private ComponentRecipe ReadComponent(JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var typeEl))
        {
            throw Fail(path, "a component needs an object with a \"type\"");
        }
        var typeName = ExpectString(typeEl, $"{path}.type");
        if (!ComponentTypes.TryFind(typeName, out var type))
        {
            throw Fail($"{path}.type", $"unknown component type '{typeName}'");
        }
        var ctor = type.GetConstructor(Type.EmptyTypes)!;
        var recipe = new ComponentRecipe(type, () => (Component)ctor.Invoke(null));
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "type")
            {
                continue;
            }
            var mp = $"{path}.{p.Name}";
            var (memberType, setter) = FindMember(type, p.Name, mp);
            var (maker, needsTree) = MakeValue(p.Value, memberType, mp);
            recipe.Members.Add(new MemberBinding(p.Name, setter, maker, needsTree));
        }
        return recipe;
    }

    private (Type Type, Action<object, object?> Set) FindMember(Type type, string member, string path)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var f = t.GetField(member, flags | BindingFlags.DeclaredOnly);
            if (f is not null && !f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(AuthoredAttribute))))
            {
                return (f.FieldType, f.SetValue);
            }
            var p = t.GetProperty(member, flags | BindingFlags.DeclaredOnly);
            if (p is not null && p.SetMethod is { } set && (set.IsPublic || p.IsDefined(typeof(AuthoredAttribute))))
            {
                return (p.PropertyType, (o, v) => p.SetValue(o, v));
            }
        }
        throw Fail(path, $"{type.Name} has no authored member '{member}'");
    }

    /// <summary>A value maker for one JSON value and target type. References wait for the whole tree.</summary>
    private (ValueMaker Maker, bool NeedsTree) MakeValue(JsonElement e, Type target, string path)
    {
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("ref", out var refEl) && IsReferenceType(target))
        {
            var refPath = ExpectString(refEl, $"{path}.ref");
            return ((ctx, _) => Resolve(ctx, refPath, target, path), true);
        }
        if (IsFreshPerInstance(target))
        {
            // Lists, maps and plain objects: each instance gets its own, so one instance's changes stay its own.
            var maker = MakeComposite(e, target, path, out var needsTree);
            return (maker, needsTree);
        }
        var value = Convert(e, target, path);
        return ((_, _) => value, false);
    }

    private static bool IsReferenceType(Type t) =>
        t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    private bool IsFreshPerInstance(Type t) =>
        t.IsArray || (t.IsGenericType && (t.GetGenericTypeDefinition() == typeof(List<>) || t.GetGenericTypeDefinition() == typeof(Dictionary<,>)))
        || (t.IsClass && t != typeof(string) && !IsReferenceType(t) && !resources.CanLoad(t) && t.GetConstructor(Type.EmptyTypes) is not null);

    private ValueMaker MakeComposite(JsonElement e, Type target, string path, out bool needsTree)
    {
        needsTree = false;
        if (target.IsArray || (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>)))
        {
            var elemType = target.IsArray ? target.GetElementType()! : target.GetGenericArguments()[0];
            var items = new List<ValueMaker>();
            var i = 0;
            foreach (var item in ExpectArray(e, path))
            {
                var (m, nt) = MakeValue(item, elemType, $"{path}[{i++}]");
                needsTree |= nt;
                items.Add(m);
            }
            var isArray = target.IsArray;
            return (ctx, owner) =>
            {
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
                throw Fail(path, $"expected an object for {Describe(target)}, found {e.ValueKind}");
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
                    map[k] = m(ctx, owner);
                }
                return map;
            };
        }
        // A plain object with authored members.
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, $"expected an object for {Describe(target)}, found {e.ValueKind}");
        }
        var ctor = target.GetConstructor(Type.EmptyTypes)!;
        var members = new List<(Action<object, object?> Set, ValueMaker Make)>();
        foreach (var p in e.EnumerateObject())
        {
            var mp = $"{path}.{p.Name}";
            var (mt, set) = FindMember(target, p.Name, mp);
            var (m, nt) = MakeValue(p.Value, mt, mp);
            needsTree |= nt;
            members.Add((set, m));
        }
        return (ctx, owner) =>
        {
            var o = ctor.Invoke(null);
            foreach (var (set, make) in members)
            {
                set(o, make(ctx, owner));
            }
            return o;
        };
    }

    private object? Resolve(BuildContext ctx, string refPath, Type target, string path)
    {
        var t = ctx.Root!.Transform;
        if (refPath.Length > 0)
        {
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
        return t.SceneObject.Components.FirstOrDefault(target.IsInstanceOfType)
            ?? throw Fail(path, $"object '{refPath}' has no {target.Name}");
    }

    private object? Convert(JsonElement e, Type target, string path)
    {
        try
        {
            return ConvertCore(e, target, path);
        }
        catch (AssetException)
        {
            throw;
        }
        catch (FileNotFoundException ex)
        {
            throw Fail(path, ex.Message, ex);
        }
        catch (Exception ex) when (ex is FormatException or InvalidOperationException or ArgumentException or OverflowException)
        {
            throw Fail(path, $"expected {Describe(target)}: {ex.Message}", ex);
        }
    }

    private object? ConvertCore(JsonElement e, Type target, string path)
    {
        var nullable = Nullable.GetUnderlyingType(target);
        if (nullable is not null)
        {
            return e.ValueKind == JsonValueKind.Null ? null : ConvertCore(e, nullable, path);
        }
        if (e.ValueKind == JsonValueKind.Null && !target.IsValueType)
        {
            return null;
        }
        if (target == typeof(string))
        {
            return ExpectString(e, path);
        }
        if (target == typeof(bool))
        {
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(path, $"expected true or false, found {e.ValueKind}"),
            };
        }
        if (target == typeof(int))
        {
            return ExpectNumber(e, path).GetInt32();
        }
        if (target == typeof(float))
        {
            return ExpectNumber(e, path).GetSingle();
        }
        if (target == typeof(double))
        {
            return ExpectNumber(e, path).GetDouble();
        }
        if (target.IsEnum)
        {
            if (e.ValueKind == JsonValueKind.Number)
            {
                return Enum.ToObject(target, e.GetInt32());
            }
            var s = ExpectString(e, path);
            if (!Enum.TryParse(target, s, ignoreCase: false, out var ev) || !Enum.IsDefined(target, ev!))
            {
                throw Fail(path, $"'{s}' is not a {target.Name} (one of {string.Join(", ", Enum.GetNames(target))})");
            }
            return ev;
        }
        if (target == typeof(Vector2))
        {
            var f = Floats(e, path, 2, 2);
            return new Vector2(f[0], f[1]);
        }
        if (target == typeof(Vector3))
        {
            var f = Floats(e, path, 3, 3);
            return new Vector3(f[0], f[1], f[2]);
        }
        if (target == typeof(Vector4))
        {
            var f = Floats(e, path, 4, 4);
            return new Vector4(f[0], f[1], f[2], f[3]);
        }
        if (target == typeof(Quaternion))
        {
            var f = Floats(e, path, 3, 4);
            return f.Length == 3 ? Mathx.FromEuler(new Vector3(f[0], f[1], f[2])) : Quaternion.Normalize(new Quaternion(f[0], f[1], f[2], f[3]));
        }
        if (target == typeof(Color))
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                var s = e.GetString();
                return Color.TryParseHtml(s, out var c) ? c : throw Fail(path, $"'{s}' is not an HTML colour");
            }
            var f = Floats(e, path, 3, 4);
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        if (target == typeof(Rect))
        {
            var f = Floats(e, path, 4, 4);
            return new Rect(f[0], f[1], f[2], f[3]);
        }
        if (resources.CanLoad(target))
        {
            var assetPath = ExpectString(e, path);
            try
            {
                return resources.Load(target, assetPath);
            }
            catch (FileNotFoundException ex)
            {
                throw Fail(path, $"{target.Name} '{assetPath}' not found", ex);
            }
        }
        throw Fail(path, $"cannot author a member of type {Describe(target)}");
    }

    private float[] Floats(JsonElement e, string path, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Fail(path, $"expected an array of {min} numbers, found {e.ValueKind}");
        }
        var n = e.GetArrayLength();
        if (n < min || n > max)
        {
            throw Fail(path, min == max ? $"expected {min} numbers, found {n}" : $"expected {min} to {max} numbers, found {n}");
        }
        var f = new float[n];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            f[i] = ExpectNumber(item, $"{path}[{i}]").GetSingle();
            i++;
        }
        return f;
    }

    private JsonElement ExpectNumber(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Number ? e : throw Fail(path, $"expected a number, found {e.ValueKind}");

    private string ExpectString(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Fail(path, $"expected text, found {e.ValueKind}");

    private JsonElement.ArrayEnumerator ExpectArray(JsonElement e, string path) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw Fail(path, $"expected an array, found {e.ValueKind}");

    private static string Describe(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", t.GetGenericArguments().Select(Describe))}>"
        : t.Name;
}

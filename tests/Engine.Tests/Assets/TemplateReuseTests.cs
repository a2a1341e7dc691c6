/*
 * Builds the same template in two worlds, one of which has BuildsByReflection set, and checks that
 * both results agree in structure, field values and hook order. The theory writes its JSON into a
 * temporary folder, builds a warm-up instance, then compares the next one with the
 * reflection-built tree through Same, SameFields and SameValue, which recurse into one another.
 * The two trees hold distinct objects, so PlaceOf turns references into paths of child indices
 * that can be compared. Each world has its own hook journal, which has to be emptied between the
 * creation check and the first-run check.
 */
using System.Collections;
using System.Reflection;

namespace SnakeFlip.Engine.Tests;

/// <summary>Writes its created and first-run hooks into a journal the world keeps, so the order across objects shows.</summary>
public sealed class HookOrder : Component
{
    public string label = "";

    protected internal override void OnCreated() => Journal(World).Add($"{label}:created");

    protected internal override void OnFirstRun() => Journal(World).Add($"{label}:first");

    /// <summary>
    /// The list is made on first request and kept in the world's services, so components of one
    /// world share it and two worlds never mix entries. The test keeps the returned list and clears
    /// it in place.
    /// </summary>
    public static List<string> Journal(World w) => w.Services.GetOrAdd(static () => new List<string>());
}

/// <summary>
/// A template made many times builds its later instances through compiled constructors and setters: every instance
/// must be the tree the reflection path makes, down to each field, with the hooks in the same order.
/// </summary>
public class TemplateReuseTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each case, so each theory row gets its own folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("snakeflip-reuse-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string path, string text)
    {
        var f = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllText(f, text);
    }

    /// <summary>
    /// The rows cover an object without components, authored members with references to an inactive
    /// child, and nested templates. In the last, Coin1/Shine starts with the name given by the
    /// outer entry, not the Coin name in the nested file.
    /// </summary>
    public static TheoryData<string> Templates => new()
    {
        """{ "name": "Bare" }""",
        """
        { "name": "Thing", "tag": "T", "layer": "Node", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
          "components": [ { "type": "Authored", "speed": 2.5, "count": 7, "label": "hi", "mode": "Wild",
            "offset": [1, 0, -1], "tint": "#FF8000", "numbers": [1, 2, 3],
            "table": { "a": { "name": "Pop", "volume": 0.5 } }, "single": { "name": "x" },
            "target": { "ref": "Kid" }, "_hidden": { "ref": "Kid" }, "Prop": 4 },
            { "type": "HookOrder", "label": "root" } ],
          "children": [ { "name": "Kid", "active": false, "components": [ { "type": "Probe", "Label": "kid" }, { "type": "HookOrder", "label": "kid" } ] } ] }
        """,
        """
        { "name": "Level", "children": [
            { "template": "Prefabs/Coin", "name": "Coin1", "position": [0, 1, 10], "tag": "Gold" },
            { "template": "Prefabs/Coin", "active": false },
            { "name": "Reader", "components": [ { "type": "PeerReader", "Peer": { "ref": "Coin1/Shine" } }, { "type": "HookOrder", "label": "reader" } ] } ] }
        """,
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Reused_templates_build_the_same_trees_and_hook_order_as_the_reflection_path(string json)
    {
        // Coin is written for each row, though only the Level row nests it. It has to be on disk
        // before Subject is loaded.
        Write("Prefabs/Coin.json", """
            { "name": "Coin", "position": [9, 9, 9],
              "components": [ { "type": "Authored", "target": { "ref": "Shine" }, "numbers": [4] }, { "type": "HookOrder", "label": "coin" } ],
              "children": [ { "name": "Shine", "components": [ { "type": "Probe", "Label": "shine" } ] } ] }
            """);
        Write("Prefabs/Subject.json", json);
        var w = new World(new WorldOptions { Seed = 1, AssetsRoot = _root });
        var t = w.Resources.Load<Template>("Prefabs/Subject");
        var parent = w.CreateObject("Parent").Transform;

        // The first ordinary instance still goes through reflection; the ones after it are compiled.
        w.Instantiate(t, parent);
        // Runs the warm-up instance's first-run hooks now. Left pending, they would run in the
        // later tick and add entries that the oracle's journal lacks.
        w.Tick(0);
        var journal = HookOrder.Journal(w);
        journal.Clear();
        // The oracle: the same template built in a world where every build goes through reflection.
        var oracle = new World(new WorldOptions { Seed = 1, AssetsRoot = _root, BecomesCurrent = false }) { BuildsByReflection = true };
        // The template loaded through the other world is reused, so both builds start from the
        // same recipes. The parent has the same name on both sides because PlaceOf reports objects
        // outside the tree by name.
        var literal = oracle.Instantiate(t, oracle.CreateObject("Parent").Transform);
        var literalJournal = HookOrder.Journal(oracle);
        var literalCreated = literalJournal.ToList();
        var compiled = w.Instantiate(t, parent);
        // Shows that the setters were really compiled. Without this check, a build that quietly
        // stayed on reflection would match the oracle and the comparison would prove nothing.
        Assert.All(Recipes(t), static r => Assert.All(r.Members, static m => Assert.NotNull(m.FastSetter)));
        // Compared before any further tick, while both journals hold creation entries only.
        Assert.Equal(literalCreated, journal);
        // The first pair stays fixed as the anchor for PlaceOf while the second pair moves down
        // the trees, so at the top they are the same objects.
        Same(literal, compiled, literal, compiled, "");

        // Both trees' first runs come in the same order.
        journal.Clear();
        literalJournal.Clear();
        w.Tick(0);
        oracle.Tick(0);
        Assert.Equal(literalJournal, journal);
        // Repeated because first-run hooks may have changed fields since the first comparison.
        Same(literal, compiled, literal, compiled, "");
        Assert.All(compiled.GetComponentsInChildren<PeerReader>(includeInactive: true), static r => Assert.True(r.PeerWasThereAtCreation));
    }

    /// <summary>
    /// Walks the recipes with an explicit stack and enters nested templates through their root, so
    /// their members are checked as well. Siblings come out last first, which does no harm to a
    /// check that ignores order.
    /// </summary>
    private static IEnumerable<ComponentRecipe> Recipes(Template t)
    {
        var stack = new Stack<ObjectRecipe>([t.Root]);
        while (stack.Count > 0)
        {
            var r = stack.Pop();
            foreach (var c in r.Components)
            {
                yield return c;
            }
            foreach (var child in r.Children)
            {
                stack.Push(child);
            }
            if (r.Nested is { } nested)
            {
                stack.Push(nested.Root);
            }
        }
    }

    // Objects, transforms and components are compared by their place in their own tree; everything else by value.
    private static void Same(SceneObject rootA, SceneObject rootB, SceneObject a, SceneObject b, string path)
    {
        Assert.Equal(
            (a.Name, a.Tag, a.Layer, a.ActiveSelf, a.ActiveInHierarchy, a.Stage, a.TemplateFile),
            (b.Name, b.Tag, b.Layer, b.ActiveSelf, b.ActiveInHierarchy, b.Stage, b.TemplateFile));
        Assert.Equal((a.Transform.LocalPosition, a.Transform.LocalRotation, a.Transform.LocalScale), (b.Transform.LocalPosition, b.Transform.LocalRotation, b.Transform.LocalScale));
        // Comparing the type lists also proves that the counts agree, so the loop below can index
        // both lists by a's count. The child count check does the same for GetChild.
        Assert.Equal(a.Components.Select(static c => c.GetType()), b.Components.Select(static c => c.GetType()));
        for (var i = 0; i < a.Components.Count; i++)
        {
            // Paths only serve failure messages: the first component of a root named Thing is
            // "/Thing#0", and the second on its child Kid is "/Thing/Kid#1".
            SameFields(rootA, rootB, a.Components[i], b.Components[i], $"{path}/{a.Name}#{i}");
        }
        Assert.Equal(a.Transform.ChildCount, b.Transform.ChildCount);
        for (var i = 0; i < a.Transform.ChildCount; i++)
        {
            Same(rootA, rootB, a.Transform.GetChild(i).SceneObject, b.Transform.GetChild(i).SceneObject, $"{path}/{a.Name}");
        }
    }

    private static void SameFields(SceneObject rootA, SceneObject rootB, object a, object b, string path)
    {
        // GetFields on a derived type leaves out private fields of its base types, so each level
        // is asked for its own; DeclaredOnly keeps inherited fields from being visited twice.
        // Properties such as Prop are covered through their backing fields.
        for (var t = a.GetType(); t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                SameValue(rootA, rootB, f.GetValue(a), f.GetValue(b), $"{path}.{f.Name}");
            }
        }
    }

    private static void SameValue(SceneObject rootA, SceneObject rootB, object? a, object? b, string path)
    {
        // Scene objects, transforms and components are matched by place and not entered. That
        // keeps the walk finite, since following a component back to its object would lead round
        // in circles.
        switch (a)
        {
            case null:
                Assert.True(b is null, path);
                return;
            case SceneObject oa:
                Assert.Equal(PlaceOf(rootA, oa), PlaceOf(rootB, (SceneObject)b!));
                return;
            case Transform ta:
                Assert.Equal(PlaceOf(rootA, ta.SceneObject), PlaceOf(rootB, ((Transform)b!).SceneObject));
                return;
            case Component ca:
                var cb = (Component)b!;
                // The index in the component list is part of the place, so two components of one
                // type on the same object are told apart.
                Assert.Equal((PlaceOf(rootA, ca.SceneObject), ca.SceneObject.Components.ToList().IndexOf(ca)), (PlaceOf(rootB, cb.SceneObject), cb.SceneObject.Components.ToList().IndexOf(cb)));
                return;
            case string or ValueType:
                Assert.True(Equals(a, b), $"{path}: {a} and {b}");
                return;
            case IDictionary da:
                var db = (IDictionary)b!;
                // Keys are compared in enumeration order, so both dictionaries must also have been
                // filled in the same order.
                Assert.Equal(da.Keys.Cast<object>(), db.Keys.Cast<object>());
                foreach (var k in da.Keys)
                {
                    SameValue(rootA, rootB, da[k], db[k], $"{path}[{k}]");
                }
                return;
            case IList la:
                var lb = (IList)b!;
                Assert.True(la.Count == lb.Count, $"{path}: {la.Count} and {lb.Count} items");
                for (var i = 0; i < la.Count; i++)
                {
                    SameValue(rootA, rootB, la[i], lb[i], $"{path}[{i}]");
                }
                return;
            // The two builds belong to different worlds, so neither a world nor a delegate can be
            // expected to be the same object; only the type is compared.
            case Delegate or World:
                Assert.Equal(a.GetType(), b!.GetType());
                return;
            default:
                // Plain authored objects are fresh per instance and compared member by member.
                Assert.NotSame(a, b);
                SameFields(rootA, rootB, a, b!, path);
                return;
        }
    }

    // The path of child indices from the instance's root, or the name of an object outside it.
    private static string PlaceOf(SceneObject root, SceneObject o)
    {
        var parts = new List<string>();
        // Climbs from the object and collects sibling indices until it meets the root: the second
        // child of the root's first child collects "1", then "0", and becomes "/0/1". The root
        // itself gives "/", so its own sibling index, which may differ between the two worlds,
        // never counts. An object that isn't under the root runs out of parents and is reported by
        // name.
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject == root)
            {
                parts.Reverse();
                return "/" + string.Join('/', parts);
            }
            parts.Add(t.GetSiblingIndex().ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        return "outside:" + o.Name;
    }
}

using System.Globalization;
using System.Runtime.CompilerServices;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Physics;
using SnakeFlip.Game.Entities;

namespace SnakeFlip.Game;

/// <summary>
/// Checks a built level for what the game relies on: one finish line; gates with a sound <see cref="Multiplier"/> and
/// label; bend walls with their collider, bender and numeric label; nothing the contact filters would ignore near
/// z = 0; and the colliders each tag needs. The level tool, the tests and the game's own level loading share it.
/// </summary>
public static class LevelValidator
{
    /// <summary>Where the lanes part: the track runs from its floor at 0 to its ceiling at 16.</summary>
    public const float LaneSplitY = 8f;

    /// <summary>Every fault of <paramref name="level"/> (warnings included), in the order of a walk over its tree.</summary>
    public static List<LevelFault> Check(SceneObject level, string file)
    {
        var faults = new List<LevelFault>();
        void Fault(SceneObject o, string problem) => faults.Add(new LevelFault(file, PathOf(level, o), problem));

        if (level.GetComponent<LevelMood>() is null)
        {
            Fault(level, "the level's root has no LevelMood (its colour mood)");
        }
        var finishes = new List<SceneObject>();
        var gates = new List<SceneObject>();
        foreach (var o in Walk(level))
        {
            switch (o.Tag)
            {
                case GameTags.FinishLine:
                    finishes.Add(o);
                    NeedsCollider(o, trigger: true, Fault);
                    break;
                case GameTags.Gate:
                    gates.Add(o);
                    CheckGate(o, Fault);
                    break;
                case GameTags.BendWall:
                    CheckBendWall(o, Fault);
                    break;
                case GameTags.Coin or GameTags.PadUp or GameTags.PadDown:
                    NeedsCollider(o, trigger: true, Fault);
                    break;
                case GameTags.Trap:
                    NeedsCollider(o, trigger: false, Fault);
                    break;
            }
            if (o.GetComponent<MeshBender>() is not null && o.Transform.Parent is { } wall
                && !wall.Children.Any(static c => c.SceneObject.Tag == GameTags.BendWall))
            {
                Fault(wall.SceneObject, "the bend wall has no collider tagged \"BendWall\" for the snake to push");
            }
            if (o.GetComponent<NodeKiller>() is not null)
            {
                NeedsCollider(o, trigger: true, Fault);
                if (o.Layer is not (GameLayers.Hazard or GameLayers.Default))
                {
                    Fault(o, $"a hazard on the layer \"{o.Layer}\" never meets the snake's nodes (use \"Hazard\")");
                }
            }
        }
        if (finishes.Count != 1)
        {
            Fault(level, $"a level needs exactly one \"FinishLine\", this one has {finishes.Count}");
        }
        CheckGateSpacing(level, file, gates, faults);
        return faults;
    }

    /// <summary>The authored level templates, by resource path.</summary>
    public static IEnumerable<string> LevelPaths => Enumerable.Range(1, GameBoot.LevelTemplateCount).Select(GameBoot.LevelPath);

    /// <summary>
    /// Builds each level of <paramref name="paths"/> from the assets under <paramref name="assetsRoot"/> in a world of
    /// its own (no frame runs, so nothing in it starts) and checks it. A level that does not load is one fault.
    /// </summary>
    public static List<LevelFault> CheckFiles(string assetsRoot, IEnumerable<string> paths)
    {
        GameBoot.RegisterTypes();
        var faults = new List<LevelFault>();
        foreach (var path in paths)
        {
            var file = path + ".json";
            var world = new World(new WorldOptions { AssetsRoot = assetsRoot, Seed = 1 });
            GameLayers.Apply(PhysicsWorld.Of(world).Layers);
            Template template;
            try
            {
                template = world.Resources.Load<Template>(path);
            }
            catch (Exception e) when (e is AssetException or FileNotFoundException)
            {
                faults.Add(new LevelFault(file, "$", e is AssetException a ? $"{a.JsonPath}: {a.Problem}" : "no such file"));
                continue;
            }
            faults.AddRange(Check(world.Instantiate(template), file));
        }
        return faults;
    }

    // Templates whose builds have passed: a template is the content read from its files (a reload makes a new one), so
    // the same content is not walked again each time the session builds it.
    private static readonly ConditionalWeakTable<Template, object> Passed = [];
    private static readonly object Sentinel = new();

    /// <summary>Checks run by <see cref="ThrowIfBrokenOnce"/> (for tests).</summary>
    internal static int BuildChecks { get; private set; }

    /// <summary>
    /// <see cref="ThrowIfBroken"/> for <paramref name="level"/>, built from <paramref name="template"/>, unless a build of
    /// that same template has passed already.
    /// </summary>
    /// <exception cref="AssetException">The level is broken; names the file, the object and the fault.</exception>
    public static void ThrowIfBrokenOnce(Template template, SceneObject level, string file)
    {
        if (Passed.TryGetValue(template, out _))
        {
            return;
        }
        BuildChecks++;
        ThrowIfBroken(level, file);
        Passed.AddOrUpdate(template, Sentinel);
    }

    /// <summary>Checks a level as the game builds it: the first fault that is not a warning stops the game.</summary>
    /// <exception cref="AssetException">The level is broken; names the file, the object and the fault.</exception>
    public static void ThrowIfBroken(SceneObject level, string file)
    {
        if (Check(level, file).FirstOrDefault(static f => !f.IsWarning) is { } fault)
        {
            throw new AssetException(fault.File, fault.Path, fault.Problem);
        }
    }

    private static void CheckGate(SceneObject gate, Action<SceneObject, string> fault)
    {
        NeedsCollider(gate, trigger: true, fault);
        if (gate.GetComponent<Multiplier>() is not { } m)
        {
            fault(gate, "a \"MultipGate\" without a Multiplier");
        }
        else
        {
            if (!Enum.IsDefined(m.type))
            {
                fault(gate, $"the gate's kind {(int)m.type} is not Divide, Multiply, Subtract or Add");
            }
            if (m.multiplyBy < 1)
            {
                fault(gate, $"the gate's operand is {m.multiplyBy}; it must be 1 or more");
            }
        }
        if (gate.Transform.Find("text")?.SceneObject.GetComponent<TextLabel3D>() is null)
        {
            fault(gate, "the gate has no \"text\" child with a 3D label");
        }
        if (MathF.Abs(gate.Transform.Position.Z) <= CharCollecter.GateSpacing)
        {
            fault(gate, $"a gate within {CharCollecter.GateSpacing} units of z = 0 is never taken");
        }
    }

    private static void CheckBendWall(SceneObject collider, Action<SceneObject, string> fault)
    {
        NeedsCollider(collider, trigger: false, fault);
        if (MathF.Abs(collider.Transform.Position.Z) <= CharCollecter.BendWallSpacing)
        {
            fault(collider, $"a bend wall within {CharCollecter.BendWallSpacing} units of z = 0 is never bent");
        }
        var wall = collider.Transform.Parent;
        if (wall is null)
        {
            fault(collider, "a \"BendWall\" collider needs a wall parent");
            return;
        }
        if (wall.Find("Bend")?.SceneObject.GetComponent<MeshBender>() is not { } bender)
        {
            fault(wall.SceneObject, "the bend wall has no \"Bend\" child with a mesh bender");
        }
        else if (!(bender.BendFactor < CharCollecter.BreakFactor))
        {
            fault(bender.SceneObject, $"the bender starts at factor {bender.BendFactor.ToString(CultureInfo.InvariantCulture)}; it must be below {CharCollecter.BreakFactor.ToString(CultureInfo.InvariantCulture)}");
        }
        if (wall.Find("text")?.SceneObject.GetComponent<TextLabel3D>() is not { } label)
        {
            fault(wall.SceneObject, "the bend wall has no \"text\" child with a 3D label");
        }
        else if (!int.TryParse(label.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var needed) || needed < 1)
        {
            fault(label.SceneObject, $"the bend wall's label \"{label.Text}\" is not a number of nodes (1 or more)");
        }
    }

    private static void NeedsCollider(SceneObject o, bool trigger, Action<SceneObject, string> fault)
    {
        var colliders = o.GetComponents<Collider>();
        if (!colliders.Any(c => c.IsTrigger == trigger))
        {
            fault(o, $"a \"{o.Tag}\"{(o.GetComponent<NodeKiller>() is not null ? " hazard" : "")} needs a {(trigger ? "trigger" : "solid (not trigger)")} collider on itself");
        }
    }

    // Of gates less than 3 apart in z only the first touched acts: meant for a floor/ceiling pair at one z, a trap otherwise.
    private static void CheckGateSpacing(SceneObject level, string file, List<SceneObject> gates, List<LevelFault> faults)
    {
        var byZ = gates.OrderBy(static g => g.Transform.Position.Z).ToList();
        for (var i = 0; i < byZ.Count; i++)
        {
            for (var j = i + 1; j < byZ.Count; j++)
            {
                var a = byZ[i].Transform.Position;
                var b = byZ[j].Transform.Position;
                var dz = b.Z - a.Z;
                if (dz > CharCollecter.GateSpacing)
                {
                    break;
                }
                var pair = (a.Y < LaneSplitY) != (b.Y < LaneSplitY) && dz <= 0.5f;
                if (!pair)
                {
                    faults.Add(new LevelFault(file, PathOf(level, byZ[j]),
                        $"within {CharCollecter.GateSpacing} units of z of \"{PathOf(level, byZ[i])}\" and not its floor/ceiling partner: only the first touched acts",
                        IsWarning: true));
                }
            }
        }
    }

    private static IEnumerable<SceneObject> Walk(SceneObject root)
    {
        var stack = new Stack<Transform>();
        stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.SceneObject;
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(t.GetChild(i));
            }
        }
    }

    private static string PathOf(SceneObject root, SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
            if (t == root.Transform)
            {
                break;
            }
        }
        names.Reverse();
        return string.Join('/', names);
    }
}

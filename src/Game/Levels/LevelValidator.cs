using System.Globalization;
using System.Runtime.CompilerServices;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Physics;
using SnakeFlip.Game.Entities;

namespace SnakeFlip.Game;

/// <summary>
/// Checks a built level for what the game relies on: one finish line; gates with a sound <see cref="Multiplier"/> and
/// label; bend walls with their collider, bender and numeric label; nothing the contact filters would ignore near
/// z = 0; the colliders each tag needs; no way off the track but death: every gap in the floor or ceiling opens onto
/// a "Trap" block close past it, no slab's outer face is left to run on, and the finish line spans all a snake can reach;
/// and time to flip between what each lane holds (<see cref="MinDecisionSeconds"/>). The level tool, the tests and the game's own level loading share it.
/// </summary>
public static class LevelValidator
{
    /// <summary>Where the lanes part: the track runs from its floor at 0 to its ceiling at 16.</summary>
    public const float LaneSplitY = 8f;

    /// <summary>
    /// How far past a lane's surface the block beyond a gap may begin: a snake that leaves there, starting from rest under
    /// its own gravity, meets it within half a second.
    /// </summary>
    public const float OutOfTrackReach = 2f;

    /// <summary>
    /// The least time, at the snake's run speed, from passing something on one lane the snake must keep off (a gap, a
    /// trap, a blade) to the next such thing on the other lane: the time a player has to see it, react and flip.
    /// </summary>
    public const float MinDecisionSeconds = 1.2f;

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
            if (o != level && o.GetComponent<LevelMood>() is not null)
            {
                Fault(o, "a level inside the level (an object with its own LevelMood): a level cannot hold another");
            }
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
        foreach (var finish in finishes)
        {
            // The snake starts at z = 0 and only ever runs towards +z.
            if (!(finish.Transform.Position.Z > 0))
            {
                Fault(finish, $"the finish line at z {finish.Transform.Position.Z.ToString(CultureInfo.InvariantCulture)} is behind the start at z 0: the level cannot be won");
            }
        }
        CheckGateSpacing(level, file, gates, faults);
        CheckTrackEdges(level, file, finishes.Count == 1 ? finishes[0] : null, faults);
        CheckDecisionTime(level, file, faults);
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
        var faults = new List<LevelFault>();
        foreach (var path in paths)
        {
            faults.AddRange(Built(assetsRoot, path, Check));
        }
        return faults;
    }

    /// <summary>The player's template, built as <see cref="CheckFiles"/> builds a level: it needs its body to move.</summary>
    public static List<LevelFault> CheckPlayer(string assetsRoot) =>
        Built(assetsRoot, GamePlayManager.PlayerTemplatePath, static (player, file) =>
            player.GetComponent<RigidBody>() is null ? [new LevelFault(file, player.Name, "the player has no RigidBody, so the snake cannot move")] : []);

    private static List<LevelFault> Built(string assetsRoot, string path, Func<SceneObject, string, List<LevelFault>> check)
    {
        GameBoot.RegisterTypes();
        var file = path + ".json";
        var world = new World(new WorldOptions { AssetsRoot = assetsRoot, Seed = 1 });
        GameLayers.Apply(PhysicsWorld.Of(world).Layers);
        try
        {
            return check(world.Instantiate(world.Resources.Load<Template>(path)), file);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The check never stops at a file: whatever it trips over is that file's one fault.
            return [new LevelFault(file, "$", e switch
            {
                AssetException a when a.File.EndsWith(file, StringComparison.Ordinal) => $"{a.JsonPath}: {a.Problem}",
                AssetException a => $"in {Path.GetRelativePath(assetsRoot, a.File)}: {a.JsonPath}: {a.Problem}",
                FileNotFoundException => "no such file",
                _ => $"{e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}",
            })];
        }
    }

    // Templates whose builds have passed: a template is the content read from its files (a reload makes a new one), so
    // the same content is not walked again each time the session builds it.
    private static readonly ConditionalWeakTable<Template, object> Passed = [];
    private static readonly object Sentinel = new();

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

    /// <summary>
    /// Where a lane has no slab, from the track's first slab to its finish line (or its last slab): the floor's gaps, then
    /// the ceiling's, each in z order.
    /// </summary>
    public static List<(bool Ceiling, float From, float To)> Gaps(SceneObject level)
    {
        var (floors, ceilings, _) = Pieces(level);
        var gaps = new List<(bool Ceiling, float From, float To)>();
        if (floors.Count == 0 || ceilings.Count == 0)
        {
            return gaps;
        }
        var (start, end) = Extent(level, floors, ceilings);
        gaps.AddRange(Uncovered(Spans(floors.Select(static s => s.Box)), start, end).Select(static g => (false, g.From, g.To)));
        gaps.AddRange(Uncovered(Spans(ceilings.Select(static s => s.Box)), start, end).Select(static g => (true, g.From, g.To)));
        return gaps;
    }

    // The solid track pieces: floor and ceiling slabs (by which side of the split their middle lies) and "Trap" blocks.
    private static (List<(Bounds Box, SceneObject Slab)> Floors, List<(Bounds Box, SceneObject Slab)> Ceilings, List<Bounds> Traps) Pieces(SceneObject level)
    {
        var floors = new List<(Bounds Box, SceneObject Slab)>();
        var ceilings = new List<(Bounds Box, SceneObject Slab)>();
        var traps = new List<Bounds>();
        foreach (var c in level.GetComponentsInChildren<BoxCollider>(includeInactive: true))
        {
            var o = c.SceneObject;
            if (c.IsTrigger || o.Layer != GameLayers.Track || o.Tag == GameTags.BendWall)
            {
                continue;
            }
            var box = c.WorldBounds();
            if (o.Tag == GameTags.Trap)
            {
                traps.Add(box);
            }
            else
            {
                (box.Center.Y < LaneSplitY ? floors : ceilings).Add((box, o));
            }
        }
        return (floors, ceilings, traps);
    }

    // From the first slab to the one finish line, or to the last slab without one.
    private static (float Start, float End) Extent(SceneObject level, List<(Bounds Box, SceneObject Slab)> floors, List<(Bounds Box, SceneObject Slab)> ceilings)
    {
        var slabs = floors.Concat(ceilings).ToList();
        var finishes = Walk(level).Where(static o => o.Tag == GameTags.FinishLine).Take(2).ToList();
        var start = slabs.Min(static s => s.Box.Min.Z);
        var end = finishes.Count == 1 ? finishes[0].Transform.Position.Z : slabs.Max(static s => s.Box.Max.Z);
        return (start, end);
    }

    // The lanes are the floor slabs' tops and the ceiling slabs' bottoms; past them lie "Trap" blocks. Along the track,
    // from its first slab to the finish, a lane's gaps must open onto such a block within reach, a slab's outer face must
    // lie inside one (else a snake that got out could run on it), and the finish line must span the whole height between.
    private static void CheckTrackEdges(SceneObject level, string file, SceneObject? finish, List<LevelFault> faults)
    {
        var (floors, ceilings, traps) = Pieces(level);
        if (floors.Count == 0 || ceilings.Count == 0)
        {
            return;
        }
        var floorTop = floors.Max(static s => s.Box.Max.Y);
        var ceilingBottom = ceilings.Min(static s => s.Box.Min.Y);
        var above = traps.Where(b => b.Min.Y >= ceilingBottom).ToList();
        var below = traps.Where(b => b.Max.Y <= floorTop).ToList();
        var (start, end) = Extent(level, floors, ceilings);

        void Fault(SceneObject o, string problem) => faults.Add(new LevelFault(file, PathOf(level, o), problem));
        void Gaps(List<(Bounds Box, SceneObject Slab)> slabs, string lane, List<Bounds> beyond, Func<Bounds, bool> near, string side)
        {
            var catching = Spans(beyond.Where(near));
            foreach (var (from, to) in Uncovered(Spans(slabs.Select(static s => s.Box)), start, end))
            {
                if (Uncovered(catching, from, to).Any())
                {
                    Fault(level, $"the {lane} opens from z {Num(from)} to {Num(to)} onto no \"Trap\" block within {Num(OutOfTrackReach)} units {side} it: a snake leaving there drifts off the track instead of dying");
                }
            }
        }
        Gaps(floors, "floor", below, b => b.Max.Y >= floorTop - OutOfTrackReach, "below");
        Gaps(ceilings, "ceiling", above, b => b.Min.Y <= ceilingBottom + OutOfTrackReach, "above");

        void Roofs(List<(Bounds Box, SceneObject Slab)> slabs, List<Bounds> beyond, bool top)
        {
            foreach (var (box, slab) in slabs)
            {
                var y = top ? box.Max.Y : box.Min.Y;
                var inside = Spans(beyond.Where(b => b.Min.Y <= y && b.Max.Y >= y));
                if (Uncovered(inside, box.Min.Z, box.Max.Z).FirstOrDefault() is var (from, to) && to > from)
                {
                    Fault(slab, $"its {(top ? "top" : "underside")} at y {Num(y)} is a surface outside the lanes that no \"Trap\" block covers from z {Num(from)} to {Num(to)}: a snake that got out could run on it");
                }
            }
        }
        Roofs(ceilings, above, top: true);
        Roofs(floors, below, top: false);

        if (finish?.GetComponents<BoxCollider>().FirstOrDefault(static c => c.IsTrigger) is { } line)
        {
            var z = finish.Transform.Position.Z;
            var low = below.Where(b => b.Min.Z <= z && b.Max.Z >= z).Select(static b => b.Max.Y).DefaultIfEmpty(-CharMovement.DeathBand).Max();
            var high = above.Where(b => b.Min.Z <= z && b.Max.Z >= z).Select(static b => b.Min.Y).DefaultIfEmpty(CharMovement.DeathBand).Min();
            var span = line.WorldBounds();
            if (span.Min.Y > low || span.Max.Y < high)
            {
                Fault(finish, $"the finish line spans y {Num(span.Min.Y)} to {Num(span.Max.Y)}, but a snake reaches it anywhere from {Num(low)} to {Num(high)}");
            }
        }
    }

    // What each lane holds that the snake must keep off, in order along the track: its gaps, the traps standing in it and
    // its blades, each with its z range and the object (the level's root for a gap).
    private static List<(bool Ceiling, float From, float To, string What, SceneObject Source)> KeepOff(SceneObject level)
    {
        var spans = new List<(bool Ceiling, float From, float To, string What, SceneObject Source)>();
        var (floors, ceilings, _) = Pieces(level);
        if (floors.Count == 0 || ceilings.Count == 0)
        {
            return spans;
        }
        var floorTop = floors.Max(static s => s.Box.Max.Y);
        var ceilingBottom = ceilings.Min(static s => s.Box.Min.Y);
        spans.AddRange(Gaps(level).Select(g => (g.Ceiling, g.From, g.To, "gap", level)));
        foreach (var o in Walk(level))
        {
            var what = o.Tag == GameTags.Trap ? "trap" : o.GetComponent<NodeKiller>() is not null ? "blade" : null;
            if (what is null || o.GetComponents<BoxCollider>().FirstOrDefault() is not { } c)
            {
                continue;
            }
            var box = c.WorldBounds();
            // The blocks past the floor and the ceiling are where a snake dies off the track, not a lane's.
            if (box.Min.Y < ceilingBottom && box.Max.Y > floorTop)
            {
                spans.Add((box.Center.Y >= LaneSplitY, box.Min.Z, box.Max.Z, what, o));
            }
        }
        spans.Sort(static (a, b) => a.From.CompareTo(b.From));
        return spans;
    }

    // A lane's gap, trap or blade that follows one on the other lane too closely leaves no time to flip away from it.
    private static void CheckDecisionTime(SceneObject level, string file, List<LevelFault> faults)
    {
        var spans = KeepOff(level);
        var passed = new[] { float.NegativeInfinity, float.NegativeInfinity };
        var what = new string[2];
        for (var i = 0; i < spans.Count; i++)
        {
            var (ceiling, from, _, kind, source) = spans[i];
            var other = ceiling ? 0 : 1;
            var seconds = (from - passed[other]) / CharMovement.RunSpeed;
            if (i > 0 && spans[i - 1].Ceiling != ceiling && seconds < MinDecisionSeconds)
            {
                var here = $"the {kind} in the {(ceiling ? "ceiling" : "floor")} lane at z {Num(from)}";
                var there = $"the {what[other]} in the {(ceiling ? "floor" : "ceiling")} lane";
                faults.Add(new LevelFault(file, PathOf(level, source), seconds < 0
                    ? $"{here} lies beside {there} (to z {Num(passed[other])}): neither lane is open there"
                    : $"{here} comes {Num(seconds)} s after {there} ends at z {Num(passed[other])}: a player needs {Num(MinDecisionSeconds)} s to see it and flip"));
            }
            var lane = ceiling ? 1 : 0;
            if (spans[i].To > passed[lane])
            {
                passed[lane] = spans[i].To;
                what[lane] = kind;
            }
        }
    }

    // The z ranges of boxes, merged and in order.
    private static List<(float From, float To)> Spans(IEnumerable<Bounds> boxes)
    {
        var merged = new List<(float From, float To)>();
        foreach (var b in boxes.OrderBy(static b => b.Min.Z))
        {
            if (merged.Count > 0 && b.Min.Z <= merged[^1].To + SpanSlack)
            {
                merged[^1] = (merged[^1].From, MathF.Max(merged[^1].To, b.Max.Z));
            }
            else
            {
                merged.Add((b.Min.Z, b.Max.Z));
            }
        }
        return merged;
    }

    // The parts of from..to that the merged spans leave open.
    private static IEnumerable<(float From, float To)> Uncovered(List<(float From, float To)> spans, float from, float to)
    {
        var at = from;
        foreach (var (a, b) in spans)
        {
            if (a >= to)
            {
                break;
            }
            if (a > at + SpanSlack)
            {
                yield return (at, a);
            }
            at = MathF.Max(at, b);
        }
        if (at < to - SpanSlack)
        {
            yield return (at, to);
        }
    }

    // Slabs meet end to end; rounding in their authored sizes is no gap.
    private const float SpanSlack = 0.01f;

    private static string Num(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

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

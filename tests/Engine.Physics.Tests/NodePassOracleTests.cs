/*
 * Compares the contacts that nodes hear with a brute-force overlap test after each step. A seeded
 * Lcg places the triggers and nodes, then every round moves things, clears the logs, steps once
 * and works out the pairs that overlap now. The difference between that set and the set from the
 * round before gives the begins and ends each log must hold. The order inside a round matters,
 * because the check reads the same transforms the step has just used.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Physics.Tests;

/// <summary>
/// The node pass against a plain check of every node against every trigger, step by step, on a seeded
/// random level: triggers long and short, boxes and balls, on layers that meet nodes and one that does not,
/// one trigger that moves; nodes that wander, jump far, sit under a scaled parent that moves, and turn off.
/// </summary>
public class NodePassOracleTests
{
    /// <summary>
    /// For a ball, Half holds the radius in every component; for a box, half its size.
    /// </summary>
    private sealed record Trigger(SceneObject Object, bool Ball, Vector3 Half, bool MeetsNodes);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_step_begins_and_ends_exactly_the_pairs_a_plain_check_finds(int seed)
    {
        var s = new Scene();
        // All draws share this generator, so adding or reordering one changes the rest of the
        // level for that seed.
        var rng = new Lcg(seed);
        var triggers = new List<Trigger>();
        for (var i = 0; i < 40; i++)
        {
            // Of every four triggers one is on Default, one on Track and two on Hazard; those on
            // Track are the ones nodes must ignore.
            var layer = (i % 4) switch { 0 => TestLayers.Default, 1 => TestLayers.Track, _ => TestLayers.Hazard };
            var at = new Vector3(rng.Range(-3, 3), rng.Range(-2, 4), rng.Range(-5, 60));
            if (i % 5 == 4)
            {
                var r = rng.Range(0.2f, 1.5f);
                var o = s.World.CreateObject($"T{i}");
                o.Layer = layer;
                o.Transform.Position = at;
                var c = o.AddComponent<SphereCollider>();
                c.Radius = r;
                c.IsTrigger = true;
                triggers.Add(new Trigger(o, true, new Vector3(r), layer != TestLayers.Track));
            }
            else
            {
                // Mostly thin saws; every seventh one a long strip across many buckets.
                var size = new Vector3(rng.Range(0.5f, 4), rng.Range(0.5f, 3), i % 7 == 0 ? rng.Range(8, 20) : rng.Range(0.1f, 1.2f));
                var o = s.Box($"T{i}", at, size, trigger: true, layer: layer);
                triggers.Add(new Trigger(o, false, size / 2, layer != TestLayers.Track));
            }
        }
        var group = s.World.CreateObject("Group");
        // Every fourth node hangs under this parent, so its box grows by half: a side of 0.8
        // becomes 1.2.
        group.Transform.LocalScale = new Vector3(1.5f);
        var nodes = new List<(SceneObject Object, ContactLog Log, Vector3 Half)>();
        for (var i = 0; i < 60; i++)
        {
            var size = new Vector3(rng.Range(0.2f, 0.9f));
            var parent = i % 4 == 0 ? group.Transform : null;
            var o = s.Box($"N{i}", new Vector3(rng.Range(-3, 3), rng.Range(-2, 4), rng.Range(-5, 60)), size, layer: TestLayers.Node, parent: parent);
            nodes.Add((o, o.AddComponent<ContactLog>(), size / 2));
        }

        // The pairs that overlapped after the previous step; empty at first, so overlaps at the
        // start count as begins.
        var open = new HashSet<(int Node, int Trigger)>();
        for (var step = 0; step < 300; step++)
        {
            foreach (var (o, _, _) in nodes)
            {
                var t = o.Transform;
                // About one move in fifty is a jump to anywhere in the level, which can end and
                // begin contacts in a single step.
                t.Position = rng.Next() < 0.02f
                    ? new Vector3(rng.Range(-3, 3), rng.Range(-2, 4), rng.Range(-5, 60))
                    : t.Position + new Vector3(rng.Range(-0.1f, 0.1f), rng.Range(-0.1f, 0.1f), rng.Range(-0.3f, 0.5f));
            }
            if (step % 10 == 0)
            {
                group.Transform.Position += new Vector3(0, 0, 0.7f);
            }
            // Fires at steps 25, 75 and so on to 275. Trigger 3 is a box on the Hazard layer, so
            // nodes do react to its moves.
            if (step % 50 == 25)
            {
                triggers[3].Object.Transform.Position += new Vector3(0, 0, 4);
            }
            // Each node has a turn of 20 steps, off for the first ten and on for the rest, so it
            // is on again before the next one starts. 300 steps cover nodes 0 to 14.
            var off = nodes[(step / 20) % nodes.Count].Object;
            off.SetActive(step % 20 >= 10);
            foreach (var (_, log, _) in nodes)
            {
                // Emptied after the moves and before the step, so each log holds the lines of this
                // step only.
                log.Lines.Clear();
            }

            s.Steps(1);

            var now = new HashSet<(int, int)>();
            for (var n = 0; n < nodes.Count; n++)
            {
                var (o, _, half) = nodes[n];
                // Left out of the current set, so its pairs are forgotten and count as new begins
                // when it is switched on again.
                if (!o.ActiveInHierarchy)
                {
                    continue;
                }
                var p = o.Transform.Position;
                // Half was taken from the unscaled size, so the parent's scale has to be applied
                // here.
                var h = half * o.Transform.LossyScale;
                for (var k = 0; k < triggers.Count; k++)
                {
                    var tr = triggers[k];
                    if (tr.MeetsNodes && Overlaps(p - h, p + h, tr))
                    {
                        now.Add((n, k));
                    }
                }
            }
            for (var n = 0; n < nodes.Count; n++)
            {
                // A node switched off drops its contacts without hearing them.
                List<string> expected = !nodes[n].Object.ActiveInHierarchy ? [] :
                [
                    .. now.Where(x => x.Item1 == n && !open.Contains(x)).Select(x => $"begin:T{x.Item2}"),
                    .. open.Where(x => x.Node == n && !now.Contains(x)).Select(x => $"end:T{x.Trigger}"),
                ];
                // The order of contacts within one step is not part of the check, so both sides
                // are sorted by the same ordinal rule.
                expected.Sort(StringComparer.Ordinal);
                Assert.True(expected.SequenceEqual(nodes[n].Log.Lines.Order(StringComparer.Ordinal)), $"step {step}, N{n}: expected [{string.Join(", ", expected)}], heard [{string.Join(", ", nodes[n].Log.Lines)}]");
            }
            open = now;
        }
        // Pairs still open at the end show that the comparison was not made on empty sets alone.
        Assert.True(open.Count > 0);
    }

    /// <summary>
    /// Treats boxes as axis-aligned, which holds because the test never turns an object. The
    /// comparisons are strict, so shapes that only touch do not overlap.
    /// </summary>
    private static bool Overlaps(Vector3 min, Vector3 max, Trigger t)
    {
        var c = t.Object.Transform.Position;
        if (t.Ball)
        {
            // Clamping the centre into the box gives the box's nearest point. With the centre at z
            // = 2, a box ending at 1.2 and a radius of 1, the squared distance 0.64 is below 1 and
            // they overlap.
            var nearest = Vector3.Clamp(c, min, max);
            return Vector3.DistanceSquared(nearest, c) < t.Half.X * t.Half.X;
        }
        var tMin = c - t.Half;
        var tMax = c + t.Half;
        // Boxes overlap only if their ranges cross on all three axes; one gap is enough to part
        // them.
        return min.X < tMax.X && tMin.X < max.X && min.Y < tMax.Y && tMin.Y < max.Y && min.Z < tMax.Z && tMin.Z < max.Z;
    }
}

using System.Globalization;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Physics;

namespace SnakeFlip.Game;

/// <summary>
/// What a player sees of the track ahead, lane by lane: where each lane has a surface, its traps, gates (read from
/// their labels, as a player reads them), blades and coins. The autoplayer weighs the two lanes with it.
/// </summary>
/// <remarks>
/// Lanes are told apart by height: below the middle of the track is the floor lane, above it the ceiling lane. Every
/// value is in nodes gained or lost; a trap or a missing surface is deadly. Only read access to the scene.
/// </remarks>
internal sealed class TrackLookahead
{
    /// <summary>How far ahead the lanes are weighed, in units along the track.</summary>
    public const float Horizon = 80f;

    private const float Deadly = -1_000_000f;
    private const float CoinValue = 0.5f;
    private const float PlanStep = 1f;

    // Steps a flip spends still close to the lane it leaves.
    private const int NearSteps = 5;

    private readonly List<(float From, float To)>[] _surfaces = [[], []];
    private readonly List<Item> _items = [];
    // Scratch reused by every read and plan, so a frame of autoplay allocates nothing.
    private readonly List<(Bounds Box, SceneObject Obj)> _solids = [];
    private readonly List<BoxCollider> _boxes = [];
    private readonly List<NodeKiller> _blades = [];
    private readonly List<SceneObject> _tagged = [];
    // The level's track colliders and blades, gathered once per level: the level also holds every node of the snake,
    // so walking it each frame cost as much as the nodes. Both are built with the level; nodes never join them.
    private SceneObject? _gatheredFrom;
    private readonly List<BoxCollider> _pieces = [];
    private readonly List<NodeKiller> _allBlades = [];
    private float[,] _cell = new float[0, 2];
    private float[,] _best = new float[0, 2];
    private float _middle = 8f;
    private float _trackEnd = float.PositiveInfinity;

    /// <summary>The lane index: 0 the floor, 1 the ceiling.</summary>
    public static int LaneOf(bool gravityUp) => gravityUp ? 1 : 0;

    /// <summary>Reads the level's surfaces and items. Cheap enough to run every frame; coins and gates go as they are taken.</summary>
    public void Read(World world, SceneObject level, int nodes)
    {
        _surfaces[0].Clear();
        _surfaces[1].Clear();
        _items.Clear();
        var solids = _solids;
        solids.Clear();
        var lowTop = float.NegativeInfinity;
        var highBottom = float.PositiveInfinity;
        Gather(level);
        Live(_pieces, _boxes);
        foreach (var c in _boxes)
        {
            if (c.IsTrigger || c.SceneObject.Layer != GameLayers.Track || c.SceneObject.Tag is GameTags.Trap or GameTags.BendWall)
            {
                continue;
            }
            var box = c.WorldBounds();
            solids.Add((box, c.SceneObject));
        }
        // The middle lies between the highest floor top and the lowest ceiling bottom.
        foreach (var (box, _) in solids)
        {
            var centre = (box.Min.Y + box.Max.Y) / 2;
            if (centre < 8f)
            {
                lowTop = MathF.Max(lowTop, box.Max.Y);
            }
            else
            {
                highBottom = MathF.Min(highBottom, box.Min.Y);
            }
        }
        _middle = float.IsFinite(lowTop) && float.IsFinite(highBottom) ? (lowTop + highBottom) / 2 : 8f;
        foreach (var (box, _) in solids)
        {
            _surfaces[LaneAt((box.Min.Y + box.Max.Y) / 2)].Add((box.Min.Z, box.Max.Z));
        }
        _trackEnd = world.FindWithTag(GameTags.FinishLine) is { } finish ? finish.Transform.Position.Z + 4f : float.PositiveInfinity;

        foreach (var trap in Tagged(world, GameTags.Trap))
        {
            // The blocks past the floor and the ceiling end a run that leaves the track; no lane runs through them.
            if (trap.GetComponent<BoxCollider>() is { } block && OutsideLanes(block.WorldBounds(), lowTop, highBottom))
            {
                continue;
            }
            var z = trap.Transform.Position.Z;
            _items.Add(new Item(LaneAt(trap.Transform.Position.Y), z - 1.6f, z + 1.6f, Deadly));
        }
        foreach (var gate in Tagged(world, GameTags.Gate))
        {
            if (gate.Transform.Find("text")?.SceneObject.GetComponent<TextLabel3D>() is { } label && GateValue(label.Text, nodes) is { } value)
            {
                var z = gate.Transform.Position.Z;
                _items.Add(new Item(LaneAt(gate.Transform.Position.Y), z - 0.5f, z + 0.5f, value));
            }
        }
        foreach (var coin in Tagged(world, GameTags.Coin))
        {
            var z = coin.Transform.Position.Z;
            _items.Add(new Item(LaneAt(coin.Transform.Position.Y), z - 0.5f, z + 0.5f, CoinValue));
        }
        // A blade slices every node that passes it on the head's path: as bad as losing the whole snake.
        Live(_allBlades, _blades);
        foreach (var blade in _blades)
        {
            var z = blade.Transform.Position.Z;
            _items.Add(new Item(LaneAt(blade.Transform.Position.Y), z - 0.6f, z + 0.6f, -(nodes + 50f)));
        }
    }

    /// <summary>
    /// Whether flipping now beats staying on <paramref name="lane"/>, looking <see cref="Horizon"/> ahead of
    /// <paramref name="head"/>: the best plan of later flips is worked out backwards over steps of one unit, where
    /// a flip keeps the snake near its lane for a few units, then in the air (touching nothing) for
    /// <paramref name="reach"/> units, then on the other lane.
    /// </summary>
    public bool ShouldFlip(int lane, float head, float reach, float margin)
    {
        var steps = (int)Horizon;
        var air = Math.Max(NearSteps + 1, (int)MathF.Ceiling(reach / PlanStep));
        var cell = Scratch(ref _cell, steps + air + 1);
        for (var k = 0; k < steps; k++)
        {
            for (var l = 0; l < 2; l++)
            {
                cell[k, l] = ValueAt(l, head + (k * PlanStep), PlanStep);
            }
        }
        // best[k, l]: the most a plan can make from step k on, starting settled on lane l.
        var best = Scratch(ref _best, steps + air + 2);
        for (var k = steps - 1; k >= 0; k--)
        {
            for (var l = 0; l < 2; l++)
            {
                best[k, l] = MathF.Max(cell[k, l] + best[k + 1, l], Leave(cell, best, k, l, air));
            }
        }
        var stay = cell[0, lane] + best[1, lane];
        return Leave(cell, best, 0, lane, air) > stay + margin;
    }

    /// <summary>Forgets the gathered pieces, so the next read walks the level again.</summary>
    internal void Forget() => _gatheredFrom = null;

    /// <summary>Floor and ceiling surfaces of the last read, as z ranges, in level order.</summary>
    internal IReadOnlyList<(float From, float To)> Surfaces(int lane) => _surfaces[lane];

    /// <summary>Traps, gates, coins and blades of the last read, as (lane, from, to, value), in reading order.</summary>
    internal IEnumerable<(int Lane, float From, float To, float Value)> Items() => _items.Select(static i => (i.Lane, i.From, i.To, i.Value));

    private void Gather(SceneObject level)
    {
        if (ReferenceEquals(_gatheredFrom, level))
        {
            return;
        }
        _gatheredFrom = level;
        _pieces.Clear();
        _allBlades.Clear();
        _boxes.Clear();
        level.GetComponentsInChildren(_boxes, includeInactive: true);
        foreach (var c in _boxes)
        {
            if (c.SceneObject.Layer == GameLayers.Track)
            {
                _pieces.Add(c);
            }
        }
        level.GetComponentsInChildren(_allBlades, includeInactive: true);
    }

    // The gathered components a walk of the level would meet now (live, active), in level order; drops destroyed ones.
    private static void Live<T>(List<T> gathered, List<T> into) where T : Component
    {
        into.Clear();
        var gone = false;
        foreach (var c in gathered)
        {
            if (c.IsDestroyed)
            {
                gone = true;
            }
            else if (c.SceneObject.ActiveInHierarchy)
            {
                into.Add(c);
            }
        }
        if (gone)
        {
            gathered.RemoveAll(static c => c.IsDestroyed);
        }
    }

    private List<SceneObject> Tagged(World world, string tag)
    {
        _tagged.Clear();
        world.FindAllWithTag(tag, _tagged);
        return _tagged;
    }

    // A zeroed table of at least the rows asked for (rows past them stay zero, as in a table of just that size).
    private static float[,] Scratch(ref float[,] table, int rows)
    {
        if (table.GetLength(0) < rows)
        {
            table = new float[rows, 2];
        }
        else
        {
            Array.Clear(table);
        }
        return table;
    }

    // A flip started at step k from lane l: still on l for the first steps, then in the air, then on the other lane.
    private static float Leave(float[,] cell, float[,] best, int k, int l, int air)
    {
        var v = 0f;
        for (var j = 0; j < NearSteps; j++)
        {
            v += cell[k + j, l];
        }
        return v + best[k + air, 1 - l];
    }

    // What lane l holds from z to z + length: its items, and a missing surface, which is deadly.
    private float ValueAt(int lane, float z, float length)
    {
        if (z > _trackEnd)
        {
            return 0;
        }
        var v = 0f;
        foreach (var item in _items)
        {
            if (item.Lane == lane && item.To >= z && item.From < z + length)
            {
                v += item.Value;
            }
        }
        return Supported(lane, z + (length / 2)) ? v : v + Deadly;
    }

    /// <summary>What a gate's label ("x2", "÷2", "+10", "-5") does to <paramref name="nodes"/>, as nodes gained; null if unreadable.</summary>
    internal static float? GateValue(string label, int nodes)
    {
        var text = label.Trim();
        if (text.Length < 2 || !int.TryParse(text.AsSpan(1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            return null;
        }
        return text[0] switch
        {
            'x' or 'X' or '×' or '*' => (nodes * (float)n) - nodes,
            '÷' or '/' => n == 0 ? null : (nodes / (float)n) - nodes,
            '+' => n,
            '-' or '−' => -n,
            _ => null,
        };
    }

    private static bool OutsideLanes(Bounds box, float floorTop, float ceilingBottom) => box.Min.Y >= ceilingBottom || box.Max.Y <= floorTop;

    private int LaneAt(float y) => y < _middle ? 0 : 1;

    private bool Supported(int lane, float z)
    {
        if (z > _trackEnd)
        {
            return true;
        }
        foreach (var (from, to) in _surfaces[lane])
        {
            if (z >= from && z <= to)
            {
                return true;
            }
        }
        return false;
    }

    private readonly record struct Item(int Lane, float From, float To, float Value);
}

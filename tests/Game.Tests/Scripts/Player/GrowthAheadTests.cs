using static SnakeFlip.Game.Multiplier;

namespace SnakeFlip.Game.Tests;

/// <summary>Nodes built ahead for a growing gate in view against nodes made when the gate is reached.</summary>
public class GrowthAheadTests
{
    public static TheoryData<int> Seeds() => [.. Enumerable.Range(1, 10)];

    /// <summary>
    /// A course of gates ahead, drawn from the seed: growing and shrinking ones in turn, some beside the track (in view,
    /// never reached), some beyond the end of the run, some a few frames away; the per-frame budget is drawn too, so a
    /// gate may be reached with its stock short, full or more than it takes.
    /// </summary>
    private static (List<string> Dumps, int MostPrepared) Play(int seed, bool ahead)
    {
        var rng = new Random(seed);
        var t = new TrackRun(seed: seed);
        var budget = new[] { 1, 7, 60, 2500 }[rng.Next(4)];
        t.Snake.GrowthBudget = ahead ? budget : 0;
        t.Snake.GrowthAheadFrom = 1;
        t.Host.StepSeconds(0.3);
        var z = 0f;
        for (var i = rng.Next(3, 7); i > 0; i--)
        {
            z += 1 + (rng.NextSingle() * 14);
            var (kind, by) = rng.Next(6) switch
            {
                0 => (MultiplyTypes.Multiply, 2),
                1 => (MultiplyTypes.Multiply, 3),
                2 => (MultiplyTypes.Add, rng.Next(1, 300)),
                3 => (MultiplyTypes.Divide, 2),
                4 => (MultiplyTypes.Subtract, rng.Next(1, 150)),
                _ => (MultiplyTypes.Multiply, 4),
            };
            t.Gate(kind, by, ahead: z, x: rng.Next(4) == 0 ? 30 : 0);
        }
        var dumps = new List<string>();
        var most = 0;
        for (var f = 0; f < 360; f++)
        {
            t.Host.Step();
            most = Math.Max(most, t.Snake.PreparedNodes);
            if (f % 15 == 14)
            {
                dumps.Add(GameDump.ToJson(t.World));
            }
        }
        Assert.Equal(0, t.World.Faults.Count);
        return (dumps, most);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Nodes_built_ahead_leave_every_frame_as_nodes_made_at_the_gate_do(int seed)
    {
        var (atTheGate, none) = Play(seed, ahead: false);
        var (builtAhead, most) = Play(seed, ahead: true);

        Assert.Equal(0, none);
        Assert.True(most > 0, "no node was built ahead");
        Assert.Equal(atTheGate.Count, builtAhead.Count);
        for (var i = 0; i < atTheGate.Count; i++)
        {
            Assert.True(atTheGate[i] == builtAhead[i], $"the dumps part at frame {(i + 1) * 15}");
        }
    }
}

using System.Globalization;
using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>
/// Node following against the literal rule: walk the list from the back, and for each node scan the entries before it,
/// nearest first, for its leader. The fast chain must give every node the same leader and the same position.
/// </summary>
public class NodeFollowingTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Random_snakes_follow_exactly_as_the_backward_scan_says(bool inGame)
    {
        for (var seed = 0; seed < 24; seed++)
        {
            var rng = new Random((seed * 7919) + (inGame ? 1 : 0));
            var run = new GameRun();
            if (inGame)
            {
                run.StartRun();
            }
            else
            {
                run.SettleMainMenu();
            }
            var snake = run.Session.movement!;
            for (var op = 0; op < 70; op++)
            {
                Mutate(run, snake, rng);
                Assert.Same(LiteralFront(snake.snakeNodes), snake.FrontNode());
                CheckOneMove(run, snake, $"seed {seed}, op {op}");
            }
        }
    }

    [Fact]
    public void Plain_frames_and_single_kills_reuse_the_links_and_a_shortening_renews_them()
    {
        var run = new GameRun();
        run.SettleMainMenu();
        var snake = run.Session.movement!;
        run.Host.Step();
        var built = snake.Chain.Rebuilds;
        run.Host.Step(30);
        Assert.Equal(built, snake.Chain.Rebuilds);
        // A blade's node and a wall's front row leave the links where they stand.
        snake.KillNode(snake.snakeNodes[40]);
        snake.KillFrontLineNodes(2);
        CheckOneMove(run, snake, "after the kills");
        Assert.Equal(built, snake.Chain.Rebuilds);
        snake.ShortenSnake(4);
        run.Host.Step();
        Assert.Equal(built + 1, snake.Chain.Rebuilds);
        // The passive back nodes follow any earlier node of their slot; the check holds them to the literal rule.
        CheckOneMove(run, snake, "after shortening");
    }

    public static TheoryData<string, int> Removals()
    {
        var data = new TheoryData<string, int>
        {
            { "0,0a 1,0a 2,0a", 1 },
            // A passive entry between does not stand in for an active follower's leader.
            { "5,0a 3,0p 6,0a", 0 },
            { "2,0a 5,0a 3,0p 6,0a", 1 },
            // Passive followers fall back to the nearest earlier entry of any tag.
            { "1,0a 4,0a 2,0p 3,0p", 1 },
            { "0,0a 0,1a 1,0a 1,1a 2,0p 2,1a 3,0a", 2 },
            // Rows out of order, as growing after a height change leaves them.
            { "3,0a 1,0a 2,0a 4,0a 2,0a 5,0a", 1 },
            { "0,0a 1,0a -1,-1a 2,0a", 2 },
        };
        // A hundred followers of one entry, each taking a leader of its own.
        data.Add("0,0a " + string.Join(' ', Enumerable.Range(0, 100).Select(static k => $"{200 - k},0a")), 0);
        return data;
    }

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_removed_entrys_followers_take_the_leaders_the_scan_gives_them(string entries, int removed)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        var nodes = entries.Split(' ').Select(e =>
        {
            var o = world.CreateObject(e[..^1]);
            o.Tag = e[^1] == 'a' ? "ActiveNode" : "PassiveNode";
            return o;
        }).ToList();
        var chain = new SnakeChain();
        chain.Follow(nodes, Vector3.Zero, 0.8f, 0.2f, 0.5f);
        var gone = nodes[removed];

        nodes.RemoveAt(removed);
        chain.Remove(gone);
        chain.Follow(nodes, Vector3.Zero, 0.8f, 0.2f, 0.5f);

        var expected = LiteralMove(nodes, nodes.Select(static n => n.Transform.Position).ToArray(), Vector3.Zero, 0.8f, 0.2f, 0.5f);
        Assert.Equal(expected, Enumerable.Range(0, nodes.Count).Select(chain.LeaderOf));
    }

    [Theory]
    // The list the links were worked out for, the entries appended after, whether one was taken out between.
    [InlineData("0,0a 0,1a 0,2a 1,0a", "1,1a 1,2a 2,0a 2,1a", false)]
    // A slot the links never saw (a gate raised the height), rows that fall back, a passive entry appended.
    [InlineData("0,0a 0,1a 1,0a 1,1a", "0,2a 0,3a 1,2a 2,0p 1,3a 0,0a", false)]
    [InlineData("5,0a 3,0p 6,0a", "4,0a 4,0p -1,-1a 7,0a", false)]
    // After a removal the slots' stacks are stale: the links are worked out afresh instead.
    [InlineData("0,0a 0,1a 1,0a 1,1a 2,0a", "2,1a 3,0a", true)]
    public void Appended_entries_get_the_leaders_a_rebuild_gives_them(string entries, string appended, bool removeFirst)
    {
        var world = new World(new WorldOptions { Seed = 1, BecomesCurrent = false });
        SceneObject Node(string e)
        {
            var o = world.CreateObject(e[..^1]);
            o.Tag = e[^1] == 'a' ? "ActiveNode" : "PassiveNode";
            return o;
        }
        var nodes = entries.Split(' ').Select(Node).ToList();
        var chain = new SnakeChain();
        chain.Follow(nodes, Vector3.Zero, 0.8f, 0.2f, 0.5f);
        if (removeFirst)
        {
            var gone = nodes[1];
            nodes.Remove(gone);
            chain.Remove(gone);
        }

        foreach (var o in appended.Split(' ').Select(Node))
        {
            nodes.Add(o);
            chain.Append(o);
        }
        var positions = nodes.Select(static n => n.Transform.Position).ToArray();
        LiteralMove(nodes, positions, new Vector3(0, 0, 1), 0.8f, 0.2f, 0.5f);
        chain.Follow(nodes, new Vector3(0, 0, 1), 0.8f, 0.2f, 0.5f);

        Assert.Equal(positions, nodes.Select(static n => n.Transform.Position));
        var fresh = new SnakeChain();
        fresh.Rebuild(nodes);
        Assert.Equal(Enumerable.Range(0, nodes.Count).Select(fresh.LeaderOf), Enumerable.Range(0, nodes.Count).Select(chain.LeaderOf));
        Assert.Equal(removeFirst ? 2 : 1, chain.Rebuilds);
    }

    [Fact]
    public void Many_removals_near_the_front_move_as_the_scan_says_and_leave_the_links_a_rebuild_gives()
    {
        for (var seed = 0; seed < 24; seed++)
        {
            var rng = new Random(seed);
            var world = new World(new WorldOptions { Seed = 1, BecomesCurrent = false });
            // Rows of three, some out of order and a few passive, as growth after a height change and a shortening leave
            // them; every other seed shuffles the rows outright, so earlier entries often stand behind later ones.
            var nodes = new List<SceneObject>();
            for (var row = 0; row < 30; row++)
            {
                for (var slot = 0; slot < 3; slot++)
                {
                    var r = seed % 2 == 1 ? rng.Next(12) : rng.Next(3) == 0 ? Math.Max(0, row + rng.Next(-3, 4)) : row;
                    var o = world.CreateObject($"{r},{slot}");
                    o.Tag = rng.Next(6) == 0 ? "PassiveNode" : "ActiveNode";
                    nodes.Add(o);
                }
            }
            var chain = new SnakeChain();
            chain.Follow(nodes, Vector3.Zero, 0.8f, 0.2f, 0.5f);
            for (var k = 0; k < 40; k++)
            {
                var gone = nodes[rng.Next(Math.Min(9, nodes.Count))];
                nodes.Remove(gone);
                chain.Remove(gone);
                // Every move is held to the scan; the links are read only at the end, as the game never reads them.
                var head = new Vector3(0, 0, k * 0.3f);
                var positions = nodes.Select(static n => n.Transform.Position).ToArray();
                LiteralMove(nodes, positions, head, 0.8f, 0.2f, 0.5f);
                chain.Follow(nodes, head, 0.8f, 0.2f, 0.5f);
                Assert.True(positions.SequenceEqual(nodes.Select(static n => n.Transform.Position)), $"seed {seed}, removal {k}");
            }
            var fresh = new SnakeChain();
            fresh.Rebuild(nodes);
            Assert.Equal(Enumerable.Range(0, nodes.Count).Select(fresh.LeaderOf), Enumerable.Range(0, nodes.Count).Select(chain.LeaderOf));
            // The links were kept up by the removals, not rebuilt from the list.
            Assert.Equal(1, chain.Rebuilds);
        }
    }

    private static void Mutate(GameRun run, CharMovement snake, Random rng)
    {
        var nodes = snake.snakeNodes;
        switch (rng.Next(9))
        {
            case 0:
                snake.ExtendSnake(rng.Next(0, 25));
                break;
            case 1:
                snake.ShortenSnake(rng.Next(0, 20));
                break;
            case 2 when nodes.Count > 0:
                var hit = nodes[rng.Next(nodes.Count)];
                var left = hit.Tag == "ActiveNode" ? nodes.Where(o => o != hit).ToList() : nodes.ToList();
                snake.KillNode(hit);
                Assert.Equal(left, nodes);
                break;
            case 3:
                var max = rng.Next(0, 5);
                var (kept, taken) = LiteralFrontLine(nodes, max);
                Assert.Equal(taken, snake.KillFrontLineNodes(max));
                Assert.Equal(kept, nodes);
                break;
            case 4:
                snake.SetSnakeHeight(rng.Next(1, 7));
                break;
            case 5:
                // The head jumps: homes move, and leaders keep their own place.
                var p = run.Session.player!.Transform.Position;
                run.Session.player.Transform.Position = p + new Vector3(0, (float)(rng.NextDouble() * 4) - 2, (float)(rng.NextDouble() * 3));
                break;
            case 6 when nodes.Count > 0:
                // A node knocked out of place: its followers must read where it is, before it moves this frame.
                var n = nodes[rng.Next(nodes.Count)].Transform;
                n.Position += new Vector3(0, (float)rng.NextDouble(), (float)rng.NextDouble() - 0.5f);
                break;
            default:
                // Frames: tweens finish, clean-ups run, the run goes on.
                run.Host.Step(rng.Next(1, 40));
                break;
        }
    }

    // The front row's walk as written: the whole list from the first entry, reading every name.
    private static (List<SceneObject> Kept, int Taken) LiteralFrontLine(IReadOnlyList<SceneObject> nodes, int max)
    {
        var active = nodes.Where(static o => o.Tag == "ActiveNode").ToList();
        if (active.Count == 0)
        {
            return (nodes.ToList(), 0);
        }
        var front = active.Min(static o => RowAndSlot(o.Name).Row);
        var kept = new List<SceneObject>();
        var taken = 0;
        foreach (var o in nodes)
        {
            if (taken < max && o.Tag == "ActiveNode" && RowAndSlot(o.Name).Row == front)
            {
                taken++;
            }
            else
            {
                kept.Add(o);
            }
        }
        return (kept, taken);
    }

    private static void CheckOneMove(GameRun run, CharMovement snake, string where)
    {
        var nodes = snake.snakeNodes;
        var positions = nodes.Select(static n => n.Transform.Position).ToArray();
        var head = run.Session.player!.Transform.Position;
        var t = Math.Clamp(run.World.Time.DeltaTime * 10f, 0f, 1f);
        var leaders = LiteralMove(nodes, positions, head, snake.SlotUnit, snake.NodeZOffset, t);

        snake.MoveNodes();
        for (var i = 0; i < nodes.Count; i++)
        {
            if (snake.Chain.LeaderOf(i) != leaders[i] || nodes[i].Transform.Position != positions[i])
            {
                Assert.Fail($"{where}: entry {i} '{nodes[i].Name}' ({nodes[i].Tag}) led by {snake.Chain.LeaderOf(i)}, the scan says {leaders[i]}; " +
                    $"at {nodes[i].Transform.Position}, the scan says {positions[i]}");
            }
        }
    }

    // The rule as written: quadratic, reading names and tags afresh for every comparison.
    private static int[] LiteralMove(IReadOnlyList<SceneObject> nodes, Vector3[] positions, Vector3 head, float unit, float zOffset, float t)
    {
        var leaders = new int[nodes.Count];
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var (r, s) = RowAndSlot(nodes[i].Name);
            var passive = nodes[i].Tag == "PassiveNode";
            var leader = -1;
            for (var j = i - 1; j >= 0; j--)
            {
                var (rj, sj) = RowAndSlot(nodes[j].Name);
                if (sj == s && rj < r && (nodes[j].Tag == "ActiveNode" || passive))
                {
                    leader = j;
                    break;
                }
            }
            leaders[i] = leader;
            if (leader >= 0)
            {
                var ahead = positions[leader];
                positions[i] = new Vector3(ahead.X, ahead.Y, ahead.Z - zOffset);
            }
            else
            {
                var offset = s == 0 ? 0f : s % 2 == 1 ? (s + 1) * 0.5f * unit : -s * 0.5f * unit;
                positions[i] = Vector3.Lerp(positions[i], new Vector3(head.X, head.Y + offset, head.Z), t);
            }
        }
        return leaders;
    }

    // The front node as the removals define it: among active entries the smallest row, the first in list order on a tie.
    private static SceneObject? LiteralFront(IReadOnlyList<SceneObject> nodes)
    {
        SceneObject? best = null;
        foreach (var o in nodes)
        {
            if (o.Tag == "ActiveNode" && (best is null || RowAndSlot(o.Name).Row < RowAndSlot(best.Name).Row))
            {
                best = o;
            }
        }
        return best;
    }

    private static (int Row, int Slot) RowAndSlot(string name)
    {
        var parts = name.Split(',');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}

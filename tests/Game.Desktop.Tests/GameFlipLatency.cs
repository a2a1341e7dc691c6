using System.Globalization;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Desktop.Tests;

namespace SnakeFlip.Game.Desktop.Tests;

/// <summary>
/// The window side of the flip-latency check: the real game runs along level 1's ceiling, a click goes to the display,
/// and each drawn frame is read back to find the first whose pixels around the head moved. Prints the frame that took
/// the release, the first frame drawn changed, and the largest change among the steady frames before.
/// </summary>
internal static class GameFlipLatency
{
    private const int Steady = 12;
    private const int After = 10;
    private const int Beat = 6;

    // A pixel counts as changed when a channel moved by more than this (of 255): the head's glow breathes slower.
    private const int Threshold = 48;

    public static int Run(string folder)
    {
        using var game = WindowedGame.Open(540, 960);
        if (game is null)
        {
            return 2;
        }
        var world = game.World;
        var session = RootManager.gameplayManager;
        using var fake = new FakeDisplayInput();
        game.ClickToStart(fake);
        // Up on the ceiling past its first coins (z 14 to 28), on the bare stretch before the first gates (z 95).
        var snake = world.FindFirst<CharMovement>()!;
        game.Frames(600, () => snake.Transform.Position.Z > 40);
        if (session.state != SceneState.InGame || !snake.isGravityUp)
        {
            Console.Error.WriteLine($"not running on the ceiling: {session.state}, up {snake.isGravityUp}");
            return 1;
        }
        var camera = Camera.Main(world)!;
        var shots = new List<string>();
        string Shoot()
        {
            var path = Path.Combine(folder, $"f{shots.Count:00}.png");
            world.Tick(WindowedGame.FrameDelta);
            game.Window.DrawFrame(world, path);
            shots.Add(path);
            return path;
        }
        for (var i = 0; i < Steady; i++)
        {
            Shoot();
        }
        var head = camera.WorldToScreenPoint(snake.Transform.Position);
        var flips = snake.Flips;
        fake.QuickClick();
        var took = -1;
        for (var i = 0; i < After; i++)
        {
            Shoot();
            if (took < 0 && snake.Flips != flips)
            {
                took = shots.Count - 1;
            }
        }
        // The head's place in window pixels (the picture fills the 9:16 window; screen figures are 480 wide, y up).
        var s = world.Screen;
        var k = s.WindowWidth / (float)s.Width;
        var (cx, cy) = ((int)(head.X * k), (int)(s.WindowHeight - (head.Y * k)));
        // Each frame against the one a beat before: 60 frames and 50 steps a second repeat every 6 frames, so a frame and
        // the one 6 before stand at the same point between steps and, on a bare stretch, look the same around the head.
        var images = shots.Select(PngImage.Load).ToList();
        var changes = new List<int>();
        for (var i = Beat; i < images.Count; i++)
        {
            changes.Add(Changed(images[i - Beat], images[i], cx, cy));
        }
        // changes[i] compares shot i + Beat with shot i.
        var steadyMax = changes.Take(Steady - Beat).Max();
        var first = -1;
        for (var i = Steady - Beat; i < changes.Count; i++)
        {
            if (changes[i] > Math.Max(4, steadyMax * 2))
            {
                first = i + Beat;
                break;
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"flip took {took} drawn {first} steady {steadyMax} changes {string.Join(',', changes)} head {cx},{cy}"));
        return 0;
    }

    // Pixels that changed between two frames in a box over the head's front half and a head's height either way: clear
    // of the body behind it (its front rows follow the simulated head, so they shift a little every frame) and of the
    // count label above.
    private static int Changed(PngImage a, PngImage b, int cx, int cy)
    {
        var n = 0;
        for (var y = Math.Max(0, cy - 36); y < Math.Min(a.Height, cy + 36); y++)
        {
            for (var x = Math.Max(0, cx - 4); x < Math.Min(a.Width, cx + 16); x++)
            {
                var (r1, g1, b1, _) = a[x, y];
                var (r2, g2, b2, _) = b[x, y];
                if (Math.Abs(r1 - r2) > Threshold || Math.Abs(g1 - g2) > Threshold || Math.Abs(b1 - b2) > Threshold)
                {
                    n++;
                }
            }
        }
        return n;
    }
}

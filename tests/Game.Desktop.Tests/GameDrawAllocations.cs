using System.Globalization;

namespace SnakeFlip.Game.Desktop.Tests;

/// <summary>
/// The window side of the steady-drawing check: plays a run of the real game on a fixed clock (the autoplayer steers,
/// so it runs on through gates and coins), lets the first second go by, then prints what drawing each frame allocated
/// on the main thread: one "frame N B" line for each frame that allocated anything, and "frames N" at the end.
/// </summary>
internal static class GameDrawAllocations
{
    public static int Run(int frames)
    {
        using var game = WindowedGame.Open(540, 960);
        if (game is null)
        {
            return 2;
        }
        var (world, window) = (game.World, game.Window);
        var session = RootManager.gameplayManager;
        game.UntilMenu();
        session.StartGame();
        game.Frames(90);
        for (var i = 0; i < frames; i++)
        {
            world.Tick(WindowedGame.FrameDelta);
            var before = GC.GetAllocatedBytesForCurrentThread();
            window.DrawFrame(world);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated > 0)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame {i} {allocated}"));
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames {frames} {session.state}"));
        return 0;
    }
}

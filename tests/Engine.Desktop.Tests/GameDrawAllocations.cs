using System.Globalization;
using SnakeFlip.Game;

namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>
/// The window side of the steady-drawing check: plays a run of the real game on a fixed clock (the autoplayer steers,
/// so it runs on through gates and coins), lets the first second go by, then prints what drawing each frame allocated
/// on the main thread: one "frame N B" line for each frame that allocated anything, and "frames N" at the end.
/// </summary>
internal static class GameDrawAllocations
{
    public static int Run(int frames)
    {
        var log = new Log();
        using var window = DesktopWindow.Open("allocations", 540, 960, log, out var error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var world = new World(new WorldOptions
        {
            Seed = 3,
            Log = log,
            Settings = new MemorySettings(),
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
        });
        window.Attach(world, sound: false);
        GameBoot.Start(world);
        var gui = RootManager.uiManager;
        var session = RootManager.gameplayManager;
        for (var i = 0; i < 2000 && !(gui.guiActiveState == UIState.MainMenu && session.world is not null); i++)
        {
            world.Tick(GameScreens.FrameDelta);
            window.DrawFrame(world);
        }
        session.StartGame();
        for (var i = 0; i < 90; i++)
        {
            world.Tick(GameScreens.FrameDelta);
            window.DrawFrame(world);
        }
        for (var i = 0; i < frames; i++)
        {
            world.Tick(GameScreens.FrameDelta);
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

using System.Globalization;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Desktop.Tests;

namespace SnakeFlip.Game.Desktop.Tests;

/// <summary>
/// The window side of the game's window tests, run as a child process of the test run (one native window per process,
/// and a native crash cannot take the test run down): each case plays the real game in a real window and prints what
/// the test checks.
/// </summary>
public static class GameWindowChild
{
    public static int Main(string[] args) => args switch
    {
        ["screens", var width, var height, var prefix] =>
            GameScreens.Run(int.Parse(width, CultureInfo.InvariantCulture), int.Parse(height, CultureInfo.InvariantCulture), prefix),
        ["look", var level, var width, var height, var prefix] => GameLook.Run(int.Parse(level, CultureInfo.InvariantCulture),
            int.Parse(width, CultureInfo.InvariantCulture), int.Parse(height, CultureInfo.InvariantCulture), prefix),
        ["cards", var width, var height, var prefix] =>
            GameCards.Run(int.Parse(width, CultureInfo.InvariantCulture), int.Parse(height, CultureInfo.InvariantCulture), prefix),
        ["draw-allocations", var frames] => GameDrawAllocations.Run(int.Parse(frames, CultureInfo.InvariantCulture)),
        ["taps"] => GameTaps.Run(),
        ["high-density"] => GameHighDensity.Run(),
        ["layout"] => KeyboardLayoutChild.Run(),
        ["flip", var folder] => GameFlipLatency.Run(folder),
        ["menu-places", var width, var height] => MenuPlaces(int.Parse(width, CultureInfo.InvariantCulture), int.Parse(height, CultureInfo.InvariantCulture)),
        // The game's own launcher with no window: a headless run of the Linux build, as a player would start it.
        ["launch", .. var rest] => Launcher.Run(rest, static (_, _, _, _) =>
        {
            Launcher.Report("this launcher has no window");
            return 2;
        }),
        _ => Usage(),
    };

    /// <summary>Runs this assembly as a window child on <paramref name="display"/> (none when empty); its exit code and everything it wrote.</summary>
    internal static (int ExitCode, string Output) Run(string display, params string[] args) => Run(display, false, args);

    /// <summary>As <see cref="Run(string, string[])"/>; with <paramref name="oneCore"/> the child runs on one processor only.</summary>
    internal static (int ExitCode, string Output) Run(string display, bool oneCore, params string[] args)
    {
        var psi = ChildProcess.OfAssembly(typeof(GameWindowChild).Assembly, display, args);
        return ChildProcess.Run(psi, ChildProcess.WindowLimit, started: p =>
        {
            if (oneCore && OperatingSystem.IsLinux())
            {
                p.ProcessorAffinity = 1;
            }
        });
    }

    // The main menu laid out with no window, as the screens check prints it: where the parts it looks at are.
    private static int MenuPlaces(int width, int height)
    {
        var host = new HeadlessHost(new WorldOptions
        {
            Seed = 3,
            Settings = new MemorySettings(),
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
        });
        var world = host.World;
        world.Screen.SetWindowSize(width, height);
        GameBoot.Start(world);
        host.StepUntil(static () => RootManager.uiManager.guiActiveState == UIState.MainMenu
            && RootManager.gameplayManager.world is not null, 2000);
        host.StepSeconds(1.2);
        GameScreens.Place(world, RootManager.uiManager.SceneObject.Transform, GameScreens.MenuParts);
        return 0;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: screens WIDTH HEIGHT PREFIX | cards WIDTH HEIGHT PREFIX | draw-allocations FRAMES | taps | flip FOLDER | menu-places WIDTH HEIGHT | launch ARGS...");
        return 2;
    }
}

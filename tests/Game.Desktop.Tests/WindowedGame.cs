using SnakeFlip.Engine;
using SnakeFlip.Engine.Desktop;

namespace SnakeFlip.Game.Desktop.Tests;

/// <summary>
/// The real game booted in a real window on a fixed 60 Hz clock, for the child processes that play it: the same
/// seed, an in-memory record, the test output's assets and no sound.
/// </summary>
internal sealed class WindowedGame : IDisposable
{
    public const double FrameDelta = 1.0 / 60;

    private WindowedGame(DesktopWindow window, World world)
    {
        Window = window;
        World = world;
    }

    public DesktopWindow Window { get; }

    public World World { get; }

    /// <summary>
    /// Opens the window and boots the game in it on the stored <paramref name="level"/>, wired as the player's window runs
    /// are; null (the reason written to standard error) without a display or when the game cannot start.
    /// </summary>
    public static WindowedGame? Open(int width, int height, int level = 1)
    {
        var settings = new MemorySettings();
        settings.SetInt(PlayerPreferences.LEVEL, level);
        var options = new WorldOptions
        {
            Seed = 3,
            Log = new Log(),
            Settings = settings,
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
        };
        if (WindowHost.Open(options, width, height, out var error, sound: false) is not var (window, world))
        {
            Console.Error.WriteLine(error);
            return null;
        }
        if (!Launcher.StartGame(world))
        {
            window.Dispose();
            return null;
        }
        return new WindowedGame(window, world);
    }

    /// <summary>Plays up to <paramref name="count"/> frames, stopping early once <paramref name="until"/> holds.</summary>
    public void Frames(int count, Func<bool>? until = null)
    {
        for (var i = 0; i < count && until?.Invoke() != true; i++)
        {
            World.Tick(FrameDelta);
            Window.DrawFrame(World);
        }
    }

    /// <summary>Plays frames until the main menu has settled with its level built (at most 2,000).</summary>
    public void UntilMenu() =>
        Frames(2000, static () => RootManager.uiManager.guiActiveState == UIState.MainMenu && RootManager.gameplayManager.world is not null);

    /// <summary>From the settled menu, a real click through the display at the window's middle: the run starts.</summary>
    public void ClickToStart(FakeDisplayInput fake)
    {
        UntilMenu();
        Frames(30);
        fake.MoveToWindow(270, 480);
        Frames(5);
        fake.QuickClick();
        Frames(30, static () => RootManager.gameplayManager.state == SceneState.InGame);
    }

    public void Dispose() => Window.Dispose();
}

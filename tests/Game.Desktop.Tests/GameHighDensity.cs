using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Desktop.Tests;

/// <summary>
/// The window side of the high-density check, on a scaled screen: the real game's quit card gets a click on its
/// "Stay" button's drawn centre through the display, then F11 takes the window to fullscreen and back. Prints the
/// scale, the sizes before, in and after fullscreen, and whether the click closed the card.
/// </summary>
internal static class GameHighDensity
{
    private const nuint Escape = 0xFF1B;
    private const nuint F11 = 0xFFC8;

    public static int Run()
    {
        using var game = WindowedGame.Open(540, 960);
        if (game is null)
        {
            return 2;
        }
        var (world, window) = (game.World, game.Window);
        game.UntilMenu();
        game.Frames(30);
        Console.WriteLine($"scale {window.PixelScale} window {Size(window.WindowSize)} framebuffer {Size(window.FramebufferSize)} screen {world.Screen.WindowWidth}x{world.Screen.WindowHeight}");

        using var fake = new FakeDisplayInput();
        var card = world.FindFirst<PauseCard>()!;
        fake.QuickKey(Escape);
        game.Frames(10, () => card.IsAskingToQuit);
        // The card's buttons take the pointer only a moment after it opens.
        game.Frames((int)Math.Ceiling((PauseCard.ArmDelay + 0.2) / WindowedGame.FrameDelta));
        var stay = card.Transform.Find("Quit")!.Find("Stay")!.SceneObject;
        var centre = Drawn(world, stay);
        // The framebuffer's pixel is the desktop's.
        fake.MoveToWindow(centre.X, centre.Y);
        game.Frames(3);
        fake.QuickClick();
        game.Frames(10, () => !card.IsAskingToQuit);
        Console.WriteLine($"asking {card.IsAskingToQuit} after a click at {centre.X:0},{centre.Y:0}");

        fake.QuickKey(F11);
        window.Run(world, frames: 20);
        Console.WriteLine($"fullscreen {window.IsFullscreen} framebuffer {Size(window.FramebufferSize)} screen {world.Screen.WindowWidth}x{world.Screen.WindowHeight}");
        fake.QuickKey(F11);
        window.Run(world, frames: 20);
        Console.WriteLine($"back {window.IsFullscreen} window {Size(window.WindowSize)} framebuffer {Size(window.FramebufferSize)} screen {world.Screen.WindowWidth}x{world.Screen.WindowHeight}");
        return 0;
    }

    private static string Size((int Width, int Height) s) => $"{s.Width}x{s.Height}";

    // Where the layout draws the object's centre, in framebuffer pixels from the top-left.
    private static Vector2 Drawn(World world, SceneObject o)
    {
        var r = UILayout.ScreenRect(o);
        var s = world.Screen;
        var k = s.WindowScale;
        var vp = s.Viewport;
        return new Vector2(vp.X + ((r.X + (r.Width * 0.5f)) * k), vp.Y + vp.Height - ((r.Y + (r.Height * 0.5f)) * k));
    }
}

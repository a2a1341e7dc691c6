using SnakeFlip.Engine;
using SnakeFlip.Engine.Desktop;

namespace SnakeFlip.Game.Desktop.Tests;

/// <summary>The window side of the keyboard-layout check: a window on a display whose keyboard types like a French one.</summary>
internal static class KeyboardLayoutChild
{
    public static int Run()
    {
        var log = new Log();
        // A French keyboard's letters: the key at the US semicolon's place (X key code 47) types m, and the one at
        // the US M place (58) a comma. Prints how many M presses each of them made.
        using var window = DesktopWindow.Open("layout", 200, 200, log, out var error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        var world = new World(new WorldOptions { Seed = 1, Log = log });
        window.Attach(world, sound: false);
        using var fake = new FakeDisplayInput();
        fake.SetKeySymbol(47, 'm');
        fake.SetKeySymbol(58, ',');
        // What the window does when it gets the focus back, where the player may have switched layouts.
        KeyMap.ReadLayout();
        var presses = 0;
        foreach (var code in new uint[] { 47, 58 })
        {
            presses = 0;
            fake.QuickKeyCode(code);
            window.Run(world, frames: 10, afterFrame: _ => presses += world.Input.GetKeyDown(Key.M) ? 1 : 0);
            Console.WriteLine($"key {code}: {presses} M");
        }
        return 0;
    }
}

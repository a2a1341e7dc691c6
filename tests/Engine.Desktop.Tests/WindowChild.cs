using System.Diagnostics;
using System.Globalization;

namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>
/// The window side of the window tests, run as a child process of the test run (one native window per process,
/// and a native crash cannot take the test run down). Also the frame-rate probe, run by hand:
/// dotnet tests/Engine.Desktop.Tests/bin/Release/net10.0/SnakeFlip.Engine.Desktop.Tests.dll fps 10000 [seconds] [png]
/// </summary>
public static class WindowChild
{
    public static int Main(string[] args)
    {
        var log = new Log();
        switch (args.FirstOrDefault())
        {
            case "smoke" when args.Length == 2:
            {
                using var window = DesktopWindow.Open("smoke", SmokeScene.WindowWidth, SmokeScene.WindowHeight, log, out var error);
                if (window is null)
                {
                    Console.Error.WriteLine(error);
                    return 2;
                }
                var world = new World(new WorldOptions { Seed = 1, Log = log });
                window.Attach(world, sound: false);
                var picture = Path.ChangeExtension(args[1], ".sprite.png");
                var img = Raylib_cs.Raylib.GenImageColor(8, 8, new Raylib_cs.Color(0, 255, 0, 255));
                Raylib_cs.Raylib.ExportImage(img, picture);
                Raylib_cs.Raylib.UnloadImage(img);
                SmokeScene.Build(world, Sprite.FromPng("picture", picture));
                for (var i = 0; i < 3; i++)
                {
                    world.Tick(1.0 / 60);
                    window.DrawFrame(world, i == 2 ? args[1] : null);
                }
                Console.WriteLine($"visible {window.DrawList.VisibleCount} culled {window.DrawList.CulledCount}");
                return 0;
            }
            case "shader" when args.Length == 3:
            {
                // The red cube draws with a shader of the assets folder args[1], the blue one names a shader that does not
                // compile, the lit one paints its halves by its mesh's own coordinates.
                using var window = DesktopWindow.Open("shader", SmokeScene.WindowWidth, SmokeScene.WindowHeight, log, out var error);
                if (window is null)
                {
                    Console.Error.WriteLine(error);
                    return 2;
                }
                var world = new World(new WorldOptions { Seed = 1, Log = log, AssetsRoot = args[1] });
                window.Attach(world, sound: false);
                SmokeScene.Build(world);
                SmokeScene.UseShader(world, "Red", "Shaders/Flat", "_Tint", SmokeScene.ShaderTint);
                SmokeScene.UseShader(world, "Blue", "Shaders/Broken", "_Tint", SmokeScene.ShaderTint);
                SmokeScene.UseShader(world, "Lit", "Shaders/Halves", "_Tint", SmokeScene.ShaderTint);
                for (var i = 0; i < 3; i++)
                {
                    world.Tick(1.0 / 60);
                    window.DrawFrame(world, i == 2 ? args[2] : null);
                }
                return 0;
            }
            case "sizes" when args.Length == 3:
            {
                // Fullscreen, then back to a window resized to a landscape shape: a screenshot of each.
                using var window = DesktopWindow.Open("sizes", SmokeScene.WindowWidth, SmokeScene.WindowHeight, log, out var error);
                if (window is null)
                {
                    Console.Error.WriteLine(error);
                    return 2;
                }
                var world = new World(new WorldOptions { Seed = 1, Log = log });
                window.Attach(world, sound: false);
                SmokeScene.Build(world);
                world.Screen.SetAspectRange(9f / 21f, 3f / 4f);
                window.ToggleFullscreen();
                Frames(window, world, 5, args[1]);
                Console.WriteLine($"fullscreen {window.IsFullscreen} {world.Screen.WindowWidth}x{world.Screen.WindowHeight}");
                window.ToggleFullscreen();
                Raylib_cs.Raylib.SetWindowSize(800, 500);
                Frames(window, world, 5, args[2]);
                Console.WriteLine($"windowed {window.IsFullscreen} {world.Screen.WindowWidth}x{world.Screen.WindowHeight}");
                return 0;
            }
            case "first-window" when args.Length == 2:
            {
                // Opens as the game does on a first launch: no size given, none kept.
                using var window = DesktopWindow.Open("first", 540, 960, log, out var error, placementStore: FileSettings.Open(args[1], log), fitScreen: true);
                if (window is null)
                {
                    Console.Error.WriteLine(error);
                    return 2;
                }
                var world = new World(new WorldOptions { Seed = 1, Log = log });
                window.Attach(world, sound: false);
                window.Run(world, frames: 3);
                var at = Raylib_cs.Raylib.GetWindowPosition();
                Console.WriteLine($"window {window.WindowSize.Width}x{window.WindowSize.Height} at {at.X},{at.Y}");
                return 0;
            }
            case "placement" when args.Length is 2 or 4:
            {
                // Opens on the settings in a folder, at the given size if any; prints the size it opened at.
                var store = FileSettings.Open(args[1], log);
                var given = args.Length == 4;
                using var window = DesktopWindow.Open("placement", given ? int.Parse(args[2], CultureInfo.InvariantCulture) : 300,
                    given ? int.Parse(args[3], CultureInfo.InvariantCulture) : 300, log, out var error, placementStore: store, forceSize: given);
                if (window is null)
                {
                    Console.Error.WriteLine(error);
                    return 2;
                }
                Console.WriteLine($"size {window.WindowSize.Width}x{window.WindowSize.Height}");
                return 0;
            }
            case "lost" when args.Length == 2:
            {
                // Runs frames until the display goes; the host's last words go to the file args[1].
                using var window = DesktopWindow.Open("lost", 200, 200, log, out var error);
                if (window is null)
                {
                    Console.Error.WriteLine(error);
                    return 2;
                }
                var world = new World(new WorldOptions { Seed = 1, Log = log });
                window.Attach(world, sound: false);
                SmokeScene.Build(world);
                window.DisplayLost = () => File.WriteAllText(args[1], $"last words: {window.Lost}");
                Console.WriteLine("running");
                window.Run(world);
                File.WriteAllText(args[1], $"ended in order: {window.Lost}");
                return 1;
            }
            case "open":
            {
                try
                {
                    using var window = DesktopWindow.Open("probe", 200, 200, log, out var error);
                    Console.Error.WriteLine(window is null ? error : "opened");
                    return window is null ? 2 : 0;
                }
                catch (GraphicsUnavailableException e)
                {
                    Console.Error.WriteLine(e.Message);
                    return 4;
                }
            }
            case "fps" when args.Length >= 2:
            {
                var nodes = int.Parse(args[1], CultureInfo.InvariantCulture);
                var seconds = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 5;
                using var window = DesktopWindow.Open("fps", 540, 960, log, out var error);
                if (window is null)
                {
                    Console.Error.WriteLine(error);
                    return 2;
                }
                var world = new World(new WorldOptions { Seed = 1, Log = log, Clock = window.Clock });
                window.Attach(world, sound: false);
                world.Time.TargetFrameRate = 0;
                SnakeScene.Build(world, nodes);
                for (var i = 0; i < 10; i++)
                {
                    world.Tick();
                    window.DrawFrame(world);
                }
                var frames = 0;
                var sw = Stopwatch.StartNew();
                while (sw.Elapsed.TotalSeconds < seconds)
                {
                    world.Tick();
                    window.DrawFrame(world);
                    frames++;
                }
                var fps = frames / sw.Elapsed.TotalSeconds;
                if (args.Length > 3)
                {
                    world.Tick();
                    window.DrawFrame(world, args[3]);
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"nodes {nodes}: {fps:0.0} fps over {frames} frames; visible {window.DrawList.VisibleCount}, culled {window.DrawList.CulledCount}, batches {window.DrawList.Opaque.Count}"));
                return 0;
            }
            default:
                Console.Error.WriteLine("usage: smoke PNG | shader ASSETS PNG | sizes PNG PNG | placement DIR [W H] | lost FILE | open | fps NODES [SECONDS] [PNG]");
                return 2;
        }
    }

    /// <summary>The main menu laid out headless at a window size, settled: where its checked parts are, as "screens" prints them.</summary>
    // Runs frames through the window's own loop (which follows the window's size), the last one saved to png.
    private static void Frames(DesktopWindow window, World world, int n, string png)
    {
        window.Run(world, frames: n, screenshotPath: png);
    }
}

using System.Globalization;
using System.Numerics;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Desktop;

namespace SnakeFlip.Game.Desktop.Tests;

/// <summary>
/// The window side of the game-screen check: plays the real game on a fixed clock through its main menu, a run, a
/// win and a death, saves a screenshot of each screen, and prints where the layout put the parts the test looks at,
/// in window pixels (origin top-left): one "name x y" line each.
/// </summary>
internal static class GameScreens
{
    private const double FrameDelta = WindowedGame.FrameDelta;

    /// <summary>The main menu's parts the checks look at: the levels strip, the coin counter, the controls hint.</summary>
    public static readonly string[] MenuParts =
        ["SafeArea/LevelsSection/LevelBox2", "SafeArea/LevelsSection/ChestIcon", "SafeArea/CollectibleSection/CollectibleBG", "SafeArea/ControllerSection/Arrow"];

    public static int Run(int width, int height, string prefix)
    {
        using var game = WindowedGame.Open(width, height);
        if (game is null)
        {
            return 2;
        }
        var (world, window) = (game.World, game.Window);

        void Frames(double seconds) => game.Frames((int)Math.Ceiling(seconds / FrameDelta));

        void Until(Func<bool> done) => game.Frames(2000, done);

        void Shot(string name)
        {
            world.Tick(FrameDelta);
            window.DrawFrame(world, $"{prefix}-{name}.png");
        }

        var gui = RootManager.uiManager;
        var session = RootManager.gameplayManager;
        var canvas = gui.SceneObject.Transform;

        game.UntilMenu();
        Frames(1.2);
        Place(world, canvas, MenuParts);
        Shot("menu");

        session.StartGame();
        Until(() => gui.guiActiveState == UIState.InGame);
        for (var i = 0; i < 7; i++)
        {
            session.GainCoin(Vector3.Zero);
        }
        Frames(1.5);
        Place(world, canvas, "SafeArea/CurrentLevelProgress/Bar", "SafeArea/CurrentLevelProgress/CurrentLevelBox");
        Shot("hud");

        session.RunWinStage();
        Until(() => gui.guiActiveState == UIState.SuccessLevel);
        Frames(2.2);
        Place(world, canvas, "LevelSuccessSection/TitleBg", "LevelSuccessSection/ButtonRewarded", "LevelSuccessSection/ButtonNormal", "LevelSuccessSection/ButtonBg");
        Shot("success");

        Press(world, window, canvas.Find("LevelSuccessSection")!.Find("ButtonNormal")!.SceneObject);
        game.UntilMenu();
        Frames(0.6);
        session.StartGame();
        Until(() => gui.guiActiveState == UIState.InGame);
        session.Die();
        Until(() => gui.guiActiveState == UIState.FailLevel);
        Frames(2.2);
        Place(world, canvas, "LevelFailedSection/TitleBg", "LevelFailedSection/ButtonRewarded", "LevelFailedSection/ButtonNormal", "LevelFailedSection/SadFace");
        Shot("fail");
        return 0;
    }

    /// <summary>Prints each object's rectangle in window pixels: "path x y width height".</summary>
    public static void Place(World world, Transform canvas, params string[] paths)
    {
        var s = world.Screen;
        var k = s.WindowScale;
        var vp = s.Viewport;
        foreach (var path in paths)
        {
            var t = canvas;
            foreach (var part in path.Split('/'))
            {
                t = t.Find(part)!;
            }
            var r = UILayout.ScreenRect(t.SceneObject);
            var x = vp.X + (r.X * k);
            var y = vp.Y + vp.Height - ((r.Y + r.Height) * k);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{path} {x:0.#} {y:0.#} {r.Width * k:0.#} {r.Height * k:0.#}"));
        }
    }

    /// <summary>A click through the real event system: press and release on the object's pivot.</summary>
    private static void Press(World world, DesktopWindow window, SceneObject target)
    {
        var at = UILayout.PivotPoint(target);
        var button = world.UI.ButtonAt(at) ?? throw new InvalidOperationException($"Nothing to press at {at} for '{target.Name}'.");
        button.Click();
        world.Tick(FrameDelta);
        window.DrawFrame(world);
    }
}

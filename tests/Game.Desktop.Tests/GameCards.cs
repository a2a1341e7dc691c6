using SnakeFlip.Engine;

namespace SnakeFlip.Game.Desktop.Tests;

/// <summary>
/// The window side of the cards check: plays the real game on a fixed clock into a run, puts up the pause card, the
/// settings card and the controls list over it, then the success and the fail card, saves a screenshot of each, and
/// prints where the card and every HUD part still shown lie, in window pixels: one "card path x y width height" line
/// each.
/// </summary>
internal static class GameCards
{
    /// <summary>The HUD's parts, under the GUI canvas, that a card could cover.</summary>
    public static readonly string[] HudParts =
        ["SafeArea/CurrentLevelProgress/Bar", "SafeArea/CurrentLevelProgress/CurrentLevelBox", "SafeArea/CollectibleSection/CollectibleBG"];

    public static int Run(int width, int height, string prefix)
    {
        using var game = WindowedGame.Open(width, height);
        if (game is null)
        {
            return 2;
        }
        var (world, window) = (game.World, game.Window);
        var gui = RootManager.uiManager;
        var session = RootManager.gameplayManager;
        var canvas = gui.SceneObject.Transform;
        var pause = world.FindFirst<PauseCard>()!;
        var settings = world.FindFirst<SettingsCard>()!;

        void Frames(double seconds) => game.Frames((int)Math.Ceiling(seconds / WindowedGame.FrameDelta));

        void Until(Func<bool> done) => game.Frames(2000, done);

        void Shot(string card, Transform root, params string[] cardPaths)
        {
            world.Tick(WindowedGame.FrameDelta);
            foreach (var path in cardPaths)
            {
                Place(card, world, root, path);
            }
            foreach (var part in HudParts)
            {
                Place(card, world, canvas, part);
            }
            window.DrawFrame(world, $"{prefix}-{card}.png");
        }

        game.UntilMenu();
        Frames(0.6);
        session.StartGame();
        Until(() => gui.guiActiveState == UIState.InGame);
        Frames(1);
        pause.Pause();
        Frames(0.6);
        Shot("pause", pause.Transform, "Paused/Panel");

        settings.Open();
        Frames(0.6);
        Shot("settings", settings.Transform, "SettingsCard/Panel");
        settings.Close();
        settings.OpenControls();
        Frames(0.6);
        Shot("controls", settings.Transform, "SettingsCard/Controls/Panel");
        settings.Close();
        pause.Resume();
        Frames(0.5);

        session.RunWinStage();
        Until(() => gui.guiActiveState == UIState.SuccessLevel);
        Frames(2.2);
        Shot("success", canvas, "LevelSuccessSection/TitleBg", "LevelSuccessSection/ButtonBg");

        canvas.Find("LevelSuccessSection")!.Find("ButtonNormal")!.SceneObject.GetComponent<Button>()!.Click();
        game.UntilMenu();
        Frames(0.6);
        session.StartGame();
        Until(() => gui.guiActiveState == UIState.InGame);
        session.Die();
        Until(() => gui.guiActiveState == UIState.FailLevel);
        Frames(2.2);
        Shot("fail", canvas, "LevelFailedSection/TitleBg", "LevelFailedSection/ButtonBg");
        return 0;
    }

    // One line for a part that is drawn: inactive parts are left out.
    private static void Place(string card, World world, Transform root, string path)
    {
        var t = root;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part)!;
        }
        if (t.SceneObject.ActiveInHierarchy)
        {
            Console.Write(card + " ");
            GameScreens.Place(world, root, path);
        }
    }
}

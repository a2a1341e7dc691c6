using SnakeFlip.Engine;
using SnakeFlip.Engine.Desktop;

namespace SnakeFlip.Game.Desktop.Tests;

/// <summary>
/// The window side of the look check: starts a run of one level, plays a second of it (and 2.5 s for the gates), and saves each frame twice, with
/// and without a part (the snake's body, its count label, the gates' labels): the pixels that differ are the part's, and the same pixels
/// of the second shot are what stands behind it. Prints the window's picture rectangle as "viewport x y w h".
/// </summary>
internal static class GameLook
{
    public static int Run(int level, int width, int height, string prefix)
    {
        using var game = WindowedGame.Open(width, height, level);
        if (game is null)
        {
            return 2;
        }
        var (world, window) = (game.World, game.Window);
        game.UntilMenu();
        var session = RootManager.gameplayManager;
        session.StartGame();
        game.Frames(2000, static () => RootManager.uiManager.guiActiveState == UIState.InGame);
        game.Frames(60);
        var movement = world.FindWithTag("Player")!.GetComponent<CharMovement>()!;
        var label = movement.Transform.Find("NodeCount")!.SceneObject;

        world.Tick(WindowedGame.FrameDelta);
        window.DrawFrame(world, $"{prefix}-with.png");
        foreach (var node in movement.snakeNodes)
        {
            node.SetActive(false);
        }
        // Drawn again without a tick: the same frame, the body left out.
        window.DrawFrame(world, $"{prefix}-nobody.png");
        foreach (var node in movement.snakeNodes)
        {
            node.SetActive(true);
        }
        label.SetActive(false);
        window.DrawFrame(world, $"{prefix}-nolabel.png");
        label.SetActive(true);
        // The labels of the gates ahead, at 1 s and at 2.5 s in (between them every level's first gates come in view;
        // one just passed swings by the camera, half out of the picture, and is left in both shots).
        HideGatesAhead(world, movement, $"{prefix}-nogate1.png", window);
        game.Frames(90);
        world.Tick(WindowedGame.FrameDelta);
        window.DrawFrame(world, $"{prefix}-gates.png");
        HideGatesAhead(world, movement, $"{prefix}-nogate.png", window);
        var vp = world.Screen.Viewport;
        Console.WriteLine($"viewport {vp.X} {vp.Y} {vp.Width} {vp.Height}");
        return 0;
    }

    private static void HideGatesAhead(World world, CharMovement movement, string shot, DesktopWindow window)
    {
        var head = movement.Transform.Position.Z;
        var hidden = new List<SceneObject>();
        foreach (var gate in world.FindAllWithTag("MultipGate"))
        {
            if (gate.Transform.Position.Z > head + 3 && gate.Transform.Find("text")?.SceneObject is { ActiveSelf: true } text)
            {
                text.SetActive(false);
                hidden.Add(text);
            }
        }
        window.DrawFrame(world, shot);
        hidden.ForEach(static t => t.SetActive(true));
    }
}

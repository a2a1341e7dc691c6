using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>Reaching the authored UI of a running game by path under the GUI canvas, and reading what it shows.</summary>
internal static class Ui
{
    /// <summary>The object at <paramref name="path"/> ("SafeArea/LevelsSection/LevelBox1") under the canvas.</summary>
    public static SceneObject Find(GameRun run, string path)
    {
        var t = run.World.FindFirst<GUIManager>()!.Transform;
        foreach (var part in path.Split('/'))
        {
            t = t.Find(part) ?? throw new InvalidOperationException($"No '{part}' on the way to '{path}'.");
        }
        return t.SceneObject;
    }

    public static string Text(GameRun run, string path) => Find(run, path).GetComponentInChildren<UIText>(includeInactive: true)!.Text;

    /// <summary>The alpha of the object's image, or of its text label when it has no image.</summary>
    public static float Alpha(GameRun run, string path)
    {
        var o = Find(run, path);
        return o.GetComponent<UIImage>()?.Color.A ?? o.GetComponent<UIText>()!.Color.A;
    }

    public static float Scale(GameRun run, string path) => Find(run, path).Transform.LocalScale.X;

    public static bool Active(GameRun run, string path) => Find(run, path).ActiveSelf;

    /// <summary>Presses and releases the pointer on the object's pivot, through the real UI event system.</summary>
    public static void Tap(GameRun run, string path) => run.Host.Tap(UILayout.PivotPoint(Find(run, path)));

    /// <summary>Runs frames until <paramref name="seconds"/> have passed since <paramref name="origin"/> (game time).</summary>
    public static void StepTo(GameRun run, double origin, double seconds)
    {
        while (run.World.Time.GameTimeAsDouble < origin + seconds - 1e-9)
        {
            run.Host.Step();
        }
    }

    public static double Now(GameRun run) => run.World.Time.GameTimeAsDouble;

    /// <summary>Flying copies of the counter icon that are still on their way.</summary>
    public static int FlyingCoins(GameRun run) =>
        Find(run, "SafeArea/CollectibleSection").Transform.Children.Count(static c => c.SceneObject.Name.EndsWith("Flying", StringComparison.Ordinal) && !c.SceneObject.IsDestroyed);

    public static Vector2 Anchor(Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));
}

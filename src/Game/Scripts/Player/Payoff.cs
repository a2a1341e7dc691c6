using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// The flourishes at a run's big moments, thrown as <see cref="Effects"/> (outside the scene, so the run plays the same
/// without them): a gate's burst and floating number, a death's scatter, a broken wall's blocks, the finish's confetti.
/// With reduced motion chosen nothing is thrown, and a gate's number shows where it pops without rising.
/// </summary>
internal static class Payoff
{
    private static readonly Color Ink = new(0.169f, 0.137f, 0.251f, 1f);
    private static readonly Color[] Confetti =
    [
        new(0.180f, 0.800f, 0.443f, 1f), new(1.000f, 0.302f, 0.427f, 1f), new(1.000f, 0.784f, 0.239f, 1f), new(0.290f, 0.639f, 0.875f, 1f), new(1.000f, 1.000f, 1.000f, 1f),
    ];
    private static readonly Color[] One = new Color[1];
    private static readonly Color[] Two = new Color[2];

    /// <summary>A gate taken at <paramref name="at"/> (the head): a burst in its colour where the head met it, and its label popping over the head.</summary>
    public static void Gate(World world, SceneObject gate, Color color, Vector3 at)
    {
        var effects = Effects.Of(world);
        var still = GameSettings.Of(world).ReducedMotion;
        if (gate.Transform.Find("text")?.SceneObject.GetComponent<TextLabel3D>() is { } label)
        {
            effects.Float(at + new Vector3(0, 4.6f, 3f), label.Text, color, Ink, 3.2f, 0.8f, still ? 0f : 2.5f);
        }
        if (still)
        {
            return;
        }
        One[0] = color;
        var hit = new Vector3(gate.Transform.Position.X, at.Y, gate.Transform.Position.Z);
        // Leaning forward with the snake, so the burst stays in view as the camera follows.
        effects.Burst(hit, One, 60, 9f, 0.45f, 0.5f, new Vector3(0, 0, 10f), gravity: 0.5f);
    }

    /// <summary>A death at <paramref name="at"/>: the head and the front of the body fly apart in their colours.</summary>
    public static void Death(World world, Vector3 at, Color body, Color head)
    {
        if (GameSettings.Of(world).ReducedMotion)
        {
            return;
        }
        Two[0] = body;
        Two[1] = head;
        Effects.Of(world).Burst(at, Two, 70, 9f, 0.5f, 0.8f, new Vector3(0, 2f, 2f));
    }

    /// <summary>One part of a broken wall at <paramref name="at"/>: a handful of blocks in its colour, thrown ahead and bouncing between floor and ceiling.</summary>
    public static void WallPiece(World world, Vector3 at, Color color)
    {
        if (GameSettings.Of(world).ReducedMotion)
        {
            return;
        }
        One[0] = color.WithAlpha(1);
        // Faster forward than the snake runs (12.5) whatever the throw, and bounces keep it: no block comes back through it.
        Effects.Of(world).Burst(at, One, 14, 7f, 0.7f, 1.1f, new Vector3(0, 1f, 20f), floorY: 0.35f, ceilingY: 15.65f);
    }

    /// <summary>The finish reached at <paramref name="at"/> (the line's middle, level with the head): confetti thrown up and out, falling about the snake.</summary>
    public static void Finish(World world, Vector3 at)
    {
        if (!GameSettings.Of(world).ReducedMotion)
        {
            Effects.Of(world).Burst(at, Confetti, 220, 12f, 0.5f, 1.4f, new Vector3(0, 3f, 2f), gravity: 0.35f);
        }
    }
}

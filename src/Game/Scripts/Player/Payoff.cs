using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// The flourishes at a run's big moments, thrown as <see cref="Effects"/> (outside the scene, so the run plays the same
/// without them): a gate's burst and floating number, a death's scatter, a broken wall's blocks, the finish's confetti.
/// Each is over in about 0.6 s. With reduced motion chosen nothing is thrown, and a gate's number shows without rising.
/// </summary>
internal static class Payoff
{
    /// <summary>How long the longest flourish lives, in seconds.</summary>
    public const float Life = 0.6f;

    /// <summary>Rows of the body, from the front, that a death scatters with the head.</summary>
    public const int ScatteredRows = 12;

    // Where a thrown block bounces: the floor's top and the ceiling's underside.
    private const float FloorY = 0.35f;
    private const float CeilingY = 15.65f;

    private static readonly Color Ink = new(0.169f, 0.137f, 0.251f, 1f);
    private static readonly Color[] Confetti =
    [
        new(0.180f, 0.800f, 0.443f, 1f), new(1.000f, 0.302f, 0.427f, 1f), new(1.000f, 0.784f, 0.239f, 1f), new(0.290f, 0.639f, 0.875f, 1f), new(1.000f, 1.000f, 1.000f, 1f),
    ];
    private static readonly Color[] One = new Color[1];
    private static readonly List<SceneObject> Near = [];

    /// <summary>
    /// A gate taken by <paramref name="head"/>, running at <paramref name="velocity"/>: a burst in its colour where the
    /// head met it, and its label popping just above the head's count label (below it on the ceiling), carried along
    /// with it, so the two never meet.
    /// </summary>
    public static void Gate(World world, SceneObject gate, Color color, Transform head, Vector3 velocity)
    {
        var effects = Effects.Of(world);
        var still = GameSettings.Of(world).ReducedMotion;
        if (gate.Transform.Find("text")?.SceneObject.GetComponent<TextLabel3D>() is { } label)
        {
            var cam = Camera.Main(world);
            var (anchor, countSize) = head.Find("NodeCount")?.SceneObject.GetComponent<TextLabel3D>() is { } count
                ? DrawnCount(count, cam)
                : (head.Position, 2.4f);
            var size = countSize * 1.3f;
            var up = cam is not null ? Vector3.Transform(Vector3.UnitY, cam.Transform.Rotation) : Vector3.UnitY;
            // On the ceiling the count is near the picture's top: the word goes under it, towards the middle, instead.
            if (head.Position.Y > (FloorY + CeilingY) * 0.5f)
            {
                up = -up;
            }
            // Half of each with its outline, the word at its overshoot's peak, and a gap: at the count's depth, both scale
            // alike however far the camera stands, so they stay apart on screen.
            var lift = (countSize * 0.6f) + (size * 0.65f) + (countSize * 0.15f);
            var rise = still ? Vector3.Zero : up * (countSize * 0.8f);
            effects.Float(anchor + (up * lift), label.Text, color, Ink, size, Life, velocity + rise);
        }
        if (still)
        {
            return;
        }
        One[0] = color;
        var hit = new Vector3(gate.Transform.Position.X, head.Position.Y, gate.Transform.Position.Z);
        // Leaning forward with the snake, so the burst stays in view as the camera follows.
        effects.Burst(hit, One, 60, 9f, 0.45f, 0.5f, new Vector3(0, 0, 10f), gravity: 0.5f);
    }

    // Where and how big the count is drawn: grown as the camera backs off, its offset from the head with it.
    private static (Vector3 At, float Size) DrawnCount(TextLabel3D count, Camera? cam)
    {
        var t = count.Transform;
        var scale = t.LossyScale.Y;
        if (cam is null)
        {
            return (t.Position, count.FontSize * scale);
        }
        var view = cam.Transform;
        var (size, at) = count.DrawnFrom(t.Position, t.Parent?.Position, view.Position, Vector3.Transform(Vector3.UnitZ, view.Rotation), cam.FieldOfView);
        return (at, size * scale);
    }

    /// <summary>
    /// A death of <paramref name="movement"/>'s snake: the head bursts into blocks of its colour and the front rows of the
    /// body fly apart, each node thrown as a block from where it stood, the head's and those nodes' own drawing hidden.
    /// Nothing of the scene moves or changes but what is drawn.
    /// </summary>
    public static void Death(World world, CharMovement movement, Color body, Color head)
    {
        if (GameSettings.Of(world).ReducedMotion)
        {
            return;
        }
        var effects = Effects.Of(world);
        var centre = movement.Transform.Position;
        // Inside the lanes the blocks bounce on the track; past a gap there is none to bounce on.
        var inLanes = centre.Y is > FloorY and < CeilingY;
        var floor = inLanes ? FloorY : float.NegativeInfinity;
        var ceiling = inLanes ? CeilingY : float.PositiveInfinity;
        One[0] = head;
        effects.Burst(centre, One, 24, 7f, 0.4f, Life, new Vector3(0, 1.5f, 2f), floorY: floor, ceilingY: ceiling, solid: true);
        Hide(movement.Transform);
        Near.Clear();
        movement.AddFrontRows(ScatteredRows, Near);
        foreach (var node in Near)
        {
            var t = node.Transform;
            effects.Fling(t.Position, centre, body, t.LossyScale.Y * 0.9f, 8f, Life, new Vector3(0, 1.5f, 2f), floorY: floor, ceilingY: ceiling);
            if (node.GetComponent<MeshRenderer>() is { } r)
            {
                r.Visible = false;
            }
        }
        Near.Clear();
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
        Effects.Of(world).Burst(at, One, 14, 7f, 0.7f, Life, new Vector3(0, 1f, 20f), floorY: FloorY, ceilingY: CeilingY, solid: true);
    }

    /// <summary>The finish reached at <paramref name="at"/> (the line's middle, level with the head): confetti thrown up and out, falling about the snake.</summary>
    public static void Finish(World world, Vector3 at)
    {
        if (!GameSettings.Of(world).ReducedMotion)
        {
            Effects.Of(world).Burst(at, Confetti, 220, 15f, 0.5f, Life, new Vector3(0, 4f, 2f), gravity: 0.6f);
        }
    }

    // The head's mesh and everything drawn on it (the eyes); its count label stays.
    private static void Hide(Transform head)
    {
        if (head.SceneObject.GetComponent<MeshRenderer>() is { } r)
        {
            r.Visible = false;
        }
        if (head.Find("Eyes") is { } eyes)
        {
            foreach (var renderer in eyes.SceneObject.GetComponentsInChildren<MeshRenderer>())
            {
                renderer.Visible = false;
            }
        }
    }
}

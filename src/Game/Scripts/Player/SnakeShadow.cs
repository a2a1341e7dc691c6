using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// Grounds the snake: after each frame, hands the box of the snake (head to tail, the stack's height, the lane's width)
/// to the render settings' contact shadow, which darkens the floor under it or the ceiling over it. Constant work per
/// frame: the box reads the head, the stack's end markers and the last node, never the whole body.
/// </summary>
public sealed class SnakeShadow : Component
{
    private const float HalfWidth = 0.5f;
    // The stack's end markers sit half a node inside its drawn ends (their colliders reach out by that much).
    private const float MarkerReach = 0.5f;

    [Authored]
    internal float strength = 0.55f;

    private CharMovement? movement;
    private Transform? top;
    private Transform? bottom;

    protected override void OnFirstRun()
    {
        movement = SceneObject.GetComponent<CharMovement>();
        top = Transform.Find("Top");
        bottom = Transform.Find("Bottom");
    }

    /// <remarks>After the frame's updates, when the nodes and the markers stand where this frame is drawn.</remarks>
    protected override void OnAfterFrame()
    {
        var rs = RenderSettings.Of(World);
        if (movement is null || top is null || bottom is null)
        {
            return;
        }
        var head = Transform.Position;
        var drawn = World.Services.Find<MotionSmoothing>() is { } smoothing
            ? smoothing.DrawPoint(Transform, head, World.Time.StepCount, World.Time.StepFraction)
            : head;
        // The markers move with the head's simulated pose; shift them with the head's drawn one.
        var shift = drawn - head;
        var nodes = movement.snakeNodes;
        var tailZ = nodes.Count > 0 ? nodes[^1].Transform.Position.Z : drawn.Z;
        rs.ShadowCasterMin = new Vector3(drawn.X - HalfWidth, bottom.Position.Y + shift.Y + MarkerReach, Math.Min(tailZ, drawn.Z) - HalfWidth);
        rs.ShadowCasterMax = new Vector3(drawn.X + HalfWidth, top.Position.Y + shift.Y + MarkerReach, drawn.Z + HalfWidth);
        rs.ShadowStrength = strength;
    }

    protected override void OnDestroyed() => RenderSettings.Of(World).ShadowStrength = 0;
}

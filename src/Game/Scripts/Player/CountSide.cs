using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// Keeps the head's count on the side of the head towards the picture's middle: above it on the floor, below it on the
/// ceiling, where above would run it under the HUD at the picture's top. It moves across with the flip, not at once.
/// </summary>
public sealed class CountSide : Component
{
    // How quickly the label crosses, per second: most of the way within the flip's quarter second.
    private const float Rate = 12f;

    private CharMovement? movement;
    private Transform? count;
    private float height;

    protected override void OnFirstRun()
    {
        movement = SceneObject.GetComponent<CharMovement>();
        count = Transform.Find("NodeCount");
        height = count is null ? 0f : MathF.Abs(count.LocalPosition.Y);
    }

    /// <remarks>After the frame's updates, so the label stands where the frame's flip left the head.</remarks>
    protected override void OnAfterFrame()
    {
        if (movement is null || count is null)
        {
            return;
        }
        var local = count.LocalPosition;
        var want = movement.isGravityUp ? -height : height;
        if (local.Y == want)
        {
            return;
        }
        var y = local.Y + ((want - local.Y) * (1f - MathF.Exp(-Rate * World.Time.DeltaTime)));
        count.LocalPosition = new Vector3(local.X, MathF.Abs(y - want) < 0.01f ? want : y, local.Z);
    }
}

using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// Moves the camera rig with the snake during a run: 3.5 units behind the player, at its own height, and aside by one
/// unit per 25 grown nodes, up to <see cref="MaxExtraDistance"/>. It never moves back in z, and stands still outside a run.
/// The view is framed from the rig by its <see cref="VirtualCamera"/> (offset and aim, authored in the scene), which aims at the player.
/// The rig is drawn where the same approach on the player's drawn pose (between physics steps) puts it, through the
/// rig's <see cref="VirtualCamera.DrawOffset"/>, so the drawn camera does not judder against the drawn snake.
/// </summary>
public sealed class CamFollow : QuillBehavior
{
    private const float NotYet = -10000f;
    private const float Behind = 3.5f;
    private const float Closing = 10f;

    /// <summary>
    /// The most the rig moves aside for a long snake: 24 units, a snake of 600 grown nodes. Up to there a longer snake
    /// shows more of its body; farther out the head shrinks under a dozen pixels in a 540-wide window and its count
    /// and the gates ahead stop reading, and without a cap 10,000 nodes would put the rig 400 units out, past the fog.
    /// </summary>
    public const float MaxExtraDistance = 24f;

    private float lastZ = NotYet;
    private float posX = 30f;
    // The rig as drawn: the same approach in z run on the player's drawn z (between steps) instead of its simulated
    // one, which stands still in a frame without a step. Only the drawing reads it.
    private float drawZ;
    private float drawLastZ = NotYet;
    private VirtualCamera? rig;

    /// <summary>The player to follow.</summary>
    public Transform? playerS { get; set; }

    /// <summary>Forgets the last target z, so the next frame of a run always moves the rig.</summary>
    public void Reset() => lastZ = drawLastZ = NotYet;

    protected override void OnFirstRun()
    {
        LoadManagers();
        posX = Transform.Position.X;
        rig = SceneObject.GetComponent<VirtualCamera>();
    }

    /// <remarks>After the frame's updates, so it sees where the player ended up; before the virtual camera copies the pose.</remarks>
    protected override void OnAfterFrame()
    {
        if (playerS is null || playerS.SceneObject.IsDestroyed || gameplayManager.state != SceneState.InGame)
        {
            drawZ = Transform.Position.Z;
            ShowDrawn();
            return;
        }
        var f = Math.Clamp(World.Time.FrameDelta * Closing, 0f, 1f);
        var at = playerS.Position;
        var drawnAt = World.Services.Find<MotionSmoothing>() is { } smoothing
            ? smoothing.DrawPoint(playerS, at, World.Time.StepCount, World.Time.StepFraction)
            : at;
        var dz = drawnAt.Z - Behind;
        if (dz > drawLastZ)
        {
            drawZ += (dz - drawZ) * f;
            drawLastZ = dz;
        }
        var p = Transform.Position;
        var y0 = p.Y;
        var tz = at.Z - Behind;
        if (tz > lastZ)
        {
            var tx = posX + Math.Min(gameplayManager.GetExtraCameraDistance(), MaxExtraDistance);
            Transform.Position = new Vector3(p.X + ((tx - p.X) * f), p.Y + ((y0 - p.Y) * f), p.Z + ((tz - p.Z) * f));
            lastZ = tz;
        }
        ShowDrawn();
    }

    private void ShowDrawn()
    {
        if (rig is not null)
        {
            rig.LookAt = playerS;
            rig.DrawOffset = new Vector3(0, 0, drawZ - Transform.Position.Z);
        }
    }
}

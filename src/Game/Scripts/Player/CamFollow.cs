using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// Moves the camera rig with the snake during a run: 3.5 units behind the player, at its own height, and aside by one
/// unit per 25 grown nodes, more slowly past <see cref="KneeDistance"/> and up to <see cref="MaxExtraDistance"/>. It
/// never moves back in z, and stands still outside a run.
/// The view is framed from the rig by its <see cref="VirtualCamera"/> (offset and aim, authored in the scene), which aims at the player.
/// The rig is drawn where the same approach on the player's drawn pose (between physics steps) puts it, through the
/// rig's <see cref="VirtualCamera.DrawOffset"/>, so the drawn camera does not judder against the drawn snake.
/// On the main menu the view is framed by <see cref="MenuOffset"/> and <see cref="MenuLookOffset"/> instead, and glides
/// to the virtual camera's own framing when the run starts (and back on the next menu); the rig itself does not move.
/// </summary>
public sealed class CamFollow : QuillBehavior
{
    private const float NotYet = -10000f;
    private const float Behind = 3.5f;
    private const float Closing = 10f;

    /// <summary>
    /// Up to this extra distance (25 grown nodes a unit) the rig moves aside by the whole of it; past it, by this plus
    /// <see cref="KneeGrowth"/> times the natural log of how many times over it the extra distance is, so a snake ten
    /// times longer still backs the view off, by a step, not tenfold.
    /// </summary>
    public float KneeDistance { get; set; } = 30f;

    /// <summary>Units aside per natural-log step of the extra distance past <see cref="KneeDistance"/>.</summary>
    public float KneeGrowth { get; set; } = 7f;

    /// <summary>
    /// The most the rig moves aside for a long snake, in units: farther out the head falls under 10 px in a 540 × 960
    /// window and the cubes blur into a band (the count keeps reading, by its label's least screen height).
    /// </summary>
    public float MaxExtraDistance { get; set; } = 60f;

    /// <summary>How far aside of its authored x the rig heads for an extra distance of <paramref name="extra"/> (node count ÷ 25).</summary>
    public float SideDistance(float extra)
    {
        var aside = extra <= KneeDistance || KneeDistance <= 0 ? extra : KneeDistance + (KneeGrowth * MathF.Log(extra / KneeDistance));
        return Math.Min(aside, MaxExtraDistance);
    }

    private float lastZ = NotYet;
    private float posX = 30f;
    // The rig as drawn: the same approach in z run on the player's drawn z (between steps) instead of its simulated
    // one, which stands still in a frame without a step. Only the drawing reads it.
    private float drawZ;
    private float drawLastZ = NotYet;
    private VirtualCamera? rig;
    // The run's framing: the virtual camera's authored offset and aim, read when this first runs.
    private Vector3 runOffset;
    private Vector3 runLookOffset;
    // 1 on the menu's framing, 0 on the run's; moves linearly, eased where it is applied.
    private float menuWeight = 1f;

    /// <summary>The player to follow.</summary>
    public Transform? playerS { get; set; }

    /// <summary>
    /// Where the view stands from the rig on the main menu, in world units, in place of the virtual camera's
    /// <see cref="VirtualCamera.Offset"/>: farther back than a run needs, so the whole waiting snake is in view. Zero
    /// (with <see cref="MenuLookOffset"/> zero too) keeps the run's framing on the menu.
    /// </summary>
    public Vector3 MenuOffset { get; set; }

    /// <summary>The aim's offset from the player on the main menu, in place of the virtual camera's <see cref="VirtualCamera.LookOffset"/>.</summary>
    public Vector3 MenuLookOffset { get; set; }

    /// <summary>Seconds the view takes to glide between the menu's framing and the run's.</summary>
    public float FramingSeconds { get; set; } = 0.8f;

    /// <summary>Forgets the last target z, so the next frame of a run always moves the rig.</summary>
    public void Reset() => lastZ = drawLastZ = NotYet;

    protected override void OnFirstRun()
    {
        LoadManagers();
        posX = Transform.Position.X;
        rig = SceneObject.GetComponent<VirtualCamera>();
        if (rig is not null)
        {
            runOffset = rig.Offset;
            runLookOffset = rig.LookOffset;
            if (MenuOffset == Vector3.Zero && MenuLookOffset == Vector3.Zero)
            {
                MenuOffset = runOffset;
                MenuLookOffset = runLookOffset;
            }
        }
    }

    /// <remarks>After the frame's updates, so it sees where the player ended up; before the virtual camera copies the pose.</remarks>
    protected override void OnAfterFrame()
    {
        Frame();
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
            var tx = posX + SideDistance(gameplayManager.GetExtraCameraDistance());
            Transform.Position = new Vector3(p.X + ((tx - p.X) * f), p.Y + ((y0 - p.Y) * f), p.Z + ((tz - p.Z) * f));
            lastZ = tz;
        }
        ShowDrawn();
    }

    // The menu's framing while the session waits on the main menu, the run's from the start of the run on: only the
    // view's offset and aim change, so the follow rule and the rig's own pose are untouched.
    private void Frame()
    {
        if (rig is null)
        {
            return;
        }
        var toMenu = gameplayManager.state == SceneState.MainMenu;
        var step = FramingSeconds <= 0 ? 1f : World.Time.FrameDelta / FramingSeconds;
        menuWeight = Math.Clamp(menuWeight + (toMenu ? step : -step), 0f, 1f);
        // Smoothstep: the glide starts and ends at rest.
        var w = menuWeight * menuWeight * (3f - (2f * menuWeight));
        rig.Offset = Vector3.Lerp(runOffset, MenuOffset, w);
        rig.LookOffset = Vector3.Lerp(runLookOffset, MenuLookOffset, w);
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

using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>Keeps a piece of the track turning about its local up axis and bobbing along it (the hazards' blades; coins play their animator instead).</summary>
public sealed class TrackSpin : Component
{
    private Vector3 _home;

    /// <summary>Turn speed in degrees per second about the local axis.</summary>
    public float DegreesPerSecond { get; set; } = 180f;

    /// <summary>The local axis turned about.</summary>
    public Vector3 Axis { get; set; } = Vector3.UnitY;

    /// <summary>Half the bob's travel in local units; 0 keeps it still.</summary>
    public float BobHeight { get; set; }

    /// <summary>Seconds of one bob up and down.</summary>
    public float BobPeriod { get; set; } = 1.2f;

    protected override void OnFirstRun() => _home = Transform.LocalPosition;

    protected override void OnFrame()
    {
        var dt = World.Time.FrameDelta;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.Normalize(Axis), DegreesPerSecond * Mathx.Deg2Rad * dt);
        if (BobHeight != 0 && BobPeriod > 0)
        {
            var phase = World.Time.GameTime * MathF.Tau / BobPeriod;
            Transform.LocalPosition = _home + new Vector3(0, Mathx.Sin(phase) * BobHeight, 0);
        }
    }
}

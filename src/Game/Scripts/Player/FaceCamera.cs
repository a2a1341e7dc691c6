using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>Keeps its object's back to the main camera (so a label or sprite authored facing +z reads right way round).</summary>
public sealed class FaceCamera : Component
{
    protected override void OnFrame()
    {
        if (Camera.Main(World) is not { } cam)
        {
            return;
        }
        Transform.LookAt(cam.Transform.Position, System.Numerics.Vector3.UnitY);
        Transform.Rotation *= System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI);
    }
}

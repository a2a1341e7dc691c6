using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>Billboards: an object with <see cref="FaceCamera"/> turns its back to the main camera every frame.</summary>
public class FaceCameraTests
{
    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(20f, 3f, -5f)]
    [InlineData(-4f, 9f, 1f)]
    public void A_billboard_turns_its_back_to_the_main_camera(float x, float y, float z)
    {
        var run = new GameRun();
        run.Host.Step();
        var sign = run.World.CreateObject("Sign");
        sign.Transform.Position = new Vector3(x, y, z);
        sign.AddComponent<FaceCamera>();
        run.Host.Step();
        var cam = Camera.Main(run.World)!.Transform.Position;
        var away = Vector3.Normalize(sign.Transform.Position - cam);
        // Forward points away from the camera, up stays on the world's up side.
        Assert.Equal(away, sign.Transform.Forward, new VectorNear(1e-4f));
        Assert.True(sign.Transform.Up.Y > 0);
    }
}

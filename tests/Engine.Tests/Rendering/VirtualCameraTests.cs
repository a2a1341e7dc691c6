using System.Numerics;

namespace SnakeFlip.Engine.Tests;

public class VirtualCameraTests
{
    [Fact]
    public void The_main_camera_takes_the_rig_pose_plus_its_offset_and_a_follow_target_carries_the_rig_until_cleared()
    {
        var host = new HeadlessHost();
        var w = host.World;
        var main = w.CreateObject("Main");
        main.Tag = "MainCamera";
        main.AddComponent<Camera>();
        var rig = w.CreateObject("Rig");
        rig.Transform.SetPositionAndRotation(new Vector3(5, 2, -4), Mathx.FromEuler(new Vector3(10, 20, 0)));
        var vcam = rig.AddComponent<VirtualCamera>();
        var target = w.CreateObject("Target");

        host.Step();
        Assert.Equal(rig.Transform.Position, main.Transform.Position);
        Assert.Equal(rig.Transform.Rotation, main.Transform.Rotation);

        vcam.Follow = target.Transform;
        host.Step();
        target.Transform.Position = new Vector3(0, 0, 10);
        host.Step();
        // The offset held when the target was given is kept.
        Assert.Equal(new Vector3(5, 2, 6), rig.Transform.Position);
        Assert.Equal(new Vector3(5, 2, 6), main.Transform.Position);

        vcam.Follow = null;
        target.Transform.Position = new Vector3(0, 0, 30);
        host.Step();
        Assert.Equal(new Vector3(5, 2, 6), rig.Transform.Position);

        // The view stands at the rig plus its offset, turned as the rig is; the rig itself stays put.
        vcam.Offset = new Vector3(0, 3, -8);
        host.Step();
        Assert.Equal(new Vector3(5, 2, 6), rig.Transform.Position);
        Assert.Equal(new Vector3(5, 5, -2), main.Transform.Position);
        Assert.Equal(rig.Transform.Rotation, main.Transform.Rotation);

        // Aimed at a target, level: the view turns to the point ahead of it at the offset's height, whatever the target's own.
        var runner = w.CreateObject("Runner");
        runner.Transform.Position = new Vector3(5, 40, 20);
        vcam.LookAt = runner.Transform;
        vcam.LookOffset = new Vector3(0, 5, 4);
        vcam.LookAxes = new Vector3(1, 0, 1);
        host.Step();
        var forward = Vector3.Transform(Vector3.UnitZ, main.Transform.Rotation);
        Assert.Equal(0f, forward.X, 4);
        Assert.Equal(0f, forward.Y, 4);
        Assert.Equal(1f, forward.Z, 4);
        runner.Destroy();
        host.Step(2);
        Assert.Null(vcam.LookAt);
        Assert.Equal(rig.Transform.Rotation, main.Transform.Rotation);
        vcam.Offset = Vector3.Zero;

        // A destroyed target counts as none.
        vcam.Follow = target.Transform;
        target.Destroy();
        host.Step(2);
        Assert.Null(vcam.Follow);
    }
}

/*
 * Steps a headless host and compares the main camera's pose with that of a rig holding a
 * VirtualCamera. The single test goes through following, clearing and losing a target in order,
 * and each stage starts from the pose the last one left.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tests;

public class VirtualCameraTests
{
    [Fact]
    public void The_main_camera_takes_the_rig_pose_and_a_follow_target_carries_the_rig_until_cleared()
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
        // The target is still at the origin in this step, so the offset is (5, 2, -4); moving it
        // to z = 10 then gives (5, 2, 6).
        host.Step();
        target.Transform.Position = new Vector3(0, 0, 10);
        host.Step();
        // The offset held when the target was given is kept.
        Assert.Equal(new Vector3(5, 2, 6), rig.Transform.Position);
        Assert.Equal(new Vector3(5, 2, 6), main.Transform.Position);

        vcam.Follow = null;
        // Were the target still followed, the rig would go to z = 26.
        target.Transform.Position = new Vector3(0, 0, 30);
        host.Step();
        Assert.Equal(new Vector3(5, 2, 6), rig.Transform.Position);

        // A destroyed target counts as none.
        vcam.Follow = target.Transform;
        target.Destroy();
        host.Step(2);
        Assert.Null(vcam.Follow);
    }
}

using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

public class CameraFollowTests
{
    [Fact]
    public void Setup_places_the_rig_at_the_player_z_keeping_its_x_and_y()
    {
        var run = new GameRun();
        run.Host.Step();
        var rig = run.Session.mainVCAM!.Transform;
        Assert.Equal(new Vector3(14, 8, 0), rig.Position);
    }

    [Fact]
    public void In_game_the_rig_closes_a_sixth_of_the_way_per_frame_and_the_main_camera_takes_its_pose()
    {
        var run = new GameRun();
        run.StartRun();
        var rig = run.Session.mainVCAM!.Transform;
        var player = run.Session.player!.Transform;
        player.Position = new Vector3(0, 8, 30);
        var before = rig.Position;
        run.Host.Step();
        // Target z is 3.5 behind where the player ended the frame; x heads for 14 + one unit per 25 grown nodes; y keeps.
        var extra = run.Session.movement!.animatedNodeCount / 25f;
        Assert.Equal(before.Z + ((player.Position.Z - 3.5f - before.Z) / 6), rig.Position.Z, 4);
        Assert.Equal(before.X + ((14 + extra - before.X) / 6), rig.Position.X, 4);
        Assert.Equal(before.Y, rig.Position.Y, 4);
        var cam = Camera.Main(run.World)!.Transform;
        Assert.Equal(rig.Position, cam.Position);
        Assert.Equal(rig.Rotation, cam.Rotation);
    }

    [Fact]
    public void The_rig_never_moves_back_and_stands_still_outside_a_run()
    {
        var run = new GameRun();
        run.SettleMainMenu();
        var rig = run.Session.mainVCAM!.Transform;
        var player = run.Session.player!.Transform;
        player.Position = new Vector3(0, 8, 50);
        run.Host.Step(5);
        Assert.Equal(0, rig.Position.Z);

        // The run starts at the press (the body is not driven yet in that frame's step): the rig moves at once.
        run.Host.Press();
        run.Host.Step();
        Assert.Equal(46.5f / 6, rig.Position.Z, 4);
        // Then it moves only in frames in which the player advanced.
        run.Host.Release();
        run.Host.Step();
        var reached = rig.Position.Z;
        player.Position = new Vector3(0, 8, 20);
        run.Host.Step(10);
        Assert.Equal(reached, rig.Position.Z);

        player.Position = new Vector3(0, 8, 80);
        run.Session.Die();
        run.Host.Step(10);
        Assert.Equal(reached, rig.Position.Z);
    }
}

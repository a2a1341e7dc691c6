/*
 * Compares what DrawList draws with what the simulation holds when frames and physics steps do not
 * line up. Each test builds its world with Runner, steps the host frame by frame and builds a draw
 * list by hand, with Smooth on or off. The head has no mesh; its child marker is the one drawn
 * object, so the single opaque matrix tells where the body was drawn.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Physics.Tests;

/// <summary>Bodies drawn between their last two step poses: the drawing moves every frame, the simulation not at all.</summary>
public sealed class SmoothingTests
{
    private static (HeadlessHost Host, SceneObject Head, SceneObject Child) Runner(double frameDelta)
    {
        var host = new HeadlessHost(frameDelta: frameDelta);
        TestLayers.Apply(PhysicsWorld.Of(host.World).Layers);
        var cam = host.World.CreateObject("Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(100, 0, 10);
        cam.Transform.LocalEulerAngles = new Vector3(0, -90, 0);
        var head = host.World.CreateObject("Head");
        var body = head.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.LinearDamping = 0;
        head.AddComponent<SphereCollider>().Radius = 0.5f;
        // With no gravity the runner only holds the forward speed of 12.5, so the head moves along
        // z alone.
        head.AddComponent<Runner>().Gravity = 0;
        var child = host.World.CreateObject("Marker", head.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
        child.AddComponent<MeshRenderer>();
        return (host, head, child);
    }

    [Fact]
    public void At_60_frames_a_second_the_drawn_body_advances_evenly_while_the_simulated_one_stalls_one_frame_in_six()
    {
        var (host, head, _) = Runner(1.0 / 60);
        var list = new DrawList { Smooth = true };
        var camera = Camera.Main(host.World)!;
        // Lets the motion get going before measuring, so the first step poses do not count.
        host.Step(30);
        var drawn = new List<float>();
        var simulated = new List<float>();
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            list.Build(host.World, camera);
            // M43 is the z translation, as System.Numerics keeps the translation in the fourth
            // row.
            drawn.Add(list.Opaque.Single().Matrices[0].M43);
            simulated.Add(head.Transform.Position.Z);
        }
        var drawnSteps = drawn.Zip(drawn.Skip(1), static (a, b) => b - a).ToList();
        var simSteps = simulated.Zip(simulated.Skip(1), static (a, b) => b - a).ToList();
        // Sixty frames last one second and hold 50 steps of 0.02 s, so about ten frames run no
        // step and the simulated head stands still in them, while the others move it 0.25.
        Assert.Contains(simSteps, static d => d == 0);
        // About 0.208 units a frame. The 2% band shuts out both a stalled frame and a full step of
        // 0.25.
        var even = 12.5f / 60f;
        Assert.All(drawnSteps, d => Assert.InRange(d, even * 0.98f, even * 1.02f));
    }

    [Fact]
    public void Smoothing_changes_no_simulated_value_and_unsmoothed_drawing_shows_the_simulated_pose()
    {
        var (a, headA, childA) = Runner(1.0 / 60);
        var (b, headB, _) = Runner(1.0 / 60);
        // Only the second world has smoothing off; equal head positions after each frame then show
        // that it leaves the simulation alone.
        MotionSmoothing.Of(b.World).Enabled = false;
        var plain = new DrawList();
        for (var i = 0; i < 100; i++)
        {
            a.Step();
            b.Step();
            plain.Build(a.World, Camera.Main(a.World)!);
            Assert.Equal(headA.Transform.Position, headB.Transform.Position);
            Assert.Equal(childA.Transform.LocalToWorld, plain.Opaque.Single().Matrices[0]);
        }
    }

    [Fact]
    public void A_body_moved_by_code_after_its_step_is_drawn_where_it_was_put()
    {
        var (host, head, _) = Runner(1.0 / 60);
        var list = new DrawList { Smooth = true };
        host.Step(10);
        // Set between frames, after the last step. A blend from the old step pose would draw the
        // head somewhere on the way, so the exact match below proves there is none. The marker
        // sits 1 above the head, hence y = 6.
        head.Transform.Position = new Vector3(0, 5, 20);
        list.Build(host.World, Camera.Main(host.World)!);
        Assert.Equal(new Vector3(0, 6, 20), list.Opaque.Single().Matrices[0].Translation);
    }

    [Fact]
    public void A_camera_is_drawn_from_its_draw_offset_only_while_bodies_are_drawn_smoothed()
    {
        var (host, _, _) = Runner(1.0 / 60);
        var camera = Camera.Main(host.World)!;
        host.Step(3);
        camera.DrawOffset = new Vector3(0, 0, 0.25f);
        var smooth = new DrawList { Smooth = true };
        var plain = new DrawList();
        smooth.Build(host.World, camera);
        plain.Build(host.World, camera);
        // The offset is added to the camera's z of 10 for the smoothed list only; the last check
        // shows that the camera's own transform is not touched.
        Assert.Equal(new Vector3(100, 0, 10.25f), smooth.ViewPosition);
        Assert.Equal(new Vector3(100, 0, 10), plain.ViewPosition);
        Assert.Equal(new Vector3(100, 0, 10), camera.Transform.Position);
    }
}

/*
 * These tests check how a Transform turns local position, rotation and scale into world values and
 * back, alone and under a parent. A test builds its own world, writes one side (local or world)
 * and reads the other, often after changing the parent, so a value that fails to follow shows up.
 * Near compares within a tolerance, and only the test with an identity parent asks for exact
 * equality. At rest forward is +z and up is +y, and a positive turn about y carries +z to +x; the
 * expected numbers rest on that.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tests;

public class TransformTests
{
    private static World NewWorld() => new(new WorldOptions { Seed = 1, AssetsRoot = Path.GetTempPath() });

    /// <summary>
    /// Measures the distance between the two points instead of comparing each component, so the
    /// tolerance bounds the total error. A NaN in either vector makes the comparison false and
    /// fails the test.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The comparison is plain arithmetic, so an equivalent angle is not enough: 350 read back as
    /// -10 is 360 away and fails. The tolerance is looser than usual because these are degrees that
    /// went through a rotation.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 200, 5)]
    [InlineData(0, 0, 270)]
    public void Euler_angles_read_back_what_was_written(float x, float y, float z)
    {
        var t = NewWorld().CreateObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        Near(new Vector3(x, y, z), t.LocalEulerAngles, 1e-2f);
    }

    [Fact]
    public void A_positive_turn_about_y_swings_forward_towards_right()
    {
        var t = NewWorld().CreateObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void World_values_compose_through_the_parent_and_follow_its_changes()
    {
        var w = NewWorld();
        var parent = w.CreateObject("p").Transform;
        var child = w.CreateObject("c", parent).Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2);
        child.LocalPosition = new Vector3(0, 0, 1);
        // The parent scales (0, 0, 1) to (0, 0, 2), turns it to (2, 0, 0), then adds its own place
        // of 10 along x.
        Near(new Vector3(12, 0, 0), child.Position);
        parent.LocalPosition = new Vector3(0, 5, 0);
        // Nothing was written to the child here; only the last step changes, giving (2, 0, 0) +
        // (0, 5, 0).
        Near(new Vector3(2, 5, 0), child.Position);
        child.Position = new Vector3(0, 5, 0);
        Near(Vector3.Zero, child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var w = NewWorld();
        var a = w.CreateObject("a").Transform;
        a.LocalPosition = new Vector3(0, 0, 5);
        var c = w.CreateObject("c").Transform;
        c.LocalPosition = new Vector3(1, 1, 1);
        c.SetParent(a);
        Near(new Vector3(1, 1, 1), c.Position);
        // The world place stays at z = 1 while the parent sits at z = 5, so the local z must
        // become 1 - 5 = -4.
        Near(new Vector3(1, 1, -4), c.LocalPosition);
        c.SetParent(null, keepWorldPosition: false);
        // Without keeping the world pose the local numbers stay as they are, and with no parent
        // they are now the world position.
        Near(new Vector3(1, 1, -4), c.Position);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_up_kept_upward()
    {
        var t = NewWorld().CreateObject("t").Transform;
        t.LocalPosition = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(0, 0, -10));
        // The target is straight behind. A half turn about x would also face it but leave the
        // object upside down, so the up check below is what demands a turn about y.
        Near(-Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);
        Assert.Equal(180f, t.EulerAngles.Y, 2);
    }

    [Fact]
    public void World_rotation_follows_every_change_of_the_parent()
    {
        var w = NewWorld();
        var parent = w.CreateObject("p").Transform;
        var child = w.CreateObject("c", parent).Transform;
        child.LocalEulerAngles = new Vector3(0, 30, 0);
        Assert.Equal(30f, child.EulerAngles.Y, 2);
        // World rotation is read before and after each change, so a result kept from an earlier
        // read would fail. The sums are 90, 120 and finally 30 again.
        foreach (var turn in new[] { 60f, 90f, 0f })
        {
            parent.LocalEulerAngles = new Vector3(0, turn, 0);
            Assert.Equal(Mathx.Wrap360(turn + 30), child.EulerAngles.Y, 2);
            // Forward after a turn of a about y is (sin a, 0, cos a); for 120 degrees that is
            // about (0.866, 0, -0.5).
            Near(new Vector3(MathF.Sin((turn + 30) * Mathx.Deg2Rad), 0, MathF.Cos((turn + 30) * Mathx.Deg2Rad)), child.Forward);
        }
    }

    /// <summary>
    /// These strings select the branch of the switch below, so both must be edited together. A name
    /// without its own case label, as with the world scale one, runs the default branch.
    /// </summary>
    public static TheoryData<string> Poses =>
    [
        "look at from a point away from the origin",
        "world rotation and scale under a turned, unevenly scaled parent",
        "re-parenting keeps the world scale",
        "the world rotation set under a turned parent",
        "re-parenting under a turned, scaled parent keeps the whole world pose",
    ];

    [Theory]
    [MemberData(nameof(Poses))]
    public void World_poses_hold_away_from_the_origin_and_under_turned_scaled_parents(string pose)
    {
        var w = NewWorld();
        var parent = w.CreateObject("p").Transform;
        var t = w.CreateObject("t").Transform;
        switch (pose)
        {
            case "look at from a point away from the origin":
                t.Position = new Vector3(3, 2, -4);
                // The direction is target minus position, (10, 0, 0). Aiming from the origin would
                // give (13, 2, -4) and miss +x.
                t.LookAt(new Vector3(13, 2, -4));
                Near(Vector3.UnitX, t.Forward);
                Near(Vector3.UnitY, t.Up);
                Assert.Equal(90f, t.EulerAngles.Y, 2);
                // Here the difference is (0, 10, 10), so forward tilts halfway up. Looking must
                // only turn the object, hence the position check after it.
                t.LookAt(new Vector3(3, 12, 6));
                Near(Vector3.Normalize(new Vector3(0, 1, 1)), t.Forward);
                Near(new Vector3(3, 2, -4), t.Position);
                break;
            case "world rotation and scale under a turned, unevenly scaled parent":
                parent.Position = new Vector3(10, 0, 0);
                parent.LocalEulerAngles = new Vector3(0, 90, 0);
                parent.LocalScale = new Vector3(2, 3, 4);
                t.SetParent(parent, keepWorldPosition: false);
                t.LocalEulerAngles = new Vector3(0, 30, 0);
                t.LocalScale = new Vector3(1, 2, 0.5f);
                t.LocalPosition = new Vector3(1, 1, 1);
                Assert.Equal(120f, t.EulerAngles.Y, 2);
                // Scales multiply per component: 2 * 1, 3 * 2 and 4 * 0.5.
                Near(new Vector3(2, 6, 2), t.LossyScale);
                // Scaled to (2, 3, 4), then turned a quarter about +y: +z swings to +x and +x to -z.
                Near(new Vector3(14, 3, -2), t.Position);
                Near(new Vector3(14, 3, -2), parent.TransformPoint(new Vector3(1, 1, 1)));
                break;
            case "the world rotation set under a turned parent":
                parent.LocalEulerAngles = new Vector3(0, 90, 0);
                t.SetParent(parent);
                // A quarter turn about +x points forward (+z) down; the parent's own turn must not leak into it.
                var down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                t.Rotation = down;
                Near(new Vector3(0, -1, 0), t.Forward);
                Near(Vector3.Transform(Vector3.UnitY, down), t.Up);
                // The local rotation applies first and the parent's after it; together they must
                // give the world rotation that was set.
                Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.Transform(Vector3.UnitZ, t.LocalRotation), parent.Rotation));
                break;
            case "re-parenting under a turned, scaled parent keeps the whole world pose":
                t.Position = new Vector3(1, 2, 3);
                t.LocalEulerAngles = new Vector3(0, 30, 0);
                parent.Position = new Vector3(10, 0, 0);
                parent.LocalEulerAngles = new Vector3(0, 90, 0);
                parent.LocalScale = new Vector3(2);
                t.SetParent(parent);
                Near(new Vector3(1, 2, 3), t.Position);
                Assert.Equal(30f, t.EulerAngles.Y, 2);
                Near(Vector3.One, t.LossyScale);
                // (1, 2, 3) less the parent's place is (-9, 2, 3); turned back a quarter about y, (-3, 2, -9); halved.
                Near(new Vector3(-1.5f, 1, -4.5f), t.LocalPosition);
                Near(new Vector3(0.5f), t.LocalScale);
                break;
            default:
                // World scale (1, 2, 3) divided by the parent's (2, 4, 1) gives the local (0.5,
                // 0.5, 3). Leaving the parent multiplies it back.
                parent.LocalScale = new Vector3(2, 4, 1);
                parent.LocalEulerAngles = new Vector3(0, 0, 0);
                t.LocalScale = new Vector3(1, 2, 3);
                t.SetParent(parent);
                Near(new Vector3(0.5f, 0.5f, 3), t.LocalScale);
                Near(new Vector3(1, 2, 3), t.LossyScale);
                t.SetParent(null);
                Near(new Vector3(1, 2, 3), t.LocalScale);
                break;
        }
    }

    [Fact]
    public void Leaves_of_an_identity_parent_take_world_positions_as_they_are_and_follow_the_parent_once_it_moves()
    {
        var w = NewWorld();
        var level = w.CreateObject("level").Transform;
        var leaf = w.CreateObject("leaf", level).Transform;
        leaf.LocalEulerAngles = new Vector3(0, 30, 0);
        leaf.LocalScale = new Vector3(0.5f);
        var at = new Vector3(0.1f, -7.3f, 12.567f);
        leaf.Position = at;
        // Exact equality on purpose: these fractions have no exact float form, so arithmetic on
        // the way in or out could change the last bits.
        Assert.Equal(at, leaf.Position);
        Assert.Equal(at, leaf.LocalPosition);
        Assert.Equal(at, leaf.LocalToWorld.Translation);

        // The parent leaves the identity: the same leaf now goes through its matrix both ways.
        level.Position = new Vector3(5, 0, 0);
        level.LocalEulerAngles = new Vector3(0, 90, 0);
        Near(at, leaf.LocalPosition);
        // The quarter turn maps (x, y, z) to (z, y, -x), and the parent's place then adds 5 to x.
        Near(new Vector3(5 + at.Z, at.Y, -at.X), leaf.Position);
        leaf.Position = new Vector3(5, 1, 2);
        // The inverse path: (5, 1, 2) less the parent's place is (0, 1, 2), and turning back maps
        // (x, y, z) to (-z, y, x).
        Near(new Vector3(-2, 1, 0), leaf.LocalPosition);
        Near(new Vector3(5, 1, 2), leaf.Position);

        // And back to the identity.
        level.Position = Vector3.Zero;
        level.LocalRotation = Quaternion.Identity;
        Near(new Vector3(-2, 1, 0), leaf.Position);
        // Row vectors are used, so the leftmost matrix applies first: scale, then rotation, then
        // translation.
        var expected = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateFromQuaternion(leaf.LocalRotation) * Matrix4x4.CreateTranslation(-2, 1, 0);
        var m = leaf.LocalToWorld;
        Near(expected.Translation, m.Translation);
        // TransformNormal ignores translation, so the two axes check rotation and scale separately
        // from the place.
        Near(Vector3.TransformNormal(Vector3.UnitX, expected), Vector3.TransformNormal(Vector3.UnitX, m));
        Near(Vector3.TransformNormal(Vector3.UnitZ, expected), Vector3.TransformNormal(Vector3.UnitZ, m));
    }
}

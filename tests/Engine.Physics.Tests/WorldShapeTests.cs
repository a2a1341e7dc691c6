using System.Numerics;

namespace SnakeFlip.Engine.Physics.Tests;

/// <summary>
/// Placed shapes against figures worked out by hand: their world bounds, and whether two shapes whose bounds meet
/// really touch. The overlap pass's own oracle shares this code, so only independent figures can catch it.
/// </summary>
public class WorldShapeTests
{
    private static readonly World Space = new(new WorldOptions { Seed = 1, BecomesCurrent = false, AssetsRoot = Path.GetTempPath() });

    // "box WxHxD", "sphere R", "capsule R H", each with an optional "@x,y,z" centre.
    private static Collider Make(string shape, Vector3 at = default, Vector3? turn = null, Vector3? scale = null)
    {
        var o = Space.CreateObject(shape);
        o.Transform.Position = at;
        if (turn is { } t)
        {
            o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Rad(t.Y), Rad(t.X), Rad(t.Z));
        }
        o.Transform.LocalScale = scale ?? Vector3.One;
        var parts = shape.Split('@');
        var words = parts[0].Split(' ');
        Collider c = words[0] switch
        {
            "box" => o.AddComponent<BoxCollider>(),
            "sphere" => o.AddComponent<SphereCollider>(),
            _ => o.AddComponent<CapsuleCollider>(),
        };
        switch (c)
        {
            case BoxCollider box:
                var size = words[1].Split('x').Select(static w => float.Parse(w, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
                box.Size = new Vector3(size[0], size[1], size[2]);
                break;
            case SphereCollider sphere:
                sphere.Radius = float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture);
                break;
            case CapsuleCollider capsule:
                capsule.Radius = float.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture);
                capsule.Height = float.Parse(words[2], System.Globalization.CultureInfo.InvariantCulture);
                break;
        }
        if (parts.Length > 1)
        {
            var v = parts[1].Split(',').Select(static w => float.Parse(w, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            c.Center = new Vector3(v[0], v[1], v[2]);
        }
        return c;
    }

    private static float Rad(float degrees) => degrees * MathF.PI / 180;

    public static TheoryData<string, Vector3, Vector3, Vector3, Vector3, Vector3> Bounded => new()
    {
        // shape, position, turn (degrees about x, y, z), scale, expected min, expected max
        { "box 2x4x6", new(1, 2, 3), Vector3.Zero, Vector3.One, new(0, 0, 0), new(2, 4, 6) },
        // A unit square's diagonal across at 45°: half of √8 each way.
        { "box 2x2x2", Vector3.Zero, new(0, 0, 45), Vector3.One, new(-1.41421f, -1.41421f, -1), new(1.41421f, 1.41421f, 1) },
        { "box 4x2x2", Vector3.Zero, new(0, 0, 90), Vector3.One, new(-1, -2, -1), new(1, 2, 1) },
        // Turned about x, then y: local x lies along world −z, y along x, z along −y.
        { "box 2x4x6", Vector3.Zero, new(90, 90, 0), Vector3.One, new(-2, -3, -1), new(2, 3, 1) },
        // The centre turns with the object: +x turned 90° about y lies along −z.
        { "box 2x2x2@1,0,0", Vector3.Zero, new(0, 90, 0), Vector3.One, new(-1, -1, -2), new(1, 1, 0) },
        { "box 2x2x2@1,0,0", new(0, 0, 5), Vector3.Zero, new(3, 1, 1), new(0, -1, 4), new(6, 1, 6) },
        // A ball scaled unevenly is an ellipsoid, its centre scaled with it.
        { "sphere 1", Vector3.Zero, Vector3.Zero, new(2, 3, 1), new(-2, -3, -1), new(2, 3, 1) },
        { "sphere 0.5@0,1,0", Vector3.Zero, Vector3.Zero, new(2, 2, 2), new(-1, 1, -1), new(1, 3, 1) },
        { "sphere 1", Vector3.Zero, new(90, 0, 0), new(1, 1, 3), new(-1, -3, -1), new(1, 3, 1) },
        // A capsule of height 3 and radius 0.5 stands on y; turned it lies along x or z.
        { "capsule 0.5 3", Vector3.Zero, Vector3.Zero, Vector3.One, new(-0.5f, -1.5f, -0.5f), new(0.5f, 1.5f, 0.5f) },
        { "capsule 0.5 3", Vector3.Zero, new(0, 0, 90), Vector3.One, new(-1.5f, -0.5f, -0.5f), new(1.5f, 0.5f, 0.5f) },
        { "capsule 0.5 3", new(0, 0, 1), new(90, 0, 0), Vector3.One, new(-0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, 2.5f) },
    };

    [Theory]
    [MemberData(nameof(Bounded))]
    public void A_placed_shape_is_bounded_where_the_hand_worked_figures_say(string shape, Vector3 at, Vector3 turn, Vector3 scale, Vector3 min, Vector3 max)
    {
        WorldShape.Of(Make(shape, at, turn, scale), out _, out var lo, out var hi);
        VectorNear(min, lo);
        VectorNear(max, hi);
    }

    public static TheoryData<string, string, Vector3, Vector3, bool> Pairs => new()
    {
        // first shape (at the origin, turned about z), second shape, its position, the first's turn, whether they touch
        // A ball of radius 1 and a unit box whose nearest corner lies 0.99 or 1.06 from its centre.
        { "sphere 1", "box 1x1x1", new(1.2f, 1.2f, 0), Vector3.Zero, true },
        { "sphere 1", "box 1x1x1", new(1.25f, 1.25f, 0), Vector3.Zero, false },
        // A 2-box turned 45° is a diamond reaching 1.414 along x; its slanted face lies 0.697 from (1.2, 1.2).
        { "box 2x2x2", "sphere 0.5", new(1.8f, 0, 0), new(0, 0, 45), true },
        { "box 2x2x2", "sphere 0.5", new(1.2f, 1.2f, 0), new(0, 0, 45), false },
        { "box 2x2x2", "sphere 0.75", new(1.2f, 1.2f, 0), new(0, 0, 45), true },
        // An upright capsule's top cap is centred at y = 1: (0.9, 1.3) lies 0.949 from it, (0.8, 1.7) 1.063.
        { "capsule 0.5 3", "sphere 0.5", new(0.9f, 1.3f, 0), Vector3.Zero, true },
        { "capsule 0.5 3", "sphere 0.5", new(0.8f, 1.7f, 0), Vector3.Zero, false },
        // Lying along x, the same capsule reaches (1.5, 0) and its side is 0.5 high.
        { "capsule 0.5 3", "sphere 0.5", new(0.9f, 0.95f, 0), new(0, 0, 90), true },
        { "capsule 0.5 3", "sphere 0.5", new(1.35f, 0.95f, 0), new(0, 0, 90), false },
        // A box standing off its object's origin: turned 180° about z, its centre (2, 0, 0) lies at (−2, 0, 0).
        { "box 1x1x1@2,0,0", "sphere 0.5", new(-2.6f, 0, 0), new(0, 0, 180), true },
        { "box 1x1x1@2,0,0", "sphere 0.5", new(-1.2f, 0.95f, 0), new(0, 0, 180), false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Shapes_whose_bounds_meet_touch_only_where_the_hand_worked_figures_say(string first, string second, Vector3 at, Vector3 turn, bool touch)
    {
        WorldShape.Of(Make(first, turn: turn), out var a, out var aMin, out var aMax);
        WorldShape.Of(Make(second, at), out var b, out var bMin, out var bMax);
        Assert.True(WorldShape.BoundsOverlap(aMin, aMax, bMin, bMax), "the case is meant for the narrow test");
        Assert.Equal(touch, WorldShape.Overlap(a, b));
        Assert.Equal(touch, WorldShape.Overlap(b, a));
    }

    [Theory]
    [InlineData("box 1x2x3")]
    [InlineData("box 2x2x2@0.5,-1,2")]
    [InlineData("sphere 0.7@1,0,0")]
    [InlineData("capsule 0.5 3@0,0.5,0")]
    public void Bounds_touch_the_shape_where_its_furthest_points_lie_however_it_is_placed(string shape)
    {
        var rng = new Lcg(7);
        for (var k = 0; k < 40; k++)
        {
            var at = new Vector3(rng.Range(-20, 20), rng.Range(-20, 20), rng.Range(-20, 20));
            var turn = new Vector3(rng.Range(-180, 180), rng.Range(-180, 180), rng.Range(-180, 180));
            var scale = new Vector3(rng.Range(0.3f, 3), rng.Range(0.3f, 3), rng.Range(0.3f, 3));
            var c = Make(shape, at, turn, scale);
            WorldShape.Of(c, out var s, out var min, out var max);
            for (var axis = 0; axis < 3; axis++)
            {
                var d = Vector3.Zero;
                d[axis] = 1;
                s.SupportMap(d.ToJ(), out var far);
                s.SupportMap((-d).ToJ(), out var near);
                Assert.Equal(max[axis], far.ToV()[axis], 3);
                Assert.Equal(min[axis], near.ToV()[axis], 3);
            }
            if (c is BoxCollider box)
            {
                // The box's own corners, placed by its transform's matrix.
                var m = c.Transform.LocalToWorld;
                var corners = Enumerable.Range(0, 8).Select(i => Vector3.Transform(
                    c.Center + (box.Size * 0.5f * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1)), m)).ToList();
                VectorNear(corners.Aggregate(Vector3.Min), min);
                VectorNear(corners.Aggregate(Vector3.Max), max);
            }
        }
    }

    [Theory]
    [InlineData(2.2f, false)]
    [InlineData(1.3f, true)]
    public void Two_turned_boxes_whose_bounds_meet_touch_only_by_their_faces(float apart, bool touch)
    {
        // Two 2-boxes turned 45° about z are diamonds: along the diagonal they meet when their centres are 2 apart.
        WorldShape.Of(Make("box 2x2x2", turn: new(0, 0, 45)), out var a, out var aMin, out var aMax);
        WorldShape.Of(Make("box 2x2x2", new(apart, apart, 0), new(0, 0, 45)), out var b, out var bMin, out var bMax);
        Assert.True(WorldShape.BoundsOverlap(aMin, aMax, bMin, bMax));
        Assert.Equal(touch, WorldShape.Overlap(a, b));
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.25f, true)]
    public void A_ball_scaled_into_an_ellipsoid_touches_by_its_own_outline(float radius, bool touch)
    {
        // x²/9 + y² = 1; the point (2.4, 0.8) lies 0.184 outside it.
        WorldShape.Of(Make("sphere 1", scale: new(3, 1, 1)), out var a, out _, out _);
        WorldShape.Of(Make($"sphere {radius}", new(2.4f, 0.8f, 0)), out var b, out _, out _);
        Assert.Equal(touch, WorldShape.Overlap(a, b));
    }

    private static void VectorNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}

using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// A perspective camera looking along its object's +z. Converts between world points and screen pixels of the
/// world's <see cref="Screen"/> (origin bottom-left, y up; z of the result is the depth along the view in world units).
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color Background { get; set; } = new(0.2f, 0.3f, 0.45f, 1f);

    /// <summary>
    /// Added to where the camera is drawn from while bodies are drawn between steps (<see cref="DrawList.Smooth"/>), so a
    /// rig that follows a smoothed body can be drawn following its drawn pose. Nothing simulated reads it.
    /// </summary>
    public Vector3 DrawOffset { get; set; }

    /// <summary>The first active camera tagged "MainCamera".</summary>
    public static Camera? Main(World world) => world.FindWithTag("MainCamera")?.GetComponent<Camera>();

    public float Aspect => World.Screen.Width / (float)Math.Max(1, World.Screen.Height);

    /// <summary>World to camera space (left-handed: +x right, +y up, +z forward).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Screen pixel position of a world point; z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, ViewMatrix);
        var tan = Mathx.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        var z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        var ndcX = v.X / (z * tan * Aspect);
        var ndcY = v.Y / (z * tan);
        var s = World.Screen;
        return new Vector3((ndcX * 0.5f + 0.5f) * s.Width, (ndcY * 0.5f + 0.5f) * s.Height, v.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and depth z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var s = World.Screen;
        var tan = Mathx.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        var ndcX = (screen.X / s.Width * 2f) - 1f;
        var ndcY = (screen.Y / s.Height * 2f) - 1f;
        var local = new Vector3(ndcX * screen.Z * tan * Aspect, ndcY * screen.Z * tan, screen.Z);
        return Vector3.Transform(local, Transform.Rotation) + Transform.Position;
    }

    /// <summary>The six planes of the view (normals pointing inward), for culling: a point p is inside when dot(n, p) + d ≥ 0 for all.</summary>
    public Plane[] FrustumPlanes(float? farOverride = null)
    {
        var planes = new Plane[6];
        GetFrustumPlanes(planes, farOverride);
        return planes;
    }

    /// <summary>
    /// Writes the six planes of <see cref="FrustumPlanes"/> (near, far, then the four sides) into <paramref name="into"/>;
    /// <paramref name="aspect"/> stands for the screen's where the picture is drawn wider than it (a whole window).
    /// </summary>
    public void GetFrustumPlanes(Span<Plane> into, float? farOverride = null, float? aspect = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(into.Length, 6, nameof(into));
        var far = farOverride is { } f ? Math.Min(f, FarClip) : FarClip;
        var tanY = Mathx.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad);
        var tanX = tanY * (aspect ?? Aspect);
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        Plane Make(Vector3 localNormal)
        {
            var n = Vector3.Normalize(Vector3.Transform(localNormal, rot));
            return new Plane(n, -Vector3.Dot(n, pos));
        }
        into[0] = new Plane(fwd, -NearClip - Vector3.Dot(fwd, pos));
        into[1] = new Plane(-fwd, far + Vector3.Dot(fwd, pos));
        into[2] = Make(Vector3.Normalize(new Vector3(1, 0, tanX)));
        into[3] = Make(Vector3.Normalize(new Vector3(-1, 0, tanX)));
        into[4] = Make(Vector3.Normalize(new Vector3(0, 1, tanY)));
        into[5] = Make(Vector3.Normalize(new Vector3(0, -1, tanY)));
    }
}

using System.Numerics;

namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>
/// A small scene with something to check at known places: a red cube on the left and a blue one on the right,
/// a white cube half in the fog, a lit white cube below, a green cube beyond the fog's end, a left-aligned 3D label, a translucent UI panel
/// along the bottom and two UI labels ("÷" and "?"), a particle billboard, a half-filled UI picture and a UI bar turned a quarter counter-clockwise about its left end.
/// </summary>
internal static class SmokeScene
{
    public const int WindowWidth = 360;
    public const int WindowHeight = 640;

    public static readonly Color SkyBottom = new(1f, 0.8f, 0.6f);
    public static readonly Color SkyTop = new(0.2f, 0.4f, 0.9f);
    public static readonly Color FogColor = new(0.1f, 0.1f, 0.1f);
    public const float FogStart = 15f;
    public const float FogEnd = 45f;

    public static readonly Vector3 RedAt = new(-2, 1, 0);
    public static readonly Vector3 BlueAt = new(2, 1, 0);
    public static readonly Vector3 FoggedFaceAt = new(0, 1, 28);
    public static readonly Vector3 BeyondFogAt = new(6, 1, 80);
    public static readonly Vector3 LabelAt = new(0, 3.2f, 0);
    public static readonly Vector3 LitAt = new(0, -0.8f, -3);
    public const float LitSize = 1.2f;
    public const float SunIntensity = 0.5f;
    public static readonly Vector3 SunEuler = new(50, 30, 0);

    public static readonly Vector3 SparksAt = new(-2, 3.2f, 0);
    public static readonly Color SparkColor = new(1, 0, 1);
    public static readonly Color BarColor = new(0, 1, 1);

    /// <param name="sprite">A picture for the UI image "Picture" (drawn half filled), or null for none.</param>
    public static void Build(World world, Sprite? sprite = null)
    {
        world.Screen.SetWindowSize(WindowWidth, WindowHeight);
        world.Screen.SetResolution(480, 854);
        var cam = world.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 2, -10);
        cam.Transform.LookAt(new Vector3(0, 1.5f, 0));
        var sun = world.CreateObject("Sun");
        sun.AddComponent<Light>().Intensity = SunIntensity;
        sun.Transform.LocalEulerAngles = SunEuler;

        var rs = RenderSettings.Of(world);
        rs.Fog = true;
        rs.FogColor = FogColor;
        rs.FogStartDistance = FogStart;
        rs.FogEndDistance = FogEnd;
        var sky = new Material("Sky", "Sky");
        sky.SetColor("_Color1", SkyBottom);
        sky.SetColor("_Color2", SkyTop);
        rs.Skybox = sky;

        Cube(world, "Red", RedAt, 1.5f, Color.Red);
        Cube(world, "Blue", BlueAt, 1.5f, Color.Blue);
        Cube(world, "Fogged", FoggedFaceAt + new Vector3(0, 0, 2), 4f, Color.White);
        Cube(world, "Beyond", BeyondFogAt, 6f, Color.Green);
        Cube(world, "Lit", LitAt, LitSize, Color.White).SharedMaterial!.Shader = "Lit";

        var label = world.CreateObject("Label");
        label.Transform.Position = LabelAt;
        var text = label.AddComponent<TextLabel3D>();
        text.Text = "AB";
        text.Color = new Color(1, 1, 0);
        text.FontSize = 1.2f;
        text.Alignment = TextAlign.Left;

        var sparks = world.CreateObject("Sparks");
        sparks.Transform.Position = SparksAt;
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.StartSpeed = 0;
        ps.StartSize = 0.6f;
        ps.StartLifetime = 100;
        ps.StartColor = SparkColor;
        ps.Emit(5);

        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = Ui(world, canvas, "Panel", new Vector2(0, 0), new Vector2(1, 0.1f), Vector2.Zero);
        panel.AddComponent<UIImage>().Color = new Color(0, 0, 0, 0.5f);
        Label(world, canvas, "Divide", "÷", new Vector2(0.3f, 0.8f));
        Label(world, canvas, "Question", "?", new Vector2(0.7f, 0.8f));
        var picture = Ui(world, canvas, "Picture", new Vector2(0.8f, 0.3f), new Vector2(0.8f, 0.3f), new Vector2(80, 40));
        var image = picture.AddComponent<UIImage>();
        image.Sprite = sprite;
        image.FillAmount = 0.5f;
        var bar = Ui(world, canvas, "Bar", new Vector2(0.2f, 0.3f), new Vector2(0.2f, 0.3f), new Vector2(100, 10));
        bar.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        bar.AddComponent<UIImage>().Color = BarColor;
        bar.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
    }

    /// <summary>A window pixel (origin top-left) of a world point, as the window shows it.</summary>
    public static readonly Color ShaderTint = new(0, 1, 0);

    /// <summary>
    /// A fragment stage that paints its surface with the colour property "_Tint", built on the surface prelude (without
    /// it, the stage would not compile and the cube would fall back to its own red).
    /// </summary>
    public const string FlatShader = """
        // Flat: the tint, at the surface's own opacity.
        #include <surface>
        uniform vec4 _Tint;
        void main() { finalColor = vec4(_Tint.rgb, surfaceAlbedo().a); }
        """;

    public static readonly Color LocalLow = new(1, 0, 1);
    public static readonly Color LocalHigh = new(0, 1, 1);

    /// <summary>
    /// A fragment stage that paints the half of its mesh below the mesh's own centre (y below 0 in the mesh's
    /// coordinates) in <see cref="LocalLow"/> and the other in <see cref="LocalHigh"/>, wherever the instance stands.
    /// </summary>
    public const string HalvesShader = """
        #include <surface>
        void main() { finalColor = fragLocal.y < 0.0 ? vec4(1.0, 0.0, 1.0, 1.0) : vec4(0.0, 1.0, 1.0, 1.0); }
        """;

    /// <summary>Gives the cube <paramref name="cube"/> the shader <paramref name="shader"/> and the colour property <paramref name="property"/>.</summary>
    public static void UseShader(World world, string cube, string shader, string property, Color value)
    {
        var m = world.Roots.Single(o => o.Name == cube).GetComponent<MeshRenderer>()!.SharedMaterial!;
        m.Shader = shader;
        m.SetColor(property, value);
    }

    public static Vector2 WindowPixel(World world, Vector3 p)
    {
        var s = Camera.Main(world)!.WorldToScreenPoint(p);
        return ScreenToWindow(world, new Vector2(s.X, s.Y));
    }

    public static Vector2 ScreenToWindow(World world, Vector2 screen)
    {
        var k = world.Screen.WindowScale;
        var vp = world.Screen.Viewport;
        return new Vector2(vp.X + (screen.X * k), vp.Y + vp.Height - (screen.Y * k));
    }

    private static MeshRenderer Cube(World world, string name, Vector3 at, float size, Color color)
    {
        var o = world.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(size);
        o.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(name, "Unlit") { Color = color };
        return r;
    }

    private static SceneObject Ui(World world, SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var o = world.CreateObject(name, parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = size;
        return o;
    }

    private static void Label(World world, SceneObject canvas, string name, string text, Vector2 anchor)
    {
        var o = Ui(world, canvas, name, anchor, anchor, new Vector2(120, 120));
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = 100;
        t.Color = Color.White;
    }
}

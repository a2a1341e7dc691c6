namespace SnakeFlip.Engine;

public enum FogMode
{
    Linear,
}

/// <summary>The world's look: ambient light, linear fog and the sky material (its "_Color1" at the bottom, "_Color2" at the top).</summary>
public sealed class RenderSettings
{
    public bool Fog { get; set; }

    public FogMode FogMode { get; set; } = FogMode.Linear;

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    public float FogStartDistance { get; set; } = 0f;

    public float FogEndDistance { get; set; } = 300f;

    public Color AmbientColor { get; set; } = new(0.4f, 0.4f, 0.4f, 1f);

    public Material? Skybox { get; set; }

    /// <summary>
    /// The lowest corner of the one box that casts a soft contact shadow this frame: lit surfaces facing it from below
    /// (floors) or above (ceilings) darken under its footprint, softer and fainter the farther they are.
    /// </summary>
    public System.Numerics.Vector3 ShadowCasterMin { get; set; }

    /// <summary>The highest corner of the shadow caster's box.</summary>
    public System.Numerics.Vector3 ShadowCasterMax { get; set; }

    /// <summary>How much the shadow darkens right under the caster, 0 (none, the default) to 1 (black).</summary>
    public float ShadowStrength { get; set; }

    public static RenderSettings Of(World world) => world.Services.GetOrAdd(static () => new RenderSettings());
}

/// <summary>Authored render settings: applies its values to the world's <see cref="RenderSettings"/> when created.</summary>
public sealed class SceneLook : Component
{
    public bool Fog { get; set; }

    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);

    public float FogStartDistance { get; set; }

    public float FogEndDistance { get; set; } = 300f;

    public Color AmbientColor { get; set; } = new(0.4f, 0.4f, 0.4f, 1f);

    public Material? Skybox { get; set; }

    protected internal override void OnCreated()
    {
        var rs = RenderSettings.Of(World);
        rs.Fog = Fog;
        rs.FogColor = FogColor;
        rs.FogStartDistance = FogStartDistance;
        rs.FogEndDistance = FogEndDistance;
        rs.AmbientColor = AmbientColor;
        rs.Skybox = Skybox;
    }
}

using System.Numerics;
using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// One compiled surface program (the built-in lit/unlit one, or a game's own fragment stage) with its uniform
/// locations. Frame uniforms are set once per frame, when the program is first used in it.
/// </summary>
/// <remarks>A uniform keeps the last value set in its program: a material that leaves a named property out gets the value of the last material drawn with the same program.</remarks>
internal sealed unsafe class SurfaceShader : IDisposable
{
    private readonly Dictionary<string, int> _propertyLocations = [];
    private readonly int _locBaseColor, _locLit, _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locViewFwd, _locFogOn, _locFogRange, _locFogColor, _locShadowMin, _locShadowMax, _locShadowStrength;
    private int _frameSet = -1;

    private SurfaceShader(Raylib_cs.Shader shader)
    {
        Shader = shader;
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        // Instanced drawing reads the model matrix from this attribute.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        _locBaseColor = Raylib.GetShaderLocation(shader, "baseColor");
        _locLit = Raylib.GetShaderLocation(shader, "lit");
        _locLightDir = Raylib.GetShaderLocation(shader, "lightDirection");
        _locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(shader, "ambientColor");
        _locViewPos = Raylib.GetShaderLocation(shader, "viewPosition");
        _locViewFwd = Raylib.GetShaderLocation(shader, "viewForward");
        _locFogOn = Raylib.GetShaderLocation(shader, "fogOn");
        _locFogRange = Raylib.GetShaderLocation(shader, "fogRange");
        _locFogColor = Raylib.GetShaderLocation(shader, "fogColor");
        _locShadowMin = Raylib.GetShaderLocation(shader, "shadowMin");
        _locShadowMax = Raylib.GetShaderLocation(shader, "shadowMax");
        _locShadowStrength = Raylib.GetShaderLocation(shader, "shadowStrength");
    }

    public Raylib_cs.Shader Shader { get; }

    /// <summary>Compiles <paramref name="fragment"/> (its <see cref="SurfacePrelude"/> put in) with the instanced vertex stage; null when the driver refuses it.</summary>
    public static SurfaceShader? Compile(string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(Shaders.InstancedVertex, SurfacePrelude.Expand(fragment));
        // A program that failed to link comes back as the driver's default one.
        return shader.Id == Rlgl.GetShaderIdDefault() || shader.Id == 0 ? null : new SurfaceShader(shader);
    }

    /// <summary>Sets the frame's light, view and fog, once per <paramref name="frame"/>.</summary>
    public void SetFrame(int frame, in FrameUniforms f)
    {
        if (_frameSet == frame)
        {
            return;
        }
        _frameSet = frame;
        Raylib.SetShaderValue(Shader, _locLightDir, f.LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locLightColor, f.LightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locAmbient, f.Ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locViewPos, f.ViewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locViewFwd, f.ViewForward, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locFogOn, f.FogOn, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _locFogRange, f.FogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _locFogColor, f.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locShadowMin, f.ShadowMin, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locShadowMax, f.ShadowMax, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locShadowStrength, f.ShadowStrength, ShaderUniformDataType.Float);
    }

    /// <summary>The material's colour, lighting switch and named properties.</summary>
    public void SetMaterial(Material m)
    {
        var c = m.Color;
        Raylib.SetShaderValue(Shader, _locBaseColor, new Vector4(c.R, c.G, c.B, m.IsTransparent ? c.A : 1f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _locLit, m.Shader == "Unlit" ? 0f : 1f, ShaderUniformDataType.Float);
        // Named properties reach the shader as uniforms of the same name, where it declares them.
        // Every frame, for every batch: walked without boxing an enumerator.
        var floats = m.EnumerateFloats();
        while (floats.MoveNext())
        {
            var (name, value) = floats.Current;
            if (Location(name) is var loc and >= 0)
            {
                Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Float);
            }
        }
        var colors = m.EnumerateColors();
        while (colors.MoveNext())
        {
            var (name, value) = colors.Current;
            if (Location(name) is var loc and >= 0)
            {
                Raylib.SetShaderValue(Shader, loc, new Vector4(value.R, value.G, value.B, value.A), ShaderUniformDataType.Vec4);
            }
        }
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private int Location(string name)
    {
        if (!_propertyLocations.TryGetValue(name, out var loc))
        {
            loc = Raylib.GetShaderLocation(Shader, name);
            _propertyLocations[name] = loc;
        }
        return loc;
    }

    /// <summary>What every surface of a frame shares.</summary>
    public readonly record struct FrameUniforms(Vector3 LightDirection, Vector3 LightColor, Vector3 Ambient, Vector3 ViewPosition,
        Vector3 ViewForward, float FogOn, Vector2 FogRange, Vector3 FogColor, Vector3 ShadowMin, Vector3 ShadowMax, float ShadowStrength);
}

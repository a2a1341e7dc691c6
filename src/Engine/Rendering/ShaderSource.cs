namespace SnakeFlip.Engine;

/// <summary>
/// A surface shader of the game's own: GLSL fragment source (.glsl) that a material names as its shader by resource
/// path ("Shaders/Glow"). The window backend compiles it with its instanced vertex stage; it reads the same inputs and
/// frame uniforms as the built-in surfaces, and the material's named floats and colours as uniforms of those names.
/// Its line "#include &lt;surface&gt;" stands for the backend's standard prelude: those inputs and uniforms, the output
/// colour and the built-in surface's albedo, shading and fog steps as functions.
/// </summary>
public sealed class ShaderSource(string name, string fragment)
{
    public string Name { get; } = name;

    /// <summary>The fragment stage's source text.</summary>
    public string Fragment { get; } = fragment;

    public override string ToString() => Name;
}

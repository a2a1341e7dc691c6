namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// What every surface fragment stage starts with, the built-in one and a material's own (<see cref="ShaderSource"/>):
/// the version, the vertex stage's outputs, the frame's and the material's uniforms, the output colour, and the
/// built-in surface's three steps as functions. A stage asks for it with the line <c>#include &lt;surface&gt;</c>
/// before anything else but comments, and then holds only its own part.
/// </summary>
public static class SurfacePrelude
{
    /// <summary>The line that stands for the prelude.</summary>
    public const string Include = "#include <surface>";

    /// <summary>The prelude's text.</summary>
    public const string Text = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        // The fragment in the mesh's own coordinates: a pattern drawn by it sticks to each instance.
        in vec3 fragLocal;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform float lit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 viewForward;
        uniform float fogOn;
        uniform vec2 fogRange;
        uniform vec3 fogColor;
        uniform vec3 shadowMin;
        uniform vec3 shadowMax;
        uniform float shadowStrength;
        out vec4 finalColor;
        // The material's texture times its colour.
        vec4 surfaceAlbedo()
        {
            return texture(texture0, fragTexCoord) * baseColor;
        }
        // The frame's contact shadow on a surface that faces its caster's box from below or above: full under the
        // footprint, its edge softening and its strength fading with the gap, so a caster in the air leaves a faint blur.
        float surfaceShadow(vec3 n)
        {
            vec3 p = fragPosition;
            float below = step(p.y, shadowMin.y + 0.05) * step(0.5, n.y);
            float above = step(shadowMax.y - 0.05, p.y) * step(0.5, -n.y);
            float gap = max(below * (shadowMin.y - p.y) + above * (p.y - shadowMax.y), 0.0);
            vec2 out2 = max(max(shadowMin.xz - p.xz, p.xz - shadowMax.xz), vec2(0.0));
            float edge = 1.0 - smoothstep(0.0, 0.9 + gap * 0.3, length(out2));
            return shadowStrength * min(below + above, 1.0) * edge / (1.0 + gap * 0.4);
        }
        // The frame's light and ambient on a lit material, under the contact shadow; an unlit one as it is.
        vec3 surfaceShade(vec3 albedo, vec3 n)
        {
            float diffuse = max(dot(n, -lightDirection), 0.0);
            vec3 shaded = albedo * (ambientColor + lightColor * diffuse) * (1.0 - surfaceShadow(n));
            return mix(albedo, shaded, lit);
        }
        // The frame's linear fog by view depth.
        vec3 surfaceFog(vec3 color)
        {
            float depth = dot(fragPosition - viewPosition, viewForward);
            float span = max(fogRange.y - fogRange.x, 0.0001);
            float fog = fogOn * clamp((depth - fogRange.x) / span, 0.0, 1.0);
            return mix(color, fogColor, fog);
        }
        """;

    /// <summary>The stage with its include line (the first, if written twice) replaced by the prelude; a stage without one as it is.</summary>
    public static string Expand(string fragment)
    {
        var lines = fragment.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Trim() == Include)
            {
                lines[i] = Text;
                return string.Join('\n', lines);
            }
        }
        return fragment;
    }
}

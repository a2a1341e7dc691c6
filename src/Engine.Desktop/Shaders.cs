namespace SnakeFlip.Engine.Desktop;

/// <summary>GLSL of the scene: instanced meshes, lit or unlit, with linear fog computed per fragment.</summary>
internal static class Shaders
{
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 fragLocal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragLocal = vertexPosition;
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>The built-in surface: the prelude's albedo, shading and fog, nothing else.</summary>
    public const string SurfaceFragment = """
        #include <surface>
        void main()
        {
            vec4 albedo = surfaceAlbedo();
            finalColor = vec4(surfaceFog(surfaceShade(albedo.rgb, normalize(fragNormal))), albedo.a);
        }
        """;
}

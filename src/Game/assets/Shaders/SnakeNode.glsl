// A snake node, one block of a stack whose neighbours overlap it: the lit surface with the block's own edges drawn as
// dark seams (in the mesh's coordinates, so they ride with the node, at least a pixel wide however far the camera is),
// its top face lifted, and each side shaded deeper towards the front and the bottom, where the next blocks tuck in, so
// a packed body reads as a stack of cubes rather than one slab.
#include <surface>
void main()
{
    vec4 albedo = surfaceAlbedo();
    vec3 n = normalize(fragNormal);
    vec3 a = abs(n);
    vec3 l = abs(fragLocal);
    // The two coordinates across the face the fragment lies on.
    vec2 across = a.x > max(a.y, a.z) ? l.yz : (a.y > a.z ? l.xz : l.xy);
    float edge = 0.5 - max(across.x, across.y);
    float w = fwidth(edge);
    float seam = 1.0 - smoothstep(max(0.035, w), max(0.035, w) + w * 1.5 + 0.02, edge);
    vec3 color = surfaceShade(albedo.rgb, n);
    color *= 1.0 + 0.3 * smoothstep(0.6, 0.95, n.y);
    float side = step(max(a.y, a.z), a.x);
    float tuck = smoothstep(-0.45, 0.0, fragLocal.z) * 0.5 + (0.3 - clamp(fragLocal.y, -0.5, 0.3)) * 0.5;
    color *= 1.0 - side * 0.35 * tuck;
    color *= 1.0 - 0.6 * seam;
    finalColor = vec4(surfaceFog(color), albedo.a);
}

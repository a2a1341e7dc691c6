// The snake's head: the lit surface of the scene, plus its two material values made visible.
// Vector1_8278980f460948a4bd57e1563334c9b4: the pulse, swinging between 0.5 and 40 once a second: a warm glow breathes.
// Vector1_3f7d9b08f0a04baf882c00189048e3c7: the z of a band three head depths ahead of the player: the side of the head
// facing it lights up, with a bright ring where the glow fades out, so the head seems to run into light.
// _HeadRadius: the head's radius, which places its front (5 radii from the band) and back (7).
#include <surface>
uniform float Vector1_8278980f460948a4bd57e1563334c9b4;
uniform float Vector1_3f7d9b08f0a04baf882c00189048e3c7;
uniform float _HeadRadius;
void main()
{
    vec4 albedo = surfaceAlbedo();
    vec3 n = normalize(fragNormal);
    vec3 color = surfaceShade(albedo.rgb, n);

    float pulse = clamp((Vector1_8278980f460948a4bd57e1563334c9b4 - 0.5) / 39.5, 0.0, 1.0);
    // 0 at the front of the head, 1 at its back.
    float r = max(_HeadRadius, 0.01);
    float t = (Vector1_3f7d9b08f0a04baf882c00189048e3c7 - fragPosition.z - 5.0 * r) / (2.0 * r);
    float front = 1.0 - smoothstep(0.0, 0.55, t);
    float ring = exp(-pow((t - 0.4) * 10.0, 2.0));
    vec3 toEye = normalize(viewPosition - fragPosition);
    float rim = pow(1.0 - max(dot(n, toEye), 0.0), 2.5);
    vec3 glow = vec3(1.0, 0.96, 0.78);
    color = mix(color, glow, clamp(front * (0.2 + 0.45 * pulse) + ring * 0.5 + rim * (0.15 + 0.35 * pulse), 0.0, 0.85));

    finalColor = vec4(surfaceFog(color), albedo.a);
}

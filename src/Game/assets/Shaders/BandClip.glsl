// A surface kept between two heights: what reaches past _ClipBottom or _ClipTop (a stretched wall's ends, a shard
// thrown high) is not drawn, so it never shows through the floor or the ceiling of the track.
#include <surface>
uniform float _ClipBottom;
uniform float _ClipTop;
void main()
{
    if (fragPosition.y < _ClipBottom || fragPosition.y > _ClipTop)
    {
        discard;
    }
    vec4 albedo = surfaceAlbedo();
    finalColor = vec4(surfaceFog(surfaceShade(albedo.rgb, normalize(fragNormal))), albedo.a);
}

namespace SnakeFlip.Engine.Desktop;

/// <summary>Engine colours (floats, unclamped) to the native 8-bit colour.</summary>
internal static class Colors
{
    public static Raylib_cs.Color ToNative(this Color c, float alphaScale = 1f) => new(
        Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaScale));

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

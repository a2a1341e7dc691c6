using System.Numerics;

namespace SnakeFlip.Tools.UiArt;

/// <summary>A signed distance in pixels from a point to a shape's edge: negative inside.</summary>
internal delegate float Shape(Vector2 p);

/// <summary>
/// A picture painted from signed-distance shapes, one layer over the other, each edge smoothed over one pixel, so
/// every outline is clean at any size the picture is drawn. Pixels are premultiplied RGBA floats, origin top-left.
/// </summary>
internal sealed class Raster
{
    private readonly Vector4[] _px;

    public Raster(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new Vector4[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Paints the inside of <paramref name="shape"/> in <paramref name="color"/> (straight RGBA, 0 to 1).</summary>
    public Raster Fill(Shape shape, Vector4 color) => Paint(shape, _ => color);

    /// <summary>Paints the inside of <paramref name="shape"/> with a colour that varies over the picture.</summary>
    public Raster Paint(Shape shape, Func<Vector2, Vector4> color)
    {
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var cover = Math.Clamp(0.5f - shape(p), 0f, 1f);
                if (cover <= 0)
                {
                    continue;
                }
                var c = color(p);
                var a = c.W * cover;
                ref var d = ref _px[(y * Width) + x];
                d = new Vector4(c.X * a, c.Y * a, c.Z * a, a) + (d * (1 - a));
            }
        }
        return this;
    }

    /// <summary>Paints a band of <paramref name="width"/> pixels centred on the shape's edge.</summary>
    public Raster Stroke(Shape shape, float width, Vector4 color) => Fill(p => MathF.Abs(shape(p)) - (width * 0.5f), color);

    /// <summary>Straight (not premultiplied) 8-bit RGBA, as PNG stores it.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Width * Height * 4];
        for (var i = 0; i < _px.Length; i++)
        {
            var v = _px[i];
            var a = v.W;
            var rgb = a > 1e-6f ? new Vector3(v.X, v.Y, v.Z) / a : Vector3.Zero;
            bytes[(i * 4) + 0] = ToByte(rgb.X);
            bytes[(i * 4) + 1] = ToByte(rgb.Y);
            bytes[(i * 4) + 2] = ToByte(rgb.Z);
            bytes[(i * 4) + 3] = ToByte(a);
        }
        return bytes;
    }

    public void Save(string file) => Png.Write(file, Width, Height, ToRgba());

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

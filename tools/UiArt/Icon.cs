using System.Buffers.Binary;
using System.Numerics;
using static SnakeFlip.Tools.UiArt.Shapes;

namespace SnakeFlip.Tools.UiArt;

/// <summary>
/// The program's icon: a sky tile with the snake's cubes on the floor, its yellow head and the flip arrow, drawn at
/// each size it is shown at (not scaled down), and packed as the window's PNG, the Windows .ico and the macOS .icns.
/// </summary>
internal static class Icon
{
    private static readonly Vector4 Ink = Hex(0x2B2340);
    private static readonly Vector4 White = Hex(0xFFFFFF);
    private static readonly Vector4 SkyTop = Hex(0x3F8FD8);
    private static readonly Vector4 SkyBottom = Hex(0xA9DDF7);
    private static readonly Vector4 Floor = Hex(0xEAF6FF);
    private static readonly Vector4 Cube = Hex(0x4DA3FF);
    private static readonly Vector4 CubeEdge = Hex(0x2F74C9);
    private static readonly Vector4 Gold = Hex(0xFFC83D);
    private static readonly Vector4 GoldEdge = Hex(0xE09A12);

    /// <summary>Writes the window icon into <paramref name="assets"/> and the packaging icons into <paramref name="packaging"/>.</summary>
    public static IEnumerable<string> WriteAll(string assets, string packaging)
    {
        Directory.CreateDirectory(assets);
        Directory.CreateDirectory(packaging);
        var window = Path.Combine(assets, "window.png");
        Draw(128).Save(window);
        yield return window;
        var png = Path.Combine(packaging, "snakeflip.png");
        Draw(256).Save(png);
        yield return png;
        var ico = Path.Combine(packaging, "snakeflip.ico");
        File.WriteAllBytes(ico, IcoFile([16, 24, 32, 48, 64, 256]));
        yield return ico;
        var icns = Path.Combine(packaging, "snakeflip.icns");
        File.WriteAllBytes(icns, IcnsFile([("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)]));
        yield return icns;
    }

    /// <summary>The icon drawn <paramref name="size"/> pixels square; its shapes are laid out on a 256 grid.</summary>
    public static Raster Draw(int size)
    {
        var k = size / 256f;
        Shape S(Shape s) => p => s(p / k) * k;
        // Outlines never thinner than a pixel and a half, so the small sizes keep their shapes apart.
        var line = MathF.Max(8 * k, 1.5f);
        var r = new Raster(size, size);
        var tile = S(RoundBox(128, 128, 120, 120, 48));
        r.Paint(tile, p => Vector4.Lerp(SkyTop, SkyBottom, p.Y / size));
        r.Fill(Intersect(tile, p => (196 * k) - p.Y), Floor);
        r.Fill(Intersect(tile, p => p.Y - (40 * k)), WithAlpha(Ink, 0.25f));

        // Two rows of three cubes: the snake's body, standing on the floor.
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var cube = S(RoundBox(44 + (col * 40), 176 - (row * 40), 18, 18, 6));
                r.Fill(Grow(cube, line * 0.6f), Ink);
                r.Fill(cube, CubeEdge);
                r.Fill(Intersect(cube, Move(cube, 0, -6 * k)), Cube);
            }
        }
        // The head: a yellow ball with one eye, looking ahead.
        var head = S(Circle(190, 164, 30));
        r.Fill(Grow(head, line * 0.6f), Ink);
        r.Fill(head, GoldEdge);
        r.Fill(Intersect(head, Move(head, 0, -6 * k)), Gold);
        r.Fill(S(Circle(200, 156, 10)), White);
        r.Fill(S(Circle(204, 156, 5)), Ink);
        // The flip: an arrow from the head up to the ceiling.
        var arrow = S(Union(RoundBox(190, 96, 9, 26, 4), Polygon(new Vector2(190, 40), new Vector2(222, 78), new Vector2(158, 78))));
        r.Fill(Grow(arrow, line * 0.6f), Ink);
        r.Fill(arrow, White);
        return r;
    }

    // Windows icon file: a directory of entries, each a whole PNG (read by every Windows since Vista).
    private static byte[] IcoFile(int[] sizes)
    {
        var pictures = sizes.Select(static s => Draw(s)).Select(static r => Png.Encode(r.Width, r.Height, r.ToRgba())).ToArray();
        using var ms = new MemoryStream();
        var header = new byte[6 + (16 * sizes.Length)];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)sizes.Length);
        var offset = header.Length;
        for (var i = 0; i < sizes.Length; i++)
        {
            var e = header.AsSpan(6 + (16 * i));
            e[0] = (byte)(sizes[i] >= 256 ? 0 : sizes[i]);
            e[1] = e[0];
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32);
            BinaryPrimitives.WriteInt32LittleEndian(e[8..], pictures[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(e[12..], offset);
            offset += pictures[i].Length;
        }
        ms.Write(header);
        foreach (var p in pictures)
        {
            ms.Write(p);
        }
        return ms.ToArray();
    }

    // macOS icon file: "icns", the length, then typed entries, each a whole PNG.
    private static byte[] IcnsFile((string Type, int Size)[] entries)
    {
        using var body = new MemoryStream();
        Span<byte> len = stackalloc byte[4];
        foreach (var (type, size) in entries)
        {
            var r = Draw(size);
            var png = Png.Encode(r.Width, r.Height, r.ToRgba());
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(len, png.Length + 8);
            body.Write(len);
            body.Write(png);
        }
        using var file = new MemoryStream();
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(len, (int)body.Length + 8);
        file.Write(len);
        body.WriteTo(file);
        return file.ToArray();
    }

    private static Vector4 Hex(int v) => new(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, 1);

    private static Vector4 WithAlpha(Vector4 c, float a) => c with { W = a };
}

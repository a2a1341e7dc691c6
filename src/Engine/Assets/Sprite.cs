using System.Buffers.Binary;

namespace SnakeFlip.Engine;

/// <summary>A PNG image from the assets folder. The engine knows its size; the window backend loads its pixels.</summary>
public sealed class Sprite
{
    public Sprite(string name, string file, int width, int height)
    {
        Name = name;
        File = file;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    /// <summary>Full path of the PNG; empty for a sprite made in code.</summary>
    public string File { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The largest side of an image the game loads.</summary>
    public const int MaxSide = 16384;

    /// <summary>Reads the size from a PNG's header; anything that is not a PNG is refused.</summary>
    public static Sprite FromPng(string name, string file)
    {
        Span<byte> head = stackalloc byte[24];
        using (var fs = System.IO.File.OpenRead(file))
        {
            if (fs.Read(head) != 24)
            {
                throw new AssetException(file, "$", "not a PNG file (too short)");
            }
        }
        ReadOnlySpan<byte> magic = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(magic))
        {
            throw new AssetException(file, "$", "not a PNG file");
        }
        if (!head[12..16].SequenceEqual("IHDR"u8))
        {
            throw new AssetException(file, "IHDR", "not a PNG file (no header chunk)");
        }
        var w = BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        var h = BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        if (w is < 1 or > MaxSide || h is < 1 or > MaxSide)
        {
            throw new AssetException(file, "IHDR", $"an image of {w} × {h} pixels; each side must be 1 to {MaxSide}");
        }
        return new Sprite(name, file, w, h);
    }

    public override string ToString() => Name;
}

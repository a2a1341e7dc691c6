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
        var w = BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        var h = BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        return new Sprite(name, file, w, h);
    }

    public override string ToString() => Name;
}

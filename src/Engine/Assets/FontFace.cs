namespace SnakeFlip.Engine;

/// <summary>A typeface for UI text: an OpenType or TrueType file the window backend rasterises at the sizes it draws.</summary>
public sealed class FontFace
{
    public FontFace(string name, string file)
    {
        Name = name;
        File = file;
    }

    /// <summary>The resource path it was loaded by.</summary>
    public string Name { get; }

    /// <summary>Full path of the font file.</summary>
    public string File { get; }

    /// <summary>Checks the file is a font (OpenType with outlines of either kind, or TrueType) before anyone draws with it.</summary>
    /// <exception cref="AssetException">The file does not start like a font.</exception>
    public static FontFace Load(string name, string file)
    {
        Span<byte> head = stackalloc byte[4];
        using (var fs = System.IO.File.OpenRead(file))
        {
            if (fs.Read(head) != 4 || !IsFontTag(head))
            {
                throw new AssetException(file, "$", "not an OpenType or TrueType font");
            }
        }
        return new FontFace(name, file);
    }

    public override string ToString() => Name;

    private static bool IsFontTag(ReadOnlySpan<byte> tag) =>
        tag.SequenceEqual("OTTO"u8) || tag.SequenceEqual("true"u8) || tag.SequenceEqual((ReadOnlySpan<byte>)[0, 1, 0, 0]);
}

using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// The UI's typefaces, each rasterised at a few sizes on first use, so text is drawn from glyphs at least as large as
/// it shows (never blown up from a small atlas) and stays sharp when the window grows. A face that cannot be read
/// falls back to the default font, once, with a warning.
/// </summary>
internal sealed class UIFonts(FontAtlas fallback, Log log) : IDisposable
{
    // Steps of √2: drawing shrinks a glyph by at most that much, which mipmapped sampling keeps clean.
    private static readonly int[] Sizes = [16, 23, 32, 45, 64, 90, 128, 181, 256, 362, 512];

    private readonly Dictionary<(string File, int Size), FontAtlas?> _atlases = [];
    private readonly HashSet<string> _broken = [];

    /// <summary>The atlas to draw <paramref name="face"/> with at <paramref name="pixels"/> framebuffer pixels.</summary>
    public FontAtlas For(FontFace? face, float pixels)
    {
        if (face is null || _broken.Contains(face.File))
        {
            return fallback;
        }
        var size = Sizes[^1];
        foreach (var s in Sizes)
        {
            if (s >= pixels)
            {
                size = s;
                break;
            }
        }
        if (!_atlases.TryGetValue((face.File, size), out var atlas))
        {
            atlas = FontAtlas.LoadFile(face.File, size, mipmapped: true);
            if (atlas is null)
            {
                _broken.Add(face.File);
                log.Warning($"Cannot read the font '{face.Name}'; drawing its text with the default font.");
                return fallback;
            }
            Raylib.SetTextureFilter(atlas.Font.Texture, TextureFilter.Trilinear);
            _atlases[(face.File, size)] = atlas;
        }
        return atlas ?? fallback;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values)
        {
            a?.Dispose();
        }
        _atlases.Clear();
    }
}

using System.Numerics;
using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// The UI and label font: a TTF rasterised once at a large size for an explicit list of characters (a font loaded
/// without one has ASCII only), or the built-in font when no TTF can be read. Measures and draws text in 2D
/// (window pixels) and in 3D (world units, through the immediate-mode batch).
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    /// <summary>Pixel size glyphs are rasterised at; drawing scales from it.</summary>
    private const int BaseSize = 64;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
    ];

    private readonly int[] _glyphOf = new int[0x2200];
    private readonly bool _owned;

    private FontAtlas(Font font, bool owned, string source)
    {
        Font = font;
        _owned = owned;
        Source = source;
        Array.Fill(_glyphOf, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var cp = font.Glyphs[i].Value;
            if ((uint)cp < (uint)_glyphOf.Length)
            {
                _glyphOf[cp] = i;
            }
        }
        _fallbackGlyph = (uint)'?' < (uint)_glyphOf.Length && _glyphOf['?'] >= 0 ? _glyphOf['?'] : 0;
    }

    private readonly int _fallbackGlyph;

    public Font Font { get; }

    /// <summary>The file the glyphs came from, or "built-in".</summary>
    public string Source { get; }

    /// <summary>Every character the game shows: printable ASCII, Latin-1 (with "×" and "÷") and common punctuation.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212]);
        return [.. list];
    }

    /// <summary>Loads the first readable font of <paramref name="preferred"/> and the system candidates; falls back to the built-in font.</summary>
    public static FontAtlas Load(Log log, IEnumerable<string> preferred)
    {
        var cps = Codepoints();
        foreach (var file in preferred.Concat(Candidates))
        {
            if (!File.Exists(file))
            {
                continue;
            }
            var f = Raylib.LoadFontEx(file, BaseSize, cps, cps.Length);
            if (Raylib.IsFontValid(f) && f.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                return new FontAtlas(f, owned: true, file);
            }
        }
        log.Warning("No TrueType font found (install fonts-dejavu-core): using the built-in font, which lacks some characters.");
        return new FontAtlas(Raylib.GetFontDefault(), owned: false, "built-in");
    }

    /// <summary>The font file rasterised at <paramref name="size"/> pixels for the game's characters, or null when it cannot be read.</summary>
    /// <param name="mipmapped">Give the atlas mipmaps, made from its image before it goes up (a software GL makes them many times slower).</param>
    public static FontAtlas? LoadFile(string file, int size, bool mipmapped = false)
    {
        if (!File.Exists(file))
        {
            return null;
        }
        var cps = Codepoints();
        var f = mipmapped ? RasteriseMipmapped(file, size, cps) : Raylib.LoadFontEx(file, size, cps, cps.Length);
        if (!Raylib.IsFontValid(f) || f.GlyphCount == 0)
        {
            return null;
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return new FontAtlas(f, owned: true, file);
    }

    // As the library's own font loading does, with the mipmaps added to the atlas image.
    private static Font RasteriseMipmapped(string file, int size, int[] cps)
    {
        const int padding = 4;
        var data = File.ReadAllBytes(file);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
        {
            glyphs = Raylib.LoadFontData(d, data.Length, size, c, cps.Length, FontType.Default);
        }
        if (glyphs is null)
        {
            return default;
        }
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, cps.Length, size, padding, 0);
        Raylib.ImageMipmaps(ref atlas);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        return new Font { BaseSize = size, GlyphCount = cps.Length, GlyphPadding = padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    public int GlyphIndex(int codepoint) => (uint)codepoint < (uint)_glyphOf.Length && _glyphOf[codepoint] >= 0 ? _glyphOf[codepoint] : _fallbackGlyph;

    /// <summary>Horizontal advance of one character at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        var i = GlyphIndex(codepoint);
        var g = Font.Glyphs[i];
        var adv = g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width + g.OffsetX;
        return adv * size / Font.BaseSize;
    }

    /// <summary>Width of text[start..start+length) at <paramref name="size"/>, up to the first line break.</summary>
    public float Measure(ReadOnlySpan<char> text, int start, int length, float size)
    {
        var w = 0f;
        for (var i = start; i < start + length; i++)
        {
            var cp = Codepoint(text, ref i);
            if (cp == '\n')
            {
                break;
            }
            w += Advance(cp, size);
        }
        return w;
    }

    /// <summary>Draws one character with its line's top-left corner at <paramref name="topLeft"/> (window pixels).</summary>
    public void Draw2D(int codepoint, Vector2 topLeft, float size, Raylib_cs.Color tint)
    {
        if (codepoint is ' ' or '\t' or '\n')
        {
            return;
        }
        Raylib.DrawTextCodepoint(Font, codepoint, topLeft, size, tint);
    }

    /// <summary>
    /// Adds one character as a quad to the current immediate-mode batch: its line's top-left at <paramref name="origin"/>,
    /// extending along <paramref name="right"/> and down against <paramref name="up"/>, <paramref name="size"/> world units tall.
    /// </summary>
    public void Draw3D(int codepoint, Vector3 origin, Vector3 right, Vector3 up, float size, Raylib_cs.Color tint)
    {
        if (codepoint is ' ' or '\t' or '\n')
        {
            return;
        }
        var i = GlyphIndex(codepoint);
        var g = Font.Glyphs[i];
        var rec = Font.Recs[i];
        var k = size / Font.BaseSize;
        var pad = Font.GlyphPadding;
        var x0 = (g.OffsetX - pad) * k;
        var y0 = (g.OffsetY - pad) * k;
        var w = (rec.Width + (2 * pad)) * k;
        var h = (rec.Height + (2 * pad)) * k;
        var tw = (float)Font.Texture.Width;
        var th = (float)Font.Texture.Height;
        var u0 = (rec.X - pad) / tw;
        var v0 = (rec.Y - pad) / th;
        var u1 = (rec.X + rec.Width + pad) / tw;
        var v1 = (rec.Y + rec.Height + pad) / th;
        var tl = origin + (right * x0) - (up * y0);
        var tr = tl + (right * w);
        var bl = tl - (up * h);
        var br = bl + (right * w);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
    }

    /// <summary>The code point at text[i] (advancing i past a surrogate pair's first half).</summary>
    public static int Codepoint(ReadOnlySpan<char> text, ref int i)
    {
        var c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }
        return c;
    }

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
    }
}

using System.Numerics;
using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// Draws the canvases over the scene at window resolution, so pictures and text stay sharp at any window size:
/// images (sprite or plain, tinted, filled from the left, nine-sliced when they have borders, turned about their
/// pivot) and text labels (rich-text runs in their typeface at the size they show, aligned in their rectangle,
/// centred vertically, with an optional shadow and outline).
/// </summary>
internal sealed class UIRenderer(TextureCache textures, FontAtlas font, Log log) : IDisposable
{
    private readonly List<UIElement> _elements = [];
    private readonly List<TextRun> _runs = [];
    private readonly List<Glyph> _glyphs = [];
    private readonly UIFonts _fonts = new(font, log);

    public void Draw(World world)
    {
        var screen = world.Screen;
        var k = screen.WindowScale;
        var vp = screen.Viewport;
        var bottom = vp.Y + vp.Height;
        _elements.Clear();
        world.UI.Collect(_elements);
        foreach (var e in _elements)
        {
            // Screen space has y up from the bottom; the window has y down from the top.
            var r = new Rectangle(vp.X + (e.Rect.X * k), bottom - ((e.Rect.Y + e.Rect.Height) * k), e.Rect.Width * k, e.Rect.Height * k);
            if (r.Width <= 0 || r.Height <= 0)
            {
                continue;
            }
            r.Y += PressedDrop(e.Object) * k;
            if (e.Object.GetComponent<UIImage>() is { Enabled: true } image && image.Color.A > 0)
            {
                DrawImage(image, r, e.Object.GetComponent<RectTransform>(), e.Scale * k);
            }
            if (e.Object.GetComponent<UIText>() is { Enabled: true } text && text.Color.A > 0 && text.Text.Length > 0)
            {
                DrawText(text, r, e.Scale.Y * k);
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose() => _fonts.Dispose();

    /// <summary>How far a held button drops what is drawn on it: its own press depth, scaled as the button is.</summary>
    private static float PressedDrop(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Button>() is { IsPressed: true, PressDepth: > 0 } b)
            {
                return b.PressDepth * t.SceneObject.Transform.LocalScale.Y;
            }
        }
        return 0;
    }

    private void DrawImage(UIImage image, Rectangle r, RectTransform? rt, Vector2 scale)
    {
        var tint = image.Color.ToNative();
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        var tex = image.Sprite is { } s ? textures.Get(s) : null;
        // A turn about z (a spinning shine) turns the picture about its pivot; positive turns are counter-clockwise.
        var angle = rt is null ? 0f : rt.Transform.EulerAngles.Z;
        var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
        if (tex is not { } t)
        {
            var plain = r with { Width = r.Width * fill };
            if (angle == 0)
            {
                Raylib.DrawRectangleRec(plain, tint);
            }
            else
            {
                var o = new Vector2(pivot.X * r.Width, (1 - pivot.Y) * r.Height);
                Raylib.DrawRectanglePro(plain with { X = r.X + o.X, Y = r.Y + o.Y }, o, -angle, tint);
            }
            return;
        }
        if (image.Border != Vector4.Zero)
        {
            DrawSliced(t, image, r with { Width = r.Width * fill }, scale, tint);
            return;
        }
        var dst = r;
        if (image.PreserveAspect && t.Height > 0 && r.Height > 0)
        {
            var aspect = t.Width / (float)t.Height;
            if (r.Width / r.Height > aspect)
            {
                var w = r.Height * aspect;
                dst = new Rectangle(r.X + ((r.Width - w) * 0.5f), r.Y, w, r.Height);
            }
            else
            {
                var h = r.Width / aspect;
                dst = new Rectangle(r.X, r.Y + ((r.Height - h) * 0.5f), r.Width, h);
            }
        }
        var src = new Rectangle(0, 0, t.Width * fill, t.Height);
        var origin = new Vector2((r.X + (pivot.X * r.Width)) - dst.X, (r.Y + ((1 - pivot.Y) * r.Height)) - dst.Y);
        Raylib.DrawTexturePro(t, src, new Rectangle(dst.X + origin.X, dst.Y + origin.Y, dst.Width * fill, dst.Height), origin, -angle, tint);
    }

    /// <summary>
    /// Nine pieces: corners at their border size (times the border scale and the element's scale), edges stretched
    /// one way, the middle both. Borders that would not fit shrink together, so a short bar stays a rounded pill.
    /// </summary>
    private static void DrawSliced(Texture2D t, UIImage image, Rectangle r, Vector2 scale, Raylib_cs.Color tint)
    {
        // Border is (left, bottom, right, top) in sprite pixels; the picture's rows run from the top.
        var b = image.Border;
        var (left, bottom, right, top) = (b.X, b.Y, b.Z, b.W);
        var dl = left * image.BorderScale * scale.X;
        var dr = right * image.BorderScale * scale.X;
        var db = bottom * image.BorderScale * scale.Y;
        var dt = top * image.BorderScale * scale.Y;
        var fitX = dl + dr > r.Width && dl + dr > 0 ? r.Width / (dl + dr) : 1f;
        var fitY = db + dt > r.Height && db + dt > 0 ? r.Height / (db + dt) : 1f;
        var fit = MathF.Min(fitX, fitY);
        dl *= fit;
        dr *= fit;
        db *= fit;
        dt *= fit;
        // On the stack: nine-sliced pictures are drawn every frame.
        Span<float> sx = [0, left, t.Width - right, t.Width];
        Span<float> sy = [0, top, t.Height - bottom, t.Height];
        Span<float> dx = [r.X, r.X + dl, r.X + r.Width - dr, r.X + r.Width];
        Span<float> dy = [r.Y, r.Y + dt, r.Y + r.Height - db, r.Y + r.Height];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                var dst = new Rectangle(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (dst.Width <= 0 || dst.Height <= 0)
                {
                    continue;
                }
                var src = new Rectangle(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                Raylib.DrawTexturePro(t, src, dst, Vector2.Zero, 0, tint);
            }
        }
    }

    private void DrawText(UIText label, Rectangle r, float scale)
    {
        _runs.Clear();
        RichText.Parse(label.Text, label.FontSize, label.Color, _runs, label.RichText);
        if (_runs.Count == 0)
        {
            return;
        }
        Layout(label, r, scale);
        var alpha = label.Color.A;
        if (label.ShadowColor.A > 0)
        {
            var offset = new Vector2(label.ShadowOffset.X, -label.ShadowOffset.Y) * scale;
            // The shadow sits under the outline too, so it is as wide as the outlined letters.
            Pass(label.ShadowColor, alpha, offset, label.OutlineColor.A > 0 ? label.OutlineWidth * scale : 0);
        }
        if (label.OutlineColor.A > 0 && label.OutlineWidth > 0)
        {
            Pass(label.OutlineColor, alpha, Vector2.Zero, label.OutlineWidth * scale);
        }
        foreach (var g in _glyphs)
        {
            g.Atlas.Draw2D(g.Codepoint, g.TopLeft, g.Size, g.Tint);
        }
    }

    /// <summary>Draws every laid-out glyph in one colour, offset, and spread round by <paramref name="spread"/> pixels (an outline).</summary>
    private void Pass(Color color, float alpha, Vector2 offset, float spread)
    {
        var tint = color.WithAlpha(color.A * alpha).ToNative();
        // Enough directions that a thick outline has no notches between the copies.
        var directions = spread <= 0 ? 1 : spread < 3 ? 8 : 16;
        for (var i = 0; i < directions; i++)
        {
            var a = i * MathF.Tau / directions;
            var d = spread <= 0 ? Vector2.Zero : new Vector2(MathF.Cos(a), MathF.Sin(a)) * spread;
            foreach (var g in _glyphs)
            {
                g.Atlas.Draw2D(g.Codepoint, g.TopLeft + offset + d, g.Size, tint);
            }
        }
    }

    /// <summary>Places every glyph of the label's runs: lines split at '\n', each line aligned, the block centred vertically.</summary>
    private void Layout(UIText label, Rectangle r, float scale)
    {
        _glyphs.Clear();
        var text = label.Text;
        var lineCount = 1;
        var totalHeight = 0f;
        var lineHeight = 0f;
        foreach (var run in _runs)
        {
            lineHeight = Math.Max(lineHeight, run.Size);
            for (var i = run.Start; i < run.Start + run.Length; i++)
            {
                if (text[i] == '\n')
                {
                    totalHeight += lineHeight;
                    lineHeight = run.Size;
                    lineCount++;
                }
            }
        }
        totalHeight += lineHeight;
        var y = r.Y + ((r.Height - (totalHeight * scale)) * 0.5f);
        var runIndex = 0;
        var charIndex = _runs[0].Start;
        for (var line = 0; line < lineCount; line++)
        {
            var (width, height) = MeasureLine(label, text, runIndex, charIndex, scale);
            var x = label.Alignment switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - width,
                _ => r.X + ((r.Width - width) * 0.5f),
            };
            var baseline = y + (height * scale);
            var done = false;
            while (!done && runIndex < _runs.Count)
            {
                var run = _runs[runIndex];
                var size = run.Size * scale;
                var atlas = _fonts.For(label.Font, size);
                var tint = run.Color.ToNative();
                var end = run.Start + run.Length;
                for (; charIndex < end; charIndex++)
                {
                    var cp = FontAtlas.Codepoint(text, ref charIndex);
                    if (cp == '\n')
                    {
                        charIndex++;
                        done = true;
                        break;
                    }
                    _glyphs.Add(new Glyph(atlas, cp, new Vector2(x, baseline - size), size, tint));
                    x += atlas.Advance(cp, size);
                }
                if (charIndex >= end)
                {
                    runIndex++;
                    if (runIndex < _runs.Count)
                    {
                        charIndex = _runs[runIndex].Start;
                    }
                }
            }
            y += height * scale;
        }
    }

    /// <summary>The line's width in window pixels and its height in text pixels.</summary>
    private (float Width, float Height) MeasureLine(UIText label, string text, int runIndex, int charIndex, float scale)
    {
        var width = 0f;
        var height = 0f;
        for (; runIndex < _runs.Count; runIndex++)
        {
            var run = _runs[runIndex];
            height = Math.Max(height, run.Size);
            var size = run.Size * scale;
            var atlas = _fonts.For(label.Font, size);
            var end = run.Start + run.Length;
            for (var i = Math.Max(charIndex, run.Start); i < end; i++)
            {
                var cp = FontAtlas.Codepoint(text, ref i);
                if (cp == '\n')
                {
                    return (width, height);
                }
                width += atlas.Advance(cp, size);
            }
        }
        return (width, height);
    }

    private readonly record struct Glyph(FontAtlas Atlas, int Codepoint, Vector2 TopLeft, float Size, Raylib_cs.Color Tint);
}

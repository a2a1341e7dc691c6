using System.Numerics;
using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// Draws the canvases over the scene at window resolution, so text stays sharp: images (sprite or plain, tinted,
/// filled from the left) and text labels (rich-text runs, aligned in their rectangle, centred vertically).
/// </summary>
internal sealed class UIRenderer(TextureCache textures, FontAtlas font)
{
    private readonly List<UIElement> _elements = [];
    private readonly List<TextRun> _runs = [];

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
            if (e.Object.GetComponent<UIImage>() is { Enabled: true } image && image.Color.A > 0)
            {
                DrawImage(image, r, e.Object.GetComponent<RectTransform>());
            }
            if (e.Object.GetComponent<UIText>() is { Enabled: true } text && text.Color.A > 0 && text.Text.Length > 0)
            {
                DrawText(text, r, e.Scale.Y * k);
            }
        }
        Rlgl.DrawRenderBatchActive();
    }

    private void DrawImage(UIImage image, Rectangle r, RectTransform? rt)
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

    private void DrawText(UIText label, Rectangle r, float scale)
    {
        _runs.Clear();
        RichText.Parse(label.Text, label.FontSize, label.Color, _runs, label.RichText);
        if (_runs.Count == 0)
        {
            return;
        }
        var text = label.Text;
        // Lines: a line ends at '\n' inside a run; its height is its largest run.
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
            // Measure the line.
            var (width, height) = MeasureLine(text, runIndex, charIndex);
            var x = label.Alignment switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - (width * scale),
                _ => r.X + ((r.Width - (width * scale)) * 0.5f),
            };
            var baseline = y + (height * scale);
            // Draw it, runs sharing the bottom of the line.
            var done = false;
            while (!done && runIndex < _runs.Count)
            {
                var run = _runs[runIndex];
                var size = run.Size * scale;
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
                    font.Draw2D(cp, new Vector2(x, baseline - size), size, tint);
                    x += font.Advance(cp, size);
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

    private (float Width, float Height) MeasureLine(string text, int runIndex, int charIndex)
    {
        var width = 0f;
        var height = 0f;
        for (; runIndex < _runs.Count; runIndex++)
        {
            var run = _runs[runIndex];
            height = Math.Max(height, run.Size);
            var end = run.Start + run.Length;
            for (var i = Math.Max(charIndex, run.Start); i < end; i++)
            {
                var cp = FontAtlas.Codepoint(text, ref i);
                if (cp == '\n')
                {
                    return (width, height);
                }
                width += font.Advance(cp, run.Size);
            }
        }
        return (width, height);
    }
}

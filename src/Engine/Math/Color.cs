/*
 * Holds a colour as four unclamped floats and converts it to and from hex text and HSV. Parsing
 * normalises each accepted form to one packed RRGGBBAA integer before splitting it into channels.
 * FromHsv and ToHsv share a hue circle cut into six sectors, so a change to one needs the matching
 * change in the other.
 */
using System.Globalization;

namespace SnakeFlip.Engine;

/// <summary>A colour of four floats. Not clamped: fog and HDR colours above 1 are legal.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color Red => new(1, 0, 0, 1);
    public static Color Green => new(0, 1, 0, 1);
    public static Color Blue => new(0, 0, 1, 1);

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>
    /// t is not clamped, so values outside 0..1 extrapolate past a or b.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => new(
        a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>
    /// Alpha is scaled along with the colour channels.
    /// </summary>
    public static Color operator *(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A * k);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the '#' is optional). Returns false on anything else.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = default;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }
        var s = text[0] == '#' ? text[1..] : text;
        if (s.Length == 3)
        {
            // Doubles each digit: "F80" becomes "FF8800".
            s = string.Concat(s[0], s[0], s[1], s[1], s[2], s[2]);
        }
        if (s.Length != 6 && s.Length != 8)
        {
            return false;
        }
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }
        if (s.Length == 6)
        {
            // Moves RGB up a byte and fills in opaque alpha, so 0xFF8800 becomes 0xFF8800FF and
            // both lengths unpack alike.
            v = (v << 8) | 0xFF;
        }
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>HSV (each 0..1) to RGB, alpha 1.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        // Wraps any finite hue into the circle, negatives included: -0.25 becomes 0.75, and 1
        // becomes 0.
        h = ((h % 1f) + 1f) % 1f;
        var i = (int)MathF.Floor(h * 6f);
        var f = (h * 6f) - i;
        var p = v * (1 - s);
        var q = v * (1 - (f * s));
        var t = v * (1 - ((1 - f) * s));
        // Hue 0.5 with s = v = 1 gives i = 3, f = 0, p = 0, q = 1: cyan (0, 1, 1).
        return (i % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    /// <summary>RGB to HSV, each 0..1.</summary>
    public void ToHsv(out float h, out float s, out float v)
    {
        var max = MathF.Max(R, MathF.Max(G, B));
        var min = MathF.Min(R, MathF.Min(G, B));
        var d = max - min;
        v = max;
        // Black would otherwise divide by zero.
        s = max <= 0 ? 0 : d / max;
        // Greys have no hue; returning 0 avoids dividing by a zero spread.
        if (d <= 0)
        {
            h = 0;
            return;
        }
        if (max == R)
        {
            h = (G - B) / d / 6f;
        }
        else if (max == G)
        {
            h = (2f + ((B - R) / d)) / 6f;
        }
        else
        {
            h = (4f + ((R - G) / d)) / 6f;
        }
        // The red sector goes negative when B exceeds G: magenta gives -1/6, wrapped to 5/6.
        if (h < 0)
        {
            h += 1;
        }
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}

using System.Globalization;

namespace SnakeFlip.Engine;

/// <summary>
/// Splits label text into runs by its mark-up: "&lt;size=N&gt;" (pixels, or "N%" of the enclosing size) and
/// "&lt;color=#RRGGBB&gt;" (or "#RRGGBBAA"), closed by "&lt;/size&gt;" and "&lt;/color&gt;"; "&lt;b&gt;" and "&lt;i&gt;"
/// and their closings are dropped. Tags nest. Anything else that looks like a tag is shown as written, and a
/// closing tag with nothing open is dropped.
/// </summary>
public static class RichText
{
    /// <summary>Appends the runs of <paramref name="text"/>; with <paramref name="rich"/> false the whole text is one run.</summary>
    public static void Parse(string text, float size, Color color, List<TextRun> into, bool rich = true)
    {
        if (!rich || text.IndexOf('<') < 0)
        {
            if (text.Length > 0)
            {
                into.Add(new TextRun(0, text.Length, size, color));
            }
            return;
        }
        Span<float> sizes = stackalloc float[16];
        Span<Color> colors = stackalloc Color[16];
        int sizeDepth = 0, colorDepth = 0;
        var curSize = size;
        var curColor = color;
        var runStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<' || text.IndexOf('>', i) is var close && close < 0)
            {
                i++;
                continue;
            }
            var tag = text.AsSpan(i + 1, close - i - 1);
            var newSize = curSize;
            var newColor = curColor;
            var known = true;
            if (tag.StartsWith("size=", StringComparison.Ordinal) && ParseSize(tag[5..], curSize) is { } s && sizeDepth < sizes.Length)
            {
                sizes[sizeDepth++] = curSize;
                newSize = s;
            }
            else if (tag.SequenceEqual("/size"))
            {
                newSize = sizeDepth > 0 ? sizes[--sizeDepth] : curSize;
            }
            else if (tag.StartsWith("color=", StringComparison.Ordinal) && Color.TryParseHtml(tag[6..].ToString(), out var c) && colorDepth < colors.Length)
            {
                colors[colorDepth++] = curColor;
                newColor = c;
            }
            else if (tag.SequenceEqual("/color"))
            {
                newColor = colorDepth > 0 ? colors[--colorDepth] : curColor;
            }
            else if (!(tag.SequenceEqual("b") || tag.SequenceEqual("/b") || tag.SequenceEqual("i") || tag.SequenceEqual("/i")))
            {
                known = false;
            }
            if (!known)
            {
                i++;
                continue;
            }
            Flush(runStart, i);
            curSize = newSize;
            curColor = newColor;
            i = close + 1;
            runStart = i;
        }
        Flush(runStart, text.Length);

        void Flush(int from, int to)
        {
            if (to > from)
            {
                into.Add(new TextRun(from, to - from, curSize, curColor));
            }
        }
    }

    private static float? ParseSize(ReadOnlySpan<char> value, float current)
    {
        var percent = value.EndsWith("%");
        var number = percent ? value[..^1] : value;
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < 0 || !float.IsFinite(v))
        {
            return null;
        }
        return percent ? current * v / 100f : v;
    }
}

using System.Numerics;
using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// The F3 overlay: frames per second, the frame's simulation and drawing times, the render scale, what the scene drew
/// (instances and draw calls) and the game's own counters (<see cref="StatCounters"/>), small in the picture's bottom-left
/// corner. Written into a reused buffer, so showing it allocates nothing.
/// </summary>
internal sealed class Overlay(FontAtlas font)
{
    private const float Size = 17f;
    private const float Pad = 6f;

    private readonly char[] _line = new char[128];
    private readonly FrameRateMeter _rate = new();
    private int _length;

    /// <summary>Counts every frame, shown or not, so the figure is there as soon as the overlay is.</summary>
    public void Count(double now) => _rate.Count(now);

    public void Draw(World world, DesktopWindow window, Rectangle area)
    {
        var stats = window.Stats;
        var list = window.DrawList;
        var counters = StatCounters.Of(world).All;
        var lines = 4 + ((counters.Count + 2) / 3);
        var scale = Math.Max(1f, area.Height / 960f);
        var size = Size * scale;
        // The bottom-left corner: the game's own UI keeps to the top and the middle.
        var height = (lines * size) + (2 * Pad);
        var top = area.Y + area.Height - height;
        Raylib.DrawRectangle((int)area.X, (int)top, (int)(280 * scale), (int)height, new Raylib_cs.Color(0x2B, 0x23, 0x40, 0xB0));
        var at = new Vector2(area.X + Pad, top + Pad);

        Begin();
        if (_rate.TryRead(out var fps))
        {
            Num(fps);
        }
        else
        {
            Text("\u2013");
        }
        Text(" fps   ").Num((stats.MeanSim + stats.MeanDraw) * 1000, 1).Text(" ms");
        at = Emit(at, size);
        Begin().Text("sim ").Num(stats.MeanSim * 1000, 2).Text(" ms   draw ").Num(stats.MeanDraw * 1000, 2).Text(" ms");
        at = Emit(at, size);
        Begin().Text("scale ").Num(window.Scaler.Scale * 100).Text(window.Scaler.Antialias ? " % msaa" : " %").Text(window.Scaler.IsFixed ? " (fixed)" : "").Text("   objects ").Num(world.ObjectCount);
        at = Emit(at, size);
        var calls = list.Opaque.Count + list.Transparent.Length + (list.Particles.Count > 0 ? 1 : 0) + (list.Labels.Count > 0 ? 1 : 0);
        Begin().Text("instances ").Num(list.VisibleCount).Text("   calls ").Num(calls);
        at = Emit(at, size);
        for (var i = 0; i < counters.Count; i += 3)
        {
            Begin();
            for (var j = i; j < Math.Min(i + 3, counters.Count); j++)
            {
                Text(counters[j].Name).Text(" ").Num(counters[j].Read()).Text("   ");
            }
            at = Emit(at, size);
        }
    }

    private Overlay Begin()
    {
        _length = 0;
        return this;
    }

    private Overlay Text(string s)
    {
        foreach (var c in s)
        {
            if (_length < _line.Length)
            {
                _line[_length++] = c;
            }
        }
        return this;
    }

    private Overlay Num(double value, int decimals = 0)
    {
        var format = decimals switch { 0 => "0", 1 => "0.0", _ => "0.00" };
        if (value.TryFormat(_line.AsSpan(_length), out var written, format, System.Globalization.CultureInfo.InvariantCulture))
        {
            _length += written;
        }
        return this;
    }

    private Vector2 Emit(Vector2 at, float size)
    {
        var x = at.X;
        var white = new Raylib_cs.Color(255, 255, 255, 255);
        for (var i = 0; i < _length; i++)
        {
            font.Draw2D(_line[i], new Vector2(x, at.Y), size, white);
            x += font.Advance(_line[i], size);
        }
        return at with { Y = at.Y + size };
    }
}

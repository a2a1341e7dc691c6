using System.Globalization;
using System.Numerics;
using static SnakeFlip.Tools.UiArt.Shapes;

namespace SnakeFlip.Tools.UiArt;

/// <summary>
/// The UI pictures, drawn at four times the size they show at on the 480-wide screen, so they stay sharp in a
/// fullscreen window. One palette and one outline width for all of them; flat fills with one highlight.
/// </summary>
internal static class Art
{
    /// <summary>Outline width in picture pixels for a picture shown at a quarter of its size: 3 UI pixels.</summary>
    private const float Outline = 12;

    /// <summary>The outline width that shows as 3 UI pixels when a picture <paramref name="size"/> pixels wide is shown <paramref name="shownAt"/> wide.</summary>
    private static float OutlineFor(float size, float shownAt) => 3 * size / shownAt;

    private static readonly Vector4 Ink = Hex("#2B2340");
    private static readonly Vector4 White = Hex("#FFFFFF");
    private static readonly Vector4 Go = Hex("#2ECC71");
    private static readonly Vector4 GoEdge = Hex("#1E9E55");
    private static readonly Vector4 Bad = Hex("#FF4D6D");
    private static readonly Vector4 BadEdge = Hex("#C9304D");
    private static readonly Vector4 Gold = Hex("#FFC83D");
    private static readonly Vector4 GoldEdge = Hex("#E09A12");
    private static readonly Vector4 GoldLight = Hex("#FFF1B8");
    private static readonly Vector4 Slate = Hex("#8DA2C4");
    private static readonly Vector4 SlateEdge = Hex("#6A7FA3");
    private static readonly Vector4 Wood = Hex("#C9773A");
    private static readonly Vector4 WoodEdge = Hex("#9A5526");

    /// <summary>Every picture by its file name (without extension).</summary>
    public static IEnumerable<(string Name, Raster Picture)> All()
    {
        yield return ("levelCompleted", LevelBox(Go, GoEdge, check: true));
        yield return ("levelCurrent", LevelBox(White, Hex("#DCE3F0"), check: false, ring: true));
        yield return ("levelNext", LevelBox(Slate, SlateEdge, check: false));
        yield return ("coin", Coin());
        yield return ("key", Key());
        yield return ("skull", Skull());
        yield return ("chest", Chest());
        yield return ("shine", Shine());
        yield return ("finger", Finger());
        yield return ("arrow", Arrow());
        yield return ("sadFace", SadFace());
        yield return ("ring", Ring());
        yield return ("infinity", Infinity());
        yield return ("buttonGreen", Button(Go, GoEdge));
        yield return ("buttonGold", Button(Gold, GoldEdge));
        yield return ("buttonRed", Button(Bad, BadEdge));
        yield return ("round", Round());
        yield return ("panel", Panel());
        yield return ("gear", Gear());
        yield return ("knob", Knob());
        yield return ("chevron", Chevron());
    }

    private static Vector4 Hex(string html, float alpha = 1)
    {
        var v = int.Parse(html.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Vector4(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, alpha);
    }

    private static Vector4 WithAlpha(Vector4 c, float a) => c with { W = a };

    /// <summary>A filled shape with the ink outline round it, a darker lower band and a soft highlight.</summary>
    private static void Body(Raster r, Shape shape, Vector4 fill, Vector4 edge, float band, Shape? highlight = null, float outline = Outline)
    {
        r.Fill(Grow(shape, outline), Ink);
        r.Fill(shape, edge);
        r.Fill(Intersect(shape, Move(shape, 0, -band)), fill);
        if (highlight is not null)
        {
            r.Fill(Intersect(shape, highlight), WithAlpha(White, 0.45f));
        }
    }

    private static Raster LevelBox(Vector4 fill, Vector4 edge, bool check, bool ring = false)
    {
        var r = new Raster(256, 256);
        var disc = Circle(128, 128, 110);
        Body(r, disc, fill, edge, 14, Ellipse(96, 78, 46, 22));
        if (ring)
        {
            r.Stroke(Circle(128, 128, 92), 12, Ink);
        }
        if (check)
        {
            // A small tick badge at the lower right, so the level number stays readable in the middle.
            var badge = Circle(196, 196, 44);
            r.Fill(Grow(badge, Outline * 0.75f), Ink);
            r.Fill(badge, White);
            var tick = Polyline(16, new Vector2(174, 198), new Vector2(190, 214), new Vector2(218, 180));
            r.Fill(tick, GoEdge);
        }
        return r;
    }

    private static Raster Coin()
    {
        var r = new Raster(256, 256);
        var disc = Circle(128, 128, 112);
        Body(r, disc, Gold, GoldEdge, 14);
        r.Stroke(Circle(128, 122, 80), 10, GoldEdge);
        r.Fill(Star(128, 124, 50, 22), GoldEdge);
        r.Fill(Star(128, 118, 50, 22), GoldLight);
        r.Fill(Intersect(disc, Ellipse(92, 66, 40, 18)), WithAlpha(White, 0.6f));
        return r;
    }

    private static Raster Key()
    {
        var r = new Raster(256, 256);
        var bow = Subtract(Circle(82, 128, 54), Circle(82, 128, 22));
        var shaft = RoundBox(154, 128, 68, 16, 8);
        var teeth = Union(RoundBox(198, 156, 12, 26, 5), RoundBox(168, 150, 10, 20, 5));
        var key = Union(bow, shaft, teeth);
        // Shown about 34 px wide: a thicker outline keeps its stroke like the others'.
        Body(r, key, Gold, GoldEdge, 8, Ellipse(66, 92, 26, 12), OutlineFor(256, 34));
        return r;
    }

    private static Raster Skull()
    {
        var r = new Raster(256, 256);
        // A danger badge behind a white skull.
        Body(r, Circle(128, 128, 104), Bad, BadEdge, 12, outline: OutlineFor(256, 40));
        var head = Union(Circle(128, 112, 62), RoundBox(128, 160, 38, 28, 12));
        r.Fill(Grow(head, 6), Ink);
        r.Fill(head, White);
        r.Fill(Circle(104, 116, 17), Ink);
        r.Fill(Circle(152, 116, 17), Ink);
        r.Fill(Polygon(new Vector2(128, 136), new Vector2(118, 152), new Vector2(138, 152)), Ink);
        foreach (var x in new[] { 112f, 128f, 144f })
        {
            r.Fill(Segment(new Vector2(x, 166), new Vector2(x, 184), 6), Ink);
        }
        return r;
    }

    private static Raster Chest()
    {
        var r = new Raster(256, 256);
        var body = RoundBox(128, 160, 100, 58, 16);
        var lid = Intersect(RoundBox(128, 104, 100, 60, 40), p => p.Y - 110);
        var chest = Union(body, lid);
        r.Fill(Grow(chest, OutlineFor(256, 72)), Ink);
        r.Fill(body, WoodEdge);
        r.Fill(Intersect(body, Move(body, 0, -10)), Wood);
        r.Fill(lid, Wood);
        r.Fill(Intersect(lid, Ellipse(96, 64, 50, 14)), WithAlpha(White, 0.35f));
        // Gold bands and the lock.
        r.Fill(Intersect(chest, RoundBox(128, 112, 104, 8, 2)), GoldEdge);
        foreach (var x in new[] { 62f, 194f })
        {
            r.Fill(Intersect(chest, RoundBox(x, 140, 12, 90, 3)), Gold);
        }
        var lockPlate = RoundBox(128, 132, 24, 30, 8);
        r.Fill(Grow(lockPlate, 6), Ink);
        r.Fill(lockPlate, Gold);
        r.Fill(Circle(128, 128, 7), Ink);
        r.Fill(RoundBox(128, 142, 3, 10, 2), Ink);
        return r;
    }

    private static Raster Shine()
    {
        var r = new Raster(512, 512);
        var c = new Vector2(256, 256);
        const int rays = 12;
        Shape ray = p =>
        {
            var d = p - c;
            var a = MathF.Atan2(d.Y, d.X);
            var sector = MathF.PI * 2 / rays;
            var local = MathF.Abs(((a % sector) + sector) % sector - (sector / 2));
            // Wedges that widen outward: distance to the wedge edge, in pixels.
            return (local - (sector * 0.22f)) * d.Length();
        };
        r.Paint(Intersect(ray, Circle(256, 256, 250)), p =>
        {
            var t = Vector2.Distance(p, c) / 250f;
            return WithAlpha(GoldLight, 0.85f * (1 - t) * (1 - t));
        });
        r.Paint(Circle(256, 256, 120), p => WithAlpha(White, 0.5f * MathF.Max(0, 1 - (Vector2.Distance(p, c) / 120f))));
        return r;
    }

    private static Raster Finger()
    {
        var r = new Raster(256, 256);
        // A hand pointing up: index finger, folded fingers, thumb and a cuff.
        var index = Segment(new Vector2(110, 50), new Vector2(110, 150), 44);
        var palm = RoundBox(132, 170, 56, 44, 26);
        var thumb = Segment(new Vector2(78, 168), new Vector2(62, 132), 34);
        var hand = Union(index, palm, thumb);
        r.Fill(Grow(hand, OutlineFor(256, 96)), Ink);
        r.Fill(hand, White);
        r.Fill(Intersect(hand, Move(hand, 0, -10)), White);
        r.Stroke(Segment(new Vector2(138, 136), new Vector2(138, 150), 0), 8, WithAlpha(Ink, 0.6f));
        r.Stroke(Segment(new Vector2(162, 140), new Vector2(162, 152), 0), 8, WithAlpha(Ink, 0.6f));
        var cuff = RoundBox(134, 226, 50, 18, 8);
        r.Fill(Grow(cuff, OutlineFor(256, 96)), Ink);
        r.Fill(cuff, Hex("#4DA3FF"));
        return r;
    }

    private static Raster Arrow()
    {
        var r = new Raster(512, 128);
        var shaft = RoundBox(256, 64, 190, 14, 7);
        var left = Polygon(new Vector2(20, 64), new Vector2(96, 18), new Vector2(96, 110));
        var right = Polygon(new Vector2(492, 64), new Vector2(416, 18), new Vector2(416, 110));
        var arrow = Union(shaft, left, right);
        r.Fill(Grow(arrow, OutlineFor(512, 300)), WithAlpha(Ink, 0.8f));
        r.Fill(arrow, White);
        return r;
    }

    private static Raster SadFace()
    {
        var r = new Raster(256, 256);
        var face = Circle(128, 128, 108);
        Body(r, face, Gold, GoldEdge, 14, Ellipse(92, 74, 40, 18), OutlineFor(256, 150));
        r.Fill(Ellipse(94, 110, 13, 19), Ink);
        r.Fill(Ellipse(162, 110, 13, 19), Ink);
        // The frown: the top of a circle whose centre sits below the mouth.
        var frown = Intersect(p => MathF.Abs(Vector2.Distance(p, new Vector2(128, 214)) - 50) - 7, p => p.Y - 184);
        r.Fill(frown, Ink);
        var tear = Union(Circle(176, 150, 12), Polygon(new Vector2(176, 126), new Vector2(166, 146), new Vector2(186, 146)));
        r.Fill(Grow(tear, 4), Ink);
        r.Fill(tear, Hex("#7FD3FF"));
        return r;
    }

    private static Raster Ring()
    {
        var r = new Raster(256, 256);
        r.Stroke(Circle(128, 128, 100), 18, White);
        return r;
    }

    private static Raster Infinity()
    {
        var r = new Raster(512, 256);
        Shape loop = p =>
        {
            var a = MathF.Abs(Vector2.Distance(p, new Vector2(164, 128)) - 84);
            var b = MathF.Abs(Vector2.Distance(p, new Vector2(348, 128)) - 84);
            return MathF.Min(a, b) - 12;
        };
        r.Fill(Grow(loop, 6), WithAlpha(Ink, 0.7f));
        r.Fill(loop, White);
        return r;
    }

    /// <summary>A button face: rounded, with the darker band under it that makes it look pressable. Nine-sliced.</summary>
    private static Raster Button(Vector4 fill, Vector4 edge)
    {
        var r = new Raster(320, 320);
        var box = RoundBox(160, 160, 156, 156, 120);
        r.Fill(box, edge);
        var face = RoundBox(160, 148, 156, 144, 116);
        r.Fill(face, fill);
        r.Fill(Intersect(face, RoundBox(160, 70, 130, 40, 40)), WithAlpha(White, 0.22f));
        return r;
    }

    /// <summary>A plain white rounded shape to tint (bars, pills, counters). Nine-sliced.</summary>
    /// <summary>The settings button's picture: a white gear of eight teeth with a hole, in the ink outline.</summary>
    private static Raster Gear()
    {
        var r = new Raster(256, 256);
        var teeth = new Shape[9];
        teeth[0] = Circle(128, 128, 74);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4;
            var (along, across) = (new Vector2(MathF.Cos(a), MathF.Sin(a)), new Vector2(-MathF.Sin(a), MathF.Cos(a)));
            var c = new Vector2(128, 128);
            teeth[i + 1] = Polygon(c + (along * 60) - (across * 24), c + (along * 100) - (across * 17), c + (along * 100) + (across * 17), c + (along * 60) + (across * 24));
        }
        var gear = Subtract(Union(teeth), Circle(128, 128, 30));
        r.Fill(Grow(gear, OutlineFor(256, 56)), Ink);
        r.Fill(gear, White);
        return r;
    }

    /// <summary>A slider's and a switch's knob: a white disc with the ink outline and a lower band.</summary>
    private static Raster Knob()
    {
        var r = new Raster(160, 160);
        Body(r, Circle(80, 80, 64), White, Hex("#DCE3F0"), 10, Ellipse(62, 52, 26, 12), OutlineFor(160, 40));
        return r;
    }

    /// <summary>A choice's arrow, pointing right (flipped for left): a thick white chevron in the ink outline.</summary>
    private static Raster Chevron()
    {
        var r = new Raster(128, 128);
        var mark = Polyline(26, new Vector2(44, 20), new Vector2(88, 64), new Vector2(44, 108));
        r.Fill(Grow(mark, OutlineFor(128, 32)), Ink);
        r.Fill(mark, White);
        return r;
    }

    private static Raster Round()
    {
        var r = new Raster(256, 256);
        r.Fill(RoundBox(128, 128, 126, 126, 110), White);
        return r;
    }

    /// <summary>A white card, opaque so nothing behind it shows through, with a soft band under it. Nine-sliced.</summary>
    private static Raster Panel()
    {
        var r = new Raster(256, 256);
        r.Fill(RoundBox(128, 134, 124, 120, 96), WithAlpha(Ink, 0.25f));
        r.Fill(RoundBox(128, 124, 124, 120, 96), White);
        return r;
    }
}

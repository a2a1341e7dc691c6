/*
 * Checks how LevelMood turns one mood colour into a palette and hands it to the fog, the sky and
 * painted objects. Make builds a one-object level from inline JSON, and instantiating it is enough
 * for the colours to be applied, so no test steps the host. The tests then compare the component's
 * fields with the world's RenderSettings and the sky material, with auto colouring on and off.
 */
using SnakeFlip.Engine;
using SnakeFlip.Game.Entities;

namespace SnakeFlip.Game.Tests;

public class LevelMoodTests
{
    /// <summary>
    /// The members are spliced in straight after the component's type, so the text must begin with
    /// a comma, or be empty.
    /// </summary>
    private static (World World, LevelMood Mood, Material Sky) Make(string members)
    {
        GameBoot.RegisterTypes();
        var host = new HeadlessHost(new WorldOptions { AssetsRoot = Path.GetTempPath() });
        var w = host.World;
        var sky = new Material("Sky", "Sky");
        // Set before the level is instantiated, because that is when the sky colours are written
        // to it.
        RenderSettings.Of(w).Skybox = sky;
        var t = Template.FromJson(w.Resources, "Level", $$"""{ "name": "Level", "components": [ { "type": "LevelMood"{{members}} } ] }""");
        var o = w.Instantiate(t);
        return (w, o.GetComponent<LevelMood>()!, sky);
    }

    private static void Near(Color expected, Color actual)
    {
        // The derived colours go through HSV and back, so they are compared within a small
        // tolerance rather than exactly.
        const float tol = 1e-5f;
        Assert.True(MathF.Abs(expected.R - actual.R) < tol && MathF.Abs(expected.G - actual.G) < tol
            && MathF.Abs(expected.B - actual.B) < tol && MathF.Abs(expected.A - actual.A) < tol, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Traced for red at value 0.8: the sky bottom keeps the value and divides saturation by 3.5,
    /// so green and blue are 0.8 - 0.8 / 3.5, about 0.571. The fog has half the saturation and 1.25
    /// times the value, the platform bottom a quarter of the value (0.2) and the line a seventh.
    /// Greys have no saturation, so just their value changes; white's fog reaches 1.25 because
    /// nothing is clamped.
    /// </summary>
    public static TheoryData<string, Color, Color, Color, Color> Palettes() => new()
    {
        // mood, sky bottom (= platform top), fog, platform bottom, platform line
        { "[1, 1, 1, 1]", new(1, 1, 1), new(1.25f, 1.25f, 1.25f), new(0.25f, 0.25f, 0.25f), new(1 / 7f, 1 / 7f, 1 / 7f) },
        { "[0.5, 0.5, 0.5, 0.3]", new(0.5f, 0.5f, 0.5f), new(0.625f, 0.625f, 0.625f), new(0.125f, 0.125f, 0.125f), new(0.5f / 7, 0.5f / 7, 0.5f / 7) },
        { "[0, 0, 0, 0.5]", Color.Black, Color.Black, Color.Black, Color.Black },
        // Pure red at value 0.8: paler keeps r, raises g and b; the fog at 1.25 x 0.8 = 1.
        { "[0.8, 0, 0, 1]", new(0.8f, 0.8f - (0.8f / 3.5f), 0.8f - (0.8f / 3.5f)), new(1, 0.5f, 0.5f), new(0.2f, 0, 0), new(0.8f / 7, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Palettes))]
    public void The_palette_comes_from_the_mood_by_hsv_without_clamping(string mood, Color skyBottom, Color fog, Color bottom, Color line)
    {
        var (w, m, sky) = Make($$""", "moodMain": {{mood}}""");
        // These two are plain copies of the mood, so its alpha must match too, while the expected
        // derived colours are opaque.
        Near(m.moodMain, m.skyTopColor);
        Near(m.moodMain, m.platformMiddleSet);
        Near(skyBottom, m.skyBottomColor);
        Near(skyBottom, m.platformTop);
        Near(fog, m.fogColor);
        Near(bottom, m.platformBottom);
        Near(line, m.platformLine);
        // Fog and sky take the palette.
        var rs = RenderSettings.Of(w);
        Assert.True(rs.Fog);
        Assert.Equal(m.fogColor, rs.FogColor);
        Assert.Equal(75, rs.FogStartDistance);
        Assert.Equal(400, rs.FogEndDistance);
        Assert.Equal(m.skyTopColor, sky.GetColor("_Color2"));
        Assert.Equal(m.skyBottomColor, sky.GetColor("_Color1"));
        // Only the unchanged kind keeps the mood's alpha.
        Assert.Equal(m.moodMain.A, m.AutoColorize(ColorizeType.Complementary, 1).A);
        Assert.Equal(1, m.AutoColorize(ColorizeType.Shade, 2).A);
    }

    /// <summary>
    /// Both moods have unequal channels, since a grey would have no hue to keep.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.3f, 0.6f)]
    [InlineData(0.1f, 0.7f, 0.2f)]
    public void Every_derived_colour_keeps_the_moods_hue(float r, float g, float b)
    {
        var (_, m, _) = Make($$""", "moodMain": [{{r}}, {{g}}, {{b}}, 1]""");
        m.moodMain.ToHsv(out var hue, out _, out _);
        foreach (var c in new[] { m.skyBottomColor, m.fogColor, m.platformBottom, m.platformLine, m.platformTop })
        {
            c.ToHsv(out var h, out _, out _);
            Assert.Equal(hue, h, 4);
        }
    }

    [Fact]
    public void With_auto_colorize_off_only_the_middle_copy_takes_the_mood_and_the_authored_colours_reach_fog_and_sky()
    {
        var (w, m, sky) = Make("""
            , "moodMain": "#3366CC", "autoColorize": false, "fogActive": false, "fogDistanceStart": 10, "fogDistanceEnd": 90,
              "fogColor": "#112233", "skyTopColor": "#445566", "skyBottomColor": "#778899", "platformLine": "#ABCDEF"
            """);
        Assert.Equal(m.moodMain, m.platformMiddleSet);
        // Neither colour is given in the JSON, and with auto colouring off nothing derives them,
        // so they stay black.
        Assert.Equal(Color.Black, m.platformBottom);
        Assert.Equal(Color.Black, m.platformTop);
        var rs = RenderSettings.Of(w);
        Assert.False(rs.Fog);
        Assert.Equal(m.fogColor, rs.FogColor);
        Assert.Equal(10, rs.FogStartDistance);
        Assert.Equal(90, rs.FogEndDistance);
        Assert.Equal(m.skyTopColor, sky.GetColor("_Color2"));
        Assert.Equal(m.skyBottomColor, sky.GetColor("_Color1"));
        foreach (var kind in Enum.GetValues<ColorizeType>())
        {
            // With auto colouring off even a direct call yields black, whatever the kind.
            Assert.Equal(Color.Black, m.AutoColorize(kind, 2));
        }
    }

    [Fact]
    public void Fog_switched_off_still_gets_its_colour_and_distances()
    {
        var (w, m, _) = Make(""", "moodMain": "#FF0000", "fogActive": false""");
        var rs = RenderSettings.Of(w);
        Assert.False(rs.Fog);
        Assert.Equal(m.fogColor, rs.FogColor);
        // Pure red has value 1, so the fog's is 1.25, and half the saturation puts green and blue
        // at 0.625.
        Near(new Color(1.25f, 0.625f, 0.625f), rs.FogColor);
        Assert.Equal(400, rs.FogEndDistance);
    }

    [Fact]
    public void An_unknown_kind_fails_naming_cType_and_the_value()
    {
        var (_, m, _) = Make(""", "moodMain": "#FF0000" """);
        // The cast makes a value outside the enum, which the compiler accepts and only the method
        // itself can refuse.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => m.AutoColorize((ColorizeType)7, 1));
        Assert.Equal("cType", e.ParamName);
        Assert.Equal((ColorizeType)7, e.ActualValue);
    }

    [Fact]
    public void Set_x_object_paints_the_objects_own_material_and_leaves_the_shared_one()
    {
        var (w, m, _) = Make(""", "moodMain": [0, 0.7, 0.7, 1]""");
        var shared = new Material("Shared");
        var a = w.CreateObject("a");
        a.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
        var ra = a.AddComponent<MeshRenderer>();
        // Both renderers start on one material, so painting that instead of a copy would show on b
        // as well.
        ra.SharedMaterial = shared;
        var b = w.CreateObject("b");
        b.AddComponent<MeshFilter>().Mesh = Primitives.Cube;
        b.AddComponent<MeshRenderer>().SharedMaterial = shared;

        m.SetXObject(a);

        Assert.NotSame(shared, ra.SharedMaterial);
        Assert.Equal(m.platformLine, ra.SharedMaterial!.Color);
        // The line colour is a seventh of the mood, (0, 0.1, 0.1), and the dim and outline colours
        // are half of that.
        Near(new Color(0, 0.05f, 0.05f), ra.SharedMaterial.GetColor("_ColorDimCurve"));
        Assert.Equal(ra.SharedMaterial.GetColor("_ColorDimCurve"), ra.SharedMaterial.GetColor("_OutlineColor"));
        // White is the untouched colour of a new material, so the shared one was not painted.
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.GetComponent<MeshRenderer>()!.SharedMaterial);
    }
}

/*
 * Measures whether gates stay readable as contrast ratios computed from the palette and each
 * level's mood colours, without rendering a picture. For each backdrop the panes are blended over
 * it first, then passed through a deficiency matrix, and only then compared, since a translucent
 * pane's visible colour depends on what lies behind it. The matrices and luminance need linear
 * values while blending uses display values, so the helpers convert between the two. A separate
 * test checks that the palette switch reaches the hazard material and can be undone.
 */
using SnakeFlip.Engine;
using SnakeFlip.Game.Entities;
using Xunit.Abstractions;

namespace SnakeFlip.Game.Tests;

/// <summary>
/// Gates read without colour and without full colour vision: each level's sky and fog as the backdrop, the panes laid
/// over it as drawn (translucent, in display colours), and the three common deficiencies simulated on the result.
/// </summary>
public sealed class GateContrastTests(ITestOutputHelper output)
{
    // Full-strength simulations on linear RGB (the usual published matrices for each deficiency).
    private static readonly (string Name, float[,] M)[] Deficiencies =
    [
        ("protanopia", new[,] { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } }),
        ("deuteranopia", new[,] { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } }),
        ("tritanopia", new[,] { { 1.255528f, -0.076749f, -0.178779f }, { -0.078411f, 0.930809f, 0.147602f }, { 0.004733f, 0.691367f, 0.303900f } }),
    ];

    /// <summary>
    /// Six levels, each with the usual and the assist palette, give twelve cases.
    /// </summary>
    public static TheoryData<int, bool> LevelsAndPalettes()
    {
        var data = new TheoryData<int, bool>();
        for (var level = 1; level <= 6; level++)
        {
            data.Add(level, false);
            data.Add(level, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsAndPalettes))]
    public void Frames_stand_out_of_the_mood_and_good_and_bad_panes_stay_apart_under_every_deficiency(int level, bool assist)
    {
        var backdrops = Backdrops(level);
        var good = GatePalette.Good(assist);
        var bad = GatePalette.Bad(assist);
        foreach (var (where, back) in backdrops)
        {
            var frame = Contrast(GatePalette.Ink, back);
            // A ratio runs from 1 for equal luminance to 21 for black against white. The frame is
            // compared in its plain colours only; the simulations below cover the panes.
            Assert.True(frame >= 3, $"level {level}, {where}: the frame stands out {frame:F2} : 1");
            var g = Over(good, back);
            var b = Over(bad, back);
            var line = $"level {level} {(assist ? "assist" : "usual ")} {where,-10} frame {frame:F2}  good/bad {Contrast(g, b):F2}";
            foreach (var (name, m) in Deficiencies)
            {
                var apart = Contrast(Simulate(g, m), Simulate(b, m));
                line += $"  {name} {apart:F2}";
                Assert.True(apart >= 3, $"level {level}, {where}, {name}: good and bad panes differ {apart:F2} : 1");
            }
            output.WriteLine(line);
        }
    }

    [Fact]
    public void Colour_assist_turns_the_hazards_orange_and_back()
    {
        var run = new GameRun();
        var trap = run.World.Resources.Load<Material>("Materials/Track/Trap");
        // Read before the first Apply, so the last assertion compares against the colour the
        // material was loaded with.
        var usual = trap.Color;
        GatePalette.Apply(run.World, true);
        Assert.Equal(GatePalette.Hazard(true), trap.Color);
        Assert.True(trap.Color.R > trap.Color.G && trap.Color.G > trap.Color.B, "orange: more red than green, more green than blue");
        GatePalette.Apply(run.World, false);
        Assert.Equal(usual, trap.Color);
    }

    // What lies behind a gate in the level: the sky's two ends and the fog the far track fades into.
    private static (string Where, Color Colour)[] Backdrops(int level)
    {
        var run = new GameRun();
        var root = run.World.Instantiate(run.World.Resources.Load<Template>($"Prefabs/Levels/Level{level}"));
        var mood = root.GetComponent<LevelMood>()!;
        return [("sky top", mood.skyTopColor), ("sky bottom", mood.skyBottomColor), ("fog", Clamp(mood.fogColor))];
    }

    /// <summary>
    /// Only the upper end is cut: a fog channel of 1.4 becomes 1, the brightest a display value can
    /// be.
    /// </summary>
    private static Color Clamp(Color c) => new(Math.Min(1, c.R), Math.Min(1, c.G), Math.Min(1, c.B));

    /// <summary>
    /// With alpha 0.55, a pane channel of 1 over a backdrop of 0.2 gives 0.2 + 0.55 * 0.8 = 0.64.
    /// </summary>
    private static Color Over(Color pane, Color back) => Color.Lerp(back, pane with { A = 1 }, pane.A) with { A = 1 };

    /// <summary>
    /// Undoes the sRGB curve: a display value of 0.5 is about 0.214 in linear light.
    /// </summary>
    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    private static float Display(float c)
    {
        // The matrices can leave the range: pure green under protanopia gives a red of 1.052583,
        // pure blue one of -0.204868.
        c = Math.Clamp(c, 0, 1);
        return c <= 0.0031308f ? c * 12.92f : (1.055f * MathF.Pow(c, 1 / 2.4f)) - 0.055f;
    }

    private static Color Simulate(Color c, float[,] m)
    {
        float[] l = [Linear(c.R), Linear(c.G), Linear(c.B)];
        float Row(int i) => Display((m[i, 0] * l[0]) + (m[i, 1] * l[1]) + (m[i, 2] * l[2]));
        return new Color(Row(0), Row(1), Row(2));
    }

    private static float Luminance(Color c) => (0.2126f * Linear(c.R)) + (0.7152f * Linear(c.G)) + (0.0722f * Linear(c.B));

    /// <summary>
    /// The lighter colour goes on top, so the order of the arguments does not matter.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05f) / (Math.Min(la, lb) + 0.05f);
    }
}

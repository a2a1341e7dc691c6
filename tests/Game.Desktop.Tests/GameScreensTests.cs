using System.Globalization;
using SnakeFlip.Engine.Desktop.Tests;

namespace SnakeFlip.Game.Desktop.Tests;

/// <summary>The game's screens in the real window: the menu, the HUD, the success and the fail screen, checked by their pixels.</summary>
public sealed class GameScreensTests
{
    private static readonly (byte R, byte G, byte B) Ink = (0x2B, 0x23, 0x40);
    private static readonly (byte R, byte G, byte B) Go = (0x2E, 0xCC, 0x71);
    private static readonly (byte R, byte G, byte B) Bad = (0xFF, 0x4D, 0x6D);
    private static readonly (byte R, byte G, byte B) Gold = (0xFF, 0xC8, 0x3D);
    private static readonly (byte R, byte G, byte B) Slate = (0x8D, 0xA2, 0xC4);
    private static readonly (byte R, byte G, byte B) White = (0xFF, 0xFF, 0xFF);

    // A window of window units on a screen of dots per inch: at 144 and 192 dpi (scale 1.5 and 2) the framebuffer has
    // more pixels than the window units, and every part must still lie where the layout puts it in those pixels.
    [Theory]
    [InlineData(540, 960, 96)]
    [InlineData(1080, 1920, 96)]
    [InlineData(540, 960, 144)]
    [InlineData(540, 960, 192)]
    public void Each_screen_draws_its_parts_where_the_layout_puts_them(int units, int unitsHigh, int dpi)
    {
        using var display = dpi == 96 ? VirtualDisplay.Start() : VirtualDisplay.StartPrivate("2200x2200", dpi);
        var (width, height) = (units * dpi / 96, unitsHigh * dpi / 96);
        var prefix = Path.Combine(Path.GetTempPath(), $"snakeflip-screens-{Environment.ProcessId}-{units}-{dpi}");
        // At scale 2, on one core, where the window's start-up events came in the order that once left the UI in a corner.
        var (code, output) = GameWindowChild.Run(display.Name, dpi == 192, "screens", units.ToString(CultureInfo.InvariantCulture), unitsHigh.ToString(CultureInfo.InvariantCulture), prefix);
        Assert.True(code == 0, $"window child failed ({code}): {output}");
        var places = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(static l => l.Trim().Split(' '))
            .Where(static p => p.Length == 5 && p[0].Contains('/', StringComparison.Ordinal))
            .ToDictionary(static p => p[0], static p => p[1..].Select(static v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray());

        void Check(string screen, string part, float fx, float fy, (byte R, byte G, byte B) expected, int tolerance = 24)
        {
            var img = PngImage.Load($"{prefix}-{screen}.png");
            Assert.Equal((width, height), (img.Width, img.Height));
            var r = places[part];
            var x = (int)(r[0] + (r[2] * fx));
            var y = (int)(r[1] + (r[3] * fy));
            var p = img[x, y];
            var ok = Math.Abs(p.R - expected.R) <= tolerance && Math.Abs(p.G - expected.G) <= tolerance && Math.Abs(p.B - expected.B) <= tolerance;
            Assert.True(ok, $"{screen}: {part} at ({x}, {y}): expected about {expected}, got ({p.R}, {p.G}, {p.B})");
        }

        try
        {
            Check("menu", "SafeArea/LevelsSection/LevelBox2", 0.25f, 0.55f, Slate);
            Check("menu", "SafeArea/CollectibleSection/CollectibleBG", 0.5f, 0.5f, Ink);
            Check("menu", "SafeArea/ControllerSection/Arrow", 0.5f, 0.5f, White, 40);
            Check("hud", "SafeArea/CurrentLevelProgress/Bar", 0.92f, 0.5f, Ink);
            Check("hud", "SafeArea/CurrentLevelProgress/CurrentLevelBox", 0.3f, 0.5f, White);
            Check("success", "LevelSuccessSection/TitleBg", 0.06f, 0.5f, Go);
            Check("success", "LevelSuccessSection/ButtonRewarded", 0.45f, 0.5f, Gold);
            Check("success", "LevelSuccessSection/ButtonNormal", 0.06f, 0.5f, Go);
            Check("success", "LevelSuccessSection/ButtonBg", 0.12f, 0.85f, White, 30);
            Check("fail", "LevelFailedSection/TitleBg", 0.06f, 0.5f, Bad);
            Check("fail", "LevelFailedSection/ButtonRewarded", 0.06f, 0.5f, Gold);
            Check("fail", "LevelFailedSection/ButtonNormal", 0.06f, 0.5f, Go);
            Check("fail", "LevelFailedSection/SadFace", 0.3f, 0.6f, Gold);
        }
        finally
        {
            foreach (var screen in new[] { "menu", "hud", "success", "fail" })
            {
                File.Delete($"{prefix}-{screen}.png");
            }
        }
    }
}

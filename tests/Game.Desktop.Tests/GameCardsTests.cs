using System.Globalization;
using SnakeFlip.Engine.Desktop.Tests;

namespace SnakeFlip.Game.Desktop.Tests;

/// <summary>The cards of a run in a real window, portrait and landscape: each whole in the window, clear of the HUD, and drawn on top.</summary>
public sealed class GameCardsTests
{
    private static readonly string[] Cards = ["pause", "settings", "controls", "success", "fail"];

    // Landscape windows give the UI a short column (3:4), where the cards once ran over the HUD and out of the window.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Every_card_lies_inside_the_window_and_clear_of_the_HUD(int width, int height)
    {
        using var display = VirtualDisplay.Start();
        var prefix = Path.Combine(Path.GetTempPath(), $"snakeflip-cards-{Environment.ProcessId}-{width}");
        var (code, output) = GameWindowChild.Run(display.Name, "cards", width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture), prefix);
        Assert.True(code == 0, $"window child failed ({code}): {output}");
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(static l => l.Trim().Split(' '))
            .Where(static p => p.Length == 6 && Cards.Contains(p[0]))
            .Select(static p => (Card: p[0], Path: p[1], Rect: p[2..].Select(static v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray()))
            .ToList();
        try
        {
            foreach (var card in Cards)
            {
                var parts = lines.Where(l => l.Card == card).ToList();
                var hud = parts.Where(static l => l.Path.StartsWith("SafeArea/", StringComparison.Ordinal)).ToList();
                var own = parts.Except(hud).ToList();
                Assert.True(own.Count > 0, $"{card}: no card part placed in {output}");
                Assert.True(hud.Count > 0, $"{card}: no HUD part shown in {output}");
                var img = PngImage.Load($"{prefix}-{card}.png");
                foreach (var (_, path, r) in own)
                {
                    Assert.True(r[0] >= 0 && r[1] >= 0 && r[0] + r[2] <= img.Width && r[1] + r[3] <= img.Height,
                        $"{width}x{height} {card}: {path} ({string.Join(' ', r)}) leaves the {img.Width}x{img.Height} window");
                    foreach (var (_, hudPath, h) in hud)
                    {
                        var overlap = r[0] < h[0] + h[2] && h[0] < r[0] + r[2] && r[1] < h[1] + h[3] && h[1] < r[1] + r[3];
                        Assert.False(overlap, $"{width}x{height} {card}: {path} ({string.Join(' ', r)}) covers {hudPath} ({string.Join(' ', h)})");
                    }
                }
                // The card itself is drawn where the layout puts it, on top: its light panel just inside its left edge.
                var (_, panel, at) = own[^1];
                var p = img[(int)(at[0] + (at[2] * 0.03f)), (int)(at[1] + (at[3] * 0.5f))];
                Assert.True(p.R > 200 && p.G > 200 && p.B > 200, $"{width}x{height} {card}: ({p.R}, {p.G}, {p.B}) at the left of {panel}");
                if (card is "success" or "fail")
                {
                    // Opaque: down its left side the panel is its own white, with nothing of the run behind showing through.
                    var (_, _, box) = own.Single(static l => l.Path.EndsWith("/ButtonBg", StringComparison.Ordinal));
                    for (var k = 2; k <= 8; k++)
                    {
                        var q = img[(int)(box[0] + (box[2] * 0.04f)), (int)(box[1] + (box[3] * k / 10f))];
                        Assert.True(Math.Min(q.R, Math.Min(q.G, q.B)) >= 245, $"{width}x{height} {card}: ({q.R}, {q.G}, {q.B}) at {k * 10} % down the panel");
                    }
                }
            }
        }
        finally
        {
            foreach (var card in Cards)
            {
                File.Delete($"{prefix}-{card}.png");
            }
        }
    }
}

using System.Numerics;

namespace SnakeFlip.Engine.Tests;

/// <summary>A card kept inside the room its canvas leaves: scaled down where it is too big, moved the least way, left alone where it fits.</summary>
public sealed class UIFitTests
{
    // 20 at the sides and the bottom, 160 at the top (a HUD's strip).
    private static readonly Vector4 Margins = new(20, 20, 20, 160);

    // The card's group spans the canvas (a dim behind it); its panel, 400 × 560 at the centre, is what must show.
    private static (SceneObject Group, SceneObject Panel) NewCard(World world, Vector2 authored)
    {
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var group = world.CreateObject("Card", canvas.Transform);
        var g = group.AddComponent<RectTransform>();
        g.AnchorMin = Vector2.Zero;
        g.AnchorMax = Vector2.One;
        g.SizeDelta = Vector2.Zero;
        g.AnchoredPosition = authored;
        var panel = world.CreateObject("Panel", group.Transform);
        panel.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 560);
        return (group, panel);
    }

    public static TheoryData<string, int, int, float, float, float, float> Cases => new()
    {
        // screen, authored y → scale, panel bottom, panel top
        { "tall: it fits where authored", 480, 960, 0, 1, 200, 760 },
        { "tall but authored too high: moved down to the margin", 480, 960, 60, 1, 240, 800 },
        { "tall, authored low, inside: left there", 480, 960, -150, 1, 50, 610 },
        { "short: scaled to the room's height and moved below the top margin", 480, 640, 0, 460f / 560, 20, 480 },
        { "wide and short: the same", 1280, 640, 0, 460f / 560, 20, 480 },
        { "narrow: scaled to the room's width", 300, 960, 0, 260f / 400, 298, 662 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_panel_ends_inside_the_room(string what, int width, int height, float authoredY, float scale, float bottom, float top)
    {
        var world = new World();
        world.Screen.SetWindowSize(width, height);
        var authored = new Vector2(0, authoredY);
        var (group, panel) = NewCard(world, authored);
        var s = UIFit.KeepInside(group, panel, authored, Margins);
        var r = UILayout.ScreenRect(panel);
        Assert.True(Math.Abs(scale - s) < 1e-4f, $"{what}: scale {s}");
        Assert.True(Math.Abs(r.Y - bottom) < 0.01f && Math.Abs(r.Y + r.Height - top) < 0.01f, $"{what}: panel from {r.Y} to {r.Y + r.Height}");
        // Centred across whatever happened up and down.
        Assert.Equal(width / 2f, r.X + (r.Width / 2), 2);
    }

    [Fact]
    public void Fitting_again_after_the_screen_grows_gives_the_authored_card_back()
    {
        var world = new World();
        world.Screen.SetWindowSize(480, 640);
        var (group, panel) = NewCard(world, Vector2.Zero);
        UIFit.KeepInside(group, panel, Vector2.Zero, Margins);
        UIFit.KeepInside(group, panel, Vector2.Zero, Margins);
        Assert.True(group.Transform.LocalScale.X < 1);
        world.Screen.SetWindowSize(480, 960);
        Assert.Equal(1, UIFit.KeepInside(group, panel, Vector2.Zero, Margins));
        Assert.Equal(Vector2.Zero, group.GetComponent<RectTransform>()!.AnchoredPosition);
        Assert.Equal(new Rect(40, 200, 400, 560), UILayout.ScreenRect(panel));
    }
}

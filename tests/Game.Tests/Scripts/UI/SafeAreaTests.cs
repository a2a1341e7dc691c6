using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>Fitting the "SafeArea" panel to the screen's safe area: anchors, refits on change, the single watcher and its event.</summary>
public class SafeAreaTests
{
    private static GameRun Window(int width, int height, Rect? safeArea)
    {
        var run = new GameRun(boot: false);
        run.World.Screen.SetWindowSize(width, height);
        run.World.Screen.SetSafeAreaInWindow(safeArea);
        GameBoot.Start(run.World);
        return run;
    }

    private static (Vector2 Min, Vector2 Max) Anchors(GameRun run)
    {
        var rt = Ui.Find(run, "SafeArea").GetComponent<RectTransform>()!;
        return (Ui.Anchor(rt.AnchorMin), Ui.Anchor(rt.AnchorMax));
    }

    [Theory]
    [InlineData(0, 0, 480, 960, 0, 0, 1, 1)]
    [InlineData(0, 0, 480, 912, 0, 0, 1, 0.95)]
    [InlineData(24, 48, 432, 864, 0.05, 0.05, 0.95, 0.95)]
    public void The_panel_is_anchored_to_the_safe_area_as_fractions_of_the_canvas(
        float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        var run = Window(480, 960, new Rect(x, y, w, h));
        Assert.Equal((new Vector2(minX, minY), new Vector2(maxX, maxY)), Anchors(run));
    }

    [Fact]
    public void A_window_resize_refits_and_is_announced_once()
    {
        var run = Window(480, 960, new Rect(0, 0, 480, 912));
        var heard = 0;
        UISafeArea.OnResolutionOrOrientationChanged += () => heard++;
        run.Host.Step(2);
        Assert.Equal(0, heard);

        // Fullscreen on a wider screen: the notch is gone and the render height follows the new aspect.
        run.World.Screen.SetWindowSize(1080, 1920);
        run.World.Screen.SetSafeAreaInWindow(null);
        run.Host.Step();
        Assert.Equal((Vector2.Zero, Vector2.One), Anchors(run));
        Assert.Equal(1, heard);
        run.Host.Step(3);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void The_first_instance_watches_and_hands_over_when_destroyed()
    {
        var run = Window(480, 960, null);
        var second = run.World.CreateObject("SecondCanvas");
        second.AddComponent<Canvas>();
        var panel = run.World.CreateObject("SafeArea", second.Transform);
        var panelRect = panel.AddComponent<RectTransform>();
        second.AddComponent<UISafeArea>();
        run.Host.Step();
        Assert.Equal(2, UISafeArea.Helpers.Count);

        // A notch appears: both panels refit.
        run.World.Screen.SetSafeAreaInWindow(new Rect(0, 0, 480, 912));
        run.Host.Step();
        Assert.Equal(new Vector2(1, 0.95f), Ui.Anchor(panelRect.AnchorMax));
        Assert.Equal(new Vector2(1, 0.95f), Anchors(run).Max);

        // The first one goes: the second watches alone.
        run.World.Destroy(run.World.FindFirst<GUIManager>()!.SceneObject);
        run.Host.Step();
        Assert.Single(UISafeArea.Helpers);
        run.World.Screen.SetSafeAreaInWindow(null);
        run.Host.Step();
        Assert.Equal(Vector2.One, Ui.Anchor(panelRect.AnchorMax));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 1)]
    public void Turning_the_device_is_announced_once_in_that_frame(bool mobile, int expected)
    {
        var run = Window(480, 960, null);
        run.World.Screen.IsMobilePlatform = mobile;
        var heard = 0;
        UISafeArea.OnResolutionOrOrientationChanged += () => heard++;
        run.Host.Step();
        run.World.Screen.SetWindowSize(960, 480);
        run.Host.Step();
        // On a phone the orientation path records the new resolution; on the desktop the resolution path hears it.
        Assert.Equal(expected, heard);
    }
}

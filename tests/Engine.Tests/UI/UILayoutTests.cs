/*
 * Checks how UI rectangles are computed and which button a pointer event reaches. Each test builds
 * its own world and canvas through NewCanvas, adds objects with Rect or Button, then asks UILayout
 * for rectangles or ticks the world to deliver scripted input. Parents have to exist before their
 * children, and the order in which siblings are created matters, because later ones are drawn over
 * earlier ones and get the pointer first. Y grows upwards from the bottom-left corner of the
 * screen.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tests;

/// <summary>Rectangles of UI objects on a 480 × 960 screen, and which button a press and release click.</summary>
public sealed class UILayoutTests
{
    /// <summary>
    /// No separate resolution is set here, so one canvas unit is one pixel of the 480 × 960 window,
    /// and expected values can be worked out directly from those two numbers.
    /// </summary>
    private static (World World, SceneObject Canvas) NewCanvas()
    {
        var world = new World();
        world.Screen.SetWindowSize(480, 960);
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        return (world, canvas);
    }

    /// <summary>
    /// With equal anchors the size is the rectangle's own size; with anchors apart it is added to
    /// the stretched span, so -40 on a 480 wide parent gives 440. The pivot is nullable because a
    /// default Vector2 would be (0, 0), the bottom-left corner, where an omitted pivot has to mean
    /// the centre.
    /// </summary>
    private static RectTransform Rect(World world, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 pos = default, Vector2? pivot = null)
    {
        var o = world.CreateObject("UI", parent.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.SizeDelta = size;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// In the top-left case the anchor is at (0, 960), the offset moves the pivot to (10, 950), and
    /// since the pivot is the top edge, the bottom is 950 - 40 = 910.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Cases => new()
    {
        // anchor min, anchor max, size delta, anchored position, pivot → rectangle
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 50), Vector2.Zero, new(0.5f, 0.5f), new Rect(190, 455, 100, 50) },
        { Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new Rect(0, 0, 480, 960) },
        // stretched with insets: 20 px in from each side
        { Vector2.Zero, Vector2.One, new(-40, -40), Vector2.Zero, new(0.5f, 0.5f), new Rect(20, 20, 440, 920) },
        // top-left corner, pivot top-left, moved right and down
        { new(0, 1), new(0, 1), new(80, 40), new(10, -10), new(0, 1), new Rect(10, 910, 80, 40) },
        // a top strip of the safe-area kind: anchors (0, 0.95)–(1, 1)
        { new(0, 0.95f), Vector2.One, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new Rect(0, 912, 480, 48) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangle_follows_anchors_pivot_size_and_position(Vector2 aMin, Vector2 aMax, Vector2 size, Vector2 pos, Vector2 pivot, Rect expected)
    {
        var (world, canvas) = NewCanvas();
        var rt = Rect(world, canvas, aMin, aMax, size, pos, pivot);
        AssertRect(expected, UILayout.ScreenRect(rt));
    }

    [Fact]
    public void Child_lays_out_in_its_parent_and_a_parent_scale_shrinks_both_about_the_parent_pivot()
    {
        var (world, canvas) = NewCanvas();
        var panel = Rect(world, canvas, Vector2.Zero, Vector2.Zero, new Vector2(200, 100), new Vector2(100, 50), Vector2.Zero);
        // Anchor and pivot are both the parent's top-right corner, (300, 150), so the 20 px child
        // starts at (280, 130).
        var child = Rect(world, panel.SceneObject, Vector2.One, Vector2.One, new Vector2(20, 20), Vector2.Zero, Vector2.One);
        AssertRect(new Rect(280, 130, 20, 20), UILayout.ScreenRect(child));

        // The panel's pivot is its bottom-left corner, so (100, 50) stays put while its top-right
        // corner moves to (200, 100). The child keeps to that corner at half size, which gives
        // (190, 90).
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        AssertRect(new Rect(100, 50, 100, 50), UILayout.ScreenRect(panel));
        AssertRect(new Rect(190, 90, 10, 10), UILayout.ScreenRect(child));

        var listed = new List<UIElement>();
        world.UI.Collect(listed);
        // Parents are listed before their children, so children are drawn over them.
        Assert.Equal([canvas, panel.SceneObject, child.SceneObject], listed.Select(static e => e.Object));
        AssertRect(UILayout.ScreenRect(child), listed[2].Rect);
        // The child's own scale is untouched; the 0.5 comes from the panel, so a listed element
        // carries the scale accumulated from its parents.
        Assert.Equal(new Vector2(0.5f, 0.5f), listed[2].Scale);
    }

    [Fact]
    public void Canvas_follows_the_render_space_and_the_slider_fill_follows_the_value()
    {
        var (world, canvas) = NewCanvas();
        // The square window turns the 480 × 854 resolution into a 480 × 480 canvas: the width is
        // kept and the height follows the window's shape.
        world.Screen.SetResolution(480, 854);
        world.Screen.SetWindowSize(960, 960);
        var bar = Rect(world, canvas, Vector2.Zero, Vector2.One, Vector2.Zero);
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.MaxValue = 200;
        slider.Value = 50;
        var fill = Rect(world, bar.SceneObject, Vector2.Zero, Vector2.One, Vector2.Zero);
        // The slider is never handed its fill; being its child and having this name is all the
        // test sets up. The expected width is 50 / 200 of 480, which is 120.
        fill.SceneObject.Name = "Fill";
        AssertRect(new Rect(0, 0, 480, 480), UILayout.ScreenRect(bar));
        AssertRect(new Rect(0, 0, 120, 480), UILayout.ScreenRect(fill));
    }

    [Fact]
    public void Click_needs_press_and_release_on_the_same_top_most_interactable_button()
    {
        var (world, canvas) = NewCanvas();
        // Tick raises FrameCount, so the count plus one is the number of the frame that the next
        // Tick will run, the one that should see the events.
        var host = new ScriptedInput(() => world.Time.FrameCount + 1);
        world.Input.Source = host;
        var under = Button(world, canvas, new Vector2(0.5f, 0.5f), new Vector2(200, 200));
        var over = Button(world, canvas, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        var clicks = new List<string>();
        under.AddListener(() => clicks.Add("under"));
        over.AddListener(() => clicks.Add("over"));
        var centre = new Vector2(240, 480);
        // At x = 320 this lies outside the small button (190 to 290) but inside the large one (140
        // to 340), so it reaches only the one underneath.
        var edge = new Vector2(240 + 80, 480);
        var outside = new Vector2(10, 10);

        // With sameFrame, press and release both wait for a single Tick; otherwise a Tick between
        // them makes the button remember the press across frames.
        void Tap(Vector2 down, Vector2 up, bool sameFrame)
        {
            host.Press(down);
            if (!sameFrame)
            {
                world.Tick(1 / 60.0);
            }
            host.Release(up);
            world.Tick(1 / 60.0);
        }

        // The first tap hits the upper button and the second the lower one. The third is pressed
        // on one and released on the other, and the fourth misses both, so neither adds a click.
        Tap(centre, centre, sameFrame: true);
        Tap(edge, edge, sameFrame: false);
        Tap(centre, edge, sameFrame: false);
        Tap(outside, outside, sameFrame: false);
        // A key's press is at no place: it clicks nothing, and the pointer stays where the mouse left it.
        Tap(InputEvent.NoPlace, InputEvent.NoPlace, sameFrame: true);
        Assert.Equal(["over", "under"], clicks);
        Assert.Equal(outside, world.Input.PointerPosition);

        // A button that is not interactable still covers what lies below it: the tap clicks
        // neither of the two.
        over.Interactable = false;
        Tap(centre, centre, sameFrame: true);
        Assert.Equal(["over", "under"], clicks);

        // An image that catches the pointer, drawn on top, blocks the button under it; one that does not, lets it through.
        over.Interactable = true;
        // Created last, the full-screen image is on top of both buttons. Of the three taps that
        // follow, the first is blocked, and the other two get through because the image ignores
        // the pointer or is inactive, hence two more clicks on the upper button.
        var cover = Rect(world, canvas, Vector2.Zero, Vector2.One, Vector2.Zero).SceneObject.AddComponent<UIImage>();
        Tap(centre, centre, sameFrame: true);
        cover.RaycastTarget = false;
        Tap(centre, centre, sameFrame: true);
        cover.SceneObject.SetActive(false);
        cover.RaycastTarget = true;
        Tap(centre, centre, sameFrame: true);
        Assert.Equal(["over", "under", "over", "over"], clicks);
    }

    [Fact]
    public void Listener_runs_before_any_component_sees_the_frame()
    {
        var (world, canvas) = NewCanvas();
        var host = new ScriptedInput(() => world.Time.FrameCount + 1);
        world.Input.Source = host;
        var button = Button(world, canvas, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        var probe = world.CreateObject("Probe").AddComponent<FrameProbe>();
        world.Tick(1 / 60.0);
        // After the first Tick the probe has seen one frame. The listener copies that count during
        // the second Tick, so it reads 1 if it runs before OnFrame and 2 if it runs after.
        button.AddListener(() => probe.ClickedBeforeFrame = probe.FramesSeen);
        host.Tap(new Vector2(240, 480));
        world.Tick(1 / 60.0);
        Assert.Equal(1, probe.ClickedBeforeFrame);
    }

    [Fact]
    public void Placing_at_a_screen_point_puts_the_pivot_there_under_a_scaled_parent()
    {
        var (world, canvas) = NewCanvas();
        // The panel's pivot lands 20 px in from the top-right corner, at (460, 940), which is also
        // the second target below.
        var panel = Rect(world, canvas, new Vector2(1, 1), new Vector2(1, 1), new Vector2(160, 60), new Vector2(-20, -20), Vector2.One);
        panel.Transform.LocalScale = new Vector3(0.5f, 2f, 1);
        var icon = Rect(world, panel.SceneObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(10, 0), new Vector2(0.25f, 0.75f));
        // Both scales multiply, so on screen the icon is 40 × 3 × 0.5 = 60 wide and 40 × 3 × 2 =
        // 240 high. Unequal parent scales would expose a mix-up of the axes.
        icon.Transform.LocalScale = new Vector3(3, 3, 1);

        // The position is not reset between targets, so each answer has to hold wherever the icon
        // was before. The last target is off screen and must not be clamped.
        foreach (var target in new Vector2[] { new(100, 200), new(460, 940), new(-30, 0) })
        {
            icon.AnchoredPosition = UILayout.AnchoredPositionFor(icon.SceneObject, target);
            var at = UILayout.PivotPoint(icon.SceneObject);
            Assert.True(Vector2.Distance(target, at) < 1e-3f, $"asked for {target}, the pivot is at {at}");
        }
        // The pivot of the rectangle, not its centre: a quarter in from the left, three quarters up.
        var r = UILayout.ScreenRect(icon);
        var pivot = UILayout.PivotPoint(icon.SceneObject);
        Assert.Equal(r.X + (r.Width * 0.25f), pivot.X, 3);
        Assert.Equal(r.Y + (r.Height * 0.75f), pivot.Y, 3);
    }

    [Fact]
    public void A_nested_canvas_that_overrides_sorting_is_drawn_and_clicked_over_later_siblings()
    {
        var (world, canvas) = NewCanvas();
        var layer = Rect(world, canvas, Vector2.Zero, Vector2.One, Vector2.Zero);
        // The layer is an earlier sibling than the cover, so only its sorting override can bring
        // it to the front.
        layer.SceneObject.AddComponent<Canvas>().OverrideSorting = true;
        layer.SceneObject.GetComponent<Canvas>()!.SortOrder = 1;
        var button = Button(world, layer.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        var cover = Rect(world, canvas, Vector2.Zero, Vector2.One, Vector2.Zero);
        cover.SceneObject.AddComponent<UIImage>();

        var drawn = new List<UIElement>();
        world.UI.Collect(drawn);
        var order = drawn.Select(static e => e.Object).ToList();
        Assert.True(order.IndexOf(button.SceneObject) > order.IndexOf(cover.SceneObject), "the layer comes after the cover");
        Assert.Same(button, world.UI.ButtonAt(new Vector2(240, 480)));

        // Without the override it is drawn in child order, under the cover, which then takes the press.
        layer.SceneObject.GetComponent<Canvas>()!.OverrideSorting = false;
        // The list is reused, and emptying it keeps IndexOf from finding entries of the first
        // pass.
        drawn.Clear();
        world.UI.Collect(drawn);
        order = drawn.Select(static e => e.Object).ToList();
        Assert.True(order.IndexOf(button.SceneObject) < order.IndexOf(cover.SceneObject));
        // The cover is the top-most hit and has no button, so the answer is null and not the
        // button beneath it.
        Assert.Null(world.UI.ButtonAt(new Vector2(240, 480)));
    }

    [Fact]
    public void A_button_is_held_from_the_press_on_it_to_the_release()
    {
        var (world, canvas) = NewCanvas();
        var host = new ScriptedInput(() => world.Time.FrameCount + 1);
        world.Input.Source = host;
        var button = Button(world, canvas, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        host.Press(new Vector2(240, 480));
        world.Tick(1 / 60.0);
        Assert.True(button.IsPressed);
        // The release is far from the button, which shows that letting go anywhere ends the hold.
        host.Release(new Vector2(10, 10));
        world.Tick(1 / 60.0);
        Assert.False(button.IsPressed);
    }

    /// <summary>
    /// Both anchors are the same point and the pivot is the centre, so the button is centred on the
    /// anchor: 100 × 100 at the middle covers x 190 to 290 and y 430 to 530.
    /// </summary>
    private static Button Button(World world, SceneObject canvas, Vector2 anchor, Vector2 size)
    {
        var rt = Rect(world, canvas, anchor, anchor, size);
        rt.SceneObject.AddComponent<UIImage>();
        return rt.SceneObject.AddComponent<Button>();
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        // Anchors such as 0.95 have no exact float value, so each side may be off by less than
        // this. A NaN fails too, since it compares false.
        const float eps = 1e-3f;
        Assert.True(
            MathF.Abs(expected.X - actual.X) < eps && MathF.Abs(expected.Y - actual.Y) < eps &&
            MathF.Abs(expected.Width - actual.Width) < eps && MathF.Abs(expected.Height - actual.Height) < eps,
            $"expected {expected}, got {actual}");
    }

    private sealed class FrameProbe : Component
    {
        public int FramesSeen { get; private set; }

        /// <summary>
        /// Stays -1 until a click is recorded, so a listener that never ran can't pass for one that
        /// ran before the first frame.
        /// </summary>
        public int ClickedBeforeFrame { get; set; } = -1;

        protected internal override void OnFrame() => FramesSeen++;
    }
}

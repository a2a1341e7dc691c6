/*
 * Checks how WindowInput turns button and key edges, the mouse position and the focus state into
 * InputEvents. A test queues RawEdges in a FakeRaw, and a poll of the WindowInput drains them and
 * appends events to a list. WindowInput remembers between polls what holds the pointer and whether
 * the window had focus, so the polls inside one test build on each other and their order matters.
 * ToScreen is checked by itself against a Screen with set sizes. One test changes the static
 * KeyMap and has to put it back before it ends.
 */
using System.Numerics;
using Raylib_cs;

namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>The window's raw input turned into engine events, without a window.</summary>
public sealed class WindowInputTests
{
    private sealed class FakeRaw : IRawInput
    {
        public List<RawEdge> Edges { get; } = [];

        public Vector2 MousePosition { get; set; }
        public bool Focused { get; set; } = true;

        public void Collect(List<RawEdge> into)
        {
            // Hands the queued edges over in the order they were added, then empties the queue, so
            // an edge reaches one poll only. Without the Clear a press would be delivered again by
            // the next poll.
            into.AddRange(Edges);
            Edges.Clear();
        }
    }

    private static readonly RawEdge MouseDown = new(RawControl.Mouse, true);
    private static readonly RawEdge MouseUp = new(RawControl.Mouse, false);
    private static readonly RawEdge SpaceDown = RawEdge.Key((int)KeyboardKey.Space, true);
    private static readonly RawEdge SpaceUp = RawEdge.Key((int)KeyboardKey.Space, false);

    /// <summary>
    /// The input and the raw source come back as a pair because the test must feed the same FakeRaw
    /// that the WindowInput reads. The window is 540 wide for a 480 wide picture, so one render
    /// unit is 1.125 window pixels.
    /// </summary>
    private static (WindowInput Input, FakeRaw Raw) Make()
    {
        var screen = new Screen();
        screen.SetWindowSize(540, 960);
        screen.SetResolution(480, 854);
        var raw = new FakeRaw();
        return (new WindowInput(raw, screen), raw);
    }

    /// <summary>
    /// Runs one frame: queues the edges, polls once and returns what that poll added. Pointer moves
    /// are left out, so the expected lists need not say whether a poll reported one.
    /// </summary>
    private static List<InputEvent> Poll(WindowInput input, FakeRaw raw, params RawEdge[] edges)
    {
        raw.Edges.AddRange(edges);
        var events = new List<InputEvent>();
        input.Poll(events);
        return events.Where(static e => e.Kind != InputEventKind.PointerMove).ToList();
    }

    private static List<InputEventKind> Kinds(List<InputEvent> events) => events.Select(static e => e.Kind).ToList();

    /// <summary>
    /// The scale comes from the width, 540 / 480 = 1.125, so 960 window pixels are 960 / 1.125 =
    /// 853.33 render units rather than 854. Window y grows downwards and render y upwards, so the
    /// window's top left corner lands at the top of the render space.
    /// </summary>
    [Fact]
    public void Window_pixels_map_to_the_render_space_with_y_up()
    {
        var screen = new Screen();
        screen.SetWindowSize(540, 960);
        screen.SetResolution(480, 854);
        Assert.Equal(new Vector2(0, 853.3333f), WindowInput.ToScreen(Vector2.Zero, screen), new Vector2Comparer());
        Assert.Equal(new Vector2(480, 0), WindowInput.ToScreen(new Vector2(540, 960), screen), new Vector2Comparer());
    }

    [Fact]
    public void Mouse_button_and_space_both_press_and_release_the_pointer_once()
    {
        var (input, raw) = Make();
        raw.MousePosition = new Vector2(270, 480);
        // The window's middle in render space: 270 / 1.125 = 240, and (960 - 480) / 1.125 =
        // 426.67.
        var at = new Vector2(240, 426.6667f);

        var e1 = Poll(input, raw, MouseDown);
        // Space while the mouse holds: a key, but no second press.
        var e2 = Poll(input, raw, SpaceDown);
        // The mouse made the press, so its release lets the pointer go even though Space is still
        // down. Space's own release in the next poll then gives a key event only.
        var e3 = Poll(input, raw, MouseUp);
        var e4 = Poll(input, raw, SpaceUp);
        // Space alone: press, then release a frame later.
        var e5 = Poll(input, raw, SpaceDown);
        var e6 = Poll(input, raw, SpaceUp);

        Assert.Equal(InputEventKind.PointerDown, Assert.Single(e1).Kind);
        Assert.Equal(at, e1[0].Position, new Vector2Comparer());
        Assert.Equal([InputEvent.KeyPress(Key.Space)], e2);
        Assert.Equal(InputEventKind.PointerUp, Assert.Single(e3).Kind);
        Assert.Equal([InputEvent.KeyRelease(Key.Space)], e4);
        // Space's pointer is at no place, so it presses no UI button under the mouse.
        Assert.Equal([InputEvent.KeyPress(Key.Space), InputEvent.Down(InputEvent.NoPlace)], e5);
        // The order mirrors the press: the key goes down before the pointer, and the pointer goes
        // up before the key.
        Assert.Equal([InputEvent.Up(InputEvent.NoPlace), InputEvent.KeyRelease(Key.Space)], e6);
    }

    public static TheoryData<string> Controls => ["mouse", "pad", "space"];

    private static (RawEdge Down, RawEdge Up) EdgesOf(string control) => control switch
    {
        "mouse" => (MouseDown, MouseUp),
        "pad" => (new RawEdge(RawControl.Pad, true), new RawEdge(RawControl.Pad, false)),
        _ => (SpaceDown, SpaceUp),
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void A_press_and_its_release_inside_one_frame_both_reach_the_frame_in_order(string control)
    {
        var (down, up) = EdgesOf(control);
        var raw = new FakeRaw();
        var world = new World(new WorldOptions { Seed = 1 });
        world.Screen.SetWindowSize(540, 960);
        world.Screen.SetResolution(480, 854);
        var input = new WindowInput(raw, world.Screen);
        // The world's tick now does the polling, so the tap travels through the same path as in a
        // running game before the flags are read.
        world.Input.Source = input;
        var pointer = new[] { InputEventKind.PointerDown, InputEventKind.PointerUp };

        raw.Edges.AddRange([down, up]);
        world.Tick(1.0 / 60);
        var tap = Kinds(world.Input.Events.Where(static e => e.Kind != InputEventKind.PointerMove).ToList());
        // Read before the polls below. The down and up flags are both set for the frame, while
        // held tells the state at its end, which is false after a tap.
        var (wentDown, released, held) = (world.Input.PointerWentDown, world.Input.PointerReleased, world.Input.PointerHeld);
        // Held, then let go and pressed again inside one frame: a release, then a new press.
        var first = Poll(input, raw, down);
        // The up must be handled before the down. If only the state at the end of the frame
        // counted, the pointer would look held throughout and the new press would be lost.
        var again = Poll(input, raw, up, down);
        var last = Poll(input, raw, up);

        Assert.Equal(pointer, tap.Where(static k => k is InputEventKind.PointerDown or InputEventKind.PointerUp));
        Assert.True(wentDown && released && !held);
        Assert.Equal([InputEventKind.PointerDown], Kinds(first).Where(static k => k != InputEventKind.KeyDown));
        Assert.Equal(pointer.Reverse(), Kinds(again).Where(static k => k is InputEventKind.PointerDown or InputEventKind.PointerUp));
        Assert.Equal([InputEventKind.PointerUp], Kinds(last).Where(static k => k != InputEventKind.KeyUp));
    }

    [Fact]
    public void Key_edges_of_mapped_keys_become_key_events_and_unmapped_keys_are_ignored()
    {
        var (input, raw) = Make();
        // A has no engine key, so both of its edges vanish. G goes down and up within one poll and
        // keeps both events, in order, ahead of F12.
        var e = Poll(input, raw, RawEdge.Key((int)KeyboardKey.A, true), RawEdge.Key((int)KeyboardKey.G, true),
            RawEdge.Key((int)KeyboardKey.G, false), RawEdge.Key((int)KeyboardKey.F12, true), RawEdge.Key((int)KeyboardKey.A, false));
        Assert.Equal([InputEvent.KeyPress(Key.G), InputEvent.KeyRelease(Key.G), InputEvent.KeyPress(Key.F12)], e);
    }

    // In this class, so no other test reads the key map while a layout is changed.
    [Fact]
    public void Letter_shortcuts_follow_the_key_that_types_the_letter_and_the_other_keys_stay_where_they_are()
    {
        var (input, raw) = Make();
        // A French layout: M is typed by the key at the US semicolon's place, whose own US M place types a comma.
        KeyMap.UseLayout(static c => c == 'm' ? (int)KeyboardKey.Semicolon : null);
        try
        {
            // The US M place gives no event here, because its M now belongs to the semicolon's
            // place. P, F11 and Escape get null from the layout function and keep their own
            // places.
            var e = Poll(input, raw, RawEdge.Key((int)KeyboardKey.Semicolon, true), RawEdge.Key((int)KeyboardKey.M, true),
                RawEdge.Key((int)KeyboardKey.P, true), RawEdge.Key((int)KeyboardKey.F11, true), RawEdge.Key((int)KeyboardKey.Escape, true),
                RawEdge.Key((int)KeyboardKey.Semicolon, false));
            Assert.Equal([InputEvent.KeyPress(Key.M), InputEvent.KeyPress(Key.P), InputEvent.KeyPress(Key.F11), InputEvent.KeyPress(Key.Escape), InputEvent.KeyRelease(Key.M)], e);
        }
        finally
        {
            // The map is static and outlives the test, so it is reset even when the assertion
            // fails. A function that answers null for all letters brings back the US places, which
            // the last assertion checks.
            KeyMap.UseLayout(static _ => null);
        }
        Assert.Equal([InputEvent.KeyPress(Key.M)], Poll(input, raw, RawEdge.Key((int)KeyboardKey.M, true)));
    }

    [Fact]
    public void The_gamepads_other_controls_are_keys_and_press_no_pointer()
    {
        var (input, raw) = Make();
        Key[] keys = [Key.P, Key.Escape, Key.Up, Key.Down];
        // Four presses and then four releases go into one poll. The exact list also proves that no
        // pointer event slips in between them.
        var e = Poll(input, raw, [.. keys.Select(static k => RawEdge.PadKey(k, true)), .. keys.Select(static k => RawEdge.PadKey(k, false))]);
        Assert.Equal([.. keys.Select(InputEvent.KeyPress), .. keys.Select(InputEvent.KeyRelease)], e.Where(static x => x.Kind != InputEventKind.PointerMove));
    }

    [Fact]
    public void A_gamepad_face_button_is_space_and_focus_changes_are_events()
    {
        var (input, raw) = Make();
        // A real mouse place is set so that the pad's press can be told from a mouse press: it
        // must report NoPlace and not this point.
        raw.MousePosition = new Vector2(270, 480);
        // The window starts focused, so the first poll reports no focus event. Later polls report
        // one only when the state has changed since the poll before.
        var first = Poll(input, raw);
        var pressed = Poll(input, raw, new RawEdge(RawControl.Pad, true));
        // The mouse while the pad holds: no second press, and its release lets nothing go.
        var mouse = Poll(input, raw, MouseDown, MouseUp);
        var released = Poll(input, raw, new RawEdge(RawControl.Pad, false));
        raw.Focused = false;
        var lost = Poll(input, raw);
        raw.Focused = true;
        var back = Poll(input, raw);

        Assert.Empty(first);
        Assert.Equal([InputEvent.KeyPress(Key.Space), InputEvent.Down(InputEvent.NoPlace)], pressed);
        Assert.Empty(mouse);
        Assert.Equal([InputEvent.Up(InputEvent.NoPlace), InputEvent.KeyRelease(Key.Space)], released);
        Assert.Equal([InputEvent.Focus(false)], lost);
        Assert.Equal([InputEvent.Focus(true)], back);
    }

    /// <summary>
    /// The widest picture allowed is 1080 × 0.75 = 810 pixels, which leaves (1920 - 810) / 2 = 555
    /// on either side. The scale is 810 / 480 = 1.6875, so the picture is 1080 / 1.6875 = 640 units
    /// high.
    /// </summary>
    [Fact]
    public void With_bars_a_window_pixel_maps_into_the_picture()
    {
        var screen = new Screen();
        screen.SetAspectRange(0, 0.75f);
        screen.SetResolution(480, 854);
        screen.SetWindowSize(1920, 1080);
        // The picture is 810 × 1080 at x 555.
        Assert.Equal(new Vector2(0, 640), WindowInput.ToScreen(new Vector2(555, 0), screen), new Vector2Comparer());
        Assert.Equal(new Vector2(240, 320), WindowInput.ToScreen(new Vector2(960, 540), screen), new Vector2Comparer());
    }

    /// <summary>
    /// Compares by distance, because results such as 853.3333 are rounded floats.
    /// </summary>
    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Two vectors that count as equal must share a hash code. With a tolerance no hash of the
        /// coordinates can promise that, so one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

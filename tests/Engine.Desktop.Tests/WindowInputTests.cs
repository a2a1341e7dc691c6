using System.Numerics;
using Raylib_cs;

namespace SnakeFlip.Engine.Desktop.Tests;

/// <summary>The window's raw input turned into engine events, without a window.</summary>
public sealed class WindowInputTests
{
    private sealed class FakeRaw : IRawInput
    {
        public Queue<int> Pressed { get; } = new();
        public HashSet<int> Down { get; } = [];
        public HashSet<int> Released { get; } = [];

        public Vector2 MousePosition { get; set; }
        public bool LeftPressed { get; set; }
        public bool LeftReleased { get; set; }
        public bool LeftDown { get; set; }
        public bool FaceButtonPressed { get; set; }
        public bool FaceButtonDown { get; set; }
        public bool Focused { get; set; } = true;

        public int NextKeyPressed() => Pressed.Count > 0 ? Pressed.Dequeue() : 0;

        public bool IsKeyDown(int nativeKey) => Down.Contains(nativeKey);

        public bool IsKeyReleased(int nativeKey) => Released.Contains(nativeKey);

        public void EndFrame()
        {
            Released.Clear();
            LeftPressed = false;
            LeftReleased = false;
            FaceButtonPressed = false;
        }
    }

    private static (WindowInput Input, FakeRaw Raw) Make()
    {
        var screen = new Screen();
        screen.SetWindowSize(540, 960);
        screen.SetResolution(480, 854);
        var raw = new FakeRaw();
        return (new WindowInput(raw, screen), raw);
    }

    private static List<InputEvent> Poll(WindowInput input, FakeRaw raw)
    {
        var events = new List<InputEvent>();
        input.Poll(events);
        raw.EndFrame();
        return events.Where(static e => e.Kind != InputEventKind.PointerMove).ToList();
    }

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
        var at = new Vector2(240, 426.6667f);

        raw.LeftPressed = raw.LeftDown = true;
        var e1 = Poll(input, raw);
        // Space while the mouse holds: a key, but no second press.
        raw.Pressed.Enqueue((int)KeyboardKey.Space);
        raw.Down.Add((int)KeyboardKey.Space);
        var e2 = Poll(input, raw);
        raw.LeftReleased = true;
        raw.LeftDown = false;
        var e3 = Poll(input, raw);
        raw.Down.Remove((int)KeyboardKey.Space);
        raw.Released.Add((int)KeyboardKey.Space);
        var e4 = Poll(input, raw);
        // Space alone: press, then release a frame later.
        raw.Pressed.Enqueue((int)KeyboardKey.Space);
        raw.Down.Add((int)KeyboardKey.Space);
        var e5 = Poll(input, raw);
        raw.Down.Remove((int)KeyboardKey.Space);
        raw.Released.Add((int)KeyboardKey.Space);
        var e6 = Poll(input, raw);

        Assert.Equal(InputEventKind.PointerDown, Assert.Single(e1).Kind);
        Assert.Equal(at, e1[0].Position, new Vector2Comparer());
        Assert.Equal([InputEvent.KeyPress(Key.Space)], e2);
        Assert.Equal(InputEventKind.PointerUp, Assert.Single(e3).Kind);
        Assert.Equal([InputEvent.KeyRelease(Key.Space)], e4);
        Assert.Equal([InputEvent.KeyPress(Key.Space), InputEvent.Down(e5[1].Position)], e5);
        Assert.Equal([InputEvent.Up(e6[0].Position), InputEvent.KeyRelease(Key.Space)], e6);
    }

    [Fact]
    public void Key_pressed_and_let_go_between_two_frames_goes_down_and_up_and_unmapped_keys_are_ignored()
    {
        var (input, raw) = Make();
        raw.Pressed.Enqueue((int)KeyboardKey.A);
        raw.Pressed.Enqueue((int)KeyboardKey.G);
        raw.Pressed.Enqueue((int)KeyboardKey.F12);
        raw.Down.Add((int)KeyboardKey.F12);
        var e = Poll(input, raw);
        Assert.Equal([InputEvent.KeyPress(Key.G), InputEvent.KeyRelease(Key.G), InputEvent.KeyPress(Key.F12)], e);
    }

    [Fact]
    public void A_gamepad_face_button_presses_and_releases_the_pointer_and_focus_changes_are_events()
    {
        var (input, raw) = Make();
        var first = Poll(input, raw);
        raw.FaceButtonPressed = raw.FaceButtonDown = true;
        var pressed = Poll(input, raw);
        var held = Poll(input, raw);
        raw.FaceButtonDown = false;
        var released = Poll(input, raw);
        raw.Focused = false;
        var lost = Poll(input, raw);
        raw.Focused = true;
        var back = Poll(input, raw);

        Assert.Empty(first);
        Assert.Equal(InputEventKind.PointerDown, Assert.Single(pressed).Kind);
        Assert.Empty(held);
        Assert.Equal(InputEventKind.PointerUp, Assert.Single(released).Kind);
        Assert.Equal([InputEvent.Focus(false)], lost);
        Assert.Equal([InputEvent.Focus(true)], back);
    }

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

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        public int GetHashCode(Vector2 v) => 0;
    }
}

/*
 * Plays scripted pointer input through a whole World and checks what a Slider, Toggle or Choice
 * makes of it. NewControl builds the world, canvas and an empty 200 × 40 rectangle, and each test
 * adds its control to that. At turns a share of the width into a screen point, and Play sends a
 * gesture one event per tick, as controls react only when the world ticks. Listeners join after
 * the starting value is set, so the counts hold only changes made by the gesture or step.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tests;

/// <summary>Sliders, toggles and choices worked by presses, drags and steps on a 480 × 960 screen.</summary>
public sealed class UIControlTests
{
    // Every control sits at the screen's centre, 200 × 40: x from 140 to 340, y from 460 to 500.
    private const float Left = 140;
    private const float Width = 200;
    private const float Y = 480;

    private static (World World, ScriptedInput Host, SceneObject Control) NewControl(string name)
    {
        var world = new World();
        world.Screen.SetWindowSize(480, 960);
        // The host is given the number of the coming frame: FrameCount goes up by one with each
        // Tick, so an event queued now belongs to the next one.
        var host = new ScriptedInput(() => world.Time.FrameCount + 1);
        world.Input.Source = host;
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = world.CreateObject(name, canvas.Transform);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(Width, 40);
        return (world, host, o);
    }

    /// <summary>
    /// Shares outside 0 to 1 fall beside the control but still on the screen: -0.5 is x = 40 and
    /// 1.5 is x = 440 of 480.
    /// </summary>
    private static Vector2 At(float share) => new(Left + (share * Width), Y);

    // A gesture: the press, the moves while held, the release (NoPlace: none). One frame per event.
    private static void Play(World world, ScriptedInput host, Vector2 down, Vector2[] moves, Vector2 up)
    {
        host.Press(down);
        world.Tick(1 / 60.0);
        foreach (var m in moves)
        {
            host.Next(new InputEvent(InputEventKind.PointerMove, m));
            world.Tick(1 / 60.0);
        }
        host.Release(up);
        world.Tick(1 / 60.0);
    }

    /// <summary>
    /// Each row starts at 50, so an event that leaves the value alone is not heard. The drag goes
    /// 10, 30, 60 and its release at 60 adds nothing: 3 changes. Past the ends, the press on 50 is
    /// silent, then 100 and 0 are heard: 2. A release at 0.2 does not move the value from 90.
    /// </summary>
    public static TheoryData<string, float, float[], float, float, int> SliderGestures => new()
    {
        // name, press at (share of the width), moves, release at, value after (0 to 100), changes heard
        { "press sets the value under it", 0.25f, [], 0.25f, 25, 1 },
        { "a drag follows the pointer", 0.1f, [0.3f, 0.6f], 0.6f, 60, 3 },
        { "dragged past the ends stops there", 0.5f, [1.4f, -0.5f], -0.5f, 0, 2 },
        { "a release elsewhere keeps the drag's value", 0.5f, [0.9f], 0.2f, 90, 1 },
        { "whole steps: 0.43 lands on 45", 0.43f, [], 0.43f, 45, 1 },
        { "pressing where it stands changes nothing", 0.5f, [0.5f], 0.5f, 50, 0 },
    };

    [Theory]
    [MemberData(nameof(SliderGestures))]
    public void Slider_follows_press_and_drag(string name, float down, float[] moves, float up, float expected, int changes)
    {
        _ = name;
        var (world, host, o) = NewControl("Volume");
        var slider = o.AddComponent<Slider>();
        slider.MaxValue = 100;
        slider.Value = 50;
        slider.StepSize = 5;
        // Whole steps are on just for the row pressed at 0.43, where 43 goes to the nearest
        // multiple of 5. Another row pressed at 0.43 would snap too.
        slider.WholeSteps = down == 0.43f;
        slider.Interactable = true;
        var heard = new List<float>();
        slider.AddListener(heard.Add);
        Play(world, host, At(down), [.. moves.Select(At)], At(up));
        Assert.Equal(expected, slider.Value, 3);
        Assert.Equal(changes, heard.Count);
        Assert.Null(world.UI.Held);
    }

    /// <summary>
    /// A step moves by its count times the step size and stops at the range's end: 5 with -3 steps
    /// would be -10 and gives 0, while 0 with 20 steps reaches 100 exactly.
    /// </summary>
    public static TheoryData<float, int[], float> SliderSteps => new()
    {
        // start, steps, value after (range 0 to 100, step 5)
        { 50, [1, 1, -1], 55 },
        { 95, [1, 1], 100 },
        { 5, [-3], 0 },
        { 0, [20], 100 },
    };

    [Theory]
    [MemberData(nameof(SliderSteps))]
    public void Slider_steps_stop_at_the_ends(float start, int[] steps, float expected)
    {
        var (_, _, o) = NewControl("Volume");
        var slider = o.AddComponent<Slider>();
        slider.MaxValue = 100;
        slider.StepSize = 5;
        slider.Value = start;
        slider.Interactable = true;
        foreach (var s in steps)
        {
            slider.Step(s);
        }
        Assert.Equal(expected, slider.Value, 3);
    }

    [Fact]
    public void A_shown_only_slider_neither_moves_nor_takes_the_press_until_made_interactable()
    {
        var (world, host, o) = NewControl("Progress");
        var slider = o.AddComponent<Slider>();
        // Interactable is left unset here, and a slider starts without it, unlike the toggle and
        // choice in the other tests. The range is also left at its default, where a press at 0.9
        // means the value 0.9.
        slider.Value = 0.5f;
        slider.Step(1);
        host.Press(At(0.9f));
        world.Tick(1 / 60.0);
        Assert.Equal(0.5f, slider.Value);
        Assert.False(world.UI.PressTaken);
        Assert.Null(world.UI.TargetAt(At(0.9f)));

        // Made interactable, the same press is the slider's: the game behind the UI is told to leave it alone.
        slider.Interactable = true;
        host.Press(At(0.9f));
        world.Tick(1 / 60.0);
        Assert.Equal(0.9f, slider.Value, 3);
        Assert.True(world.UI.PressTaken);
        Assert.Same(slider, world.UI.Held);
    }

    /// <summary>
    /// A click needs press and release both on the toggle, though not at the same spot: 0.1 to 0.9
    /// still counts.
    /// </summary>
    public static TheoryData<string, float, float, bool, bool> ToggleClicks => new()
    {
        // name, press at, release at (share of the width; NaN: no place, a key's press), on before, on after
        { "a click turns it on", 0.5f, 0.5f, false, true },
        { "a click turns it off", 0.1f, 0.9f, true, false },
        { "released off the toggle: no click", 0.5f, 1.5f, false, false },
        { "pressed off the toggle: no click", -0.5f, 0.5f, false, false },
        { "a key's pointer is at no place", float.NaN, float.NaN, false, false },
    };

    [Theory]
    [MemberData(nameof(ToggleClicks))]
    public void Toggle_turns_over_on_a_click(string name, float down, float up, bool before, bool after)
    {
        _ = name;
        var (world, host, o) = NewControl("Switch");
        // The toggle is never handed this child, yet the child's active state must follow IsOn,
        // also in the rows where no click happens.
        var on = world.CreateObject("On", o.Transform);
        var toggle = o.AddComponent<Toggle>();
        toggle.IsOn = before;
        var heard = new List<bool>();
        toggle.AddListener(heard.Add);
        // NaN equals nothing, itself included, hence IsNaN. Passed on to At, it would give a point
        // with a real y of 480 instead of NoPlace.
        Vector2 Place(float share) => float.IsNaN(share) ? InputEvent.NoPlace : At(share);
        Play(world, host, Place(down), [], Place(up));
        Assert.Equal(after, toggle.IsOn);
        Assert.Equal(after, on.ActiveSelf);
        Assert.Equal(before == after ? 0 : 1, heard.Count);
    }

    /// <summary>
    /// Clicks at 0.6 and beyond go one option forward, those at 0.25 and below one back, and both
    /// ends wrap. From 1, the clicks 0.6, 0.6, 0.1 go 2, 3, 2; six steps from 1 make 7, which is 3
    /// among four options.
    /// </summary>
    public static TheoryData<int, float[], int[], int> ChoiceClicks => new()
    {
        // start, clicks at (share of the width), steps after them, index after (of four options)
        { 0, [0.75f], [], 1 },
        { 0, [0.25f], [], 3 },
        { 3, [0.9f], [], 0 },
        { 1, [0.6f, 0.6f, 0.1f], [], 2 },
        { 2, [], [1, 1], 0 },
        { 0, [], [-1], 3 },
        { 1, [], [6], 3 },
    };

    [Theory]
    [MemberData(nameof(ChoiceClicks))]
    public void Choice_steps_round_its_options(int start, float[] clicks, int[] steps, int expected)
    {
        var (world, host, o) = NewControl("Quality");
        var label = world.CreateObject("Label", o.Transform).AddComponent<UIText>();
        var choice = o.AddComponent<Choice>();
        choice.Options = ["Automatic", "50 %", "75 %", "100 %"];
        choice.Index = start;
        var heard = new List<int>();
        choice.AddListener(heard.Add);
        foreach (var c in clicks)
        {
            Play(world, host, At(c), [], At(c));
        }
        foreach (var s in steps)
        {
            choice.Step(s);
        }
        Assert.Equal(expected, choice.Index);
        Assert.Equal(choice.Options[expected], label.Text);
        // One call is one change however far it goes: Step(6) is heard once, not six times.
        Assert.Equal(clicks.Length + steps.Length, heard.Count);
    }

    [Fact]
    public void A_control_that_is_not_interactable_or_lies_under_a_blocker_is_left_alone()
    {
        var (world, host, o) = NewControl("Switch");
        var toggle = o.AddComponent<Toggle>();
        toggle.Interactable = false;
        Play(world, host, At(0.5f), [], At(0.5f));
        toggle.Flip();
        Assert.False(toggle.IsOn);

        toggle.Interactable = true;
        // The cover is made after the control, under the same canvas, and its anchors stretch it
        // over the whole of it. The toggle is interactable again by now, so only the cover can
        // keep the click from it.
        var cover = world.CreateObject("Cover", o.Transform.Parent);
        var coverRect = cover.AddComponent<RectTransform>();
        coverRect.AnchorMin = Vector2.Zero;
        coverRect.AnchorMax = Vector2.One;
        cover.AddComponent<UIImage>();
        Play(world, host, At(0.5f), [], At(0.5f));
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void A_failing_listener_is_reported_and_the_next_still_hears()
    {
        var (world, _, o) = NewControl("Quality");
        var choice = o.AddComponent<Choice>();
        choice.Options = ["a", "b"];
        var heard = -1;
        // The failing listener is added first, so the second hears the change only if the
        // exception is caught between them. It ends up in the world's Faults and does not leave
        // Step.
        choice.AddListener(_ => throw new InvalidOperationException("boom"));
        choice.AddListener(i => heard = i);
        choice.Step(1);
        Assert.Equal(1, heard);
        Assert.Equal(1, world.Faults.Count);
    }
}

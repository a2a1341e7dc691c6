/*
 * Plays headless games through the pause card, the quit question and the mute switch, and checks
 * what they leave behind in the world, the session and the audio. A test builds a GameRun, brings
 * it into a run with StartRun or to the menu with SettleMainMenu, then queues input on the host
 * and steps it, since queued events act on a step. The tables hold their steps as words, which
 * Key, Keys or the test itself turns into input.
 */
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>The desktop's pause card and the question before quitting.</summary>
public sealed class PauseTests
{
    private static PauseCard Card(GameRun run) => run.World.FindFirst<PauseCard>()!;

    /// <summary>
    /// Queues the press and the release before one step, so the game meets both in the same frame.
    /// Because this method is named Key, expressions in the class have to write Engine.Key.P to
    /// reach the enum.
    /// </summary>
    private static void Key(GameRun run, Key key)
    {
        run.Host.Input.Next(InputEvent.KeyPress(key));
        run.Host.Input.Next(InputEvent.KeyRelease(key));
        run.Host.Step();
    }

    /// <summary>
    /// The word focus is handled apart; the other entries go through Enum.Parse and so must spell a
    /// Key member exactly.
    /// </summary>
    public static TheoryData<string> Pausers => ["P", "Escape", "focus"];

    [Theory]
    [MemberData(nameof(Pausers))]
    public void A_paused_minute_changes_nothing_and_the_click_that_resumes_does_not_flip_gravity(string how)
    {
        var run = new GameRun();
        run.StartRun();
        run.Host.Step(30);
        if (how == "focus")
        {
            run.Host.Input.Next(InputEvent.Focus(false));
            run.Host.Step();
        }
        else
        {
            Key(run, Enum.Parse<Key>(how));
        }
        Assert.True(Card(run).IsPaused);
        // Everything but the frame count stands still.
        var before = GameDump.ToJson(run.World).Split('\n')[2..];
        var played = run.Audio.Played.Count;
        run.Host.StepSeconds(60);
        Assert.Equal(before, GameDump.ToJson(run.World).Split('\n')[2..]);
        Assert.Equal(played, run.Audio.Played.Count);
        if (how == "focus")
        {
            // The window comes back first; the click that resumes comes a moment later.
            run.Host.Input.Next(InputEvent.Focus(true));
            run.Host.StepSeconds(0.5);
        }
        run.Host.Tap(new System.Numerics.Vector2(40, 40));
        Assert.False(Card(run).IsPaused);
        Assert.False(run.World.IsPaused);

        var gravityUp = run.Session.movement!.isGravityUp;
        var z = run.Session.movement.Transform.Position.Z;
        run.Host.Step(10);
        Assert.Equal(gravityUp, run.Session.movement.isGravityUp);
        Assert.True(run.Session.movement.Transform.Position.Z > z, "the run goes on");
    }

    /// <summary>
    /// Steps are cut at comma and space and matched word for word in the test; a phrase with no
    /// case of its own is a tap on Main Menu. So "P, a wait, then a click on Main Menu" becomes the
    /// P key, the wait and a tap, and a misspelt step would silently become a tap.
    /// </summary>
    public static TheoryData<string, string, bool, SceneState> Clicks() => new()
    {
        // case, how the run was paused, whether the card is still up after the clicks, the session's state after
        { "the click that brings the window back, on Main Menu", "focus, then a click on Main Menu", true, SceneState.InGame },
        { "a click where the pointer rested, which is on Main Menu", "focus, the focus back, a wait, then a click on Main Menu", false, SceneState.InGame },
        { "a click on Main Menu as the card opens", "P, then a click on Main Menu", true, SceneState.InGame },
        { "a click on Main Menu with the pointer brought there", "P, a wait, then a click on Main Menu", false, SceneState.MainMenu },
        { "a click on Main Menu when the window is back and the pointer brought there", "focus, the focus back, a wait, a move off, a click on Main Menu", false, SceneState.MainMenu },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void The_cards_buttons_take_only_the_clicks_meant_for_them(string name, string steps, bool stillPaused, SceneState after)
    {
        var run = new GameRun();
        run.StartRun();
        var mainMenu = UILayout.PivotPoint(Card(run).Transform.Find("Paused")!.Find("MainMenu")!.SceneObject);
        // During the run the pointer came to rest where the card's Main Menu button will be.
        run.Host.Input.Next(new InputEvent(InputEventKind.PointerMove, steps.StartsWith("focus", StringComparison.Ordinal) ? mainMenu : new System.Numerics.Vector2(40, 40)));
        // Cases that begin with focus rest the pointer on Main Menu. The P cases rest it at (40,
        // 40), so there the tap itself brings the pointer to the button.
        run.Host.Step(30);
        foreach (var step in steps.Split(", "))
        {
            switch (step)
            {
                case "focus":
                    run.Host.Input.Next(InputEvent.Focus(false));
                    run.Host.Step();
                    Assert.True(Card(run).IsPaused);
                    break;
                case "P":
                    Key(run, Engine.Key.P);
                    Assert.True(Card(run).IsPaused);
                    break;
                case "the focus back":
                    run.Host.Input.Next(InputEvent.Focus(true));
                    run.Host.Step();
                    break;
                case "a wait":
                    // Measured from the card's own delay, so the case follows if that changes; the
                    // extra 0.1 s carries it past the boundary.
                    run.Host.StepSeconds(PauseCard.ArmDelay + 0.1);
                    break;
                case "a move off":
                    // Leaving the button and coming back sets the last case apart from the second:
                    // both wait after the focus returns, but without this move the click resumes
                    // the run instead of going to the menu.
                    run.Host.Input.Next(new InputEvent(InputEventKind.PointerMove, new System.Numerics.Vector2(40, 40)));
                    run.Host.Step();
                    break;
                default:
                    run.Host.Tap(mainMenu);
                    break;
            }
        }
        run.Host.Step();
        Assert.True(Card(run).IsPaused == stillPaused, $"{name}: the card is {(Card(run).IsPaused ? "up" : "down")}");
        // The world's pause must follow the card on both ways out, back into the run and off to
        // the menu.
        Assert.Equal(stillPaused, run.World.IsPaused);
        Assert.Equal(after, run.Session.state);
    }

    /// <summary>
    /// Leaves a run with two coins through the card and expects 2 coins kept and a lose count of 0,
    /// so giving up this way is not booked as a loss. The coins, the count and the rebuilt level
    /// are read after the menu has settled.
    /// </summary>
    [Fact]
    public void Main_menu_from_the_card_ends_the_run_keeps_its_coins_and_builds_the_level_again()
    {
        var run = new GameRun();
        run.StartRun();
        run.Session.GainCoin(default);
        run.Session.GainCoin(default);
        Key(run, Engine.Key.P);
        // Click is called on the button itself, without a pointer, so the delay that makes the
        // card ignore an early tap does not stand in the way.
        Card(run).Transform.Find("Paused")!.Find("MainMenu")!.SceneObject.GetComponent<Button>()!.Click();
        run.Host.Step();
        Assert.False(run.World.IsPaused);
        Assert.Equal(SceneState.MainMenu, run.Session.state);
        run.SettleMainMenu();
        Assert.Equal(2, PlayerPreferences.Instance.coins);
        Assert.Equal(0, PlayerPreferences.Instance.GetLoseCount());
        Assert.NotNull(run.Session.world);
    }

    // Paused while the run's HUD is still on its way in (its call is pending, then its intro plays), or later.
    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(35)]
    [InlineData(120)]
    public void Main_menu_from_the_card_early_in_a_run_brings_the_menu_back_for_good(int frames)
    {
        var run = new GameRun();
        run.StartRun();
        run.Host.Step(frames);
        Key(run, Engine.Key.Escape);
        Assert.True(Card(run).IsPaused);
        Card(run).Transform.Find("Paused")!.Find("MainMenu")!.SceneObject.GetComponent<Button>()!.Click();
        run.Host.StepUntil(() => run.Screens.IsSettledIn(UIState.MainMenu) && run.Session.world is not null, 120);
        // Two more seconds give a HUD call left over from the run time to fire. The screens are
        // then checked again, as such a call could push the menu away after it had settled.
        run.Host.StepSeconds(2);
        Assert.True(run.Screens.IsSettledIn(UIState.MainMenu), $"screens {run.Screens.guiActiveState} over a session on the {run.Session.state}");
        run.Host.Tap();
        Assert.Equal(SceneState.InGame, run.Session.state);
    }

    /// <summary>
    /// Escape turns the question on and off: the first press asks, the second withdraws it without
    /// a quit request, and the third asks again so that QuitGame can be clicked. Quitting is read
    /// as a flag in HostRequests.
    /// </summary>
    [Fact]
    public void Escape_on_the_main_menu_asks_before_quitting()
    {
        var run = new GameRun();
        run.SettleMainMenu();
        Key(run, Engine.Key.Escape);
        Assert.True(Card(run).IsAskingToQuit);
        // A press on the card, off its buttons, starts no run.
        run.Host.Tap(new System.Numerics.Vector2(40, 40));
        Assert.Equal(SceneState.MainMenu, run.Session.state);
        Key(run, Engine.Key.Escape);
        Assert.False(Card(run).IsAskingToQuit);
        Assert.False(HostRequests.Of(run.World).QuitRequested);

        Key(run, Engine.Key.Escape);
        Card(run).Transform.Find("Quit")!.Find("QuitGame")!.SceneObject.GetComponent<Button>()!.Click();
        Assert.True(HostRequests.Of(run.World).QuitRequested);
    }

    /// <summary>
    /// Both games share one settings store, which carries the mute from one launch to the next.
    /// Pressing M in the second game writes 0 back under MutedKey.
    /// </summary>
    [Fact]
    public void Mute_is_kept_across_two_launches()
    {
        var settings = new MemorySettings();
        var first = new GameRun(settings);
        first.SettleMainMenu();
        Key(first, Engine.Key.M);
        Assert.True(first.Audio.Muted);

        var second = new GameRun(settings);
        second.Host.Step();
        Assert.True(second.Audio.Muted);
        RootManager.audioManager.PlaySfx("Button", 1);
        Assert.Empty(second.Audio.Played);
        Key(second, Engine.Key.M);
        Assert.False(second.Audio.Muted);
        Assert.Equal(0, settings.GetInt(MuteSwitch.MutedKey));
    }

    [Fact]
    public void Each_mute_press_says_which_way_it_went_in_a_note_that_fades_on_real_time_even_while_paused()
    {
        var run = new GameRun();
        run.StartRun();
        var mute = run.World.FindFirst<MuteSwitch>()!;
        Assert.Equal("", mute.Note);
        Key(run, Engine.Key.M);
        Assert.Equal("Sound off", mute.Note);
        // Paused, game time stands still, but the note goes.
        Key(run, Engine.Key.P);
        Assert.True(run.World.IsPaused);
        // The P press has already used a frame of the hold, so this wait ends at or just past it;
        // the text stays through the fade and is cleared at its end.
        run.Host.StepSeconds(MuteSwitch.NoteHoldSeconds);
        Assert.Equal("Sound off", mute.Note);
        run.Host.StepSeconds(MuteSwitch.NoteFadeSeconds);
        Assert.Equal("", mute.Note);

        // The sound is off here, so two presses go on, then off, and the note must show the
        // latest, "Sound off". One more ends on "Sound on".
        Key(run, Engine.Key.M);
        Key(run, Engine.Key.M);
        Assert.Equal("Sound off", mute.Note);
        Key(run, Engine.Key.M);
        Assert.Equal("Sound on", mute.Note);
        Assert.False(run.Audio.Muted);
    }

    // Keys as the window sends them: Space (and a gamepad's face button) holds and lets go of the pointer at no place.
    private static void Keys(GameRun run, string keys)
    {
        foreach (var name in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var key = Enum.Parse<Engine.Key>(name);
            run.Host.Input.Next(InputEvent.KeyPress(key));
            if (key == Engine.Key.Space)
            {
                run.Host.Input.Next(InputEvent.Down(InputEvent.NoPlace));
                run.Host.Input.Next(InputEvent.Up(InputEvent.NoPlace));
            }
            run.Host.Input.Next(InputEvent.KeyRelease(key));
            run.Host.Step();
        }
        run.Host.Step(2);
    }

    /// <summary>
    /// The question opens with Stay focused, so "Down Up Enter" goes to QuitGame and back and
    /// stays, while "Tab Space" ends on QuitGame. Escape means stay whichever button has the focus.
    /// </summary>
    [Theory]
    [InlineData("Enter", "stay")]
    [InlineData("Space", "stay")]
    [InlineData("Escape", "stay")]
    [InlineData("Down Enter", "quit")]
    [InlineData("Tab Space", "quit")]
    [InlineData("Down Up Enter", "stay")]
    [InlineData("Down Escape", "stay")]
    public void On_the_quit_question_the_keys_answer_through_the_focused_button_wherever_the_mouse_is(string keys, string answer)
    {
        var run = new GameRun();
        run.SettleMainMenu();
        Key(run, Engine.Key.Escape);
        var card = Card(run);
        var quit = card.Transform.Find("Quit")!.Find("QuitGame")!.SceneObject;
        Assert.Equal("Stay", card.Focused!.SceneObject.Name);
        Assert.Equal(PauseCard.FocusScale, card.Focused.Transform.LocalScale.X);
        // The mouse rests on the other answer.
        run.Host.Input.Next(new InputEvent(InputEventKind.PointerMove, UILayout.PivotPoint(quit)));
        Keys(run, keys);

        Assert.Equal(answer == "quit", HostRequests.Of(run.World).QuitRequested);
        // After a quit answer the card stays up and the world stays paused, as the request is a
        // flag for the host to act on; after a stay both are gone.
        Assert.Equal(answer == "quit", card.IsAskingToQuit);
        Assert.Equal(answer == "quit", run.World.IsPaused);
        Assert.Equal(SceneState.MainMenu, run.Session.state);
    }

    /// <summary>
    /// The focus goes round four buttons, from the one that resumes to Main Menu. Up from the first
    /// therefore lands on Main Menu, three Downs reach it the other way, and four Tabs come back to
    /// the start. The first key arrives in the frame after the card opens and must count: the delay
    /// on clicks does not hold for keys.
    /// </summary>
    [Theory]
    [InlineData("Enter", SceneState.InGame)]
    [InlineData("Space", SceneState.InGame)]
    [InlineData("Up Space", SceneState.MainMenu)]
    [InlineData("Down Down Down Enter", SceneState.MainMenu)]
    [InlineData("Tab Tab Tab Tab Enter", SceneState.InGame)]
    [InlineData("Down Escape", SceneState.InGame)]
    public void On_the_paused_card_the_keys_answer_through_the_focused_button(string keys, SceneState after)
    {
        var run = new GameRun();
        run.StartRun();
        run.Host.StepSeconds(1);
        Key(run, Engine.Key.P);
        Assert.True(Card(run).IsPaused);
        Keys(run, keys);

        Assert.False(Card(run).IsPaused);
        Assert.False(run.World.IsPaused);
        Assert.Equal(after, run.Session.state);
    }
}

/*
 * Boots headless games over a settings store the test holds, works the settings card by keys and
 * taps, and reads the outcome from GameSettings, the audio, the Display object and the world. Boot
 * hooks in the display and a warning list before the game starts, so that the test sees stored
 * values being applied and mended. Booting again over the same store plays the next launch. The
 * last two tests write reduced motion straight into the store and compare games with and without
 * it.
 */
using System.Numerics;
using System.Text.Json;
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>The settings card: what each setting changes, what is kept for the next launch, and how it is reached.</summary>
public sealed class SettingsCardTests
{
    // What a window host would do with the display settings; headless games have no display.
    private sealed class Display : IDisplayOptions
    {
        public bool Fullscreen { get; set; }

        public bool ShowOverlay { get; set; }

        /// <summary>
        /// Null means no scale was handed over: a stored 0 leaves it null, while a stored 75
        /// arrives as 0.75.
        /// </summary>
        public float? RenderScale { get; set; }
    }

    private static (GameRun Run, Display Display, List<string> Warnings) Boot(ISettingsStore store)
    {
        // Booting is held back until the display service and the log sink are in place; added
        // after GameBoot.Start, they would miss what the game applies and warns about while it
        // boots. The list goes on filling after it is returned.
        var run = new GameRun(store, boot: false);
        var display = new Display();
        var warnings = new List<string>();
        run.World.Services.Set<IDisplayOptions>(display);
        run.World.Log.Sink = (level, line) =>
        {
            if (level == LogLevel.Warning)
            {
                warnings.Add(line);
            }
        };
        GameBoot.Start(run.World);
        return (run, display, warnings);
    }

    private static SettingsCard Card(GameRun run) => run.World.FindFirst<SettingsCard>()!;

    private static void Keys(GameRun run, string keys)
    {
        foreach (var name in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            run.Host.Input.Next(InputEvent.KeyPress(Enum.Parse<Key>(name)));
            run.Host.Input.Next(InputEvent.KeyRelease(Enum.Parse<Key>(name)));
            run.Host.Step();
        }
    }

    // From the top of the card, the keys that reach a row and change it.
    public static TheoryData<string, string> Changes => new()
    {
        // setting, keys from the card's first row
        { "volume", "Left Left Left" },
        { "fullscreen", "Down Enter" },
        { "vsync", "Down Down Space" },
        { "quality", "Down Down Down Right Right" },
        { "overlay", "Tab Tab Tab Tab Right" },
        { "colour assist", "Up Up Up Up Enter" },
        { "reduced motion", "Up Up Up Enter" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_setting_changes_what_it_names_and_holds_at_the_next_launch(string setting, string keys)
    {
        var store = new MemorySettings();
        var (run, display, _) = Boot(store);
        run.SettleMainMenu();
        // Both checks compare with this one value from the first launch; the second launch must
        // start on the turned value, so its own start would be no measure.
        var vsyncAtStart = run.World.Time.VSync;
        Keys(run, "Tab");
        Assert.True(Card(run).IsOpen);
        // The keys count from Volume, the first of nine rows, and go round: four Ups pass Done,
        // Controls and ReducedMotion and land on ColourAssist, three stop on ReducedMotion, and
        // four Tabs go down to Overlay.
        Keys(run, keys);
        Keys(run, "Escape");
        Assert.False(Card(run).IsOpen);

        void Check(GameRun r, Display d, bool afterRestart)
        {
            var settings = GameSettings.Of(r.World);
            switch (setting)
            {
                case "volume":
                    Assert.Equal(85, settings.Volume);
                    // Settings hold whole percents and the audio takes a fraction, so 85 becomes
                    // 0.85, compared to four decimals.
                    Assert.Equal(0.85f, r.Audio.Volume, 4);
                    break;
                case "fullscreen":
                    // The window keeps its own fullscreen state; the card only asks it.
                    Assert.True(afterRestart || d.Fullscreen);
                    break;
                case "vsync":
                    // The press turns over what the game started with, and that holds.
                    Assert.Equal(!vsyncAtStart, settings.VSync);
                    Assert.Equal(!vsyncAtStart, r.World.Time.VSync);
                    break;
                case "quality":
                    Assert.Equal(75, settings.RenderScale);
                    Assert.Equal(0.75f, d.RenderScale);
                    break;
                case "overlay":
                    Assert.True(settings.ShowOverlay);
                    Assert.True(d.ShowOverlay);
                    break;
                case "colour assist":
                    Assert.True(settings.ColourAssist);
                    // The assist recolours the track's trap material itself, so the test loads
                    // that and expects the palette's hazard colour for assist on.
                    Assert.Equal(GatePalette.Hazard(true), r.World.Resources.Load<Material>("Materials/Track/Trap").Color);
                    break;
                case "reduced motion":
                    Assert.True(settings.ReducedMotion);
                    break;
            }
        }

        Check(run, display, afterRestart: false);
        // The second game is checked straight after booting, with no frame stepped, so stored
        // settings must be applied during the boot. An empty warning list means that what the card
        // stored needed no mending.
        var (again, display2, warnings) = Boot(store);
        Check(again, display2, afterRestart: true);
        Assert.Empty(warnings);
    }

    /// <summary>
    /// An empty store gives vertical sync on. A 0 written between the two boots turns it off for
    /// the game booted after it.
    /// </summary>
    [Fact]
    public void Vertical_sync_is_on_until_the_player_turns_it_off()
    {
        var store = new MemorySettings();
        var (run, _, _) = Boot(store);
        run.SettleMainMenu();
        Assert.True(run.World.Time.VSync);
        store.SetInt(GameSettings.VSyncKey, 0);
        var (off, _, _) = Boot(store);
        off.SettleMainMenu();
        Assert.False(off.World.Time.VSync);
    }

    /// <summary>
    /// Repairs depend on the setting: the volume 250 is cut to 100, the switches 7 and -1 become 1,
    /// the scale 60 falls to 0, and the text "yes" is replaced by the int 0. They are written back
    /// to the store, which is why a second boot has nothing to warn about.
    /// </summary>
    [Fact]
    public void Stored_values_out_of_range_or_of_the_wrong_kind_are_mended_once_and_never_stop_the_game()
    {
        var store = new MemorySettings();
        store.SetInt(GameSettings.VolumeKey, 250);
        store.SetInt(GameSettings.VSyncKey, 7);
        store.SetInt(GameSettings.RenderScaleKey, 60);
        store.SetString(GameSettings.ColourAssistKey, "yes");
        store.SetInt(GameSettings.ReducedMotionKey, -1);
        store.SetInt(PlayerPreferences.COIN, 12);
        var (run, display, warnings) = Boot(store);
        run.SettleMainMenu();

        Assert.Equal(100, store.GetInt(GameSettings.VolumeKey));
        Assert.Equal(1, store.GetInt(GameSettings.VSyncKey));
        Assert.True(run.World.Time.VSync);
        Assert.Equal(0, store.GetInt(GameSettings.RenderScaleKey));
        Assert.Equal(SettingKind.Int, store.KindOf(GameSettings.ColourAssistKey));
        Assert.Equal(0, store.GetInt(GameSettings.ColourAssistKey));
        Assert.Equal(1, store.GetInt(GameSettings.ReducedMotionKey));
        Assert.Null(display.RenderScale);
        // The record beside the settings is untouched.
        Assert.Equal(12, PlayerPreferences.Instance.coins);
        var warning = Assert.Single(warnings);
        Assert.Contains("\"sfx_volume\" 250 -> 100", warning);
        Assert.Contains("\"colour_assist\" \"yes\" -> 0", warning);

        var (_, _, again) = Boot(store);
        Assert.Empty(again);
    }

    [Fact]
    public void The_keys_reach_every_row_round_the_card_and_Esc_closes_the_controls_then_the_card()
    {
        var (run, _, _) = Boot(new MemorySettings());
        run.SettleMainMenu();
        Keys(run, "Tab");
        var card = Card(run);
        var names = card.RowNames.ToList();
        Assert.Equal(["Volume", "Fullscreen", "VSync", "Quality", "Overlay", "ColourAssist", "ReducedMotion", "Controls", "Done"], names);
        var seen = new List<string>();
        // The focus is noted before the key, and Down and Tab take turns to show that they move
        // alike. Nine moves from Volume come round to Volume again.
        for (var i = 0; i < names.Count; i++)
        {
            seen.Add(card.Focused);
            Keys(run, i % 2 == 0 ? "Down" : "Tab");
        }
        Assert.Equal(names, seen);
        Assert.Equal("Volume", card.Focused);
        Keys(run, "Up");
        Assert.Equal("Done", card.Focused);

        // Up goes from Done to Controls, and Enter shows the controls; Escape takes away that
        // layer alone. The focus is still on Controls afterwards, so one Down reaches Done and
        // Space closes the card.
        Keys(run, "Up Enter");
        Assert.True(card.ShowsControls);
        Keys(run, "Escape");
        Assert.False(card.ShowsControls);
        Assert.True(card.IsOpen);
        Keys(run, "Down Space");
        Assert.False(card.IsOpen);
        Assert.False(run.World.IsPaused);
        Assert.Equal(SceneState.MainMenu, run.Session.state);
    }

    [Fact]
    public void The_gear_and_the_card_take_their_presses_and_never_start_a_run()
    {
        var (run, _, _) = Boot(new MemorySettings());
        run.SettleMainMenu();
        var card = Card(run);
        // The gear comes once the menu's fades are over.
        run.Host.StepUntil(() => card.ShowsGear, 120);
        var gear = UILayout.ScreenRect(card.Gear.SceneObject).Center;
        // Press and release fall in separate frames so that the state can be checked between them:
        // the press alone must not start a run, and the card is open once the gear is released.
        run.Host.Press(gear);
        run.Host.Step();
        Assert.Equal(SceneState.MainMenu, run.Session.state);
        run.Host.Release(gear);
        run.Host.Step();
        Assert.True(card.IsOpen);
        Assert.False(card.ShowsGear);

        // Presses all over the card, and on the dimmed screen round it, change settings at most.
        for (var y = 40; y < 840; y += 80)
        {
            run.Host.Tap(new Vector2(30, y));
            run.Host.Step(3);
        }
        Assert.Equal(SceneState.MainMenu, run.Session.state);
        Assert.True(card.IsOpen);
        // The left column's taps met the Controls button on their way down.
        Assert.True(card.ShowsControls);
        // The controls have to go first, so that the tap below meets the card's Done button.
        Keys(run, "Escape");
        var done = card.Transform.Find("SettingsCard")!.Find("Panel")!.Find("Done")!.SceneObject;
        run.Host.Tap(UILayout.PivotPoint(done));
        run.Host.Step(3);
        Assert.False(card.IsOpen);
        Assert.Equal(SceneState.MainMenu, run.Session.state);

        // Away from the gear, a press starts the run as ever, and the gear is gone with the menu.
        run.Host.Tap(new Vector2(240, 300));
        run.Host.Step();
        Assert.Equal(SceneState.InGame, run.Session.state);
        Assert.False(card.ShowsGear);
    }

    /// <summary>
    /// The pause card's second button opens the settings card and its third opens it straight at
    /// the controls. The pause card keeps its focus meanwhile, so another Down gets from one to the
    /// other. Opened at the controls, the card closes on a single Escape, unlike when they are
    /// reached from within it.
    /// </summary>
    [Fact]
    public void From_the_pause_card_the_card_opens_over_it_and_leaves_it_up_when_closed()
    {
        var (run, _, _) = Boot(new MemorySettings());
        run.StartRun();
        run.Host.StepSeconds(1);
        Keys(run, "P");
        var pause = run.World.FindFirst<PauseCard>()!;
        Keys(run, "Down Enter");
        var card = Card(run);
        Assert.True(card.IsOpen);
        Assert.False(card.ShowsControls);
        Keys(run, "Escape");
        Assert.False(card.IsOpen);
        Assert.True(pause.IsPaused);
        Assert.True(run.World.IsPaused);

        Keys(run, "Down Enter");
        Assert.True(card.ShowsControls);
        Keys(run, "Escape");
        Assert.False(card.IsOpen);
        Assert.True(pause.IsPaused);
        Keys(run, "Escape");
        Assert.False(pause.IsPaused);
        Assert.False(run.World.IsPaused);
        Assert.Equal(SceneState.InGame, run.Session.state);
    }

    // Levels with bend walls: their shake moves the wall the snake presses against.
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Reduced_motion_plays_a_level_in_the_same_frames_to_the_same_end(int level)
    {
        // One input script drives both plays, so if the shake altered the wall the snake meets,
        // the same presses would lead to another end, frame count or scene.
        var script = WinScript.Load(level);
        var (usual, _) = LevelWinTests.Play(level, script);
        var (still, trace) = LevelWinTests.Play(level, script, static s => s.SetInt(GameSettings.ReducedMotionKey, 1));
        Assert.Equal(UIState.SuccessLevel, still.Screens.guiActiveState);
        Assert.Equal(usual.World.Time.FrameCount, still.World.Time.FrameCount);
        // Every object of the game's world where it was, not only the same figures (the UI's pulses may differ).
        static string[] Scene(GameRun run)
        {
            // The strings are collected into an array before the document is disposed at the end
            // of the method; elements returned unread would point into a closed document.
            using var dump = JsonDocument.Parse(GameDump.ToJson(run.World));
            var root = dump.RootElement;
            return
            [
                .. root.EnumerateObject().Where(p => p.Name != "objects").Select(p => p.ToString()),
                .. root.GetProperty("objects").EnumerateArray()
                    .Where(o => !o.GetProperty("path").GetString()!.StartsWith("Main/GUI", StringComparison.Ordinal))
                    .Select(o => o.GetRawText()),
            ];
        }
        var (a, b) = (Scene(usual), Scene(still));
        // Finds the first index where the dumps differ within the shorter one, or -1. The lengths
        // are compared apart, since extra entries at the end of one dump would give -1 too.
        var first = Enumerable.Range(0, Math.Min(a.Length, b.Length)).FirstOrDefault(i => a[i] != b[i], -1);
        Assert.True(first < 0 && a.Length == b.Length, $"reduced motion changed the run:\n{(first < 0 ? "a count" : a[first] + "\n/ " + b[first])}\n{trace}");
    }

    [Fact]
    public void Reduced_motion_stills_the_head_s_glow()
    {
        // The head's glow in a run: breathing as usual, still with reduced motion.
        static List<float> Glow(bool reduced)
        {
            var store = new MemorySettings();
            // Written before the game is made, so the setting is already there at boot.
            store.SetInt(GameSettings.ReducedMotionKey, reduced ? 1 : 0);
            var run = new GameRun(store);
            run.StartRun();
            var material = run.Session.movement!.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
            var seen = new List<float>();
            for (var i = 0; i < 4; i++)
            {
                // Samples ten frames apart leave a breathing glow time to change; four equal
                // values mean it stands still.
                run.Host.Step(10);
                seen.Add(material.GetFloat(CharMovement.PulseProperty));
            }
            return seen;
        }
        Assert.True(Glow(reduced: false).Distinct().Count() > 1, "the usual glow breathes");
        Assert.Single(Glow(reduced: true).Distinct());
    }
}

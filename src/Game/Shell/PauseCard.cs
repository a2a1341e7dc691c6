using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// The desktop's pause: P, Esc or the window losing the focus during a run pause the world (no steps, tweens, timed
/// calls or sounds) under a dimmed "Paused" card with Resume, Settings, Controls and Main Menu (the middle two open the
/// <see cref="SettingsCard"/> over it); P, Esc or a click resumes. Esc on the main
/// menu asks before quitting, under the same kind of card. Lives in its own canvas, above the screens.
/// On either card the keys answer through the card's own buttons, wherever the mouse is: Up, Down or Tab move the
/// focus round the card (Up back, Down and Tab on; the focused button drawn a little larger; the top button, the one
/// that goes on playing, each time a card opens), Enter or
/// Space press the focused button, Esc goes on playing.
/// </summary>
/// <remarks>
/// Listens as an input system, so it still hears keys and clicks in paused frames, after the UI has run the buttons'
/// listeners of the frame. A paused frame runs nothing of the game, so the click that resumes never reaches it.
/// </remarks>
public sealed class PauseCard : Component, IInputSystem
{
    /// <summary>How much larger the focused button is drawn.</summary>
    public const float FocusScale = 1.08f;

    private SceneObject? _paused;
    private SceneObject? _quit;
    private readonly Button?[] _pausedAnswers = new Button?[4];
    private readonly Button?[] _quitAnswers = new Button?[2];
    private SettingsCard? _settings;
    private bool _buttonClicked;
    private int _focus;

    /// <summary>Whether the "Paused" card is up (and the world paused).</summary>
    public bool IsPaused => _paused is { ActiveSelf: true };

    /// <summary>Whether the question before quitting is up.</summary>
    public bool IsAskingToQuit => _quit is { ActiveSelf: true };

    /// <summary>The button Enter or Space would press on the card that is up, or null.</summary>
    public Button? Focused => Answers()?[_focus];

    protected override void OnCreated()
    {
        _paused = Transform.Find("Paused")?.SceneObject;
        _quit = Transform.Find("Quit")?.SceneObject;
        _pausedAnswers[0] = Listen(_paused, "Resume", Resume);
        _pausedAnswers[1] = Listen(_paused, "Settings", () => Settings?.Open());
        _pausedAnswers[2] = Listen(_paused, "Controls", () => Settings?.OpenControls());
        _pausedAnswers[3] = Listen(_paused, "MainMenu", BackToMainMenu);
        _quitAnswers[0] = Listen(_quit, "Stay", Resume);
        _quitAnswers[1] = Listen(_quit, "QuitGame", () => HostRequests.Of(World).RequestQuit());
        World.AddInputSystem(this);
    }

    /// <summary>Pauses the run under the card; does nothing outside a run or when already paused.</summary>
    public void Pause()
    {
        if (IsPaused || IsAskingToQuit || RootManager.gameplayManager is not { state: SceneState.InGame })
        {
            return;
        }
        Show(_paused);
    }

    /// <summary>Takes the card down and lets the world run again.</summary>
    public void Resume()
    {
        _paused?.SetActive(false);
        _quit?.SetActive(false);
        World.IsPaused = false;
        if (World.Services.Find<IAudioDevice>() is { } audio)
        {
            audio.Paused = false;
        }
    }

    // The settings card, on the scene's root beside this card's own object; null in a scene without one.
    private SettingsCard? Settings => _settings ??= Transform.Parent?.SceneObject.GetComponent<SettingsCard>();

    public void ProcessInput(Input input)
    {
        var clicked = _buttonClicked;
        _buttonClicked = false;
        // The settings card over this one has the keys and clicks; the frame it opens or closes in is its own too.
        if (Settings is { } settings && (settings.IsOpen || settings.TookKeysThisFrame))
        {
            return;
        }
        if (IsPaused || IsAskingToQuit)
        {
            var count = Answers()!.Length;
            if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Tab))
            {
                SetFocus((_focus + 1) % count);
            }
            else if (input.GetKeyDown(Key.Up))
            {
                SetFocus((_focus + count - 1) % count);
            }
            var cancel = input.GetKeyDown(Key.Escape) || (IsPaused && input.GetKeyDown(Key.P));
            // Space's own pointer press is at no place and clicks no button: the key answers through the focus.
            var click = input.PointerReleased && input.PointerUpPosition != InputEvent.NoPlace;
            if (!cancel && !clicked && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)))
            {
                Focused?.Click();
                _buttonClicked = false;
            }
            // A click anywhere resumes; a click on the card's own buttons has done its job already.
            else if (cancel || (IsPaused && click && !clicked))
            {
                Resume();
            }
            return;
        }
        var session = RootManager.gameplayManager;
        if (session is not { IsDestroyed: false })
        {
            return;
        }
        if (session.state == SceneState.InGame && (input.GetKeyDown(Key.P) || input.GetKeyDown(Key.Escape) || input.FocusWentAway))
        {
            Pause();
        }
        else if (session.state == SceneState.MainMenu && input.GetKeyDown(Key.Escape))
        {
            Show(_quit);
        }
    }

    private void Show(SceneObject? card)
    {
        card?.SetActive(true);
        SetFocus(0);
        World.IsPaused = true;
        if (World.Services.Find<IAudioDevice>() is { } audio)
        {
            audio.Paused = true;
        }
    }

    // Leaves the run: the coins of the run are kept, the level is built afresh and the main menu comes back.
    private void BackToMainMenu()
    {
        Resume();
        var session = RootManager.gameplayManager;
        if (session is not { state: SceneState.InGame })
        {
            return;
        }
        session.EndSession();
        RootManager.levelManager.OnLevelEnd();
        StartRoutine(MainMenuOnceTheHudIsIn(RootManager.uiManager));
        RootManager.audioManager.PlaySfx("Button", 1);
    }

    // The screens drop a request made while the run's HUD is coming in, and the HUD would overtake one made before
    // it: a run left in its first moments would keep the HUD over a session on the main menu for good.
    private static IEnumerator<Wait?> MainMenuOnceTheHudIsIn(GUIManager screens)
    {
        while (!screens.IsSettledIn(UIState.InGame))
        {
            yield return null;
        }
        screens.SetUIState(UIState.MainMenu, true, 0, 1);
    }

    private Button?[]? Answers() => IsPaused ? _pausedAnswers : IsAskingToQuit ? _quitAnswers : null;

    private void SetFocus(int focus)
    {
        _focus = focus;
        if (Answers() is not { } answers)
        {
            return;
        }
        for (var i = 0; i < answers.Length; i++)
        {
            if (answers[i] is { } b)
            {
                var k = i == _focus ? FocusScale : 1f;
                b.Transform.LocalScale = new System.Numerics.Vector3(k, k, 1);
            }
        }
    }

    private Button? Listen(SceneObject? card, string name, Action action)
    {
        if (card?.Transform.Find(name)?.SceneObject.GetComponent<Button>() is not { } button)
        {
            return null;
        }
        button.AddListener(() =>
        {
            _buttonClicked = true;
            action();
        });
        return button;
    }
}

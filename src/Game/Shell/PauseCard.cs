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
/// A card's buttons answer the pointer only on purpose: not for <see cref="ArmDelay"/> after the card opens or the
/// window gets the focus back, and not for a press where the pointer rested then, so the click meant to resume never
/// lands on "Main Menu" because the pointer happened to rest there (such a click resumes, as one off the buttons does).
/// The click that brings the window back (a press while the window has no focus, or in that first moment after) does
/// nothing at all, and neither does the release of a press held since before the card came up.
/// </summary>
/// <remarks>
/// Listens as an input system, so it still hears keys and clicks in paused frames, after the UI has run the buttons'
/// listeners of the frame. A paused frame runs nothing of the game, so the click that resumes never reaches it.
/// </remarks>
public sealed class PauseCard : Component, IInputSystem
{
    /// <summary>How much larger the focused button is drawn.</summary>
    public const float FocusScale = 1.08f;

    /// <summary>Real seconds after a card opens or the focus comes back during which its buttons ignore the pointer.</summary>
    public const double ArmDelay = 0.35;

    /// <summary>How far, in screen pixels, the pointer must move from where it rested before a card's buttons take it.</summary>
    public const float ArmMove = 6f;

    private SceneObject? _paused;
    private SceneObject? _quit;
    private readonly Button?[] _pausedAnswers = new Button?[4];
    private readonly Button?[] _quitAnswers = new Button?[2];
    private SettingsCard? _settings;
    private bool _buttonClicked;
    private int _focus;
    private bool _windowFocused = true;
    private double _armAt;
    private System.Numerics.Vector2 _restAt;
    private bool _swallow;
    private bool _pressedOnCard;
    private bool _moved;
    private bool _keyAnswer;

    /// <summary>
    /// Room a card leaves at the canvas's left, bottom, right and top edges, in canvas units: the top keeps the HUD's
    /// strip (coin counter and level bar, down to 154) clear. A card taller than the rest (a landscape window's short
    /// canvas) is scaled down to fit.
    /// </summary>
    public static readonly System.Numerics.Vector4 CardMargins = new(12, 12, 12, 164);

    private System.Numerics.Vector2 _pausedAt;
    private System.Numerics.Vector2 _quitAt;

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
        _pausedAt = _paused?.GetComponent<RectTransform>()?.AnchoredPosition ?? default;
        _quitAt = _quit?.GetComponent<RectTransform>()?.AnchoredPosition ?? default;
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
        var swallowed = Watch(input);
        // The settings card over this one has the keys and clicks; the frame it opens or closes in is its own too.
        if (Settings is { } settings && (settings.IsOpen || settings.TookKeysThisFrame))
        {
            return;
        }
        if (IsPaused || IsAskingToQuit)
        {
            // Every frame the card is up: the window may change size under it.
            Fit();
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
            var click = input.PointerReleased && input.PointerUpPosition != InputEvent.NoPlace && !swallowed;
            if (!cancel && !clicked && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)))
            {
                _keyAnswer = true;
                Focused?.Click();
                _keyAnswer = false;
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

    // Follows the frame's events in order: the focus, where the pointer rests, and whether a press is the click that
    // brings the window back. True when this frame's release ends such a press.
    private bool Watch(Input input)
    {
        var up = IsPaused || IsAskingToQuit;
        var swallowed = false;
        foreach (var e in input.Events)
        {
            switch (e.Kind)
            {
                case InputEventKind.FocusLost:
                    _windowFocused = false;
                    break;
                case InputEventKind.FocusGained:
                    _windowFocused = true;
                    Disarm(input.PointerPosition);
                    break;
                case InputEventKind.PointerMove:
                    _moved |= System.Numerics.Vector2.Distance(e.Position, _restAt) > ArmMove;
                    break;
                case InputEventKind.PointerDown when e.Position != InputEvent.NoPlace:
                    _pressedOnCard = up;
                    if (up && (!_windowFocused || World.Time.RealTimeAsDouble < _armAt))
                    {
                        // A click on a window without the focus gives it the focus, whether or not that is reported.
                        _swallow = true;
                        _windowFocused = true;
                        Disarm(e.Position);
                    }
                    break;
                case InputEventKind.PointerUp when e.Position != InputEvent.NoPlace:
                    // A press made before the card came up (held through the run) ends without a click.
                    swallowed |= _swallow || !_pressedOnCard;
                    _swallow = false;
                    _pressedOnCard = false;
                    break;
            }
        }
        return swallowed;
    }

    // The buttons stop taking the pointer for a moment, and then take only presses away from here.
    private void Disarm(System.Numerics.Vector2 restAt)
    {
        _armAt = World.Time.RealTimeAsDouble + ArmDelay;
        _restAt = restAt;
        _moved = false;
    }

    // Whether a button's click is one the player meant: any click but the pointer's, or a pointer click after the
    // moment of rest, pressed away from where the pointer rested, and not the click that brought the window back.
    // Runs inside the UI's pass, before this frame's events reach Watch.
    private bool OnPurpose()
    {
        var input = World.Input;
        return _keyAnswer || !input.PointerReleased || (!_swallow && (_pressedOnCard || input.PointerWentDown) && _windowFocused
            && World.Time.RealTimeAsDouble >= _armAt && (_moved || System.Numerics.Vector2.Distance(input.PointerDownPosition, _restAt) > ArmMove));
    }

    private void Show(SceneObject? card)
    {
        card?.SetActive(true);
        Fit();
        Disarm(World.Input.PointerPosition);
        SetFocus(0);
        World.IsPaused = true;
        if (World.Services.Find<IAudioDevice>() is { } audio)
        {
            audio.Paused = true;
        }
    }

    // The card that is up, with its panel whole inside the room the canvas leaves.
    private void Fit()
    {
        if (IsPaused && _paused!.Transform.Find("Panel") is { } panel)
        {
            UIFit.KeepInside(_paused, panel.SceneObject, _pausedAt, CardMargins);
        }
        if (IsAskingToQuit && _quit!.Transform.Find("Panel") is { } quitPanel)
        {
            UIFit.KeepInside(_quit, quitPanel.SceneObject, _quitAt, CardMargins);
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
            if (!OnPurpose())
            {
                return;
            }
            _buttonClicked = true;
            action();
        });
        return button;
    }
}

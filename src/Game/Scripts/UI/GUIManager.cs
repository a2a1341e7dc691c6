using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// The screens, in a plain form: the state machine of the end-of-level flow with its settle times and guards, the
/// progress bar, the coin counter number and the two end screens with their buttons. Intros are timed calls, not tweens.
/// </summary>
public sealed class GUIManager : QuillBehavior
{
    private const float DimDuration = 0.25f;
    private const float MainMenuSettle = 0.25f;
    private const float InGameSettle = 0.55f;
    private const float EndScreenSettle = 0.5f;

    private int _currentLevel = 1;
    private int _currentCoinAmount;
    private Transform? _playerTransform;
    private bool _isTransition;
    private bool _buttonState;
    private int _counter;

    [Authored]
    private SceneObject? _levelFailedSectionUi = null;

    [Authored]
    private SceneObject? _levelSuccessSectionUi = null;

    [Authored]
    private SceneObject? _dimBgPanel = null;

    [Authored]
    private Slider? _levelProgressBar;

    /// <summary>The state the screens have settled in.</summary>
    public UIState guiActiveState = UIState.Preload;

    /// <summary>The level progress bar of the HUD.</summary>
    public Slider LevelProgressBar
    {
        get => _levelProgressBar ?? throw new InvalidOperationException("The screens have no progress bar.");
        set => _levelProgressBar = value;
    }

    /// <summary>The number the HUD coin counter shows.</summary>
    internal int CoinCounter => _counter;

    internal Transform? PlayerTransform => _playerTransform;

    /// <summary>The stored level as read by the last accepted state change.</summary>
    internal int ShownLevel => _currentLevel;

    /// <summary>The one way to change screens. Dropped while an intro is playing.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="uiState"/> is <see cref="UIState.Preload"/> or undefined.</exception>
    public void SetUIState(UIState uiState, bool delayBeforeTransition, float levelCoinCollectedAmount, float gainedMultiplier)
    {
        if (_isTransition)
        {
            return;
        }
        var record = PlayerPreferences.Instance;
        _currentLevel = record.GetLevel();
        _currentCoinAmount = record.coins;
        var delay = delayBeforeTransition ? 0.25f : 0.1f;
        switch (uiState)
        {
            case UIState.MainMenu:
                KillEndScreens();
                animManager.CallAfter(() =>
                {
                    _counter = _currentCoinAmount;
                    Settle(UIState.MainMenu, MainMenuSettle);
                }, delay);
                break;
            case UIState.InGame:
                _counter = 0;
                KillEndScreens();
                animManager.CallAfter(() => Settle(UIState.InGame, InGameSettle), delay);
                break;
            case UIState.FailLevel:
                DoDimBg(() => OpenEndScreen(_levelFailedSectionUi, UIState.FailLevel));
                break;
            case UIState.SuccessLevel:
                var earned = (int)(levelCoinCollectedAmount * gainedMultiplier);
                DoDimBg(() =>
                {
                    OpenEndScreen(_levelSuccessSectionUi, UIState.SuccessLevel);
                    AddCollectibleToUI(earned, 100, 1, false, false, Vector3.Zero);
                });
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(uiState), uiState, "No screen for this state.");
        }
    }

    /// <summary>Adds coins to the HUD counter (not to the stored coins) and plays "CoinCollect".</summary>
    public void AddCollectibleToUI(int amountToAdd, float iconSpreadFactor, float animSpeedMultiplier, bool textActive, bool centerPlayer, Vector3 fromPosition)
    {
        audioManager.PlaySfx("CoinCollect", 1);
        _counter += amountToAdd;
    }

    /// <summary>The player to start flying coins from.</summary>
    public void SetPlayer(Transform player) => _playerTransform = player;

    protected override void OnCreated()
    {
        RootManager.uiManager = this;
        World.Time.VSync = false;
        World.Time.TargetFrameRate = 60;
        var s = World.Screen;
        World.Screen.SetResolution(480, (int)(s.Height / (float)s.Width * 480f));
        foreach (var section in new[] { _levelSuccessSectionUi, _levelFailedSectionUi })
        {
            if (section is null)
            {
                continue;
            }
            var isSuccess = section == _levelSuccessSectionUi;
            Bind(section, "ButtonRewarded", ButtonType.Rewarded, isSuccess);
            Bind(section, "ButtonNormal", ButtonType.Normal, isSuccess);
        }
    }

    protected override void OnFirstRun()
    {
        LoadManagers();
        SetUIState(UIState.MainMenu, true, 0, 1);
    }

    private void Bind(SceneObject section, string name, ButtonType type, bool isSuccess)
    {
        var button = section.Transform.Find(name)?.SceneObject.GetComponent<Button>()
            ?? throw new InvalidOperationException($"The end screen '{section.Name}' has no button '{name}'.");
        button.AddListener(isSuccess ? () => LevelSuccessButtons(type) : () => LevelFailButtons(type));
    }

    private void LevelSuccessButtons(ButtonType buttonType) => EndButtons(buttonType, success: true);

    private void LevelFailButtons(ButtonType buttonType) => EndButtons(buttonType, success: false);

    private void EndButtons(ButtonType buttonType, bool success)
    {
        if (!_buttonState)
        {
            return;
        }
        _buttonState = false;
        if (!Enum.IsDefined(buttonType))
        {
            throw new ArgumentOutOfRangeException(nameof(buttonType), buttonType, "Not a button of the end screens.");
        }
        // Order matters: the main menu reads the stored level and coins that the first two calls change.
        gameplayManager.EndSession();
        if (success)
        {
            levelManager.OnLevelSuccess();
        }
        else
        {
            levelManager.OnLevelFail();
        }
        SetUIState(UIState.MainMenu, true, 0, 1);
        audioManager.PlaySfx("Button", 1);
    }

    private void Settle(UIState state, float after)
    {
        _isTransition = true;
        animManager.CallAfter(() =>
        {
            _isTransition = false;
            guiActiveState = state;
        }, after);
    }

    private void DoDimBg(Action doOnComplete)
    {
        if (_dimBgPanel is null || _dimBgPanel.ActiveSelf)
        {
            return;
        }
        _dimBgPanel.SetActive(true);
        animManager.CallAfter(doOnComplete, DimDuration);
    }

    private void OpenEndScreen(SceneObject? screen, UIState state)
    {
        if (screen is null || screen.ActiveSelf)
        {
            return;
        }
        screen.SetActive(true);
        _isTransition = true;
        animManager.CallAfter(() =>
        {
            _isTransition = false;
            _buttonState = true;
            guiActiveState = state;
        }, EndScreenSettle);
    }

    private void KillEndScreens()
    {
        var anyOpen = false;
        foreach (var screen in new[] { _levelSuccessSectionUi, _levelFailedSectionUi })
        {
            if (screen is { ActiveSelf: true })
            {
                anyOpen = true;
                animManager.CallAfter(() => screen.SetActive(false), 0.3f);
            }
        }
        if (anyOpen && _dimBgPanel is { ActiveSelf: true } dim)
        {
            animManager.CallAfter(() => dim.SetActive(false), DimDuration);
        }
    }
}

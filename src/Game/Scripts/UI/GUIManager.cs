using System.Globalization;
using System.Numerics;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Game;

/// <summary>
/// Owns every screen of the game: the main menu (levels strip and controls hint), the in-game HUD (progress bar,
/// coin counter, floating and pop-up texts), the success and fail screens and the dimming panel under them.
/// <see cref="SetUIState"/> is the one way to change screens; <see cref="guiActiveState"/> tells where they settled.
/// </summary>
/// <remarks>
/// Split by section: the names of the authored UI and the check that it holds them (GUIManager.Layout.cs), the state
/// machine and dimming (GUIManager.States.cs), the end screens (GUIManager.EndScreens.cs),
/// the HUD (GUIManager.Hud.cs), the levels strip (GUIManager.LevelsStrip.cs) and the controls hint
/// (GUIManager.ControlsHint.cs). Every visual change is a tween; nothing here runs per frame but the keys.
/// </remarks>
public sealed partial class GUIManager : QuillBehavior
{
    private const int LevelCount = 5;
    private const float UiNotSpecificAnimDuration = 0.5f;
    private const float NonRewardedButtonDelay = 1.5f;
    private const float RewardedCoinMultiplier = 4.0f;
    private const float AddCollectibleAnimDuration = 1.5f;
    private const float DefaultCollectibleSpreadFactor = -200.0f;
    private const int MaxIconAmount = 1;
    private const string ControllerUiTitle = "DRAG TO MOVE";
    private const float ControlSectionFadeInDuration = 0.5f;
    private const float ControllerUiFingerSpeed = 1.0f;
    private const float LevelsAnimDuration = 0.25f;
    private const bool BossLevelActive = true;
    private const bool KeysLevelsActive = true;
    private const int KeyLevelsDivider = 2;
    private const float DimDuration = 0.25f;
    private const float DimAmount = 0.5f;
    private const float EndScreenMargin = 8;

    private int _currentLevel = 1;
    private int _currentCoinAmount;
    private readonly string[] SuccessTexts = ["Great!", "Awesome!", "Perfect!", "Success!"];
    private readonly string[] FailTexts = ["Unlucky", "Failed", "Try Again"];
    private SceneObject? _mainCamera;
    private Transform? _playerTransform;
    private bool _isTransition;

    /// <summary>The state the screens have settled in (not the one last asked for); a run starts only in <see cref="UIState.MainMenu"/>.</summary>
    public UIState guiActiveState = UIState.Preload;

    private bool _floatingTextOnGoing;
    private bool _popTextOnGoing;

    /// <summary>Seconds a pop-up text stays before it fades.</summary>
    public float _popTextDuration = 1;

    private UIText popupText = null!;
    private Button rewardedSuccessButton = null!;
    private Button rewardedFailButton = null!;
    private Button normalSuccessButton = null!;
    private Button normalFailButton = null!;
    private bool _buttonState;
    private SceneObject _levelFailedSectionUi = null!;
    private SceneObject _levelSuccessSectionUi = null!;
    private SceneObject _levelProgressSectionUi = null!;
    private readonly GameType GameType = GameType.Normal;
    private Slider _levelProgressBar = null!;
    private SceneObject _collectibleUi = null!;
    private SceneObject _collectibleUiText = null!;
    private SceneObject _collectibleUiBg = null!;
    private SceneObject _collectibleUiIcon = null!;
    private readonly ControllerType ControllerType = ControllerType.DragSideWays;
    private SceneObject _controllerUi = null!;
    private Sequence? _fingerSeq;
    private (int Width, int Height, Rect SafeArea) _endScreensFitFor;
    private Sprite _levelCompletedSprite = null!;
    private Sprite _levelNextSprite = null!;
    private Sprite _levelCurrentSprite = null!;
    private SceneObject _levelsSectionUi = null!;
    private SceneObject _dimBgPanel = null!;

    /// <summary>The HUD's level progress bar: the session sets its maximum to the finish line's z and its value to the player's z.</summary>
    public Slider LevelProgressBar
    {
        get => _levelProgressBar;
        set => _levelProgressBar = value;
    }

    /// <summary>The number the HUD coin counter shows now.</summary>
    internal int CoinCounter => ReadInt(_collectibleUiText.GetComponent<UIText>()!.Text);

    internal Transform? PlayerTransform => _playerTransform;

    /// <summary>The stored level as read by the last accepted state change.</summary>
    internal int ShownLevel => _currentLevel;

    /// <summary>Stores the player the flying coins start from; the session calls it for every player it builds.</summary>
    public void SetPlayer(Transform player) => _playerTransform = player;

    protected override void OnCreated()
    {
        RootManager.uiManager = this;
        World.Time.VSync = false;
        World.Time.TargetFrameRate = 60;
        var screen = World.Screen;
        World.Screen.SetResolution(480, (int)(screen.Height / (float)screen.Width * 480f));

        var own = SceneObject;
        var safeArea = Child(own, SafeAreaName);
        _dimBgPanel = Child(safeArea, DimObjBgName);
        _controllerUi = Child(safeArea, ControllerUiObjName);
        _levelsSectionUi = Child(safeArea, LevelsSectionObjName);
        _levelProgressSectionUi = Child(safeArea, LevelProgressSectionObjName);
        _levelProgressBar = _levelProgressSectionUi.GetComponentInChildren<Slider>(includeInactive: true)
            ?? throw new InvalidOperationException($"'{LevelProgressSectionObjName}' holds no slider.");
        _collectibleUi = Child(safeArea, CollectibleUiObjName);
        _collectibleUiBg = Child(_collectibleUi, CollectibleBgName);
        _collectibleUiText = Child(_collectibleUi, CollectibleTextName);
        _collectibleUiIcon = Child(_collectibleUi, CollectibleIconName);
        _levelSuccessSectionUi = Child(own, LevelSuccessSectionUiObjName);
        popupText = Child(own, PopUpTextName).GetComponent<UIText>() ?? throw new InvalidOperationException($"'{PopUpTextName}' has no text label.");
        _levelFailedSectionUi = Child(own, LevelFailedSectionUiObjName);
        rewardedSuccessButton = ButtonOf(_levelSuccessSectionUi, ButtonRewardedName);
        normalSuccessButton = ButtonOf(_levelSuccessSectionUi, ButtonNormalName);
        rewardedFailButton = ButtonOf(_levelFailedSectionUi, ButtonRewardedName);
        normalFailButton = ButtonOf(_levelFailedSectionUi, ButtonNormalName);
        CheckLayout();

        _mainCamera = World.FindWithTag(GameTags.MainCamera);
        _levelCompletedSprite = World.Resources.Load<Sprite>("Canvas/levelCompleted");
        _levelNextSprite = World.Resources.Load<Sprite>("Canvas/levelNext");
        _levelCurrentSprite = World.Resources.Load<Sprite>("Canvas/levelCurrent");

        rewardedSuccessButton.AddListener(() => LevelSuccessButtons(ButtonType.Rewarded));
        normalSuccessButton.AddListener(() => LevelSuccessButtons(ButtonType.Normal));
        rewardedFailButton.AddListener(() => LevelFailButtons(ButtonType.Rewarded));
        normalFailButton.AddListener(() => LevelFailButtons(ButtonType.Normal));
    }

    protected override void OnFirstRun()
    {
        LoadManagers();
        SetUIState(UIState.MainMenu, true, 0, 1);
    }

    protected override void OnFrame()
    {
        // A resize or a fullscreen switch changes the room an open end screen has.
        var fitFor = (World.Screen.Width, World.Screen.Height, World.Screen.SafeArea);
        if (fitFor != _endScreensFitFor)
        {
            _endScreensFitFor = fitFor;
            foreach (var screen in (ReadOnlySpan<SceneObject>)[_levelSuccessSectionUi, _levelFailedSectionUi])
            {
                if (screen.ActiveSelf)
                {
                    FitEndScreen(screen);
                }
            }
        }
        var input = World.Input;
        // Keyboard players press the end screen's main button, the one that shows first and pulses.
        if (_buttonState && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)))
        {
            if (_levelSuccessSectionUi.ActiveSelf)
            {
                rewardedSuccessButton.Click();
            }
            else if (_levelFailedSectionUi.ActiveSelf)
            {
                rewardedFailButton.Click();
            }
        }
        // Debugging aids only: G shows test text, H jumps into the run.
        if (!GameOptions.Of(World).DebugKeys)
        {
            return;
        }
        if (input.GetKeyDown(Key.G))
        {
            PopText("asd" + World.Time.DeltaTime.ToString(CultureInfo.InvariantCulture), false, "#FFFFFF");
        }
        // Through the session, not the screens alone: switching only the screens to the HUD stranded the session on
        // a main menu no press could leave, and on an end screen hid the one button that ends the session.
        if (input.GetKeyDown(Key.H) && gameplayManager.state == SceneState.MainMenu)
        {
            gameplayManager.StartGame();
        }
    }

    // The player asked for no pulses: each pulse still runs for its time, to the value it starts from.
    private bool ReducedMotion => GameSettings.ReducesMotion(World);

    /// <summary>Activates or deactivates <paramref name="guiName"/>; nothing else.</summary>
    private static void GuiActiveState(bool activeState, SceneObject guiName) => guiName.SetActive(activeState);

    private static SceneObject Child(SceneObject parent, string name) =>
        parent.Transform.Find(name)?.SceneObject
        ?? throw new InvalidOperationException($"The UI object '{parent.Name}' has no child '{name}'.");

    private static Button ButtonOf(SceneObject screen, string name) =>
        Child(screen, name).GetComponent<Button>() ?? throw new InvalidOperationException($"'{screen.Name}/{name}' is not a button.");

    private static UIText TextOf(SceneObject o) =>
        o.GetComponent<UIText>() ?? throw new InvalidOperationException($"'{o.Name}' has no text label.");

    private static UIImage ImageOf(SceneObject o) =>
        o.GetComponent<UIImage>() ?? throw new InvalidOperationException($"'{o.Name}' has no image.");

    /// <summary>
    /// Fades the object's colour: its image and its text label, whichever it has (a picture with a caption fades as one).
    /// Returns the image's tween when there is one, else the label's.
    /// </summary>
    private static Tween Fade(SceneObject o, float alpha, float duration)
    {
        Tween? first = null;
        if (o.GetComponent<UIImage>() is { } image)
        {
            first = image.TweenAlpha(alpha, duration);
        }
        if (o.GetComponent<UIText>() is { } text)
        {
            var t = text.TweenAlpha(alpha, duration);
            first ??= t;
        }
        return first ?? throw new InvalidOperationException($"'{o.Name}' has neither an image nor a text label to fade.");
    }

    /// <summary>Scales the object to (s, s, s).</summary>
    private static ValueTween<Vector3> ScaleTo(SceneObject o, float s, float duration) => o.Transform.TweenScale(s, duration);

    /// <summary>A float in its shortest form without trailing zeros, as players read it: 1, 2.5, 48.</summary>
    internal static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The whole number a counter shows (digits only, separators and signs dropped); 0 when there is none.</summary>
    private static int ReadInt(string text)
    {
        var digits = new string([.. text.Where(char.IsAsciiDigit)]);
        return long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? (int)Math.Min(n, int.MaxValue) : 0;
    }
}

using System.Numerics;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Game;

/// <summary>The success and fail screens that follow a run, and their two buttons.</summary>
public sealed partial class GUIManager
{
    /// <summary>Opens the success screen for <paramref name="levelCoinCollectedAmount"/> coins times <paramref name="gainedMultiplier"/>; it settles when "ButtonBg" is in.</summary>
    private void InitLevelSuccessSectionUi(float levelCoinCollectedAmount, float gainedMultiplier)
    {
        var screen = _levelSuccessSectionUi;
        if (screen.ActiveSelf)
        {
            return;
        }
        GuiActiveState(true, screen);
        FitEndScreen(screen);
        var n = levelCoinCollectedAmount;
        var m = gainedMultiplier;

        Fade(Child(screen, TitleBgName), 1, UiNotSpecificAnimDuration);
        var title = Child(screen, TitleTextName);
        Fade(title, 1, UiNotSpecificAnimDuration);
        TextOf(title).Text = SuccessTexts[World.Random.Next(SuccessTexts.Length)];

        var multiplier = Child(screen, MultiplierAmountTextName);
        Fade(multiplier, 1, UiNotSpecificAnimDuration);
        TextOf(multiplier).Text = Number(m) + "x";

        var icon = Child(screen, CollectibleIconName);
        var iconAt = ScreenPoint(icon);

        var earned = Child(screen, EarnedAmountTextName);
        var earnedCoins = (int)(n * m);
        Fade(earned, 1, UiNotSpecificAnimDuration);
        TextOf(earned).TweenCounter(0, earnedCoins, 0.75f, thousands: true);

        Fade(icon, 1, 0.25f).OnDone(() => AddCollectibleToUI(earnedCoins, 100, 1, false, false, iconAt + new Vector3(75, -50, 0)));

        var rewarded = Child(screen, ButtonRewardedName);
        TextOf(Child(rewarded, RewardedMultiplierAmountTextName)).Text = Number(m * RewardedCoinMultiplier) + "x";
        TextOf(Child(rewarded, EarnedAmountTextButtonRewardedName)).Text = Number(n * RewardedCoinMultiplier * m);

        _isTransition = true;
        Fade(Child(screen, ButtonBgName), 1, UiNotSpecificAnimDuration).OnDone(() => Settle(UIState.SuccessLevel));
        GrowAndPulse(rewarded);
        Fade(Child(screen, RewardedIconName), 1, UiNotSpecificAnimDuration);

        var normal = Child(screen, ButtonNormalName);
        TextOf(Child(normal, NormalMultiplierAmountTextName)).Text = Number(m) + "x";
        TextOf(Child(normal, EarnedAmountTextButtonNormalName)).Text = Number(n * m);
        ScaleTo(normal, 0.65f, UiNotSpecificAnimDuration).SetDelay(NonRewardedButtonDelay);
    }

    /// <summary>Opens the fail screen; it settles when "ButtonBg" is in.</summary>
    private void InitLevelFailedSectionUi()
    {
        var screen = _levelFailedSectionUi;
        if (screen.ActiveSelf)
        {
            return;
        }
        GuiActiveState(true, screen);
        FitEndScreen(screen);
        Fade(Child(screen, TitleBgName), 1, UiNotSpecificAnimDuration);
        var title = Child(screen, TitleTextName);
        Fade(title, 1, UiNotSpecificAnimDuration);
        TextOf(title).Text = FailTexts[World.Random.Next(FailTexts.Length)];
        // Faded in with the title, since closing fades it out: otherwise it would stay transparent after the first close.
        Fade(Child(screen, SadFaceName), 1, UiNotSpecificAnimDuration);

        _isTransition = true;
        Fade(Child(screen, ButtonBgName), 1, UiNotSpecificAnimDuration).OnDone(() => Settle(UIState.FailLevel));
        GrowAndPulse(Child(screen, ButtonRewardedName));
        ScaleTo(Child(screen, ButtonNormalName), 0.65f, UiNotSpecificAnimDuration).SetDelay(NonRewardedButtonDelay);
    }

    private void KillLevelSuccessSectionUi()
    {
        var screen = _levelSuccessSectionUi;
        if (!screen.ActiveSelf)
        {
            return;
        }
        Fade(Child(screen, TitleTextName), 0, 0.25f);
        Fade(Child(screen, MultiplierAmountTextName), 0, 0.25f);
        Fade(Child(screen, EarnedAmountTextName), 0, UiNotSpecificAnimDuration);
        Fade(Child(screen, CollectibleIconName), 0, 0.25f);
        Fade(Child(screen, ButtonBgName), 0, 0.25f);
        var rewarded = Child(screen, ButtonRewardedName);
        World.Tweens().Kill(rewarded.Transform);
        ScaleTo(rewarded, 0, 0.25f);
        Fade(Child(screen, RewardedIconName), 0, 0.25f);
        var normal = Child(screen, ButtonNormalName);
        World.Tweens().Kill(normal.Transform);
        ScaleTo(normal, 0, 0.25f);
        // Switched off while "EarnedAmountText" is still fading: this cuts its fade short.
        Fade(Child(screen, TitleBgName), 0, 0.3f).OnDone(() => GuiActiveState(false, screen));
        KillDimBg();
    }

    private void KillLevelFailedSectionUi()
    {
        var screen = _levelFailedSectionUi;
        if (!screen.ActiveSelf)
        {
            return;
        }
        Fade(Child(screen, TitleBgName), 0, 0.25f);
        Fade(Child(screen, TitleTextName), 0, 0.25f);
        Fade(Child(screen, SadFaceName), 0, 0.25f);
        Fade(Child(screen, ButtonBgName), 0, 0.25f);
        var rewarded = Child(screen, ButtonRewardedName);
        World.Tweens().Kill(rewarded.Transform);
        ScaleTo(rewarded, 0, 0.25f);
        var normal = Child(screen, ButtonNormalName);
        World.Tweens().Kill(normal.Transform);
        ScaleTo(normal, 0, 0.3f).OnDone(() => GuiActiveState(false, screen));
        KillDimBg();
    }

    /// <summary>Either success button: the session ends, the win is recorded, the main menu follows.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="buttonType"/> is not a <see cref="ButtonType"/> (the screen takes no further press).</exception>
    private void LevelSuccessButtons(ButtonType buttonType) => EndButtons(buttonType, success: true);

    /// <summary>Either fail button: the session ends, the loss is recorded, the main menu follows.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="buttonType"/> is not a <see cref="ButtonType"/> (the screen takes no further press).</exception>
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
        // Binding order: the main menu reads the stored level and coins that the first two calls change.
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

    /// <summary>
    /// Keeps an end screen clear of the HUD's counter and progress bar above it: in a short picture (a fullscreen window
    /// on a landscape monitor is 3:4) the screen, title to panel, is scaled down and lowered into the room between the
    /// HUD and the safe area's bottom. Where it fits as authored it stays as authored.
    /// </summary>
    private void FitEndScreen(SceneObject screen)
    {
        var rt = screen.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"'{screen.Name}' has no rectangle transform.");
        rt.AnchoredPosition = Vector2.Zero;
        screen.Transform.LocalScale = Vector3.One;
        var title = UILayout.ScreenRect(Child(screen, TitleBgName));
        var panel = UILayout.ScreenRect(Child(screen, ButtonBgName));
        var top = MathF.Max(title.YMax, panel.YMax);
        var bottom = MathF.Min(title.Y, panel.Y);
        var hud = MathF.Min(UILayout.ScreenRect(_levelProgressSectionUi).Y, UILayout.ScreenRect(_collectibleUi).Y);
        var ceiling = hud - EndScreenMargin;
        var floor = World.Screen.SafeArea.Y + EndScreenMargin;
        if (top <= ceiling && bottom >= floor)
        {
            return;
        }
        var k = Math.Clamp((ceiling - floor) / (top - bottom), 0.1f, 1f);
        // Scaled about its pivot, the screen's middle goes to pivot + k (middle - pivot); then it is moved to the room's middle.
        var pivot = UILayout.PivotPoint(screen).Y;
        var middle = (top + bottom) / 2;
        screen.Transform.LocalScale = new Vector3(k, k, 1);
        rt.AnchoredPosition = new Vector2(0, ((ceiling + floor) / 2) - (pivot + (k * (middle - pivot))));
    }

    /// <summary>An end screen has settled: it takes one press from now on.</summary>
    private void Settle(UIState state)
    {
        _isTransition = false;
        _buttonState = true;
        guiActiveState = state;
    }

    /// <summary>The rewarded button grows in over 0.25 s, then pulses between 0.75 and 0.8 for as long as it shows (with reduced motion it holds at 0.75).</summary>
    private static void GrowAndPulse(SceneObject button) =>
        ScaleTo(button, 0.75f, 0.25f).OnDone(() =>
            ScaleTo(button, GameSettings.ReducesMotion(button.World) ? 0.75f : 0.8f, 0.25f).SetEase(Ease.InOutSine).SetLoops(Tween.Forever, LoopKind.Yoyo));
}

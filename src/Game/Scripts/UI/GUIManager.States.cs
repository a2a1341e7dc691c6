using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Game;

/// <summary>The screen-state machine: the one entry point, its transition lock, and the dimming panel under the end screens.</summary>
public sealed partial class GUIManager
{
    /// <summary>
    /// Changes screens. While an intro is playing (<c>_isTransition</c>) the request is dropped, not queued. The main
    /// menu and the HUD set up their sections 0.25 s later (0.1 s with <paramref name="delayBeforeTransition"/> false);
    /// an end screen opens when the dimming panel has faded in. Only <see cref="UIState.SuccessLevel"/> reads the coins
    /// and the multiplier; every other caller passes 0 and 1.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="uiState"/> is <see cref="UIState.Preload"/> or undefined (raised after the stored record was read).</exception>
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
                KillLevelProgressSection();
                KillLevelSuccessSectionUi();
                KillLevelFailedSectionUi();
                animManager.CallAfter(() =>
                {
                    ResetCoinNumerator(_currentCoinAmount);
                    InitLevelsSection();
                    InitControlsSection();
                    InitCollectibleSection();
                }, delay);
                break;
            case UIState.InGame:
                ResetCoinNumerator(0);
                KillLevelsSection();
                KillControlsSection();
                KillLevelSuccessSectionUi();
                KillLevelFailedSectionUi();
                animManager.CallAfter(() =>
                {
                    InitCollectibleSection();
                    InitLevelProgressSection();
                }, delay);
                break;
            case UIState.FailLevel:
                DoDimBg(InitLevelFailedSectionUi);
                break;
            case UIState.SuccessLevel:
                DoDimBg(() => InitLevelSuccessSectionUi(levelCoinCollectedAmount, gainedMultiplier));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(uiState), uiState, "No screen shows this state.");
        }
    }

    /// <summary>Whether the screens have settled in <paramref name="state"/>, with no change of screens under way.</summary>
    internal bool IsSettledIn(UIState state) => guiActiveState == state && !_isTransition;

    /// <summary>Shows the dimming panel and runs <paramref name="doOnComplete"/> when it is in; does nothing (and never runs it) while the panel is still up.</summary>
    private void DoDimBg(Action? doOnComplete)
    {
        if (_dimBgPanel.ActiveSelf)
        {
            return;
        }
        GuiActiveState(true, _dimBgPanel);
        ImageOf(_dimBgPanel).TweenAlpha(DimAmount, DimDuration).OnDone(doOnComplete);
    }

    /// <summary>Fades the dimming panel out and then switches it off.</summary>
    private void KillDimBg()
    {
        if (!_dimBgPanel.ActiveSelf)
        {
            return;
        }
        ImageOf(_dimBgPanel).TweenAlpha(0, DimDuration).OnDone(() => GuiActiveState(false, _dimBgPanel));
    }
}

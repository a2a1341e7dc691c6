using System.Globalization;
using System.Numerics;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Game;

/// <summary>The in-game HUD: progress section and bar, coin counter with flying coins, floating and pop-up texts.</summary>
/// <remarks>Positions handed around here are canvas points: screen pixels from the bottom-left, as the camera gives them.</remarks>
public sealed partial class GUIManager
{
    private const string FloatingTextCompleteCall = nameof(FloatingTextComplete);
    private const string KillPopTextCall = nameof(KillPopText);

    private readonly Dictionary<string, Routine> _timedCalls = [];

    /// <summary>Shows the race position as "1st", "2nd"…; only in the race mode, which the game never plays.</summary>
    public void UpdateRacingPos(int playerPos)
    {
        if (!_levelProgressSectionUi.ActiveSelf || GameType != GameType.Race)
        {
            return;
        }
        var suffix = playerPos switch
        {
            1 => "st",
            2 => "nd",
            3 => "rd",
            _ => "th",
        };
        var text = "<size=55>" + playerPos.ToString(CultureInfo.InvariantCulture) + "</size><size=9> </size>" + suffix;
        var label = TextOf(Child(_levelProgressSectionUi, RaceTypeLevelTextName));
        if (label.Text == text)
        {
            return;
        }
        World.Tweens().Complete(label.Transform);
        label.Transform.TweenScale(1f, 0.35f).From(new Vector3(1.5f));
        label.Text = text;
    }

    /// <summary>Takes the coin counter down; nothing in the game calls it, the counter stays for the whole game.</summary>
    public void KillCollectibleSection()
    {
        if (!_collectibleUi.ActiveSelf)
        {
            return;
        }
        Fade(_collectibleUiBg, 0, UiNotSpecificAnimDuration);
        Fade(_collectibleUiIcon, 0, UiNotSpecificAnimDuration);
        TextOf(_collectibleUiText).TweenAlpha(0, UiNotSpecificAnimDuration).OnDone(() => GuiActiveState(false, _collectibleUi));
    }

    /// <summary>
    /// Adds <paramref name="amountToAdd"/> to the number the counter shows (not to the stored coins) and flies one coin
    /// to it: from the player's screen point when <paramref name="centerPlayer"/>, else from the canvas point
    /// <paramref name="fromPosition"/>. <paramref name="iconSpreadFactor"/> is the first drift in pixels (negative: left
    /// and down); <paramref name="animSpeedMultiplier"/> divides every duration; <paramref name="textActive"/> does nothing.
    /// </summary>
    public void AddCollectibleToUI(int amountToAdd, float iconSpreadFactor, float animSpeedMultiplier, bool textActive, bool centerPlayer, Vector3 fromPosition)
    {
        var counterIcon = _collectibleUiIcon;
        var counterText = TextOf(_collectibleUiText);
        var from = centerPlayer ? PlayerScreenPoint() : fromPosition;
        audioManager.PlaySfx("CoinCollect", 1);
        // A count still running (or waiting) jumps to its end first, so the sum stays right without counting coins in flight.
        World.Tweens().Complete(counterText);
        var shown = ReadInt(counterText.Text);
        var countTime = AddCollectibleAnimDuration * 0.5f / animSpeedMultiplier;
        counterText.TweenCounter(shown, shown + amountToAdd, countTime).SetDelay(countTime);

        var flying = amountToAdd <= 0 ? amountToAdd : MaxIconAmount;
        for (var i = 0; i < flying; i++)
        {
            var coin = CopyIcon(counterIcon, _collectibleUi);
            var to = ScreenPoint(counterIcon);
            var start = new Vector3(from.X, from.Y + 100, from.Z);
            coin.Transform.LocalPosition = LocalAt(coin, start);
            coin.Transform.LocalScale *= 0.1f;
            var dx = Between(iconSpreadFactor, iconSpreadFactor / 3f);
            var dy = Between(iconSpreadFactor, iconSpreadFactor / 3f);
            var leg = Between(AddCollectibleAnimDuration * 0.25f, AddCollectibleAnimDuration * 0.5f) / animSpeedMultiplier;
            ScaleTo(coin, 0.85f, leg).SetEase(Ease.OutSine);
            var drift = LocalAt(coin, new Vector3(from.X + dx, from.Y + 100 + dy, from.Z));
            var arrive = LocalAt(coin, to);
            coin.Transform.TweenLocalPosition(drift, leg).SetEase(Ease.OutSine).OnDone(() =>
                coin.Transform.TweenLocalPosition(arrive, leg).SetEase(Ease.OutSine).OnDone(() =>
                {
                    CollectibleUpdatedAnim();
                    World.Destroy(coin);
                }));
        }
    }

    /// <summary>Shows "+N" beside a world point, or adds to the one showing; it leaves 1.75 s after the last call.</summary>
    public void AddFloatingText(float amountToAdd, float textAnimDuration, Vector3 textStartPos)
    {
        var label = TextOf(Child(_collectibleUi, CollectedAmountTextName));
        var intro = new Sequence(World);
        float value;
        if (_floatingTextOnGoing)
        {
            CallLater(FloatingTextCompleteCall, FloatingTextComplete, 1.75f);
            World.Tweens().Complete(label.Transform);
            label.Transform.TweenScale(1.35f, 0.25f).From();
            value = ReadInt(label.Text.Replace("-", "", StringComparison.Ordinal)) + amountToAdd;
        }
        else
        {
            var at = _mainCamera?.GetComponent<Camera>()?.WorldToScreenPoint(textStartPos) ?? textStartPos;
            CallLater(FloatingTextCompleteCall, FloatingTextComplete, 1.75f);
            World.Tweens().Complete(label.Transform);
            label.Transform.TweenScale(1.35f, 0.25f).From();
            label.Transform.LocalPosition = LocalAt(label.SceneObject, new Vector3(at.X + 50, at.Y, at.Z));
            intro.Append(label.Transform.TweenLocalY(label.Transform.LocalPosition.Y + 50, textAnimDuration))
                .Join(label.TweenAlpha(1, textAnimDuration))
                .SetId("FloatIntro");
            _floatingTextOnGoing = true;
            value = amountToAdd;
        }
        label.Text = (value >= 0 ? "+" : "") + Number(value);
    }

    /// <summary>The floating text's outro; runs 1.75 s after the last <see cref="AddFloatingText"/>.</summary>
    public void FloatingTextComplete()
    {
        _timedCalls.Remove(FloatingTextCompleteCall);
        var label = TextOf(Child(_collectibleUi, CollectedAmountTextName));
        new Sequence(World)
            .Append(label.TweenAlpha(0, 0.35f))
            .Join(label.Transform.TweenLocalY(label.Transform.LocalPosition.Y + 50, 0.35f))
            .SetId("FloatOutro")
            .OnDone(() => _floatingTextOnGoing = false);
    }

    /// <summary>
    /// Pops a message up (a random success title when <paramref name="popText"/> is null) in the colour
    /// <paramref name="textColor"/> ("#RRGGBB"). With <paramref name="repeatAnim"/> the intro replays at every call and
    /// the text leaves after a second's hold; without, the intro plays once and the text leaves
    /// <see cref="_popTextDuration"/> seconds after the last call.
    /// </summary>
    public void PopText(string? popText, bool repeatAnim, string textColor)
    {
        popText ??= SuccessTexts[World.Random.Next(SuccessTexts.Length)];
        // A colour that does not parse is not reported: the label takes what the parse leaves.
        _ = Color.TryParseHtml(textColor, out var color);
        popupText.Color = color;
        popupText.Text = popText;
        var t = popupText.Transform;
        if (repeatAnim)
        {
            World.Tweens().Kill("popTextSeq");
            new Sequence(World)
                .Append(t.TweenScale(1f, 0.5f).From(new Vector3(1.5f)).SetEase(Ease.InOutCubic))
                .Join(popupText.TweenAlpha(1, 0.5f).From(0).SetEase(Ease.InOutCubic))
                .Append(popupText.TweenAlpha(1, 1f))
                .SetId("popTextSeq")
                .OnDone(() =>
                {
                    popupText.TweenAlpha(0, 0.5f);
                    t.TweenScale(0f, 0.5f);
                });
            return;
        }
        if (!_popTextOnGoing)
        {
            t.TweenScale(1f, 0.5f).From(new Vector3(1.5f)).SetEase(Ease.InOutCubic);
            popupText.TweenAlpha(1, 0.5f).From(0).SetEase(Ease.InOutCubic);
            _popTextOnGoing = true;
        }
        CallLater(KillPopTextCall, KillPopText, _popTextDuration);
    }

    /// <summary>Shows the progress section; the HUD settles when the level number is in.</summary>
    private void InitLevelProgressSection()
    {
        if (_levelProgressSectionUi.ActiveSelf)
        {
            return;
        }
        GuiActiveState(true, _levelProgressSectionUi);
        if (GameType == GameType.Normal)
        {
            var images = _levelProgressSectionUi.GetComponentsInChildren<UIImage>();
            var levelLabel = Child(_levelProgressSectionUi, CurrentLevelBoxName).GetComponentInChildren<UIText>(includeInactive: true)
                ?? throw new InvalidOperationException($"'{CurrentLevelBoxName}' holds no text label.");
            _levelProgressBar.Value = _levelProgressBar.MinValue;
            levelLabel.Text = _currentLevel.ToString(CultureInfo.InvariantCulture);
            _isTransition = true;
            levelLabel.TweenAlpha(1, 0.55f).OnDone(() =>
            {
                guiActiveState = UIState.InGame;
                _isTransition = false;
            });
            foreach (var image in images)
            {
                image.TweenAlpha(1, UiNotSpecificAnimDuration);
            }
            return;
        }
        TextOf(Child(_levelProgressSectionUi, RaceTypeLevelTextName)).TweenAlpha(1, 0.55f).OnDone(() =>
        {
            guiActiveState = UIState.InGame;
            _isTransition = false;
        });
    }

    private void KillLevelProgressSection()
    {
        if (!_levelProgressSectionUi.ActiveSelf)
        {
            return;
        }
        foreach (var text in _levelProgressSectionUi.GetComponentsInChildren<UIText>())
        {
            // The first fade to finish switches the section off.
            text.TweenAlpha(0, UiNotSpecificAnimDuration).OnDone(() => GuiActiveState(false, _levelProgressSectionUi));
        }
        foreach (var image in _levelProgressSectionUi.GetComponentsInChildren<UIImage>())
        {
            image.TweenAlpha(0, UiNotSpecificAnimDuration);
        }
    }

    /// <summary>Sets the counter to <paramref name="amount"/> at once (a running count jumps to its end first); only while it shows.</summary>
    private void ResetCoinNumerator(int amount)
    {
        if (!_collectibleUi.ActiveSelf)
        {
            return;
        }
        var text = TextOf(_collectibleUiText);
        World.Tweens().Complete(text);
        text.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    private void InitCollectibleSection()
    {
        if (_collectibleUi.ActiveSelf)
        {
            return;
        }
        GuiActiveState(true, _collectibleUi);
        TextOf(_collectibleUiText).Text = _currentCoinAmount.ToString(CultureInfo.InvariantCulture);
        Fade(_collectibleUiBg, 1, UiNotSpecificAnimDuration);
        Fade(_collectibleUiIcon, 1, UiNotSpecificAnimDuration);
        TextOf(_collectibleUiText).TweenAlpha(1, UiNotSpecificAnimDuration);
    }

    /// <summary>A flying coin has arrived: the counter's background and icon bump.</summary>
    private void CollectibleUpdatedAnim()
    {
        foreach (var o in new[] { _collectibleUiBg, _collectibleUiIcon })
        {
            World.Tweens().Complete(o.Transform);
            o.Transform.TweenScale(1.25f, 0.25f).From();
        }
    }

    private void KillPopText()
    {
        _timedCalls.Remove(KillPopTextCall);
        popupText.TweenAlpha(0, 0.5f);
        popupText.Transform.TweenScale(0f, 0.5f);
        _popTextOnGoing = false;
    }

    /// <summary>Runs <paramref name="call"/> after <paramref name="delay"/> s of game time, replacing a pending call of the same name.</summary>
    private void CallLater(string name, Action call, float delay)
    {
        if (_timedCalls.Remove(name, out var pending))
        {
            StopRoutine(pending);
        }
        _timedCalls[name] = StartRoutine(After(call, delay));

        static IEnumerator<Wait?> After(Action call, float delay)
        {
            yield return Wait.Seconds(delay);
            call();
        }
    }

    /// <summary>Whether a timed call of this name is waiting.</summary>
    internal bool IsCallPending(string name) => _timedCalls.ContainsKey(name);

    private Vector3 PlayerScreenPoint()
    {
        var world = _playerTransform is { } p && SceneObject.Exists(p.SceneObject) ? p.Position : Vector3.Zero;
        return _mainCamera?.GetComponent<Camera>()?.WorldToScreenPoint(world) ?? Vector3.Zero;
    }

    private float Between(float a, float b) => a + ((b - a) * (float)World.Random.NextDouble());

    /// <summary>Where the object's pivot is on the canvas, as a canvas point (z 0).</summary>
    private static Vector3 ScreenPoint(SceneObject o)
    {
        var p = UILayout.PivotPoint(o);
        return new Vector3(p.X, p.Y, 0);
    }

    /// <summary>The local position that puts the object's pivot at the canvas point <paramref name="at"/>, keeping its z.</summary>
    private static Vector3 LocalAt(SceneObject o, Vector3 at)
    {
        var local = UILayout.AnchoredPositionFor(o, new Vector2(at.X, at.Y));
        return new Vector3(local.X, local.Y, o.Transform.LocalPosition.Z);
    }

    /// <summary>A copy of the counter icon, drawn over the counter, with no turn.</summary>
    private SceneObject CopyIcon(SceneObject icon, SceneObject parent)
    {
        var copy = World.CreateObject(icon.Name + "Flying", parent.Transform);
        var rt = icon.GetComponent<RectTransform>()!;
        var crt = copy.AddComponent<RectTransform>();
        crt.AnchorMin = rt.AnchorMin;
        crt.AnchorMax = rt.AnchorMax;
        crt.Pivot = rt.Pivot;
        crt.SizeDelta = rt.SizeDelta;
        var image = ImageOf(icon);
        var cimage = copy.AddComponent<UIImage>();
        cimage.Sprite = image.Sprite;
        cimage.Color = image.Color.WithAlpha(1);
        cimage.PreserveAspect = image.PreserveAspect;
        cimage.RaycastTarget = false;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = icon.Transform.LocalScale;
        return copy;
    }
}

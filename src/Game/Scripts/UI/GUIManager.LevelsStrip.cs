using System.Globalization;
using System.Numerics;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Game;

/// <summary>
/// The main menu's levels strip: the block of five levels that holds the stored level, keys on the second and fourth
/// box, a skull on the boss box, a chest, a slider that fills by a fifth per completed level and a turning shine.
/// Setting it up is what settles the main menu.
/// </summary>
public sealed partial class GUIManager
{
    /// <summary>Position of level <paramref name="level"/> in its block of five: 1 to 5.</summary>
    internal static int BlockPosition(int level) => level % LevelCount == 0 ? LevelCount : level % LevelCount;

    /// <summary>The number shown on box <paramref name="box"/> (1 to 5) while <paramref name="level"/> is the stored level.</summary>
    /// <remarks>In 64 bits: the block of the highest 32-bit level runs past it, and must not wrap to negative numbers.</remarks>
    internal static long BoxNumber(int level, int box) => (LevelCount * ((level - 1L) / LevelCount)) + box;

    private void InitLevelsSection()
    {
        var strip = _levelsSectionUi;
        if (strip.ActiveSelf)
        {
            return;
        }
        var a = _currentLevel;
        var p = BlockPosition(a);
        for (var i = 1; i <= LevelCount; i++)
        {
            var box = Child(strip, LevelBoxName(i));
            var image = ImageOf(box);
            var number = box.GetComponentInChildren<UIText>(includeInactive: true)
                ?? throw new InvalidOperationException($"'{box.Name}' holds no number label.");
            var shown = BoxNumber(a, i);
            number.Text = shown.ToString(CultureInfo.InvariantCulture);
            image.TweenAlpha(1, LevelsAnimDuration);
            number.TweenAlpha(1, LevelsAnimDuration);

            // A pulse left from an earlier showing is rewound to its start and stopped.
            World.Tweens().Restart(box.Transform);
            World.Tweens().Kill(box.Transform);
            box.Transform.LocalScale = Vector3.One;
            if (shown < a)
            {
                image.Sprite = _levelCompletedSprite;
                box.Transform.LocalScale = new Vector3(0.85f);
            }
            else if (shown > a)
            {
                image.Sprite = _levelNextSprite;
            }
            else
            {
                image.Sprite = _levelCurrentSprite;
                box.Transform.TweenScale(ReducedMotion ? 1f : 1.15f, 1f).SetLoops(Tween.Forever, LoopKind.Yoyo);
            }

            if (KeysLevelsActive && i % KeyLevelsDivider == 0 && i >= p && i % LevelCount != 0)
            {
                Fade(KeyIcon(i), 1, LevelsAnimDuration);
            }
        }
        var skull = Child(strip, Level5SkullIconName);
        if (BossLevelActive && a % LevelCount == 0)
        {
            // The boss level: the skull pulses.
            ScaleTo(skull, ReducedMotion ? skull.Transform.LocalScale.X : 0.85f, 1f).SetLoops(Tween.Forever, LoopKind.Yoyo);
        }
        GuiActiveState(true, strip);
        Fade(skull, 1, LevelsAnimDuration);
        var progress = Child(strip, LevelProgressName);
        (progress.GetComponent<Slider>() ?? throw new InvalidOperationException($"'{LevelProgressName}' is not a slider.")).Value = 20 * (p - 1);

        var shine = Child(strip, ShineEffectName);
        shine.Transform.TweenLocalEulerAngles(new Vector3(0, 0, -360), 5f).SetEase(Ease.Linear).SetLoops(Tween.Forever, LoopKind.Restart);
        _isTransition = true;
        Fade(shine, 1, LevelsAnimDuration).OnDone(() =>
        {
            _isTransition = false;
            guiActiveState = UIState.MainMenu;
        });
        Fade(Child(strip, ChestIconName), 1, LevelsAnimDuration * 0.5f).OnDone(() => ScaleTo(progress, 1, LevelsAnimDuration * 0.5f));
    }

    private void KillLevelsSection()
    {
        var strip = _levelsSectionUi;
        if (!strip.ActiveSelf)
        {
            return;
        }
        var quick = LevelsAnimDuration * 0.5f;
        var skull = Child(strip, Level5SkullIconName);
        Fade(skull, 0, quick).OnDone(() =>
        {
            World.Tweens().Restart(skull.Transform);
            World.Tweens().Kill(skull.Transform);
            GuiActiveState(false, _controllerUi);
        });
        var shine = Child(strip, ShineEffectName);
        Fade(shine, 0, quick).OnDone(() =>
        {
            // Rewound like the skull, so the next main menu turns it a full 360° in 5 s from its start angle.
            World.Tweens().Restart(shine.Transform);
            World.Tweens().Kill(shine.Transform);
        });
        for (var i = 1; i <= LevelCount; i++)
        {
            if (i < LevelCount)
            {
                Fade(KeyIcon(i), 0, quick);
            }
            var box = Child(strip, LevelBoxName(i));
            ImageOf(box).TweenAlpha(0, quick);
            box.GetComponentInChildren<UIText>(includeInactive: true)?.TweenAlpha(0, quick);
        }
        ScaleTo(Child(strip, LevelProgressName), 0, LevelsAnimDuration * 0.25f);
        Fade(Child(strip, ChestIconName), 0, quick).OnDone(() => GuiActiveState(false, strip));
    }

    private SceneObject KeyIcon(int box) => Child(_levelsSectionUi, KeyIconName(box));
}

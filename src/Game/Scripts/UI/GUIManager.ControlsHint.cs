using System.Numerics;
using SnakeFlip.Engine;
using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Game;

/// <summary>The main menu's controls hint: an animated finger, of the kind <c>ControllerType</c> names.</summary>
public sealed partial class GUIManager
{
    private const string FingerMoveId = "fingerObjMove";
    private const string SideWaysFadeInId = "SideWaysFadeInSeq";
    private const string DragFourWaysId = "DragFourWaysAnimSeq";
    private const string HoldToPlayId = "HoldToPlayAnimSeq";
    private const string TextFadeId = "TextAnimFade";
    private const string TextScaleId = "TextAnimScale";

    /// <summary>The figure eight of the four-way hint, in the finger's local plane.</summary>
    private static readonly Vector2[] FourWaysPath = [new(-10, 5), new(-50, -40), new(-10, -90), new(140, 5), new(185, -40), new(140, -90)];

    private void InitControlsSection() => InitControlsSection(ControllerType);

    /// <summary>Shows the hint of kind <paramref name="cType"/>; the game always shows its own fixed kind.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="cType"/> is not a <see cref="Game.ControllerType"/>.</exception>
    internal void InitControlsSection(ControllerType cType)
    {
        var hint = _controllerUi;
        if (hint.ActiveSelf)
        {
            return;
        }
        GuiActiveState(true, hint);
        var arrow = Child(hint, HintArrowName);
        var finger = Child(hint, HintFingerName);
        var text = Child(hint, HintTextName);
        var area = Child(hint, HintAreaName);
        var f = finger.Transform;
        switch (cType)
        {
            case ControllerType.DragSideWays:
                f.TweenLocalX(-85, ControllerUiFingerSpeed).SetEase(Ease.InOutSine).SetLoops(Tween.Forever, LoopKind.Yoyo).SetId(FingerMoveId);
                new Sequence(World)
                    .Append(Fade(arrow, 1, ControlSectionFadeInDuration))
                    .Append(Fade(finger, 1, ControlSectionFadeInDuration))
                    .SetId(SideWaysFadeInId);
                break;
            case ControllerType.DragFourWays:
                f.LocalPosition = new Vector3(140, -90, f.LocalPosition.Z);
                f.LocalScale = new Vector3(1.25f);
                var z = f.LocalPosition.Z;
                f.TweenLocalPath(FourWaysPath.Select(p => new Vector3(p.X, p.Y, z)), 2f)
                    .SetEase(Ease.Linear).SetLoops(Tween.Forever, LoopKind.Restart).SetId(DragFourWaysId);
                Fade(finger, 1, ControlSectionFadeInDuration);
                Fade(Child(hint, HintInfinityName), 1, ControlSectionFadeInDuration);
                break;
            case ControllerType.TapToStart:
                break;
            case ControllerType.HoldToPlay:
                TextOf(text).Text = ControllerUiTitle;
                f.LocalPosition = new Vector3(35, f.LocalPosition.Y, f.LocalPosition.Z);
                f.LocalScale = new Vector3(1.25f);
                _fingerSeq = HoldToPlaySequence(f, area);
                Fade(text, 1, ControlSectionFadeInDuration).OnDone(() =>
                {
                    Fade(text, ReducedMotion ? 1f : 0.5f, 0.5f).SetLoops(Tween.Forever, LoopKind.Yoyo).SetEase(Ease.InOutSine).SetId(TextFadeId);
                    ScaleTo(text, ReducedMotion ? text.Transform.LocalScale.X : 0.9f, 0.5f).SetLoops(Tween.Forever, LoopKind.Yoyo).SetEase(Ease.InOutSine).SetId(TextScaleId);
                });
                Fade(finger, 1, ControlSectionFadeInDuration);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(cType), cType, "No controls hint of this kind.");
        }
    }

    /// <summary>One press and lift of the hold-to-play finger, 3.125 s a loop, over a ring that grows and fades.</summary>
    private Sequence HoldToPlaySequence(Transform finger, SceneObject area)
    {
        var areaImage = ImageOf(area);
        var seq = new Sequence(World)
            .Append(finger.TweenLocalY(-60, 0.5f).SetEase(Ease.InOutSine));
        seq.SetDelay(0.5f);
        return seq
            .Join(finger.TweenLocalRotation(new Vector3(-30, 0, 10), 0.5f).SetEase(Ease.InOutSine).SetDelay(0.5f))
            .Join(finger.TweenScale(1.15f, 0.5f).SetEase(Ease.InOutSine))
            .Join(area.Transform.TweenScale(1f, 1.5f).SetEase(Ease.InOutSine))
            .Join(areaImage.TweenAlpha(0.75f, 1.5f).SetEase(Ease.InOutSine))
            .Append(finger.TweenLocalRotation(Vector3.Zero, 0.5f).SetEase(Ease.InOutSine).SetDelay(0.375f))
            .Join(areaImage.TweenAlpha(0, 0.75f).SetEase(Ease.InOutSine))
            .Join(area.Transform.TweenScale(1.25f, 0.75f).SetEase(Ease.InOutSine))
            .Join(finger.TweenLocalY(-40, 0.5f).SetEase(Ease.InOutSine))
            .Join(finger.TweenScale(1.25f, 0.5f).SetEase(Ease.InOutSine))
            .SetLoops(Tween.Forever, LoopKind.Restart)
            .SetId(HoldToPlayId);
    }

    private void KillControlsSection() => KillControlsSection(ControllerType);

    /// <summary>Takes the hint of kind <paramref name="cType"/> down: everything fades, then its loops are rewound and stopped.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="cType"/> is not a <see cref="Game.ControllerType"/>.</exception>
    internal void KillControlsSection(ControllerType cType)
    {
        var hint = _controllerUi;
        if (!hint.ActiveSelf)
        {
            return;
        }
        // A fade-in still under way would bring the finger back while the hint is hidden, and the next menu
        // would show it from its first frame.
        World.Tweens().Kill(SideWaysFadeInId);
        foreach (var name in new[] { HintInfinityName, HintTextName, HintAreaName, HintArrowName })
        {
            Fade(Child(hint, name), 0, 0.25f);
        }
        Fade(Child(hint, HintFingerName), 0, 0.25f).OnDone(() =>
        {
            switch (cType)
            {
                case ControllerType.DragSideWays:
                    KillObjAnimLoop(FingerMoveId);
                    break;
                case ControllerType.DragFourWays:
                    KillObjAnimLoop(DragFourWaysId);
                    break;
                case ControllerType.HoldToPlay:
                    KillObjAnimLoop(HoldToPlayId);
                    KillObjAnimLoop(TextScaleId);
                    KillObjAnimLoop(TextFadeId);
                    break;
                case ControllerType.TapToStart:
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(cType), cType, "No controls hint of this kind.");
            }
            GuiActiveState(false, hint);
        });
    }

    /// <summary>Rewinds the tweens with id <paramref name="animName"/> (their targets go back to where they began) and stops them.</summary>
    private void KillObjAnimLoop(string animName)
    {
        World.Tweens().Restart(animName);
        World.Tweens().Kill(animName);
    }
}

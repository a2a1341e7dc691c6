namespace SnakeFlip.Engine.Tweening;

/// <summary>
/// How a tween's progress maps onto its value. A tween that is given no easing uses <see cref="OutQuad"/>
/// (<see cref="Tween.DefaultEase"/>): it starts quickly and settles gently. Sequences default to
/// <see cref="Linear"/> so the times of their steps stay where they were placed.
/// </summary>
public enum Ease : byte
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InSine,
    OutSine,
    InOutSine,
    InCubic,
    OutCubic,
    InOutCubic,
}

using SnakeFlip.Engine;
using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Game;

/// <summary>
/// The coach of a new player's first runs: on level 1 of a record that has won no level, its label ("Release to flip!")
/// shows a little before the track's first gap if the snake has not flipped since the start press let go, and goes at
/// the next flip, or when the run ends. Once a level has been won it never shows.
/// </summary>
/// <remarks>Sits on its own label, authored transparent; it reads the session, the record and the snake's flips.</remarks>
public sealed class FlipCoach : QuillBehavior
{
    /// <summary>How far before the first gap the prompt shows: about 2.4 s of running.</summary>
    public const float Lead = 30f;

    private const float FadeIn = 0.25f;
    private const float FadeOut = 0.2f;
    private const string PulseId = "FlipCoachPulse";

    private UIText? _label;
    private CharMovement? _run;
    private float _showAt = float.PositiveInfinity;
    private int _flipsAtShow;
    private bool _done;

    /// <summary>The prompt is up (or fading in).</summary>
    public bool IsShowing { get; private set; }

    protected override void OnFirstRun()
    {
        LoadManagers();
        _label = SceneObject.GetComponent<UIText>() ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no text label for the coach.");
    }

    /// <remarks>After the frame's updates, so a flip of this frame hides the prompt in this frame.</remarks>
    protected override void OnAfterFrame()
    {
        var snake = gameplayManager.movement;
        if (snake is null || snake.IsDestroyed || gameplayManager.state != SceneState.InGame)
        {
            Hide();
            return;
        }
        if (!ReferenceEquals(snake, _run))
        {
            // A new run: a fresh look at the record and the level.
            _run = snake;
            _done = levelManager.currentLevel != 1 || PlayerPreferences.Instance.GetWinCount() > 0;
            _showAt = float.PositiveInfinity;
            if (!_done && gameplayManager.world is { } level)
            {
                var first = LevelValidator.Gaps(level).Select(static g => g.From).DefaultIfEmpty(float.PositiveInfinity).Min();
                _showAt = first - Lead;
            }
        }
        if (_done)
        {
            return;
        }
        if (!IsShowing)
        {
            // The start press's own release flips once; a player who has flipped since needs no coach.
            if (snake.Flips > 1)
            {
                _done = true;
            }
            else if (snake.Transform.Position.Z >= _showAt)
            {
                Show(snake.Flips);
            }
        }
        else if (snake.Flips != _flipsAtShow)
        {
            _done = true;
            Hide();
        }
    }

    private void Show(int flips)
    {
        IsShowing = true;
        _flipsAtShow = flips;
        var t = Transform;
        t.LocalScale = new System.Numerics.Vector3(1);
        World.Tweens().Kill(PulseId);
        _label!.TweenAlpha(1, FadeIn);
        // It breathes smaller, not larger: drawn larger it would need the font at its next size up, read on first use.
        t.TweenScale(0.92f, 0.45f).SetEase(Ease.InOutSine).SetLoops(Tween.Forever, LoopKind.Yoyo).SetId(PulseId);
    }

    private void Hide()
    {
        if (!IsShowing)
        {
            return;
        }
        IsShowing = false;
        World.Tweens().Kill(PulseId);
        _label!.TweenAlpha(0, FadeOut);
        Transform.TweenScale(1f, FadeOut);
    }
}

using SnakeFlip.Engine;
using SnakeFlip.Engine.Tweening;

namespace SnakeFlip.Game;

/// <summary>
/// The coach of a new player's first runs: on level 1 of a record that has won no level, its label ("Release to flip!")
/// shows a little before the lane the snake rides first ends in a gap, if the snake has not flipped since the start
/// press let go, and goes at the next flip, or when the run ends. Once a level has been won it never shows.
/// </summary>
/// <remarks>Sits on its own label, authored transparent; it reads the session, the record and the snake's flips.</remarks>
public sealed class FlipCoach : QuillBehavior
{
    /// <summary>How far before a gap in the snake's lane the prompt shows: about 2.4 s of running.</summary>
    public const float Lead = 30f;

    private const float FadeIn = 0.25f;
    private const float FadeOut = 0.2f;
    private const string PulseId = "FlipCoachPulse";

    private UIText? _label;
    private CharMovement? _run;
    private readonly List<(bool Ceiling, float From, float To)> _gaps = [];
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
            _gaps.Clear();
            if (!_done && gameplayManager.world is { } level)
            {
                _gaps.AddRange(LevelValidator.Gaps(level));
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
            else if (GapAhead(snake.isGravityUp, snake.Transform.Position.Z))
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

    // Whether the lane the snake rides ends within the lead ahead of it.
    private bool GapAhead(bool ceiling, float z)
    {
        foreach (var g in _gaps)
        {
            if (g.Ceiling == ceiling && g.From >= z && g.From - z <= Lead)
            {
                return true;
            }
        }
        return false;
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

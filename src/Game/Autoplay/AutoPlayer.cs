using System.Numerics;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// A simple player for demos and soak runs. It watches the game as a player would (the snake, the track ahead, the
/// screens) and acts only through the pointer: on the main menu it presses to start and keeps holding, during a run
/// each release flips gravity towards the better lane, and on an end screen it presses and releases on the button.
/// </summary>
/// <remarks>
/// It is an input source: its events go through the same frame input, UI clicks and snake touch handling as a real
/// player's, and it never calls the game. Keys from the wrapped source (Esc, F11, the debug keys) still pass; its
/// pointer events do not, so a watcher's clicks cannot fight the autoplayer.
/// </remarks>
public sealed class AutoPlayer : IInputSource
{
    // A flip from one lane to the other takes about this long at the snake's gravity, with a margin.
    private const float FlipSeconds = 0.9f;

    // A lane must be this much better (in nodes) before the autoplayer leaves the one it is on.
    private const float Hysteresis = 0.5f;

    // How long an end screen may ignore a press before the autoplayer tries again.
    private const float RetrySeconds = 1f;

    // How long it looks at a settled main menu before it starts, as a player would: the menu's own animations and the
    // new snake's growth are over by then, so a soak run samples a quiet scene.
    private const float StartDelaySeconds = 1.5f;

    private readonly World _world;
    private readonly IInputSource? _inner;
    private readonly TrackLookahead _track = new();
    private readonly List<InputEvent> _scratch = [];
    private bool _held;
    private Vector2 _at;
    private double _lastFlip = double.NegativeInfinity;
    private double _releaseAt = double.NaN;
    private bool _startHeld;
    private double _lastButtonPress = double.NegativeInfinity;
    private double _menuSince = double.NaN;
    private bool _buttonDown;

    public AutoPlayer(World world, IInputSource? inner)
    {
        _world = world;
        _inner = inner;
    }

    /// <summary>Presses and releases made so far.</summary>
    public int Presses { get; private set; }

    /// <summary>
    /// How long it takes from seeing a flip is needed to letting go, as a person's reaction: it plans for where the head
    /// will be by then and releases that much later. Zero (the default) acts in the frame it decides.
    /// </summary>
    public float ReactionSeconds { get; init; }

    /// <summary>Added to <see cref="ReactionSeconds"/> when it lets go but not when it plans: a release this late (or early, below zero), as a person's timing slips.</summary>
    public float SlipSeconds { get; init; }

    /// <summary>It lets go of the press that starts a run at once, as a tap does (so that release flips), instead of keeping it for the first flip.</summary>
    public bool TapsToStart { get; init; }

    /// <summary>Hears the game time of each release it makes to flip during a run.</summary>
    public Action<double>? Flipped { get; set; }

    /// <summary>Puts an autoplayer in front of the world's current input source; returns it.</summary>
    public static AutoPlayer Install(World world)
    {
        var player = new AutoPlayer(world, world.Input.Source);
        world.Input.Source = player;
        return player;
    }

    public void Poll(List<InputEvent> into)
    {
        if (_inner is not null)
        {
            _scratch.Clear();
            _inner.Poll(_scratch);
            foreach (var e in _scratch)
            {
                if (e.Kind is not (InputEventKind.PointerDown or InputEventKind.PointerUp or InputEventKind.PointerMove))
                {
                    into.Add(e);
                }
            }
        }
        Decide(into);
    }

    private void Decide(List<InputEvent> into)
    {
        var session = RootManager.gameplayManager;
        var screens = RootManager.uiManager;
        if (session is null || screens is null || session.IsDestroyed || screens.IsDestroyed)
        {
            return;
        }
        var now = _world.Time.GameTimeAsDouble;
        switch (session.state)
        {
            case SceneState.MainMenu:
                // A release planned in the last run is not carried into the next.
                _releaseAt = double.NaN;
                if (screens.guiActiveState is UIState.SuccessLevel or UIState.FailLevel)
                {
                    // The session already ended from this screen; the menu is on its way.
                    break;
                }
                if (_held && screens.guiActiveState != UIState.MainMenu)
                {
                    // A hold left from the last run: let go while nothing reads it.
                    Up(into);
                }
                else if (!_held && screens.guiActiveState == UIState.MainMenu && session.world is not null && session.movement is not null)
                {
                    if (double.IsNaN(_menuSince))
                    {
                        _menuSince = now;
                    }
                    if (now - _menuSince >= StartDelaySeconds)
                    {
                        // Start the run and keep holding: the release is kept for the first flip (unless it taps).
                        _menuSince = double.NaN;
                        Down(into, Centre());
                        _startHeld = true;
                    }
                }
                break;
            case SceneState.InGame:
                Run(into, session, now);
                break;
            default:
                if (screens.guiActiveState is UIState.SuccessLevel or UIState.FailLevel)
                {
                    PressEndButton(into, screens, now);
                }
                else if (_held)
                {
                    // Nothing flips outside a run, so letting go now is free.
                    Up(into);
                }
                break;
        }
    }

    private void Run(List<InputEvent> into, GamePlayManager session, double now)
    {
        if (_startHeld)
        {
            _startHeld = false;
            if (TapsToStart && _held)
            {
                LetGoToFlip(into, now);
                return;
            }
        }
        if (!_held)
        {
            // A press does nothing in a run; it readies the next release.
            Down(into, Centre());
            return;
        }
        if (session.movement is not { } snake || session.world is not { } level || session.playerRigidbody is not { } body)
        {
            return;
        }
        if (!double.IsNaN(_releaseAt))
        {
            if (now >= _releaseAt - 1e-9)
            {
                LetGoToFlip(into, now);
            }
            return;
        }
        var head = snake.Transform.Position.Z;
        var speed = MathF.Max(1f, body.Velocity.Z);
        if (now - _lastFlip < FlipSeconds * 0.8f)
        {
            // Still crossing: a release now would turn the snake back mid-air.
            return;
        }
        _track.Read(_world, level, snake.snakeNodes.Count);
        var lane = TrackLookahead.LaneOf(snake.isGravityUp);
        if (_track.ShouldFlip(lane, head + (speed * ReactionSeconds), speed * FlipSeconds, Hysteresis))
        {
            var delay = Math.Max(0f, ReactionSeconds + SlipSeconds);
            if (delay > 0)
            {
                _releaseAt = now + delay;
            }
            else
            {
                LetGoToFlip(into, now);
            }
        }
    }

    // The release is the flip; the press of the next frame readies the one after.
    private void LetGoToFlip(List<InputEvent> into, double now)
    {
        _releaseAt = double.NaN;
        Up(into);
        _lastFlip = now;
        Flipped?.Invoke(now);
    }

    private void PressEndButton(List<InputEvent> into, GUIManager screens, double now)
    {
        if (_buttonDown)
        {
            Up(into);
            _buttonDown = false;
            return;
        }
        if (_held)
        {
            Up(into);
            return;
        }
        if (now - _lastButtonPress < RetrySeconds)
        {
            return;
        }
        var section = screens.guiActiveState == UIState.SuccessLevel ? GUIManager.LevelSuccessSectionUiObjName : GUIManager.LevelFailedSectionUiObjName;
        // Either button ends the session; take the one that is showing (the normal one grows in late on the fail screen).
        var rect = default(Rect);
        foreach (var name in (ReadOnlySpan<string>)[GUIManager.ButtonNormalName, GUIManager.ButtonRewardedName])
        {
            if (screens.Transform.Find(section)?.Find(name)?.SceneObject is { ActiveInHierarchy: true } button)
            {
                rect = UILayout.ScreenRect(button);
                if (rect.Width > 1 && rect.Height > 1)
                {
                    break;
                }
            }
        }
        if (rect.Width <= 1 || rect.Height <= 1)
        {
            return;
        }
        Down(into, new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)));
        _buttonDown = true;
        _lastButtonPress = now;
    }

    // Mid-screen, low: where a thumb rests, clear of the end screens' buttons (they are not up during a run anyway).
    private Vector2 Centre() => new(_world.Screen.WindowWidth / 2f, _world.Screen.WindowHeight * 0.3f);

    private void Down(List<InputEvent> into, Vector2 at)
    {
        _at = at;
        _held = true;
        Presses++;
        into.Add(InputEvent.Down(at));
    }

    private void Up(List<InputEvent> into)
    {
        _held = false;
        into.Add(InputEvent.Up(_at));
    }
}

using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// The world's canvases, and the pointer's clicks on their buttons. A click is a press and a later release whose
/// top-most target (an image that catches the pointer, or a button's own rectangle) belongs to the same interactable
/// button. What is drawn later is on top; an image that catches the pointer blocks everything under it.
/// Runs right after input is read, so listeners see the frame before any component does.
/// </summary>
public sealed class UIEventSystem : IInputSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<UIElement> _scratch = [];
    private readonly List<UILayer> _layers = [];
    private Button? _pressed;
    private UIControl? _held;
    private Rect _heldRect;

    internal UIEventSystem(World world) => World = world;

    public World World { get; }

    /// <summary>Live canvases in draw order: by <see cref="Canvas.SortOrder"/>, then in order of creation.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            // Insertion sort: stable, allocation-free, and the list is short and nearly always sorted.
            for (var i = 1; i < _canvases.Count; i++)
            {
                var c = _canvases[i];
                var j = i - 1;
                while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
                {
                    _canvases[j + 1] = _canvases[j];
                    j--;
                }
                _canvases[j + 1] = c;
            }
            return _canvases;
        }
    }

    /// <summary>
    /// Every active UI object of every root canvas, in draw order. Nested canvases that override sorting come as layers
    /// of their own: after the root canvases of a lower or equal sort order, before those of a higher one.
    /// </summary>
    public void Collect(List<UIElement> into)
    {
        _layers.Clear();
        var canvases = Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.Transform.Parent is null || c.Transform.Parent.SceneObject.GetComponentInParent<Canvas>() is null)
            {
                CollectLayers(into, c.SortOrder, inclusive: false);
                UILayout.Collect(c, into, _layers);
            }
        }
        CollectLayers(into, int.MaxValue, inclusive: true);
    }

    /// <summary>Draws the set-aside layers below <paramref name="order"/>, lowest first (in the order found among equals).</summary>
    private void CollectLayers(List<UIElement> into, int order, bool inclusive)
    {
        while (_layers.Count > 0)
        {
            var best = 0;
            for (var i = 1; i < _layers.Count; i++)
            {
                if (_layers[i].Canvas.SortOrder < _layers[best].Canvas.SortOrder)
                {
                    best = i;
                }
            }
            var layer = _layers[best];
            if (inclusive ? layer.Canvas.SortOrder > order : layer.Canvas.SortOrder >= order)
            {
                return;
            }
            _layers.RemoveAt(best);
            UILayout.Collect(layer, into, _layers);
        }
    }

    /// <summary>The top-most object under the point that catches the pointer, or null.</summary>
    public SceneObject? TargetAt(Vector2 point)
    {
        _scratch.Clear();
        Collect(_scratch);
        for (var i = _scratch.Count - 1; i >= 0; i--)
        {
            var e = _scratch[i];
            if (e.Rect.Contains(point) && CatchesPointer(e.Object))
            {
                return e.Object;
            }
        }
        return null;
    }

    /// <summary>The interactable button the pointer would press at this point, or null (nothing there, or something else on top).</summary>
    public Button? ButtonAt(Vector2 point)
    {
        var b = TargetAt(point)?.GetComponentInParent<Button>();
        return b is { Interactable: true, IsRunning: true } ? b : null;
    }

    /// <summary>
    /// Whether a press of this frame went to a button or a control, so the game behind the UI can leave it alone (a
    /// press on a menu's button that is not also a tap on the game).
    /// </summary>
    public bool PressTaken { get; private set; }

    /// <summary>The control that holds the pointer (pressed on it and not yet released), or null.</summary>
    public UIControl? Held => _held;

    /// <summary>The interactable control the pointer would press at this point, or null (nothing there, a button, or something else on top).</summary>
    public UIControl? ControlAt(Vector2 point)
    {
        var target = TargetAt(point);
        if (target is null || target.GetComponentInParent<Button>() is not null)
        {
            return null;
        }
        var c = target.GetComponentInParent<UIControl>();
        return c is { Interactable: true, IsRunning: true } ? c : null;
    }

    public void ProcessInput(Input input)
    {
        PressTaken = false;
        var events = input.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == InputEventKind.PointerDown)
            {
                _pressed = ButtonAt(e.Position);
                if (_pressed is not null)
                {
                    _pressed.IsPressed = true;
                    PressTaken = true;
                }
                else if (ControlAt(e.Position) is { } control)
                {
                    _held = control;
                    _heldRect = RectOf(control.SceneObject);
                    PressTaken = true;
                    control.Press(e.Position, _heldRect);
                }
            }
            else if (e.Kind == InputEventKind.PointerMove)
            {
                if (_held is { IsRunning: true } held)
                {
                    held.Drag(e.Position, _heldRect);
                }
            }
            else if (e.Kind == InputEventKind.PointerUp)
            {
                var pressed = _pressed;
                _pressed = null;
                if (pressed is not null)
                {
                    pressed.IsPressed = false;
                }
                if (pressed is not null && ButtonAt(e.Position) == pressed)
                {
                    pressed.Click();
                }
                var held = _held;
                _held = null;
                if (held is { IsRunning: true })
                {
                    // A press away from any place (a key standing in for the pointer) is not a click on the control.
                    held.Release(e.Position, _heldRect, e.Position != InputEvent.NoPlace && ControlAt(e.Position) == held);
                }
            }
        }
    }

    // The control's rectangle as last laid out (TargetAt has just collected every element).
    private Rect RectOf(SceneObject o)
    {
        for (var i = 0; i < _scratch.Count; i++)
        {
            if (_scratch[i].Object == o)
            {
                return _scratch[i].Rect;
            }
        }
        return default;
    }

    internal void Add(Canvas c)
    {
        if (!_canvases.Contains(c))
        {
            _canvases.Add(c);
        }
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    private static bool CatchesPointer(SceneObject o)
    {
        var img = o.GetComponent<UIImage>();
        if (img is { Enabled: true, RaycastTarget: true })
        {
            return true;
        }
        return o.GetComponent<Button>() is { Enabled: true } || o.GetComponent<UIControl>() is { Enabled: true, Interactable: true };
    }
}

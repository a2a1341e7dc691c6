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

    public void ProcessInput(Input input)
    {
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
            }
        }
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
        return o.GetComponent<Button>() is { Enabled: true };
    }
}

using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// Places UI objects on the screen. A root canvas covers the whole screen. A child's rectangle spans its anchors
/// inside the parent's (unscaled) rectangle plus <see cref="RectTransform.SizeDelta"/>, with its pivot offset from
/// the anchor point by the local position; its local scale then scales it, and everything under it, about the pivot.
/// An object without a rectangle transform takes its parent's rectangle.
/// </summary>
public static class UILayout
{
    /// <summary>The object's rectangle on the screen (the whole screen for an object outside any canvas).</summary>
    public static Rect ScreenRect(RectTransform rt) => ScreenRect(rt.SceneObject);

    /// <inheritdoc cref="ScreenRect(RectTransform)"/>
    public static Rect ScreenRect(SceneObject obj)
    {
        var (local, map) = Place(obj);
        return map.Apply(local);
    }

    /// <summary>Where the object's pivot lands on the screen (its own scale turns about it, so only the parents' maps move it).</summary>
    public static Vector2 PivotPoint(SceneObject obj)
    {
        var (local, map) = Place(obj);
        var rt = obj.GetComponent<RectTransform>();
        var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
        return map.Offset + (map.Scale * (local.Min + (local.Size * pivot)));
    }

    /// <summary>
    /// The anchored position (local x and y) that puts the object's pivot at <paramref name="screenPoint"/>, with
    /// its parents laid out as they are now: how a UI object is placed at a screen point.
    /// </summary>
    public static Vector2 AnchoredPositionFor(SceneObject obj, Vector2 screenPoint)
    {
        var rt = obj.GetComponent<RectTransform>() ?? throw new ArgumentException($"'{obj.Name}' has no rectangle transform.", nameof(obj));
        var parent = obj.Transform.Parent?.SceneObject ?? throw new ArgumentException($"'{obj.Name}' has no parent to be placed in.", nameof(obj));
        var (parentLocal, parentMap) = Place(parent);
        var lo = parentLocal.Min + (parentLocal.Size * rt.AnchorMin);
        var hi = parentLocal.Min + (parentLocal.Size * rt.AnchorMax);
        var scale = new Vector2(parentMap.Scale.X == 0 ? 1 : parentMap.Scale.X, parentMap.Scale.Y == 0 ? 1 : parentMap.Scale.Y);
        var inParent = (screenPoint - parentMap.Offset) / scale;
        return inParent - Vector2.Lerp(lo, hi, rt.Pivot);
    }

    /// <summary>
    /// Appends the canvas and its active descendants in draw order (parents before children, children in order).
    /// A nested canvas with <see cref="Canvas.OverrideSorting"/> is left out of that order and added to
    /// <paramref name="layers"/> instead, with its place, to be drawn as a layer of its own.
    /// </summary>
    public static void Collect(Canvas canvas, List<UIElement> into, List<UILayer>? layers = null)
    {
        if (!canvas.IsRunning)
        {
            return;
        }
        var s = canvas.World.Screen;
        Visit(canvas.SceneObject, new Rect(0, 0, s.Width, s.Height), Map.Identity, into, layers);
    }

    /// <summary>Appends a layer set aside by <see cref="Collect(Canvas, List{UIElement}, List{UILayer})"/>, and any layers inside it to <paramref name="layers"/>.</summary>
    public static void Collect(UILayer layer, List<UIElement> into, List<UILayer>? layers = null) =>
        Visit(layer.Canvas.SceneObject, layer.Local, new Map(layer.Offset, layer.Scale), into, layers);

    private static void Visit(SceneObject obj, Rect local, Map map, List<UIElement> into, List<UILayer>? layers)
    {
        into.Add(new UIElement(obj, map.Apply(local), map.Scale));
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveInHierarchy)
            {
                continue;
            }
            var (childLocal, childMap) = Child(child, local, map);
            if (layers is not null && child.GetComponent<Canvas>() is { OverrideSorting: true, IsRunning: true } nested)
            {
                layers.Add(new UILayer(nested, childLocal, childMap.Offset, childMap.Scale));
                continue;
            }
            Visit(child, childLocal, childMap, into, layers);
        }
    }

    /// <summary>The object's rectangle in its own layout space, and the map from that space to the screen.</summary>
    private static (Rect Local, Map Map) Place(SceneObject obj)
    {
        var parent = obj.Transform.Parent?.SceneObject;
        if (parent is null || (obj.GetComponent<Canvas>() is not null && parent.GetComponentInParent<Canvas>() is null))
        {
            var s = obj.World.Screen;
            return (new Rect(0, 0, s.Width, s.Height), Map.Identity);
        }
        var (parentLocal, parentMap) = Place(parent);
        return Child(obj, parentLocal, parentMap);
    }

    private static (Rect Local, Map Map) Child(SceneObject obj, Rect parent, Map parentMap)
    {
        var rt = obj.GetComponent<RectTransform>();
        if (rt is null)
        {
            return (parent, parentMap);
        }
        var aMin = rt.AnchorMin;
        var aMax = rt.AnchorMax;
        if (obj.Name == "Fill" && FindSlider(obj) is { } slider)
        {
            // A slider's fill spans its anchors in proportion to the value.
            aMax.X = aMin.X + ((aMax.X - aMin.X) * slider.NormalizedValue);
        }
        else if (obj.Name == "Knob" && FindSlider(obj) is { } knobSlider)
        {
            // A slider's knob stands where the fill ends: its anchors, side to side, close on that point.
            aMin.X = aMax.X = aMin.X + ((aMax.X - aMin.X) * knobSlider.NormalizedValue);
        }
        var lo = parent.Min + (parent.Size * aMin);
        var hi = parent.Min + (parent.Size * aMax);
        var size = hi - lo + rt.SizeDelta;
        var pivotPoint = Vector2.Lerp(lo, hi, rt.Pivot) + rt.AnchoredPosition;
        var min = pivotPoint - (size * rt.Pivot);
        var local = new Rect(min.X, min.Y, size.X, size.Y);
        var k = new Vector2(rt.Transform.LocalScale.X, rt.Transform.LocalScale.Y);
        // p ↦ pivot + k (p − pivot), then the parent's map.
        var map = new Map(parentMap.Offset + (parentMap.Scale * pivotPoint * (Vector2.One - k)), parentMap.Scale * k);
        return (local, map);
    }

    private static Slider? FindSlider(SceneObject fill)
    {
        var p = fill.Transform.Parent;
        return p?.SceneObject.GetComponent<Slider>() ?? p?.Parent?.SceneObject.GetComponent<Slider>();
    }

    private readonly record struct Map(Vector2 Offset, Vector2 Scale)
    {
        public static Map Identity => new(Vector2.Zero, Vector2.One);

        public Rect Apply(Rect r)
        {
            var a = Offset + (Scale * r.Min);
            var b = Offset + (Scale * r.Max);
            var min = Vector2.Min(a, b);
            var max = Vector2.Max(a, b);
            return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }
}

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

    /// <summary>Appends the canvas and its active descendants in draw order (parents before children, children in order).</summary>
    public static void Collect(Canvas canvas, List<UIElement> into)
    {
        if (!canvas.IsRunning)
        {
            return;
        }
        var s = canvas.World.Screen;
        Visit(canvas.SceneObject, new Rect(0, 0, s.Width, s.Height), Map.Identity, into);
    }

    private static void Visit(SceneObject obj, Rect local, Map map, List<UIElement> into)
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
            Visit(child, childLocal, childMap, into);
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

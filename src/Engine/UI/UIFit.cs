using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// Keeps a UI group inside the room its parent leaves: how a card authored for a tall screen still fits a short one
/// without covering what is shown at the edges.
/// </summary>
public static class UIFit
{
    /// <summary>
    /// Lays <paramref name="group"/> out at <paramref name="authored"/> (its anchored position) and its own scale, then
    /// scales it down about its pivot (never up) where <paramref name="measured"/> (the group or one of its descendants,
    /// the part that must show whole) is larger than the room, and moves it the least way that puts that part inside
    /// the room: the parent's rectangle less <paramref name="margins"/> (left, bottom, right, top, in screen units).
    /// A part that already lies inside the room leaves the group as authored. Returns the scale taken.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="group"/> has no rectangle transform or no parent.</exception>
    public static float KeepInside(SceneObject group, SceneObject measured, Vector2 authored, Vector4 margins)
    {
        var rt = group.GetComponent<RectTransform>() ?? throw new ArgumentException($"'{group.Name}' has no rectangle transform.", nameof(group));
        var parent = group.Transform.Parent?.SceneObject ?? throw new ArgumentException($"'{group.Name}' has no parent to fit in.", nameof(group));
        var z = group.Transform.LocalScale.Z;
        group.Transform.LocalScale = new Vector3(1, 1, z);
        rt.AnchoredPosition = authored;
        var part = UILayout.ScreenRect(measured);
        var around = UILayout.PivotPoint(group);
        var outer = UILayout.ScreenRect(parent);
        var room = new Rect(outer.X + margins.X, outer.Y + margins.Y, outer.Width - margins.X - margins.Z, outer.Height - margins.Y - margins.W);
        if (part.Width <= 0 || part.Height <= 0 || room.Width <= 0 || room.Height <= 0)
        {
            return 1;
        }
        var s = MathF.Min(1, MathF.Min(room.Width / part.Width, room.Height / part.Height));
        var min = around + ((new Vector2(part.X, part.Y) - around) * s);
        var max = min + (new Vector2(part.Width, part.Height) * s);
        var shift = new Vector2(Into(min.X, max.X, room.X, room.X + room.Width), Into(min.Y, max.Y, room.Y, room.Y + room.Height));
        group.Transform.LocalScale = new Vector3(s, s, z);
        if (shift != Vector2.Zero)
        {
            rt.AnchoredPosition = UILayout.AnchoredPositionFor(group, around + shift);
        }
        return s;
    }

    // The least move along one axis that puts [lo, hi] inside [from, to] (it fits: the scale saw to that).
    private static float Into(float lo, float hi, float from, float to) => lo < from ? from - lo : hi > to ? to - hi : 0;
}

using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>Searches over a transform's descendants.</summary>
public static class TransformExtensions
{
    /// <summary>
    /// Every descendant of <paramref name="parent"/> (itself excluded, active or not) whose tag is exactly
    /// <paramref name="tag"/>, in pre-order: a child before its own descendants, those before the next sibling.
    /// </summary>
    public static List<SceneObject> FindObjectsWithTag(this Transform parent, string tag)
    {
        var result = new List<SceneObject>();
        // The count is read again each step, as a search may meet a tree that changes under it.
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (string.Equals(child.SceneObject.Tag, tag, StringComparison.Ordinal))
            {
                result.Add(child.SceneObject);
            }
            if (child.ChildCount > 0)
            {
                result.AddRange(child.FindObjectsWithTag(tag));
            }
        }
        return result;
    }
}

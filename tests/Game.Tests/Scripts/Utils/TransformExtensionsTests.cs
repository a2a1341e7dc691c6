/*
 * Builds a small tagged tree in a bare world and checks which objects a tag search returns and in
 * what order.
 */
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

public class TransformExtensionsTests
{
    [Fact]
    public void Find_objects_with_tag_lists_descendants_in_pre_order_without_the_parent()
    {
        var w = new World(new WorldOptions { Seed = 1, AssetsRoot = Path.GetTempPath() });
        SceneObject Make(string name, string tag, SceneObject? parent)
        {
            var o = w.CreateObject(name, parent?.Transform);
            o.Tag = tag;
            return o;
        }
        var root = Make("root", "Coin", null);
        var a = Make("a", "Coin", root);
        var a1 = Make("a1", "Trap", a);
        var a11 = Make("a11", "Coin", a1);
        // The lower-case tag must not match, but the search still has to go on into this object's
        // children.
        var b = Make("b", "coin", root);
        var b1 = Make("b1", "Coin", b);
        // An inactive object is still expected in the result.
        b1.SetActive(false);
        var c = Make("c", "Coin", root);

        Assert.Equal([a, a11, b1, c], root.Transform.FindObjectsWithTag("Coin"));
        Assert.Equal([a1], root.Transform.FindObjectsWithTag("Trap"));
        Assert.Empty(c.Transform.FindObjectsWithTag("Coin"));
    }
}

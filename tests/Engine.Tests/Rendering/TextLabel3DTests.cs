/*
 * Labels are checked in two ways: the characters they hold after text and numbers are set in turn,
 * and the size and position DrawList.Build gives them. A label keeps its authored size unless that
 * falls below its least share of the screen's height, in which case the size and the offset from
 * its parent grow together. The last test repeats number changes and builds to show that they
 * settle into allocating nothing.
 */
using System.Globalization;
using System.Numerics;

namespace SnakeFlip.Engine.Tests;

/// <summary>A 3D label's text, set as a string or as a number formatted in place, and its drawn size.</summary>
public sealed class TextLabel3DTests
{
    private static (World World, Camera Camera, TextLabel3D Label) NewScene()
    {
        var world = new World();
        world.Screen.SetWindowSize(480, 960);
        var cam = world.CreateObject("Cam").AddComponent<Camera>();
        cam.SceneObject.Tag = "MainCamera";
        var label = world.CreateObject("Label").AddComponent<TextLabel3D>();
        label.Transform.Position = new Vector3(0, 0, 10);
        return (world, cam, label);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-42)]
    [InlineData(100000)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_number_shows_as_its_invariant_text_in_both_the_chars_and_the_string(int value)
    {
        var (_, _, label) = NewScene();
        // A longer text goes in first, so characters left over from it would show after the
        // number.
        label.Text = "a longer text than any number";
        label.SetNumber(value);
        var expected = value.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(expected, label.Chars.ToString());
        Assert.Equal(expected, label.Text);
        // Read again because asking for the string in between must not change the characters.
        Assert.Equal(expected, label.Chars.ToString());
    }

    [Fact]
    public void Text_and_number_replace_each_other_whichever_comes_last()
    {
        var (_, _, label) = NewScene();
        label.SetNumber(123);
        label.Text = "x2";
        Assert.Equal("x2", label.Chars.ToString());
        label.SetNumber(9);
        Assert.Equal("9", label.Text);
        label.Text = "";
        Assert.True(label.Chars.IsEmpty);
    }

    // A line 1 unit high under a 60° view: 5 % of the view's height is reached at a depth of about 17.3.
    [Theory]
    [InlineData(0f, 0f, 40f, 0f, false)]
    [InlineData(0f, 0f, 10f, 0.05f, false)]
    [InlineData(0f, 0f, 40f, 0.05f, true)]
    [InlineData(0f, 0f, 300f, 0.05f, true)]
    [InlineData(8f, 3f, 40f, 0.05f, true)]
    public void A_label_with_a_least_screen_height_is_drawn_larger_only_past_where_its_size_gives_it(float x, float y, float z, float least, bool enlarged)
    {
        var (world, cam, label) = NewScene();
        // Keeps the label at depth 300 well inside the view's range.
        cam.FarClip = 1000;
        label.FontSize = 1;
        label.MinScreenHeight = least;
        label.Text = "99";
        // Over the object it labels, 1.5 above it.
        var owner = world.CreateObject("Owner");
        owner.Transform.Position = new Vector3(x, y - 1.5f, z);
        label.Transform.SetParent(owner.Transform, false);
        label.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var list = new DrawList();
        list.Build(world, cam);
        // At depth 40 the view is about 46.2 high, so 5 % asks for a size of 2.31; at depth 10 it
        // asks for only 0.58, and the size stays 1. Depth counts, not distance, so the label off
        // to the side at depth 40 also gets 2.31.
        var size = Assert.Single(list.LabelSizes);
        // Its offset grows with it: its lower edge stays as far above the owner, in line heights, as authored.
        var at = list.LabelPositions[0];
        // The font size is 1, so the drawn size is also the growth factor: at 2.31 the offset of
        // 1.5 becomes about 3.46.
        Assert.Equal(1.5f * size, at.Y - owner.Transform.Position.Y, 3);
        Assert.Equal(new Vector2(x, z), new Vector2(at.X, at.Z));
        // The line's share of the view's height, measured by the camera's own projection.
        var top = cam.WorldToScreenPoint(at + new Vector3(0, size / 2, 0));
        var bottom = cam.WorldToScreenPoint(at - new Vector3(0, size / 2, 0));
        var share = (top.Y - bottom.Y) / world.Screen.Height;
        if (enlarged)
        {
            Assert.True(size > label.FontSize, $"size {size}");
            Assert.Equal(least, share, 3);
        }
        else
        {
            Assert.Equal(label.FontSize, size);
            Assert.True(share >= least, $"share {share}");
        }
    }

    [Fact]
    public void Setting_changing_numbers_and_building_the_draw_list_allocates_nothing_after_warm_up()
    {
        var (world, cam, label) = NewScene();
        var list = new DrawList();
        for (var n = 0; n < 50; n++)
        {
            label.SetNumber(n);
            list.Build(world, cam);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Runs from five digits into six, while the warm-up reached only two, so longer numbers
        // must fit without new memory.
        for (var n = 99_990; n < 100_100; n++)
        {
            label.SetNumber(n);
            list.Build(world, cam);
        }
        // Taken before the assertions so that nothing they allocate is counted.
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Single(list.Labels);
        Assert.Equal("100099", label.Chars.ToString());
    }
}

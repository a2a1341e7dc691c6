/*
 * Checks that a label's two views of its text, Chars and Text, agree whichever way the content was
 * last set, and that changing a number costs no heap allocation. NewScene supplies a world with a
 * sized screen, a tagged main camera and a label ten units in front of the origin, which the
 * allocation test also feeds to a DrawList.
 */
using System.Globalization;
using System.Numerics;

namespace SnakeFlip.Engine.Tests;

/// <summary>A 3D label's text: set as a string or as a number formatted in place.</summary>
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
        // The longer text comes first so that characters left over from it would show up after the
        // number.
        label.Text = "a longer text than any number";
        label.SetNumber(value);
        var expected = value.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(expected, label.Chars.ToString());
        Assert.Equal(expected, label.Text);
        // Chars is read again because reading Text in between must not disturb it.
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

    [Fact]
    public void Setting_changing_numbers_and_building_the_draw_list_allocates_nothing_after_warm_up()
    {
        // The first loop lets buffers and lists reach their working size before the byte count is
        // taken.
        var (world, cam, label) = NewScene();
        var list = new DrawList();
        for (var n = 0; n < 50; n++)
        {
            label.SetNumber(n);
            list.Build(world, cam);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The measured range crosses from five digits to six, lengths the warm-up with its one and
        // two digits did not reach.
        for (var n = 99_990; n < 100_100; n++)
        {
            label.SetNumber(n);
            list.Build(world, cam);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Single(list.Labels);
        Assert.Equal("100099", label.Chars.ToString());
    }
}

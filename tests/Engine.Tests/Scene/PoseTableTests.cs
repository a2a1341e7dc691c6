using System.Numerics;

namespace SnakeFlip.Engine.Tests;

public class PoseTableTests
{
    private static World NewWorld() => new(new WorldOptions { Seed = 1, AssetsRoot = Path.GetTempPath() });

    // A leaf moved through the table reads as one moved through its setter: local and world position, matrix, and a
    // version that changed; leaving the table keeps the position and never steps the version back.
    [Fact]
    public void A_leaf_moved_through_the_table_reads_as_if_moved_itself_and_keeps_its_pose_when_it_leaves()
    {
        var w = NewWorld();
        var parent = w.CreateObject("p").Transform;
        parent.LocalPosition = new Vector3(0, 10, 0);
        var t = w.CreateObject("t", parent).Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        _ = t.LocalToWorld;

        var slot = w.Poses.Join(t);
        Assert.Equal(slot, w.Poses.Join(t));
        Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition);
        var before = t.Version;
        w.Poses.Move(slot, t, new Vector3(4, 5, 6));

        Assert.Equal(new Vector3(4, 5, 6), t.LocalPosition);
        Assert.Equal(new Vector3(4, 15, 6), t.Position);
        Assert.Equal(new Vector3(4, 15, 6), t.LocalToWorld.Translation);
        Assert.NotEqual(before, t.Version);

        var moved = t.Version;
        w.Poses.Leave(t);
        Assert.Equal(-1, t.PoseSlot);
        Assert.Equal(new Vector3(4, 5, 6), t.LocalPosition);
        Assert.True(t.Version > moved);
        Assert.Equal(0, w.Poses.Count);
    }

    // A slot handed to another transform, or a transform with children, is moved through the owner's own setter:
    // the new holder of the slot keeps its place, and the children follow.
    [Theory]
    [InlineData("slot given to another")]
    [InlineData("has a child")]
    public void A_move_the_table_cannot_make_alone_goes_through_the_transform(string why)
    {
        var w = NewWorld();
        var t = w.CreateObject("t").Transform;
        var slot = w.Poses.Join(t);
        Transform? other = null;
        Transform? child = null;
        if (why == "slot given to another")
        {
            w.Poses.Leave(t);
            other = w.CreateObject("other").Transform;
            other.LocalPosition = new Vector3(9, 9, 9);
            Assert.Equal(slot, w.Poses.Join(other));
        }
        else
        {
            child = w.CreateObject("c", t).Transform;
            child.LocalPosition = new Vector3(0, 1, 0);
            _ = child.Position;
        }

        w.Poses.Move(slot, t, new Vector3(2, 0, 0));

        Assert.Equal(new Vector3(2, 0, 0), t.Position);
        Assert.Equal(new Vector3(2, 0, 0), w.Poses.PositionOf(slot, t));
        if (other is not null)
        {
            Assert.Equal(new Vector3(9, 9, 9), other.LocalPosition);
        }
        if (child is not null)
        {
            Assert.Equal(new Vector3(2, 1, 0), child.Position);
        }
    }

    [Fact]
    public void A_destroyed_object_gives_its_slot_back_and_still_reads_its_last_position()
    {
        var w = NewWorld();
        var o = w.CreateObject("o");
        var slot = w.Poses.Join(o.Transform);
        w.Poses.Move(slot, o.Transform, new Vector3(0, 0, 7));

        o.Destroy();
        w.Tick(1 / 60.0);

        Assert.Equal(0, w.Poses.Count);
        Assert.Equal(new Vector3(0, 0, 7), o.Transform.LocalPosition);
        Assert.Throws<ArgumentException>(() => NewWorld().Poses.Join(w.CreateObject("x").Transform));
    }
}

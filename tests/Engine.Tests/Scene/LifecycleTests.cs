/*
 * Pins down when a world calls component hooks and when its objects appear in, or vanish from,
 * lookups. The tests build a small tree in a fresh world, advance it with Tick and compare the
 * order of entries that Probe components wrote to their journals. Creation hooks run as soon as a
 * component or template instance is added, whereas first runs, steps and frame hooks wait for
 * Tick, and destruction waits for the end of one. Tick lengths are picked against the 0.02 s step,
 * so they decide how many step entries a journal holds.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tests;

public class LifecycleTests
{
    private static (World World, Resources Res) NewWorld()
    {
        // Templates in these tests come from inline JSON, so the assets root only has to be a
        // folder that exists.
        var w = new World(new WorldOptions { Seed = 1, AssetsRoot = Path.GetTempPath() });
        return (w, w.Resources);
    }

    [Fact]
    public void One_frame_runs_hooks_in_the_documented_order()
    {
        var (w, _) = NewWorld();
        var o = w.CreateObject("a");
        var p = o.AddComponent<Probe>();
        p.Label = "a";
        // AddComponent has already run OnCreated, before the label was set, so that entry is
        // dropped to leave only what Tick causes.
        p.Journal.Clear();
        // 0.05 s of frame time: two 0.02 s steps (0.01 s carried over).
        w.Tick(0.05);
        Assert.Equal(["a:first", "a:step", "a:step", "a:frame", "a:after"], p.Journal);
        p.Journal.Clear();
        // The 0.01 s carried over plus this 0.01 s makes exactly one step. The first run is not
        // repeated.
        w.Tick(0.01);
        Assert.Equal(["a:step", "a:frame", "a:after"], p.Journal);
    }

    [Fact]
    public void Steps_per_frame_are_capped_and_the_excess_is_dropped()
    {
        var (w, _) = NewWorld();
        w.Time.MaxStepsPerFrame = 3;
        var p = w.CreateObject("a").AddComponent<Probe>();
        // 0.1 s would be five steps of 0.02 s; three run and two are dropped.
        w.Tick(0.1);
        Assert.Equal(3, p.Journal.Count(static j => j.EndsWith(":step", StringComparison.Ordinal)));
        p.Journal.Clear();
        // Nothing carried over from the dropped steps.
        w.Tick(0.02);
        Assert.Single(p.Journal, static j => j.EndsWith(":step", StringComparison.Ordinal));
    }

    [Fact]
    public void Frame_delta_is_capped()
    {
        var (w, _) = NewWorld();
        // A five-second frame counts as 0.1 s, both in the frame delta and in the game clock.
        w.Tick(5.0);
        Assert.Equal(0.1f, w.Time.FrameDelta, 6);
        Assert.Equal(0.1, w.Time.GameTimeAsDouble, 9);
    }

    [Fact]
    public void Template_instance_runs_every_created_hook_before_any_first_run()
    {
        var (w, res) = NewWorld();
        // The reader sits on the root and refers to a child listed after it, so its OnCreated can
        // see the peer only if the whole tree was built and its references set beforehand.
        var t = Template.FromJson(res, "pair", """
            { "name": "root", "components": [ { "type": "PeerReader", "Peer": { "ref": "child" } } ],
              "children": [ { "name": "child", "components": [ { "type": "Probe", "Label": "c" } ] } ] }
            """);
        var o = w.Instantiate(t, new Vector3(1, 2, 3), Quaternion.Identity);
        var reader = o.GetComponent<PeerReader>()!;
        var probe = o.Transform.Find("child")!.SceneObject.GetComponent<Probe>()!;
        Assert.True(reader.PeerWasThereAtCreation);
        Assert.Same(probe, reader.Peer);
        // Instantiate itself ran OnCreated, and the label was already in place by then; the first
        // run waits for the tick below.
        Assert.Equal(["c:created"], probe.Journal);
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
        w.Tick(1.0 / 60);
        Assert.Equal("c:first", probe.Journal[1]);
    }

    [Fact]
    public void Objects_made_inside_a_first_run_are_wired_before_their_own_first_run_in_the_same_frame()
    {
        var (w, _) = NewWorld();
        var journal = new List<string>();
        var maker = w.CreateObject("maker").AddComponent<Probe>();
        maker.Label = "m";
        maker.Journal = journal;
        // The child's Probe is passed in ready-made, so its label and shared journal are set
        // before OnCreated writes. The maker's own created entry went to the list it had before
        // the swap.
        maker.FirstRunAction = p =>
        {
            var child = p.World.CreateObject("made");
            child.AddComponent(new Probe { Label = "n", Journal = journal });
        };
        // At 1/60 s the tick is shorter than one 0.02 s step, which is why no step entries are
        // expected.
        w.Tick(1.0 / 60);
        // The new object is created, then first-runs, then joins this frame's per-frame pass.
        Assert.Equal(["m:first", "n:created", "n:first", "m:frame", "n:frame", "m:after", "n:after"], journal);
    }

    [Fact]
    public void Inactive_objects_get_no_calls_until_activated()
    {
        var (w, _) = NewWorld();
        var parent = w.CreateObject("parent");
        var child = w.CreateObject("child", parent.Transform);
        var p = child.AddComponent<Probe>();
        // Switching off the parent leaves the child's own flag set; only its state in the
        // hierarchy changes.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        w.Tick(0.02);
        Assert.Equal([":created"], p.Journal);
        parent.SetActive(true);
        w.Tick(0.02);
        // The first run was held back, not lost, and only one step follows: the tick spent
        // inactive is not made up.
        Assert.Equal([":created", ":first", ":step", ":frame", ":after"], p.Journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_and_the_object_then_reads_as_missing()
    {
        var (w, _) = NewWorld();
        var o = w.CreateObject("doomed");
        o.Tag = "Thing";
        var child = w.CreateObject("kid", o.Transform);
        var p = child.AddComponent<Probe>();
        w.Tick(0.02);
        // Destroy only files a request. Until the next tick ends the object still exists and its
        // tag still finds it.
        w.Destroy(o);
        Assert.False(o.IsDestroyed);
        Assert.Same(o, w.FindWithTag("Thing"));
        w.Tick(0.02);
        Assert.True(o.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.False(SceneObject.Exists(o));
        Assert.Null(w.FindWithTag("Thing"));
        Assert.DoesNotContain(o, w.Roots);
        Assert.Equal(":destroyed", p.Journal[^1]);
        // The frame it was destroyed in still ran it.
        Assert.Equal(":after", p.Journal[^2]);
    }

    private sealed class OnlyFirstRun : Component
    {
        public int Runs;

        protected internal override void OnFirstRun() => Runs++;
    }

    private sealed class OnlyTrigger : Component
    {
        public int Heard;

        protected internal override void OnTriggerBegin(SceneObject other) => Heard++;
    }

    /// <summary>
    /// Overrides no hook at all, and sits beside the two single-hook components to show that it
    /// does not disturb them.
    /// </summary>
    private sealed class Passive : Component
    {
    }

    [Fact]
    public void Components_with_a_single_hook_still_get_it_and_contacts_wait_for_the_first_run_pass()
    {
        var (w, _) = NewWorld();
        var o = w.CreateObject("o");
        var first = o.AddComponent<OnlyFirstRun>();
        var trigger = o.AddComponent<OnlyTrigger>();
        o.AddComponent<Passive>();
        var other = w.CreateObject("other");
        // Before the first-run pass a contact is not heard, as for any component.
        ContactDispatch.TriggerBegin(o, other);
        // The early contact is ignored, not queued: the trigger count ends at 1 after the second
        // contact, not at 2.
        Assert.Equal((0, 0), (first.Runs, trigger.Heard));
        w.Tick(0.02);
        ContactDispatch.TriggerBegin(o, other);
        // This second tick would expose a repeated first run, since Runs must still be 1.
        w.Tick(0.02);
        Assert.Equal((1, 1), (first.Runs, trigger.Heard));
    }

    [Fact]
    public void Siblings_destroyed_together_leave_their_parents_lists_as_if_taken_out_one_by_one()
    {
        var (w, _) = NewWorld();
        var a = w.CreateObject("a");
        var b = w.CreateObject("b");
        // Indexes divisible by three go under b (67 of them) and the other 133 under a, so both
        // lists lose scattered entries in one frame.
        var kids = Enumerable.Range(0, 200).Select(i => w.CreateObject($"k{i}", (i % 3 == 0 ? b : a).Transform)).ToList();
        // A doomed child with children of its own, and one doomed under a doomed parent: only the tops leave a list.
        var nested = w.CreateObject("nested", kids[10].Transform);
        w.CreateObject("deeper", nested.Transform);
        var random = new Random(7);
        // The fixed seed makes the picks repeatable, and ToList draws them once; a lazy query
        // would draw anew at each enumeration. Distinct is needed because kids[10] may already
        // have been picked.
        var doomed = kids.Where(_ => random.Next(3) == 0).Append(kids[10]).Append(nested).Distinct().ToList();
        // Copied before anything is destroyed, this holds the survivors in their old order, which
        // the real child lists must match.
        var expected = new[] { a, b }.ToDictionary(p => p, p => p.Transform.Children.Where(c => !doomed.Contains(c.SceneObject)).ToList());
        w.Tick(0.02);
        foreach (var o in doomed)
        {
            w.Destroy(o);
        }
        w.Tick(0.02);
        foreach (var (parent, left) in expected)
        {
            Assert.Equal(left, parent.Transform.Children);
            Assert.Equal(left.Count, parent.Transform.ChildCount);
            // Survivors must be renumbered without gaps, so each index equals the position in the
            // list.
            Assert.All(left, static (c, i) => Assert.Equal(i, c.GetSiblingIndex()));
        }
        // A doomed top loses its parent. The nested one keeps its link to kids[10], because the
        // branch goes down as a whole.
        Assert.All(doomed.Where(o => o != nested), static o => Assert.Null(o.Transform.Parent));
        Assert.Same(kids[10].Transform, nested.Transform.Parent);
        Assert.All(doomed, static o => Assert.True(o.IsDestroyed));
    }

    [Fact]
    public void A_destruction_system_hears_each_destroyed_object_once_children_first_after_their_components()
    {
        var (w, _) = NewWorld();
        var heard = new Heard();
        w.AddDestructionSystem(heard);
        var o = w.CreateObject("doomed");
        var child = w.CreateObject("kid", o.Transform);
        child.AddComponent<Probe>();
        w.CreateObject("spared");
        w.Tick(0.02);
        w.Destroy(o);
        // The child is doomed twice, through its parent and by this request, yet must be reported
        // once. The second tick below would reveal a late repeat.
        w.Destroy(child);
        w.Tick(0.02);
        w.Tick(0.02);

        Assert.Equal([child, o], heard.Objects);
        Assert.True(heard.ComponentsHeardFirst);
    }

    private sealed class Heard : IDestructionSystem
    {
        public List<SceneObject> Objects { get; } = [];

        public bool ComponentsHeardFirst { get; private set; } = true;

        public void Destroyed(SceneObject o)
        {
            Objects.Add(o);
            // Objects without a Probe pass unchecked. For the kid, the last journal entry must
            // already be the destroyed one when the system is told.
            if (o.GetComponent<Probe>() is { } probe && probe.Journal[^1] != ":destroyed")
            {
                ComponentsHeardFirst = false;
            }
        }
    }

    /// <summary>
    /// At 1/60 s five frames reach about 0.083 s and the sixth reaches 0.1 s, so the object goes in
    /// the sixth. The other rows land on their delay after five frames.
    /// </summary>
    [Theory]
    [InlineData(0.1, 1.0 / 60, 6)]
    [InlineData(0.1, 0.02, 5)]
    [InlineData(0.5, 0.1, 5)]
    public void Delayed_destroy_happens_at_the_first_frame_at_or_past_the_delay(double delay, double frame, int framesAlive)
    {
        var (w, _) = NewWorld();
        var o = w.CreateObject("later");
        // As a float, 0.1 is slightly more than the double 0.1, and the frame that lands on the
        // delay is still expected to count.
        w.Destroy(o, (float)delay);
        for (var i = 1; i < framesAlive; i++)
        {
            w.Tick(frame);
            Assert.False(o.IsDestroyed, $"destroyed early, at frame {i}");
        }
        w.Tick(frame);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Lookups_find_components_on_self_children_and_descendants_active_or_not()
    {
        var (w, _) = NewWorld();
        var root = w.CreateObject("root");
        var a = w.CreateObject("a", root.Transform);
        var b = w.CreateObject("b", a.Transform);
        var deep = b.AddComponent<Probe>();
        b.SetActive(false);
        // GetComponent looks at the object itself only, and the children search skips the inactive
        // b unless told otherwise.
        Assert.Null(root.GetComponent<Probe>());
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(deep, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Same(a.Transform, root.Transform.Find("a"));
        // Find with a bare name looks at direct children, and b is a grandchild of root. FindAll
        // below does include the inactive probe.
        Assert.Null(root.Transform.Find("b"));
        Assert.Single(w.FindAll<Probe>());
        Assert.Same(deep, b.GetComponentInParent<Probe>());
    }

    [Fact]
    public void Roots_follow_reparenting_so_scene_searches_see_every_object_once()
    {
        var (w, _) = NewWorld();
        var a = w.CreateObject("a");
        var b = w.CreateObject("b");
        b.AddComponent<Probe>();
        b.Transform.SetParent(a.Transform);
        Assert.Equal([a], w.Roots);
        Assert.Single(w.FindAll<Probe>());
        b.Transform.SetParent(null);
        // Back at the top level, b is appended after a; while it was parented it had to leave this
        // list, or searches would meet it twice.
        Assert.Equal([a, b], w.Roots);
        Assert.Single(w.FindAll<Probe>());
    }

    [Fact]
    public void An_instance_counts_every_object_of_its_tree_finds_their_tags_and_knows_which_are_active()
    {
        var world = new World(new WorldOptions { AssetsRoot = Path.GetTempPath(), BecomesCurrent = false });
        var t = Template.FromJson(world.Resources, "tree", """
            { "name": "Root", "tag": "Gate", "children": [
                { "name": "Shut", "active": false, "children": [ { "name": "Deep", "tag": "Coin", "components": [ { "type": "Probe", "Label": "deep" } ] } ] },
                { "name": "Open", "tag": "Coin", "children": [ { "name": "Leaf", "components": [ { "type": "Probe", "Label": "leaf" } ] } ] } ] }
            """);
        var before = world.ObjectCount;

        var a = world.Instantiate(t);
        var b = world.Instantiate(t);

        // Each instance has five objects: Root, Shut, Deep, Open and Leaf. Each also has two
        // coins, Deep and Open, so the lookup below finds four, inactive ones included.
        Assert.Equal(before + 10, world.ObjectCount);
        Assert.Equal([a, b], world.FindAllWithTag("Gate"));
        Assert.Equal(4, world.FindAllWithTag("Coin").Count);
        // The active lookup passes over the coin under the switched-off branch.
        Assert.Equal("Open", world.FindWithTag("Coin")!.Name);
        var deep = a.Transform.Find("Shut")!.Find("Deep")!.SceneObject;
        Assert.Equal((true, false), (deep.ActiveSelf, deep.ActiveInHierarchy));
        var leaf = a.Transform.Find("Open")!.Find("Leaf")!.SceneObject;
        Assert.True(leaf.ActiveInHierarchy);
        world.Tick(0.02);
        // Hooks go only to the active part of the tree.
        Assert.Equal(["deep:created"], deep.GetComponent<Probe>()!.Journal);
        Assert.Equal(["leaf:created", "leaf:first", "leaf:step", "leaf:frame", "leaf:after"], leaf.GetComponent<Probe>()!.Journal);

        world.Destroy(a);
        world.Tick(0.02);
        Assert.Equal(before + 5, world.ObjectCount);
        Assert.Equal([b], world.FindAllWithTag("Gate"));
    }
}

/*
 * Drives a bare world by hand with Tick and reads the order of hooks from a journal shared by two
 * probes, a and b, on one object. A first tick gets the first-run hooks out of the way, the
 * journal is cleared, and then one named case makes its change and ticks again. The helpers are a
 * component that acts on its first step only and an endless routine that tells when its finally
 * block runs.
 */
namespace SnakeFlip.Engine.Tests;

/// <summary>What destroying, disabling, deactivating and creating mid-frame do to the hooks an object gets.</summary>
public sealed class SceneLifeTests
{
    private sealed class StepMaker : Component
    {
        public Action<StepMaker>? OnFirstStep;

        protected internal override void OnStep()
        {
            OnFirstStep?.Invoke(this);
            // Dropped after the first call, so later steps in the same tick don't make more
            // objects.
            OnFirstStep = null;
        }
    }

    public static TheoryData<string> Cases =>
    [
        "a destroyed component",
        "a component disabled after its first run",
        "an object deactivated after its first run",
        "an object made during a fixed step",
        "a destroyed child",
        "two delayed destroys due in the same frame",
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Life_changes_take_effect_in_the_hooks_and_the_tree(string change)
    {
        var world = new World();
        var journal = new List<string>();
        var a = world.CreateObject("A");
        var pa = a.AddComponent<Probe>();
        var pb = a.AddComponent<Probe>();
        (pa.Label, pa.Journal, pb.Label, pb.Journal) = ("a", journal, "b", journal);
        world.Tick(0.02);
        journal.Clear();

        switch (change)
        {
            case "a destroyed component":
            {
                var finallyRan = false;
                // The routine never ends by itself, so its finally block can run only if the world
                // disposes the iterator along with its component.
                var routine = pa.StartRoutine(Forever(() => finallyRan = true));
                world.Destroy(pa);
                world.Tick(0.02);
                Assert.Equal([pb], a.Components);
                Assert.True(routine.IsDone);
                Assert.True(finallyRan);
                Assert.Contains("a:destroyed", journal);
                // The tick that destroys the component also writes its destroyed entry; clearing
                // here leaves only what a full tick afterwards produces.
                journal.Clear();
                world.Tick(0.02);
                Assert.Equal(["b:step", "b:frame", "b:after"], journal);
                break;
            }
            case "a component disabled after its first run":
                pa.Enabled = false;
                world.Tick(0.02);
                Assert.Equal(["b:step", "b:frame", "b:after"], journal);
                break;
            case "an object deactivated after its first run":
                a.SetActive(false);
                world.Tick(0.02);
                // Deactivating the object silences both probes, whereas disabling a component in
                // the case above silences only that one.
                Assert.Empty(journal);
                break;
            case "an object made during a fixed step":
            {
                world.CreateObject("Maker").AddComponent<StepMaker>().OnFirstStep = m =>
                {
                    var c = m.World.CreateObject("C").AddComponent<Probe>();
                    (c.Label, c.Journal) = ("c", journal);
                };
                // Three steps: the maker makes it in the first; its first run comes before the second.
                world.Tick(0.06);
                // Probes a and b write to the same journal, so only the entries of c are kept. No
                // created entry is expected, because the label and journal are set after
                // AddComponent returns.
                var own = journal.Where(static j => j.StartsWith("c:", StringComparison.Ordinal)).ToList();
                // Made in step one, c gets its first run and a step in step two, another step in
                // step three, and then the single frame of the tick.
                Assert.Equal(["c:first", "c:step", "c:step", "c:frame", "c:after"], own);
                break;
            }
            case "a destroyed child":
            {
                var child = world.CreateObject("Child", a.Transform);
                var sibling = world.CreateObject("Sibling", a.Transform);
                world.Destroy(child);
                world.Tick(0.02);
                Assert.Equal([sibling.Transform], a.Transform.Children);
                Assert.True(child.IsDestroyed);
                Assert.Null(child.Transform.Parent);
                break;
            }
            default:
            {
                var first = world.CreateObject("First");
                var second = world.CreateObject("Second");
                var later = world.CreateObject("Later");
                world.Destroy(first, 0.05f);
                world.Destroy(second, 0.05f);
                world.Destroy(later, 0.07f);
                // The clock advances 0.04, 0.06, 0.08 from here: the two 0.05 delays fall due
                // together in the second tick, and the 0.07 one in the third.
                world.Tick(0.04);
                Assert.False(first.IsDestroyed || second.IsDestroyed);
                world.Tick(0.02);
                Assert.True(first.IsDestroyed && second.IsDestroyed);
                Assert.False(later.IsDestroyed);
                world.Tick(0.02);
                Assert.True(later.IsDestroyed);
                break;
            }
        }
        // Holds for each case: none of the changes may take the owning object with it.
        Assert.False(a.IsDestroyed);
    }

    private static IEnumerator<Wait?> Forever(Action onFinally)
    {
        try
        {
            while (true)
            {
                yield return Wait.NextFrame;
            }
        }
        finally
        {
            onFinally();
        }
    }
}

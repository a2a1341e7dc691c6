/*
 * Runs a headless world holding one failing and one healthy object, then checks what was logged,
 * what still ran and how many faults the world counted. Each theory row names a callback: Faulty
 * sends its hooks through Act, which throws or journals only for the named one, while the click
 * row sets up buttons and a Clicker instead. The failing object is made first, so entries from the
 * healthy one show that the pass went on after the throw. A second test ticks a world by hand to
 * watch two routines, one of which throws.
 */
namespace SnakeFlip.Engine.Tests;

/// <summary>A failing callback is logged once, stops only itself, and the frame goes on with the rest.</summary>
public sealed class FaultTests
{
    /// <summary>Does its one hook: throws when <see cref="Fails"/>, else writes its object's name into the journal.</summary>
    private sealed class Faulty : Component
    {
        public string Hook = "";

        public bool Fails;

        /// <summary>
        /// The test swaps in a shared list for the healthy object only, so an entry there cannot
        /// come from the failing one.
        /// </summary>
        public List<string> Journal = [];

        protected internal override void OnFirstRun()
        {
            Act("first");
            if (Hook == "routine")
            {
                StartRoutine(Every());
            }
        }

        protected internal override void OnStep() => Act("step");

        protected internal override void OnFrame() => Act("frame");

        protected internal override void OnAfterFrame() => Act("after");

        protected internal override void OnDestroyed() => Act("destroyed");

        private IEnumerator<Wait?> Every()
        {
            while (true)
            {
                // Yielding before Act keeps the throw out of the first leg of the routine. Once an
                // iterator throws it is finished, so this one cannot fail a second time.
                yield return Wait.NextFrame;
                Act("routine");
            }
        }

        private void Act(string hook)
        {
            // With Hook set to "frame", OnStep calls Act("step") and returns here, while OnFrame
            // calls Act("frame") and goes on to throw or journal.
            if (hook != Hook)
            {
                return;
            }
            if (Fails)
            {
                throw new InvalidOperationException($"boom in {hook}");
            }
            Journal.Add($"{SceneObject.Name}@{World.Time.FrameCount}");
        }
    }

    /// <summary>
    /// The last value is true only for hooks called again in later frames. First run and
    /// destruction come once, a routine ends with its exception, and the click is sent in a single
    /// frame.
    /// </summary>
    public static TheoryData<string, string, bool> Hooks => new()
    {
        // hook, what the log names, does the failing one come back the next frame
        { "first", "Faulty.OnFirstRun", false },
        { "step", "Faulty.OnStep", true },
        { "frame", "Faulty.OnFrame", true },
        { "after", "Faulty.OnAfterFrame", true },
        { "destroyed", "Faulty.OnDestroyed", false },
        { "routine", "Faulty.routine Every", false },
        { "click", "Button.click listener FaultTests.Click_listeners", false },
    };

    [Theory]
    [MemberData(nameof(Hooks))]
    public void A_failing_callback_is_logged_once_and_the_one_due_after_it_still_runs(string hook, string named, bool comesBack)
    {
        var errors = new List<string>();
        var details = new List<string>();
        var log = new Log { Sink = (level, line) => { if (level == LogLevel.Error) { errors.Add(line); } }, DetailSink = details.Add };
        var host = new HeadlessHost(new WorldOptions { Log = log }, frameDelta: 0.02);
        var world = host.World;
        var journal = new List<string>();
        var parent = world.CreateObject("Level");
        // The parent gives the log a path to print, "Level/Bad", and lets the destroyed row reach
        // this object through its parent.
        var bad = world.CreateObject("Bad", parent.Transform);
        var good = world.CreateObject("Good");
        if (hook == "click")
        {
            Click_listeners(bad, good, journal);
        }
        else
        {
            var f = bad.AddComponent<Faulty>();
            (f.Hook, f.Fails) = (hook, true);
            var g = good.AddComponent<Faulty>();
            (g.Hook, g.Journal) = (hook, journal);
        }

        host.Step(3);
        if (hook == "destroyed")
        {
            // Bad goes down with its parent, and that request is made before Good's, so the
            // failing OnDestroyed is due first.
            world.Destroy(parent);
            world.Destroy(good);
        }
        host.Step(3);

        Assert.NotEmpty(journal);
        Assert.All(journal, static j => Assert.StartsWith("Good@", j));
        // One line for the terminal; the stack trace for the log file alone.
        var error = Assert.Single(errors);
        Assert.Equal($"'Level/Bad' {named} failed: InvalidOperationException: boom in {hook}", error);
        Assert.Contains(" at ", Assert.Single(details), StringComparison.Ordinal);
        // A hook that keeps failing adds to the fault count frame after frame, though the log
        // above still holds a single line.
        Assert.Equal(comesBack, world.Faults.Count > 1);
        Assert.Equal(6, world.Time.FrameCount);
    }

    // A button on "Bad" whose first listener fails; the second still hears every click, and so does the next button.
    private static void Click_listeners(SceneObject bad, SceneObject good, List<string> journal)
    {
        var button = bad.AddComponent<Button>();
        button.AddListener(static () => throw new InvalidOperationException("boom in click"));
        button.AddListener(() => journal.Add($"Good@{good.World.Time.FrameCount}"));
        good.AddComponent<Button>().AddListener(() => journal.Add($"Good@{good.World.Time.FrameCount}"));
        // The failing button comes first in the array, so the second is clicked only if Click
        // returns normally despite the throwing listener.
        good.AddComponent<Clicker>().Buttons = [button, good.GetComponent<Button>()!];
    }

    private sealed class Clicker : Component
    {
        public Button[] Buttons = [];

        protected internal override void OnFrame()
        {
            // Clicking in one frame only keeps the failure to a single occurrence, as the click
            // row expects.
            if (World.Time.FrameCount == 2)
            {
                foreach (var b in Buttons)
                {
                    b.Click();
                }
            }
        }
    }

    [Fact]
    public void A_failing_routine_stops_and_its_finally_blocks_run_while_the_others_go_on()
    {
        var world = new World(new WorldOptions { Log = new Log { Sink = static (_, _) => { } } });
        var owner = world.CreateObject("Owner").AddComponent<Faulty>();
        var journal = new List<string>();
        var failing = owner.StartRoutine(FailsAtFrame(2, journal));
        var other = owner.StartRoutine(FailsAtFrame(int.MaxValue, journal));
        for (var i = 0; i < 4; i++)
        {
            world.Tick(0.02);
        }
        Assert.True(failing.IsDone);
        Assert.False(other.IsDone);
        // The single entry comes from the routine that threw; the other is still suspended inside
        // its try block.
        Assert.Equal(["finally"], journal);
        Assert.Equal(1, world.Routines.Count);
        Assert.Equal(1, world.Faults.Count);
    }

    private static IEnumerator<Wait?> FailsAtFrame(int frame, List<string> journal)
    {
        var n = 0;
        try
        {
            while (true)
            {
                yield return Wait.NextFrame;
                // n counts resumptions: with frame 2 the first makes it 1 and loops, the second
                // makes it 2 and throws. int.MaxValue is out of reach in four ticks.
                if (++n == frame)
                {
                    throw new InvalidOperationException("boom");
                }
            }
        }
        finally
        {
            journal.Add("finally");
        }
    }
}

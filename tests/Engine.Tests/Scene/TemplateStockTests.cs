/*
 * Checks that objects built ahead of need from a template stay out of the world until brought in,
 * and then match freshly instantiated ones. Fill builds waiting objects, Take hands one out and
 * Bring places it in the world with a pose and an optional parent. The comparisons rest on Dump,
 * which turns a world's objects into JSON text, so two states or two worlds can be checked with
 * one equality. The same template text serves all the tests.
 */
using System.Numerics;
using System.Text.Json;

namespace SnakeFlip.Engine.Tests;

public class TemplateStockTests
{
    // A root with a tag and a probe, a reference by path to its child, and a switched-off branch.
    private const string Tree = """
        { "name": "Root", "tag": "Gate", "scale": 2, "components": [ { "type": "PeerReader", "Peer": { "ref": "Kid" } } ],
          "children": [
            { "name": "Kid", "position": [0, 1, 0], "components": [ { "type": "Probe", "Label": "kid" } ] },
            { "name": "Off", "active": false, "tag": "Coin" } ] }
        """;

    private static (World World, Template Template) NewWorld()
    {
        var w = new World(new WorldOptions { Seed = 1, AssetsRoot = Path.GetTempPath(), BecomesCurrent = false });
        return (w, Template.FromJson(w.Resources, "tree", Tree));
    }

    private static string Dump(World w)
    {
        using var stream = new MemoryStream();
        // The writer is disposed before the stream is read, because its buffered output would
        // otherwise be missing from the bytes.
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            SceneDump.WriteObjects(json, w);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    [Fact]
    public void Waiting_objects_are_nowhere_in_the_world_and_hear_no_hooks()
    {
        var (w, t) = NewWorld();
        var parent = w.CreateObject("level");
        var stock = new TemplateStock(w, t);
        // Taken after the parent is made and before the stock is filled, so any difference later
        // comes from the waiting objects.
        var before = (w.ObjectCount, w.Roots.Count, Dump(w));

        Assert.Equal(5, stock.Fill(target: 5, budget: 100));
        // The world runs with the stock full, giving waiting probes a chance to journal if hooks
        // reached them.
        w.Tick(0.05);

        Assert.Equal(before, (w.ObjectCount, w.Roots.Count, Dump(w)));
        Assert.Empty(w.FindAllWithTag("Gate"));
        Assert.Empty(w.FindAll<Probe>());
        Assert.Equal(0, parent.Transform.ChildCount);
        // Take alone does not bring the object in: it is still in its building stage and not even
        // OnCreated has run.
        var waiting = stock.Take();
        Assert.Empty(waiting.Transform.Find("Kid")!.SceneObject.GetComponent<Probe>()!.Journal);
        Assert.Equal(LifeStage.Building, waiting.Stage);
    }

    /// <summary>
    /// The number built is the shortfall capped by the budget: 10 wanted and a budget of 4 gives 4,
    /// while 2 waiting of 40 gives 38. A stock of 6 with a target of 4 builds nothing and is not
    /// trimmed.
    /// </summary>
    [Theory]
    // waiting before, target, budget, built, waiting after
    [InlineData(0, 10, 4, 4, 4)]
    [InlineData(0, 3, 100, 3, 3)]
    [InlineData(6, 4, 100, 0, 6)]
    [InlineData(2, 2, 0, 0, 2)]
    [InlineData(2, 40, 1000, 38, 40)]
    public void Fill_builds_toward_its_target_within_its_budget(int waiting, int target, int budget, int built, int after)
    {
        var (w, t) = NewWorld();
        var stock = new TemplateStock(w, t);
        // Passing the same number as target and budget builds the starting stock in one call.
        stock.Fill(waiting, waiting);

        Assert.Equal(built, stock.Fill(target, budget));
        Assert.Equal(after, stock.Count);
    }

    [Fact]
    public void A_brought_object_is_what_instantiating_the_template_makes_hooks_and_tag_lookups_included()
    {
        var made = NewWorld();
        var stocked = NewWorld();
        var at = new Vector3(1, -2, 3);
        var turn = Quaternion.CreateFromYawPitchRoll(0, 0.3f, 0);
        var madeLevel = made.World.CreateObject("level");
        var stockedLevel = stocked.World.CreateObject("level");
        // Moving both levels off the origin makes a mix-up of local and world position under a
        // parent show in the dumps.
        madeLevel.Transform.Position = stockedLevel.Transform.Position = new Vector3(0, 0, 5);
        var stock = new TemplateStock(stocked.World, stocked.Template);
        stock.Fill(3, 3);

        var objects = new List<(SceneObject Made, SceneObject Stocked)>();
        for (var i = 0; i < 4; i++)
        {
            // The fourth finds the stock empty and is built on the spot; the last two go to the root.
            var parent = i < 2 ? madeLevel.Transform : null;
            // Scaling by i gives each pair its own place, and matching names let the dumps and
            // parent names be compared across worlds.
            var a = made.World.Instantiate(made.Template, at * i, turn, parent);
            a.Name = "n" + i;
            var b = stock.Take();
            b.Name = "n" + i;
            stock.Bring(b, at * i, turn, i < 2 ? stockedLevel.Transform : null);
            objects.Add((a, b));
        }
        made.World.Tick(0.05);
        stocked.World.Tick(0.05);

        Assert.Equal(0, stock.Count);
        Assert.Equal(Dump(made.World), Dump(stocked.World));
        Assert.Equal(made.World.ObjectCount, stocked.World.ObjectCount);
        // Objects of different worlds are never the same instance, so the order of tag lookups is
        // compared through the names of their parents.
        Assert.Equal(
            made.World.FindAllWithTag("Coin").Select(static o => o.Transform.Parent!.SceneObject.Name),
            stocked.World.FindAllWithTag("Coin").Select(static o => o.Transform.Parent!.SceneObject.Name));
        foreach (var (a, b) in objects)
        {
            var kid = b.Transform.Find("Kid")!.SceneObject.GetComponent<Probe>()!;
            Assert.Equal(a.Transform.Find("Kid")!.SceneObject.GetComponent<Probe>()!.Journal, kid.Journal);
            // The reference by path is to its own child, not to another instance's.
            Assert.Same(kid, b.GetComponent<PeerReader>()!.Peer);
            Assert.True(b.GetComponent<PeerReader>()!.PeerWasThereAtCreation);
        }
    }

    [Fact]
    public void An_object_is_brought_once_and_only_into_its_own_world()
    {
        var (w, t) = NewWorld();
        var (other, _) = NewWorld();
        var stock = new TemplateStock(w, t);
        // Nothing was filled, so Take builds this object on the spot.
        var o = stock.Take();
        stock.Bring(o, Vector3.Zero, Quaternion.Identity);

        Assert.Throws<InvalidOperationException>(() => stock.Bring(o, Vector3.Zero, Quaternion.Identity));
        // The lambda covers making the second stock as well as Bring, so the test accepts a
        // refusal from either.
        Assert.Throws<InvalidOperationException>(() => new TemplateStock(other, t).Bring(stock.Take(), Vector3.Zero, Quaternion.Identity));
        // The rejected calls must leave no second tagged object behind in the first world.
        Assert.Single(w.FindAllWithTag("Gate"));
    }
}

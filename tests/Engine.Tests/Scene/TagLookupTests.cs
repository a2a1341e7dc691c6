namespace SnakeFlip.Engine.Tests;

/// <summary>Finding objects by tag while thousands change tags and are destroyed.</summary>
public class TagLookupTests
{
    [Fact]
    public void Lookups_keep_tag_order_through_mass_retagging_and_destruction()
    {
        var w = new World(new WorldOptions { Seed = 1 });
        var all = Enumerable.Range(0, 3000).Select(i =>
        {
            var o = w.CreateObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            o.Tag = "A";
            return o;
        }).ToList();
        // Every third goes to "B" (in that order), every fifth of the rest is destroyed; holes pile up and are packed away.
        for (var i = 0; i < all.Count; i += 3)
        {
            all[i].Tag = "B";
        }
        var doomed = all.Where((_, i) => i % 3 != 0 && i % 5 == 0).ToList();
        foreach (var o in doomed)
        {
            w.Destroy(o);
        }
        w.Tick(0.02);
        var a = all.Where((_, i) => i % 3 != 0 && i % 5 != 0).ToList();
        var b = all.Where((_, i) => i % 3 == 0).ToList();
        Assert.Equal(a, w.FindAllWithTag("A"));
        Assert.Equal(b, w.FindAllWithTag("B"));
        Assert.Same(a[0], w.FindWithTag("A"));

        // Back to "A": at the end, after the ones that kept it; an inactive one is passed over by the first-match lookup.
        b[0].Tag = "A";
        a[0].SetActive(false);
        Assert.Equal([.. a, b[0]], w.FindAllWithTag("A"));
        Assert.Same(a[1], w.FindWithTag("A"));
        Assert.Same(b[1], w.FindWithTag("B"));
        Assert.Null(w.FindWithTag("C"));
    }
}

namespace SnakeFlip.Engine;

/// <summary>
/// The live objects of each tag, in the order they took the tag, with removal in constant time: thousands of objects
/// change tags or are destroyed in one frame (the many small leaf objects of a scene being torn down), and a list search per change would make that quadratic.
/// </summary>
/// <remarks>
/// Invariants: an indexed object's <see cref="SceneObject.TagSlot"/> is its index in its tag's bucket; −1 when it is
/// in none. A removed object leaves a hole (null) that lookups skip; a bucket is compacted, keeping the order, once
/// holes are the majority, so lookups stay linear in the live objects of the tag.
/// </remarks>
internal sealed class TagIndex
{
    private readonly Dictionary<string, Bucket> _buckets = [];

    public void Add(SceneObject o, string tag)
    {
        if (!_buckets.TryGetValue(tag, out var b))
        {
            _buckets[tag] = b = new Bucket();
        }
        if (b.Count == b.Items.Length)
        {
            Array.Resize(ref b.Items, Math.Max(4, b.Items.Length * 2));
        }
        o.TagSlot = b.Count;
        b.Items[b.Count++] = o;
    }

    public void Remove(SceneObject o, string tag)
    {
        if (o.TagSlot < 0 || !_buckets.TryGetValue(tag, out var b) || o.TagSlot >= b.Count || !ReferenceEquals(b.Items[o.TagSlot], o))
        {
            return;
        }
        b.Items[o.TagSlot] = null;
        o.TagSlot = -1;
        b.Holes++;
        if (b.Holes > 16 && b.Holes * 2 > b.Count)
        {
            Compact(b);
        }
    }

    /// <summary>The first object of the tag that matches, in tag order; null if none.</summary>
    public SceneObject? First(string tag, Func<SceneObject, bool> match)
    {
        if (!_buckets.TryGetValue(tag, out var b))
        {
            return null;
        }
        for (var i = 0; i < b.Count; i++)
        {
            if (b.Items[i] is { } o && match(o))
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>Every object of the tag that matches, in tag order.</summary>
    public List<SceneObject> All(string tag, Func<SceneObject, bool> match)
    {
        var list = new List<SceneObject>();
        All(tag, match, list);
        return list;
    }

    /// <summary>Adds every object of the tag that matches, in tag order, to <paramref name="into"/>.</summary>
    public void All(string tag, Func<SceneObject, bool> match, List<SceneObject> into)
    {
        if (_buckets.TryGetValue(tag, out var b))
        {
            for (var i = 0; i < b.Count; i++)
            {
                if (b.Items[i] is { } o && match(o))
                {
                    into.Add(o);
                }
            }
        }
    }

    private static void Compact(Bucket b)
    {
        var kept = 0;
        for (var i = 0; i < b.Count; i++)
        {
            if (b.Items[i] is { } o)
            {
                o.TagSlot = kept;
                b.Items[kept++] = o;
            }
        }
        Array.Clear(b.Items, kept, b.Count - kept);
        b.Count = kept;
        b.Holes = 0;
    }

    private sealed class Bucket
    {
        public SceneObject?[] Items = [];
        public int Count;
        public int Holes;
    }
}

namespace SnakeFlip.Engine;

/// <summary>
/// A thing in the scene: a name, a tag, an active flag, a transform and components.
/// Once destroyed it reads as missing: <see cref="IsDestroyed"/> is true, lookups skip it and
/// <see cref="Exists"/> says false.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components;
    private bool _activeSelf = true;
    private string _tag = Untagged;

    public const string Untagged = "Untagged";

    public const string DefaultLayer = "Default";

    /// <param name="components">How many components it will hold, when known (a template's object): the list is made that size.</param>
    internal SceneObject(World world, string name, int components = 0)
    {
        _components = new List<Component>(components);
        World = world;
        Name = name;
        Transform = new Transform(this);
    }

    public World World { get; }

    public string Name { get; set; }

    /// <summary>The template file this object is the root of, or null (made in code, or a plain child of a template).</summary>
    public string? TemplateFile { get; internal set; }

    /// <summary>The file of the nearest template this object was built from (its own or an ancestor's), or null.</summary>
    public string? AuthoredIn()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.TemplateFile is { } file)
            {
                return file;
            }
        }
        return null;
    }

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value)
            {
                return;
            }
            var old = _tag;
            _tag = value;
            World.OnTagChanged(this, old);
        }
    }

    public Transform Transform { get; }

    /// <summary>Where the world's tag index holds this object; −1 when it holds it nowhere.</summary>
    internal int TagSlot { get; set; } = -1;

    /// <summary>The physics layer by name; the collision matrix decides which layers meet.</summary>
    public string Layer { get; set; } = DefaultLayer;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own flag; it runs only when every ancestor is active too.</summary>
    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; } = true;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Where the object is in its life.</summary>
    public LifeStage Stage { get; internal set; } = LifeStage.Building;

    /// <summary>True for a live object; false for null or a destroyed one.</summary>
    public static bool Exists(SceneObject? o) => o is { IsDestroyed: false };

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        _activeSelf = active;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    /// <summary>Attaches a component made elsewhere (by a template). The created hook runs at once for a live object.</summary>
    public Component AddComponent(Component component)
    {
        Attach(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                yield return t;
            }
        }
    }

    /// <summary>The first component of type T on this object or a descendant, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>The first component of type T on a descendant only (not on this object).</summary>
    public T? GetComponentInDescendants<T>(bool includeInactive = false) where T : class
    {
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds every component of type T on this object and its descendants, depth first, to <paramref name="into"/>; allocates nothing itself.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        Collect(this, into, includeInactive);

        // Indexed loops over the lists themselves: an iterator or a foreach over an interface allocates per object.
        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy)
            {
                return;
            }
            var components = o._components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T t && !components[i].IsDestroyed)
                {
                    into.Add(t);
                }
            }
            var children = o.Transform.Children;
            for (var i = 0; i < children.Count; i++)
            {
                Collect(children[i].SceneObject, into, inactive);
            }
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Convenience for <see cref="World.Destroy(SceneObject, float)"/>.</summary>
    public void Destroy(float delaySeconds = 0) => World.Destroy(this, delaySeconds);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    internal void Attach(Component c)
    {
        if (c.SceneObject is not null)
        {
            throw new InvalidOperationException($"{c.GetType().Name} already belongs to '{c.SceneObject.Name}'.");
        }
        c.SceneObject = this;
        _components.Add(c);
        if (Stage != LifeStage.Building)
        {
            World.OnComponentAdded(c);
        }
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void OnParentChanged() => RefreshActive();

    internal void RefreshActive()
    {
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        var now = _activeSelf && parentActive;
        if (now == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = now;
        foreach (var c in Transform.Children)
        {
            c.SceneObject.RefreshActive();
        }
    }

}

/// <summary>Where a scene object is in its life.</summary>
/// <remarks>A byte: with the object's flags it fits where one int did, and a snake's node is one of many thousands.</remarks>
public enum LifeStage : byte
{
    /// <summary>Being put together by a template; no hook has run.</summary>
    Building,
    /// <summary>Created hooks have run; first runs are queued or done.</summary>
    Live,
    /// <summary>Destruction is scheduled for the end of this frame or after a delay.</summary>
    Doomed,
    /// <summary>Gone: its destroyed hooks ran, and it reads as missing.</summary>
    Destroyed,
}

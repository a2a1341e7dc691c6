using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>Objects: creating them (empty or from templates), making them live, finding them, their tags and roots.</summary>
public sealed partial class World
{
    private List<SceneObject>? _bringScratch;
    private BuildContext? _plainBuild;

    /// <summary>The one context shared by every build of a template with no references by path: it holds no per-build state.</summary>
    internal BuildContext PlainBuildContext => _plainBuild ??= new BuildContext(this);

    /// <summary>Templates build every instance through reflection, as they build their first: the tests' oracle for the compiled builds.</summary>
    internal bool BuildsByReflection { get; init; }

    /// <summary>Creates an empty live object at the root (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = NewObject(name);
        Place(o, parent);
        Bring(o);
        return o;
    }

    /// <summary>An object under construction: no hooks run until <see cref="Bring"/>.</summary>
    internal SceneObject NewObject(string name, int components = 0) => new(this, name, components);

    /// <summary>Makes an object tree live: tags indexed, created hooks run (all objects of the tree exist by then), first runs queued.</summary>
    internal void Bring(SceneObject root)
    {
        // A created hook may bring another tree: the scratch list is taken while in use, and a nested call makes its own.
        var all = _bringScratch ?? [];
        _bringScratch = null;
        Gather(root, all);
        foreach (var o in all)
        {
            o.Stage = LifeStage.Live;
            _liveCount++;
            IndexTag(o);
            o.RefreshActive();
        }
        // By index over the count each object has when its turn comes (what a copy of the list would hold): components
        // are only appended before the destruction phase, and one a hook adds was registered and created by its add.
        foreach (var o in all)
        {
            var n = o.Components.Count;
            for (var i = 0; i < n; i++)
            {
                Register(o.Components[i]);
            }
        }
        foreach (var o in all)
        {
            var n = o.Components.Count;
            for (var i = 0; i < n; i++)
            {
                var c = o.Components[i];
                if (!c.IsDestroyed)
                {
                    c.OnCreated();
                }
            }
        }
        all.Clear();
        _bringScratch = all;

        static void Gather(SceneObject o, List<SceneObject> into)
        {
            into.Add(o);
            if (o.Transform.ChildCount == 0)
            {
                return;
            }
            foreach (var c in o.Transform.Children)
            {
                Gather(c.SceneObject, into);
            }
        }
    }

    /// <summary>The first active object with this tag, in creation order; null if none.</summary>
    public SceneObject? FindWithTag(string tag) => _byTag.First(tag, static o => !o.IsDestroyed && o.ActiveInHierarchy);

    /// <summary>Every live object with this tag (active or not), in creation order.</summary>
    public List<SceneObject> FindAllWithTag(string tag) => _byTag.All(tag, static o => !o.IsDestroyed);

    /// <summary>Adds every live object with this tag (active or not), in creation order, to <paramref name="into"/>; allocates nothing itself.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into) => _byTag.All(tag, static o => !o.IsDestroyed, into);

    /// <summary>Every live component of type T in the scene, active or not.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var r in _roots)
        {
            list.AddRange(r.GetComponentsInChildren<T>(includeInactive: true));
        }
        return list;
    }

    /// <summary>The first live component of type T on an active object, searching roots in order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var r in _roots)
        {
            var c = r.GetComponentInChildren<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    internal void OnTagChanged(SceneObject o, string oldTag)
    {
        if (o.Stage == LifeStage.Building || o.IsDestroyed)
        {
            return;
        }
        _byTag.Remove(o, oldTag);
        IndexTag(o);
    }

    private void IndexTag(SceneObject o)
    {
        if (o.Tag == SceneObject.Untagged)
        {
            return;
        }
        _byTag.Add(o, o.Tag);
    }

    /// <summary>Creates an instance of a template at a world position and rotation, under <paramref name="parent"/> or at the root.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = BuildUnder(template, parent);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        Bring(o);
        return o;
    }

    /// <summary>Creates an instance of a template with its own authored transform, under <paramref name="parent"/> (local) or at the root.</summary>
    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        var o = BuildUnder(template, parent);
        Bring(o);
        return o;
    }

    /// <summary>Places an object built earlier and makes it live, as <see cref="Instantiate(Template, Vector3, Quaternion, Transform?)"/> does a new one.</summary>
    internal SceneObject Instantiate(SceneObject built, Vector3 position, Quaternion rotation, Transform? parent)
    {
        Place(built, parent);
        built.Transform.Position = position;
        built.Transform.Rotation = rotation;
        Bring(built);
        return built;
    }

    private SceneObject BuildUnder(Template template, Transform? parent)
    {
        var o = template.Build(this);
        Place(o, parent);
        return o;
    }

    private void Place(SceneObject o, Transform? parent)
    {
        if (parent is not null)
        {
            o.Transform.SetParent(parent, keepWorldPosition: false);
        }
        else
        {
            _roots.Add(o);
        }
    }

    /// <summary>Keeps <see cref="Roots"/> true when a live object moves to or from the scene's root.</summary>
    internal void OnReparented(SceneObject o, bool wasRoot, bool isRoot)
    {
        // Objects still being built are placed by Place, once; they were never in the list.
        if (wasRoot == isRoot || o.Stage == LifeStage.Building)
        {
            return;
        }
        if (wasRoot)
        {
            _roots.Remove(o);
        }
        else
        {
            _roots.Add(o);
        }
    }
}

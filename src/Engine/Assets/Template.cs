using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// A scene-object tree read from JSON, ready to be instantiated any number of times. Each instance gets its own
/// objects, components and mutable field values; assets (materials, sprites, clips, templates) are shared.
/// </summary>
public sealed class Template
{
    internal Template(string name, string file, ObjectRecipe root)
    {
        Name = name;
        File = file;
        Root = root;
        _refersInTree = root.RefersInTree();
    }

    // Fixed once read: a template without references by path builds with no per-copy context or deferred setters.
    private readonly bool _refersInTree;

    /// <summary>The resource path (or a name for templates made in code).</summary>
    public string Name { get; }

    public string File { get; }

    internal ObjectRecipe Root { get; }

    /// <summary>The authored position of the root object.</summary>
    public Vector3 Position => Root.Position;

    /// <summary>The authored rotation of the root object.</summary>
    public Quaternion Rotation => Root.Rotation;

    /// <summary>
    /// The first asset of type <typeparamref name="T"/> (a mesh, a material) authored on the root object's components,
    /// in component order, or null; lets a game measure a template without making an instance of it.
    /// </summary>
    public T? FindAsset<T>() where T : class
    {
        foreach (var c in Root.Components)
        {
            foreach (var m in c.Members)
            {
                // Assets are read with the template and shared, so their value maker needs neither a tree nor an owner.
                if (!m.NeedsTree && m.Value(null!, null!) is T asset)
                {
                    return asset;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// How many components of type <typeparamref name="T"/> one instance holds, counting only objects whose layer
    /// <paramref name="onLayer"/> accepts (all, without one); lets a service make room for many instances ahead.
    /// </summary>
    public int CountComponents<T>(Func<string, bool>? onLayer = null) where T : Component => Root.Count(typeof(T), onLayer);

    /// <summary>Reads a template from JSON text; <paramref name="resources"/> resolves asset paths and nested templates.</summary>
    public static Template FromJson(Resources resources, string name, string json) =>
        new TemplateReader(resources, name, name).Read(json);

    internal static Template Load(Resources resources, string path, string file) =>
        new TemplateReader(resources, path, file).Read(System.IO.File.ReadAllText(file));

    /// <summary>Builds the object tree, not yet live: the world brings it to life.</summary>
    internal SceneObject Build(World world, SceneObject? parent = null)
    {
        if (!_refersInTree)
        {
            var plain = Root.Build(world.PlainBuildContext, parent);
            plain.TemplateFile = File;
            return plain;
        }
        // Each template resolves its references against its own root, nested ones included.
        var ctx = new BuildContext(world);
        var root = Root.Build(ctx, parent);
        root.TemplateFile = File;
        ctx.Root = root;
        if (ctx.HasPending)
        {
            foreach (var bind in ctx.Pending)
            {
                bind();
            }
        }
        return root;
    }

    public override string ToString() => Name;
}

internal sealed class BuildContext(World world)
{
    private List<Action>? _pending;

    public World World { get; } = world;

    public SceneObject? Root { get; set; }

    /// <summary>Field assignments that need the whole tree (references by path), run once it exists.</summary>
    public List<Action> Pending => _pending ??= [];

    public bool HasPending => _pending is { Count: > 0 };
}

internal sealed class ObjectRecipe
{
    public string Name = "Object";
    public string? Tag;
    public string? Layer;
    public bool Active = true;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public bool HasPosition;
    public bool HasRotation;
    public bool HasScale;
    public Template? Nested;
    public List<ComponentRecipe> Components = [];
    public List<ObjectRecipe> Children = [];

    public int Count(Type type, Func<string, bool>? onLayer)
    {
        if (Nested is not null)
        {
            return Nested.Root.Count(type, onLayer);
        }
        var n = 0;
        if (onLayer is null || onLayer(Layer ?? SceneObject.DefaultLayer))
        {
            foreach (var c in Components)
            {
                if (type.IsAssignableFrom(c.Type))
                {
                    n++;
                }
            }
        }
        foreach (var child in Children)
        {
            n += child.Count(type, onLayer);
        }
        return n;
    }

    /// <summary>Whether a member of this object or of anything below it (nested templates aside) refers to an object by path.</summary>
    public bool RefersInTree()
    {
        foreach (var c in Components)
        {
            if (c.NeedsTree)
            {
                return true;
            }
        }
        foreach (var child in Children)
        {
            if (child.RefersInTree())
            {
                return true;
            }
        }
        return false;
    }

    public SceneObject Build(BuildContext ctx, SceneObject? parent)
    {
        SceneObject o;
        if (Nested is not null)
        {
            o = Nested.Build(ctx.World, parent);
            o.Name = Name;
            if (Tag is not null)
            {
                o.Tag = Tag;
            }
            if (Layer is not null)
            {
                o.Layer = Layer;
            }
            if (!Active)
            {
                o.SetActive(false);
            }
        }
        else
        {
            o = ctx.World.NewObject(Name, Components.Count);
            o.Tag = Tag ?? SceneObject.Untagged;
            o.Layer = Layer ?? SceneObject.DefaultLayer;
            o.SetActive(Active);
            if (parent is not null)
            {
                o.Transform.SetParent(parent.Transform, keepWorldPosition: false);
            }
        }
        // A nested template keeps its own authored transform unless this entry sets one.
        if (Nested is null || HasPosition)
        {
            o.Transform.LocalPosition = Position;
        }
        if (Nested is null || HasRotation)
        {
            o.Transform.LocalRotation = Rotation;
        }
        if (Nested is null || HasScale)
        {
            o.Transform.LocalScale = Scale;
        }
        for (var i = 0; i < Components.Count; i++)
        {
            Components[i].Build(ctx, o);
        }
        for (var i = 0; i < Children.Count; i++)
        {
            Children[i].Build(ctx, o);
        }
        return o;
    }
}

namespace SnakeFlip.Engine;

/// <summary>
/// Assets by path without extension under one folder ("Prefabs/Props/Crate"). Each asset type has a file
/// extension and a loader; a loaded asset is cached and shared. Paths that leave the folder are refused; a
/// missing file raises <see cref="FileNotFoundException"/>.
/// </summary>
public sealed class Resources
{
    private readonly Dictionary<Type, (string Extension, Func<Resources, string, string, object> Load)> _loaders = [];
    private readonly Dictionary<(Type, string), object> _cache = [];
    private readonly HashSet<string> _loading = [];
    private Dictionary<(Type, string), object>? _fresh;

    /// <summary>How deep assets may include assets (a template in a template in …) before loading stops.</summary>
    public const int MaxNesting = 32;

    public Resources(string root)
    {
        Root = Path.GetFullPath(root);
        AddLoader(".json", static (res, path, file) => Template.Load(res, path, file));
        AddLoader(".txt", static (_, path, file) => new TextAsset(path, File.ReadAllText(file)));
        AddLoader(".png", static (_, path, file) => Sprite.FromPng(path, file));
        AddLoader(".wav", static (_, path, file) => AudioClip.FromWav(path, file));
        AddLoader(".mat", static (res, path, file) => Material.Load(path, file, res));
        AddLoader(".obj", static (_, path, file) => ObjMesh.Load(path, file));
        AddLoader(".anim", static (_, path, file) => AnimatorController.Load(path, file));
        AddLoader(".glsl", static (_, path, file) => new ShaderSource(path, File.ReadAllText(file)));
        AddLoader(".otf", static (_, path, file) => FontFace.Load(path, file));
    }

    /// <summary>The absolute assets folder.</summary>
    public string Root { get; }

    // The assets folder with its links followed, made at the first file asked for.
    private string? _realRoot;

    /// <summary>Teaches the store a new asset type (fonts in the desktop backend, say).</summary>
    public void AddLoader<T>(string extension, Func<Resources, string, string, T> load) where T : class =>
        _loaders[typeof(T)] = (extension, (r, p, f) => load(r, p, f));

    public bool CanLoad(Type t) => _loaders.ContainsKey(t) || t == typeof(Mesh);

    public T Load<T>(string path) where T : class => (T)Load(typeof(T), path);

    public object Load(Type type, string path)
    {
        if (type == typeof(Mesh) && Primitives.TryGet(path, out var primitive))
        {
            return primitive;
        }
        if (!_loaders.TryGetValue(type, out var loader))
        {
            throw new InvalidOperationException($"No loader for assets of type {type.Name}.");
        }
        var key = (type, path);
        var cache = _fresh ?? _cache;
        if (cache.TryGetValue(key, out var hit))
        {
            return hit;
        }
        var file = FileFor(path, loader.Extension);
        if (!File.Exists(file))
        {
            throw new FileNotFoundException($"No asset '{path}' ({Path.GetRelativePath(Root, file)}) in {Root}.", file);
        }
        if (RecordFile.NotPlain(file) is { } notPlain)
        {
            // A named pipe would hold the start until someone wrote to it.
            throw new AssetException(file, "$", notPlain);
        }
        if (_loading.Contains(file))
        {
            throw new AssetException(file, "$", $"'{path}' includes itself");
        }
        if (_loading.Count >= MaxNesting)
        {
            throw new AssetException(file, "$", $"assets nested more than {MaxNesting} deep");
        }
        _loading.Add(file);
        try
        {
            var loaded = loader.Load(this, path, file);
            cache[key] = loaded;
            return loaded;
        }
        catch (Exception e) when (e is not (AssetException or FileNotFoundException or OutOfMemoryException))
        {
            // Whatever a loader trips over is the loaded file's fault, and is reported against it rather than
            // against the template field that named it.
            throw new AssetException(file, "$", e.Message, e);
        }
        finally
        {
            _loading.Remove(file);
        }
    }

    /// <summary>
    /// Reads <paramref name="path"/> and everything it includes afresh from disk, leaving the cache as it was: the old
    /// assets stay in use until <see cref="Commit"/> puts the fresh ones in their place. Fails as <see cref="Load"/> does.
    /// </summary>
    public FreshAssets<T> Reload<T>(string path) where T : class
    {
        if (_fresh is not null)
        {
            throw new InvalidOperationException("A reload is already under way.");
        }
        _fresh = [];
        try
        {
            var asset = Load<T>(path);
            return new FreshAssets<T>(asset, _fresh);
        }
        finally
        {
            _fresh = null;
        }
    }

    /// <summary>Puts reloaded assets into the cache, in place of the ones they were read from.</summary>
    public void Commit<T>(FreshAssets<T> fresh) where T : class
    {
        foreach (var (key, asset) in fresh.Loaded)
        {
            _cache[key] = asset;
        }
    }

    public bool Exists<T>(string path) where T : class =>
        _loaders.TryGetValue(typeof(T), out var l) && File.Exists(FileFor(path, l.Extension));

    /// <summary>The file behind a resource path. Refuses absolute paths, "..", and anything that resolves outside <see cref="Root"/>.</summary>
    public string FileFor(string path, string extension)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0 || Path.IsPathRooted(path) || path.Contains('\\') || path.Contains('\0'))
        {
            throw new ArgumentException($"Resource path '{path}' must be a relative path inside the assets folder.", nameof(path));
        }
        foreach (var part in path.Split('/'))
        {
            if (part is ".." or "." or "")
            {
                throw new ArgumentException($"Resource path '{path}' must not contain empty, '.' or '..' parts.", nameof(path));
            }
        }
        var full = Path.GetFullPath(Path.Combine(Root, path + extension));
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"Resource path '{path}' leaves the assets folder.", nameof(path));
        }
        // Where links lead counts, not how the path reads: a link inside the assets may not reach out of them.
        _realRoot ??= FilePlace.Resolve(Root);
        var real = FilePlace.Resolve(full);
        if (!real.StartsWith(_realRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"Resource path '{path}' leads out of the assets folder, to {real}, through a link.", nameof(path));
        }
        return full;
    }
}

namespace SnakeFlip.Engine;

/// <summary>An asset read afresh from disk with everything it included, not yet in the store's cache (<see cref="Resources.Reload"/>).</summary>
public sealed class FreshAssets<T> where T : class
{
    internal FreshAssets(T asset, Dictionary<(Type, string), object> loaded)
    {
        Asset = asset;
        Loaded = loaded;
    }

    /// <summary>The asset asked for.</summary>
    public T Asset { get; }

    internal IReadOnlyDictionary<(Type, string), object> Loaded { get; }
}

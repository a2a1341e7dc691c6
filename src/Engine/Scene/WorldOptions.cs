namespace SnakeFlip.Engine;

/// <summary>How to make a world: its clock, random seed, assets folder, settings store and log.</summary>
public sealed class WorldOptions
{
    public IClock? Clock { get; init; }

    /// <summary>Seed of the shared random generator; null draws one.</summary>
    public int? Seed { get; init; }

    /// <summary>The folder that resource paths are relative to.</summary>
    public string? AssetsRoot { get; init; }

    public ISettingsStore? Settings { get; init; }

    public Log? Log { get; init; }
}

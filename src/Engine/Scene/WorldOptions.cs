namespace SnakeFlip.Engine;

/// <summary>How to make a world: its clock, random seed, assets folder, settings store and log.</summary>
public sealed record WorldOptions
{
    public IClock? Clock { get; init; }

    /// <summary>Seed of the shared random generator; null draws one.</summary>
    public int? Seed { get; init; }

    /// <summary>The folder that resource paths are relative to.</summary>
    public string? AssetsRoot { get; init; }

    /// <summary>An asset store to use as it is (one read ahead while the window opened, say); null makes one at <see cref="AssetsRoot"/>.</summary>
    public Resources? Resources { get; init; }

    public ISettingsStore? Settings { get; init; }

    public Log? Log { get; init; }

    /// <summary>
    /// False for a scratch world (a tree built only to be checked): it does not become <see cref="World.Current"/>,
    /// so the running game's plain classes keep reaching their own world.
    /// </summary>
    public bool BecomesCurrent { get; init; } = true;
}

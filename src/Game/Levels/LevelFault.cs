namespace SnakeFlip.Game;

/// <summary>One thing wrong with a level: its file, the object's path from the level's root, and what is wrong.</summary>
/// <param name="File">The level's resource path or file.</param>
/// <param name="Path">Object names from the level's root, joined by "/".</param>
/// <param name="Problem">What is wrong, in a sentence.</param>
/// <param name="IsWarning">Playable but probably not meant: the level still passes.</param>
public sealed record LevelFault(string File, string Path, string Problem, bool IsWarning = false)
{
    /// <summary>One line: "file: path: problem", warnings marked.</summary>
    public override string ToString() => IsWarning ? $"{File}: {Path}: warning: {Problem}" : $"{File}: {Path}: {Problem}";
}

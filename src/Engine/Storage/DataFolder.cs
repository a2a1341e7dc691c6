namespace SnakeFlip.Engine;

/// <summary>Where the game keeps its files: settings, analytics, screenshots.</summary>
public static class DataFolder
{
    /// <summary>The environment variable that overrides the data folder.</summary>
    public const string EnvironmentVariable = "SNAKEFLIP_DATA_DIR";

    /// <summary>
    /// The data folder: <paramref name="explicitDir"/> (the --data-dir option) if given, else $SNAKEFLIP_DATA_DIR,
    /// else $XDG_DATA_HOME/snakeflip, else ~/.local/share/snakeflip. Created if missing (owner-only on Unix).
    /// An empty environment variable counts as unset; an empty <paramref name="explicitDir"/> is an error.
    /// </summary>
    public static string Resolve(string? explicitDir = null)
    {
        var dir = Locate(explicitDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(dir);
        }
        else
        {
            Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return dir;
    }

    /// <summary>The folder <see cref="Resolve"/> picks, as a full path, without touching the disk.</summary>
    internal static string Locate(string? explicitDir, Func<string, string?> environment, string home)
    {
        if (explicitDir != null)
        {
            if (explicitDir.Trim().Length == 0)
            {
                throw new ArgumentException("the data folder option needs a folder", nameof(explicitDir));
            }
            return Path.GetFullPath(explicitDir);
        }
        var fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }
        // XDG base directories must be absolute; a relative one is ignored rather than taken from the working folder.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(Path.GetFullPath(xdg), "snakeflip");
        }
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
        {
            throw new InvalidOperationException(
                $"cannot find a data folder: the home folder is unknown; set {EnvironmentVariable} or pass --data-dir");
        }
        return Path.Combine(Path.GetFullPath(home), ".local", "share", "snakeflip");
    }
}

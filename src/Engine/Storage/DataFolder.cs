namespace SnakeFlip.Engine;

/// <summary>Where the game keeps its files: settings, analytics, screenshots.</summary>
public static class DataFolder
{
    /// <summary>The environment variable that overrides the data folder.</summary>
    public const string EnvironmentVariable = "SNAKEFLIP_DATA_DIR";

    /// <summary>
    /// The data folder: <paramref name="explicitDir"/> (the --data-dir option) if given, else $SNAKEFLIP_DATA_DIR,
    /// else $XDG_DATA_HOME/snakeflip, else ~/.local/share/snakeflip. Created if missing.
    /// </summary>
    public static string Resolve(string? explicitDir = null)
    {
        var dir = explicitDir;
        if (string.IsNullOrEmpty(dir))
        {
            dir = Environment.GetEnvironmentVariable(EnvironmentVariable);
        }
        if (string.IsNullOrEmpty(dir))
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            dir = Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg, "snakeflip");
        }
        dir = Path.GetFullPath(dir);
        Directory.CreateDirectory(dir);
        return dir;
    }
}

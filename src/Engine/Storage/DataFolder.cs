namespace SnakeFlip.Engine;

/// <summary>Where a program keeps its files: settings, analytics, screenshots.</summary>
public static class DataFolder
{
    /// <summary>
    /// The data folder: <paramref name="explicitDir"/> (the --data-dir option) if given, else the product's
    /// variable (<see cref="Product.DataDirVariable"/>), else $XDG_DATA_HOME/ID, else ~/.local/share/ID, where ID is
    /// the product's id. Created if missing (owner-only on Unix). An empty environment variable counts as unset; an
    /// empty <paramref name="explicitDir"/> is an error.
    /// </summary>
    public static string Resolve(Product product, string? explicitDir = null)
    {
        var dir = Locate(product, explicitDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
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
    internal static string Locate(Product product, string? explicitDir, Func<string, string?> environment, string home)
    {
        if (explicitDir != null)
        {
            if (explicitDir.Trim().Length == 0)
            {
                throw new ArgumentException("the data folder option needs a folder", nameof(explicitDir));
            }
            return Path.GetFullPath(explicitDir);
        }
        var fromEnvironment = environment(product.DataDirVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }
        // XDG base directories must be absolute; a relative one is ignored rather than taken from the working folder.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(Path.GetFullPath(xdg), product.Id);
        }
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
        {
            throw new InvalidOperationException(
                $"cannot find a data folder: the home folder is unknown; set {product.DataDirVariable} or pass --data-dir");
        }
        return Path.Combine(Path.GetFullPath(home), ".local", "share", product.Id);
    }
}

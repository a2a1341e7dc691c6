namespace SnakeFlip.Engine;

/// <summary>Where a program keeps its files: settings, analytics, screenshots.</summary>
public static class DataFolder
{
    /// <summary>
    /// The data folder: <paramref name="explicitDir"/> (the --data-dir option) if given, else the product's
    /// variable (<see cref="Product.DataDirVariable"/>), else on Linux $XDG_DATA_HOME/ID, else ~/.local/share/ID, where
    /// ID is the product's id, and on other systems the local application data folder's TITLE folder, TITLE being the
    /// product's title (%LOCALAPPDATA%\TITLE, ~/Library/Application Support/TITLE). Created if missing (owner-only on
    /// Unix). An empty environment variable counts as unset; an empty <paramref name="explicitDir"/> is an error.
    /// </summary>
    /// <exception cref="DataFolderException">No folder can be found, or the one found cannot be made: one line naming it.</exception>
    public static string Resolve(Product product, string? explicitDir = null)
    {
        string dir;
        try
        {
            // Linux keeps the XDG folder it always used; elsewhere the platform's local application data folder.
            var appData = OperatingSystem.IsLinux() ? null : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            dir = Locate(product, explicitDir, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), appData);
        }
        catch (InvalidOperationException e)
        {
            throw new DataFolderException(e.Message, e);
        }
        Make(dir);
        return dir;
    }

    /// <summary>Makes <paramref name="dir"/> if missing; explains what stands in the way if it cannot.</summary>
    internal static void Make(string dir)
    {
        if (Directory.Exists(dir))
        {
            return;
        }
        var info = new FileInfo(dir);
        if (info.LinkTarget is { } target)
        {
            throw DataFolderException.In(dir, $"it is a link to {target}, which is not a folder");
        }
        if (info.Exists)
        {
            throw DataFolderException.In(dir, "it is a file, not a folder");
        }
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(dir);
            }
            else
            {
                Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            throw DataFolderException.In(dir, $"cannot make it: {DataFolderException.Reason(e)}", e);
        }
    }

    /// <summary>The folder <see cref="Resolve"/> picks, as a full path, without touching the disk.</summary>
    internal static string Locate(Product product, string? explicitDir, Func<string, string?> environment, string home, string? localAppData = null)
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
        if (!string.IsNullOrEmpty(localAppData) && Path.IsPathFullyQualified(localAppData))
        {
            return Path.Combine(localAppData, product.Title);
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

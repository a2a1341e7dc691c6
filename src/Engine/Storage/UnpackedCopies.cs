namespace SnakeFlip.Engine;

/// <summary>
/// The folders a single-file program is unpacked into on its first start (one per build, under
/// <c>~/.net/&lt;name&gt;/</c>, <c>%TEMP%\.net\&lt;name&gt;\</c> or <c>$DOTNET_BUNDLE_EXTRACT_BASE_DIR/&lt;name&gt;/</c>), which
/// the runtime never removes: every version a player ever ran would stay on the disk. A running copy marks its
/// folder in use with a shared lock on a marker file; at start the others are removed unless some program holds
/// their marker or they were unpacked moments ago (a copy just starting has not marked its folder yet).
/// </summary>
public static class UnpackedCopies
{
    /// <summary>The marker file a running copy holds open in its own folder.</summary>
    public const string MarkerName = ".in-use";

    /// <summary>How recent a folder's unpacking must be for it to be left alone though unmarked.</summary>
    public static readonly TimeSpan StartingGrace = TimeSpan.FromMinutes(1);

    // The marker stays open for the whole process: closing it (or its finalizer) would let another start remove us.
    private static FileStream? _held;

    /// <summary>
    /// The folder this process was unpacked into, or null when it runs from an ordinary folder: the executable is the
    /// program <paramref name="name"/> itself (not a runtime host running its library) and the program's base folder
    /// is not the executable's own but one in a folder named <paramref name="name"/>.
    /// </summary>
    public static string? OwnFolder(string name)
    {
        var folder = Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory);
        if (Environment.ProcessPath is not { } exe || !string.Equals(Path.GetFileNameWithoutExtension(exe), name, StringComparison.Ordinal))
        {
            return null;
        }
        var exeFolder = Path.GetDirectoryName(exe);
        if (exeFolder is null || string.Equals(Path.TrimEndingDirectorySeparator(exeFolder), folder, StringComparison.Ordinal))
        {
            return null;
        }
        return string.Equals(Path.GetFileName(Path.GetDirectoryName(folder)), name, StringComparison.Ordinal) ? folder : null;
    }

    /// <summary>
    /// Marks <paramref name="ownFolder"/> in use for this process's life and removes its unused siblings. Returns the
    /// folders removed and their sizes in bytes; what cannot be removed (in use, no permission) is left as it is.
    /// </summary>
    public static IReadOnlyList<(string Folder, long Bytes)> MarkAndClean(string ownFolder)
    {
        _held ??= Mark(ownFolder);
        return _held is null ? [] : RemoveOthers(ownFolder, File.GetLastWriteTimeUtc(Path.Combine(ownFolder, MarkerName)));
    }

    /// <summary>Opens the marker of <paramref name="folder"/> shared (others running the same build share it); null if it cannot.</summary>
    public static FileStream? Mark(string folder)
    {
        try
        {
            // Written first, so its time says "now" in the file system's own clock, which the siblings' times are read in;
            // then held open for reading only, which takes a shared lock on every file system.
            var path = Path.Combine(folder, MarkerName);
            File.WriteAllText(path, "in use\n");
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Removes every folder beside <paramref name="ownFolder"/> that nobody holds marked and that was unpacked more than
    /// <see cref="StartingGrace"/> before <paramref name="now"/> (a file-system time). A folder is first renamed aside,
    /// so no half-removed copy is ever left under its own name for the runtime to reuse.
    /// </summary>
    public static IReadOnlyList<(string Folder, long Bytes)> RemoveOthers(string ownFolder, DateTime now)
    {
        var removed = new List<(string, long)>();
        var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(ownFolder));
        if (parent is null)
        {
            return removed;
        }
        var own = Path.GetFileName(Path.TrimEndingDirectorySeparator(ownFolder));
        string[] siblings;
        try
        {
            siblings = Directory.GetDirectories(parent);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return removed;
        }
        foreach (var sibling in siblings)
        {
            var name = Path.GetFileName(sibling);
            if (name == own)
            {
                continue;
            }
            // A folder renamed aside by an earlier clean that did not finish is removed without question.
            var aside = name.StartsWith('.');
            if (!aside && Directory.GetLastWriteTimeUtc(sibling) > now - StartingGrace)
            {
                continue;
            }
            try
            {
                string target;
                if (aside)
                {
                    target = sibling;
                }
                else
                {
                    // Opened exclusively: fails at once if any running copy holds it. Held while the folder is renamed where
                    // the system allows that (Windows refuses to rename a folder with an open file, and refuses just as
                    // well while a running copy has its libraries loaded).
                    target = Path.Combine(parent, $".{name}.removing-{Environment.ProcessId}");
                    var exclusive = new FileStream(Path.Combine(sibling, MarkerName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                    if (OperatingSystem.IsWindows())
                    {
                        exclusive.Dispose();
                    }
                    try
                    {
                        Directory.Move(sibling, target);
                    }
                    finally
                    {
                        exclusive.Dispose();
                    }
                }
                var bytes = Size(target);
                Directory.Delete(target, recursive: true);
                removed.Add((sibling, bytes));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // In use, or not ours to remove: left for a later start.
            }
        }
        return removed;
    }

    private static long Size(string folder) =>
        new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories).Sum(static f => f.Length);
}

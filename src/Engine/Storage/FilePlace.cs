using System.Runtime.InteropServices;

namespace SnakeFlip.Engine;

/// <summary>
/// Where a path really leads: its folders' links and its own link followed to the file they name, so two paths that
/// reach one file through links compare equal. A path whose end does not exist yet resolves as far as it exists.
/// </summary>
public static class FilePlace
{
    private const int MaxLinks = 40;

    /// <summary>How this system's file names compare: case matters on Linux only.</summary>
    public static StringComparer Names => OperatingSystem.IsLinux() ? StringComparer.Ordinal : StringComparer.OrdinalIgnoreCase;

    /// <summary>The full path <paramref name="path"/> leads to, links followed.</summary>
    public static string Resolve(string path)
    {
        var full = Path.GetFullPath(path);
        for (var hops = 0; hops < MaxLinks; hops++)
        {
            if (Path.GetDirectoryName(full) is not { } parent)
            {
                return full;
            }
            parent = Existing(parent);
            full = Path.Combine(parent, Path.GetFileName(full));
            // The last part by hand: realpath refuses a link to a file not made yet.
            if (new FileInfo(full).LinkTarget is not { } target)
            {
                break;
            }
            full = Path.GetFullPath(target, parent);
        }
        return full;
    }

    // The folder's links followed as far as it exists; the parts not made yet kept as they are.
    private static string Existing(string dir)
    {
        var existing = dir;
        var rest = new Stack<string>();
        while (!Directory.Exists(existing) && Path.GetDirectoryName(existing) is { } up)
        {
            rest.Push(Path.GetFileName(existing));
            existing = up;
        }
        var resolved = Real(existing) ?? existing;
        while (rest.Count > 0)
        {
            resolved = Path.Combine(resolved, rest.Pop());
        }
        return resolved;
    }

    private static string? Real(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
        }
        var p = RealPath(path, 0);
        if (p == 0)
        {
            return null;
        }
        try
        {
            return Marshal.PtrToStringUTF8(p);
        }
        finally
        {
            Free(p);
        }
    }

    [DllImport("libc", EntryPoint = "realpath", SetLastError = true)]
    private static extern nint RealPath([MarshalAs(UnmanagedType.LPUTF8Str)] string path, nint resolved);

    [DllImport("libc", EntryPoint = "free")]
    private static extern void Free(nint p);
}

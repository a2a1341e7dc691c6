using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace SnakeFlip.Engine;

/// <summary>
/// Reads a small file that the game keeps, refusing whatever else may stand at its place: a folder, a link to
/// nothing, a named pipe (which would hold start-up until someone writes to it), a device (which would never end),
/// or anything larger than the caller allows.
/// </summary>
internal static class RecordFile
{
    private const int LinuxNonBlocking = 0x800;
    private const int LinuxCloseOnExec = 0x80000;
    private const int MacNonBlocking = 0x4;
    private const int MacCloseOnExec = 0x1000000;

    /// <summary>Whether anything stands at <paramref name="path"/>, a link to nothing included.</summary>
    public static bool Exists(string path) =>
        System.IO.File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>What makes the entry at <paramref name="path"/> unreadable as a file, or null (also when nothing is there).</summary>
    public static string? Check(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target)
        {
            FileSystemInfo? final;
            try
            {
                final = info.ResolveLinkTarget(returnFinalTarget: true);
            }
            catch (IOException)
            {
                return $"it is a link to {target} that never ends in a file";
            }
            if (final == null || !(final.Exists || Directory.Exists(final.FullName)))
            {
                return $"it is a link to {target}, which does not exist";
            }
        }
        return Directory.Exists(path) ? "it is a folder, not a file" : null;
    }

    /// <summary>
    /// The bytes of the file at <paramref name="path"/>, or null with no <paramref name="problem"/> when there is none.
    /// Null with a problem when it is not a plain file or holds more than <paramref name="maxBytes"/>.
    /// </summary>
    /// <exception cref="DataFolderException">The file is there but cannot be read.</exception>
    public static byte[]? Read(string path, int maxBytes, out string? problem)
    {
        try
        {
            return ReadPlain(path, maxBytes, "a settings file", out problem);
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            throw DataFolderException.In(Path.GetDirectoryName(path)!, $"cannot read {Path.GetFileName(path)}: {DataFolderException.Reason(e)}", e);
        }
    }

    /// <summary>
    /// <see cref="Read"/> for any file the caller names: null with no <paramref name="problem"/> when there is none,
    /// null with a problem when it is a folder, a pipe, a device or larger than <paramref name="maxBytes"/> (more than
    /// <paramref name="kind"/> ever needs). Failures of the read itself are thrown as they come.
    /// </summary>
    public static byte[]? ReadPlain(string path, int maxBytes, string kind, out string? problem)
    {
        problem = null;
        if (Directory.Exists(path))
        {
            problem = "it is a folder, not a file";
            return null;
        }
        if (!System.IO.File.Exists(path))
        {
            return null;
        }
        try
        {
            using var stream = OpenWithoutWaiting(path);
            if (!stream.CanSeek)
            {
                problem = "it is a pipe or a socket, not a file";
                return null;
            }
            var length = stream.Length;
            if (length > maxBytes)
            {
                problem = $"it holds {length} bytes, more than {kind} ever needs ({maxBytes})";
                return null;
            }
            // Read one byte past the limit: a device reports no length and never ends.
            var buffer = new byte[Math.Min(maxBytes + 1, (int)length + 4096)];
            var total = 0;
            int n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0)
            {
                total += n;
                if (total == buffer.Length && total <= maxBytes)
                {
                    Array.Resize(ref buffer, Math.Min(maxBytes + 1, buffer.Length * 2));
                }
            }
            if (total > maxBytes || total != length)
            {
                problem = "it is a device or a special file, not a plain file";
                return null;
            }
            return buffer[..total];
        }
        catch (FileNotFoundException)
        {
            return null;
        }
    }

    /// <summary>What makes the existing entry at <paramref name="path"/> no plain file to read (a named pipe, a socket), or null.</summary>
    public static string? NotPlain(string path)
    {
        try
        {
            using var stream = OpenWithoutWaiting(path);
            return stream.CanSeek ? null : "it is a pipe or a socket, not a file";
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            // The loader's own open says why.
            return null;
        }
    }

    // A plain open of a named pipe waits for a writer; opened non-blocking it returns at once, and is then
    // told apart by not being seekable.
    private static FileStream OpenWithoutWaiting(string path)
    {
        int flags;
        if (OperatingSystem.IsLinux())
        {
            flags = LinuxNonBlocking | LinuxCloseOnExec;
        }
        else if (OperatingSystem.IsMacOS())
        {
            flags = MacNonBlocking | MacCloseOnExec;
        }
        else
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        }
        var fd = Open(path, flags);
        if (fd < 0)
        {
            // Let the runtime say why (no such file, no permission) in its own exception.
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        }
        return new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}

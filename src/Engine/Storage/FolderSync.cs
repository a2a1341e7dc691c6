using System.Runtime.InteropServices;

namespace SnakeFlip.Engine;

/// <summary>
/// Flushes a folder's own entries to disk, so a rename inside it survives a power cut and not only a killed
/// process. .NET refuses to open a folder as a file, hence the direct calls into the C library.
/// </summary>
internal static class FolderSync
{
    private const int ReadOnly = 0; // O_RDONLY is 0 on every POSIX system.

    /// <summary>Best effort: some file systems cannot flush a folder, and the file itself is already on disk.</summary>
    public static void Flush(string dir)
    {
        // Windows journals renames itself and has no handle to flush for a folder.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        try
        {
            var fd = Open(dir, ReadOnly);
            if (fd < 0)
            {
                return;
            }
            _ = Fsync(fd);
            _ = Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library by that name: the rename is still atomic, only not yet durable.
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}

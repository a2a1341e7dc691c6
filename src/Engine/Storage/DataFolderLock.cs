namespace SnakeFlip.Engine;

/// <summary>
/// Keeps a second process of the same program off its data folder while this one runs: an exclusive lock on the
/// file <see cref="Product.LockFileName"/> in the folder, held until <see cref="Dispose"/> or the end of the process.
/// </summary>
/// <remarks>
/// On Linux and macOS .NET backs <see cref="FileShare.None"/> with an advisory flock(2) lock
/// (LOCK_EX | LOCK_NB), which the kernel drops when the holder exits or is killed. So a lock file left behind by a
/// killed process blocks nobody, and the file is never deleted: deleting it would let a third process lock a new
/// file while a second still holds the old one. (Setting the runtime switch System.IO.DisableFileLocking turns
/// this lock off.) On Windows the share mode itself keeps others out.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the folder's lock, or throws <see cref="DataFolderInUseException"/> if another process holds it.</summary>
    /// <exception cref="DataFolderException">The lock file cannot be made or opened (a read-only folder, a folder in its place).</exception>
    public static DataFolderLock Acquire(string dataDir, Product product)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        ArgumentNullException.ThrowIfNull(product);
        var dir = Path.GetFullPath(dataDir);
        var path = Path.Combine(dir, product.LockFileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(dir, product.Title, e);
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            if (Directory.Exists(path))
            {
                throw DataFolderException.In(dir, $"{product.LockFileName} is a folder, not a file; move it away", e);
            }
            if (!Directory.Exists(dir))
            {
                throw DataFolderException.In(dir, "it does not exist", e);
            }
            throw DataFolderException.In(dir, $"cannot open the lock file {product.LockFileName}: {DataFolderException.Reason(e)}", e);
        }
    }

    public void Dispose() => _stream.Dispose();

    // Other failures (no such folder, no permission, read-only disk) keep their own exception and message.
    private static bool IsHeldElsewhere(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        {
            return false;
        }
        if (OperatingSystem.IsWindows())
        {
            // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION.
            return (e.HResult & 0xFFFF) is 32 or 33;
        }
        // On Unix the runtime reports the errno of a refused flock as the HResult: EWOULDBLOCK.
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }
}

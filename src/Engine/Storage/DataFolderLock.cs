namespace SnakeFlip.Engine;

/// <summary>Keeps a second game process off the same data folder while this one runs.</summary>
public sealed class DataFolderLock : IDisposable
{
    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the folder's lock, or throws <see cref="IOException"/> with a clear message if another process holds it.</summary>
    public static DataFolderLock Acquire(string dataDir) =>
        new(new FileStream(Path.Combine(dataDir, "snakeflip.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));

    public void Dispose() => _stream.Dispose();
}

namespace SnakeFlip.Engine;

/// <summary>Another game process holds the data folder's lock.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string dataDir, Exception? inner = null)
        : base($"another SnakeFlip is already running with data folder {dataDir}", inner) => DataDir = dataDir;

    /// <summary>The data folder that is in use.</summary>
    public string DataDir { get; }
}

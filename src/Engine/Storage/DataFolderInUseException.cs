namespace SnakeFlip.Engine;

/// <summary>Another process of the same program holds the data folder's lock.</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string dataDir, string programTitle, Exception? inner = null)
        : base($"another {programTitle} is already running with data folder {dataDir}", inner) => DataDir = dataDir;

    /// <summary>The data folder that is in use.</summary>
    public string DataDir { get; }
}

namespace SnakeFlip.Engine;

/// <summary>
/// The data folder cannot be used: it cannot be found, made, read or written, or something that is not a plain
/// file stands where the game keeps one. The message is one line naming the place and what is wrong, fit to show
/// the player as it stands.
/// </summary>
public sealed class DataFolderException : IOException
{
    public DataFolderException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }

    /// <summary>"cannot use the data folder DIR: <paramref name="problem"/>".</summary>
    internal static DataFolderException In(string dir, string problem, Exception? inner = null) =>
        new($"cannot use the data folder {dir}: {problem}", inner);

    /// <summary>What a failed file call says, without the path the caller already names, as a short clause.</summary>
    internal static string Reason(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        _ when FileFailure.IsSizeLimit(e) => "the file would pass this process's file-size limit",
        DirectoryNotFoundException or FileNotFoundException => "a folder on its path is missing or is not a folder",
        _ when e.Message.Contains("Read-only file system", StringComparison.Ordinal) => "the disk is read-only",
        _ when e.Message.Contains("No space left", StringComparison.Ordinal) => "the disk is full",
        _ => e.Message.TrimEnd('.'),
    };
}

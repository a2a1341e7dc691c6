namespace SnakeFlip.Engine;

/// <summary>Which exceptions of a file call mean the file system said no, to be caught and told in one line.</summary>
public static class FileFailure
{
    /// <summary>
    /// A failed read or write: an I/O error (a full disk among them), no permission, or a file past the process's
    /// file-size limit, which the runtime raises as an out-of-range length rather than an I/O error.
    /// </summary>
    public static bool Is(Exception e) =>
        e is IOException or UnauthorizedAccessException || IsSizeLimit(e);

    // Only ever asked of what a file call threw, where "value" is the length the runtime could not reach.
    internal static bool IsSizeLimit(Exception e) => e is ArgumentOutOfRangeException { ParamName: "value" };
}

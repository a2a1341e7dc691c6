using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// The files a launch names: no output may be another's file, the replay it reads, or one of the files the game keeps
/// in its data folder. Paths are compared where they lead, links followed, so no spelling of a path gets round it.
/// </summary>
public static class LaunchFiles
{
    /// <summary>The one line that refuses the launch's files, or null when each output has a file of its own.</summary>
    public static string? Clash(HostOptions options, string dataDir)
    {
        var named = new List<(string Option, string Path, string Place, bool Output)>();
        void Add(string option, string? path, bool output)
        {
            if (path is not null)
            {
                named.Add((option, path, FilePlace.Resolve(path), output));
            }
        }
        Add("--record", options.RecordPath, output: true);
        Add("--dump", options.DumpPath, output: true);
        Add("--screenshot", options.ScreenshotPath, output: true);
        Add("--replay", options.ReplayPath, output: false);

        var names = FilePlace.Names;
        for (var i = 0; i < named.Count; i++)
        {
            for (var j = i + 1; j < named.Count; j++)
            {
                if ((named[i].Output || named[j].Output) && names.Equals(named[i].Place, named[j].Place))
                {
                    return $"{named[i].Option} and {named[j].Option} lead to the same file '{named[j].Place}'; give each its own";
                }
            }
        }
        var data = FilePlace.Resolve(dataDir);
        foreach (var (option, _, place, output) in named)
        {
            if (output && Path.GetDirectoryName(place) is { } dir && names.Equals(dir, data) && IsKeptFile(Path.GetFileName(place)))
            {
                return $"{option} leads to '{place}', a file the game keeps in its data folder; choose another";
            }
        }
        return null;
    }

    // The record, its temp and set-aside copies, the log and the last one's, analytics, the lock and crash reports;
    // in any case of letters, which refuses a little more than needed on Linux and exactly enough elsewhere.
    private static readonly string[] KeptPrefixes = ["settings.", Launcher.LogFileName, JsonLinesAnalytics.FileName, Launcher.Product.LockFileName, "crash-"];

    private static bool IsKeptFile(string name) =>
        KeptPrefixes.Any(p => name.StartsWith(p, StringComparison.OrdinalIgnoreCase));
}

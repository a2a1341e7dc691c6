/*
 * Starts the launcher headless on data folders and settings files damaged in set ways, and checks
 * its exit code and its single error line. Each test first builds the damage under a temporary
 * root and then calls Start, which runs the launcher in this process. Start changes environment
 * variables, the console's error writer and the game's statics, so it saves the first two,
 * restores them in a finally and resets the statics before each run. A folder that cannot be used
 * must give exit code 1, while a bad settings file is moved aside and play goes on.
 */
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace SnakeFlip.Game.Tests;

/// <summary>A start through the launcher, headless, on data folders that are broken in the ways a player's can be.</summary>
[UnsupportedOSPlatform("windows")]
public class LauncherStartTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("snakeflip-start-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// A path and nothing more: each case decides what, if anything, exists there.
    /// </summary>
    private string Data => Path.Combine(_root, "data");

    // Runs the launcher with the environment's data folder variables cleared; returns the exit code and stderr's lines.
    private static (int Code, string[] Lines) Start(IReadOnlyList<string> args, string? home = null)
    {
        // A variable that is not set is saved as null, and setting null later removes it again, so
        // the environment comes back as it was.
        var saved = new[] { "HOME", "XDG_DATA_HOME", Launcher.Product.DataDirVariable }.ToDictionary(k => k, Environment.GetEnvironmentVariable);
        var error = new StringWriter();
        var old = Console.Error;
        Console.SetError(error);
        try
        {
            // Left set on the machine, these two could supply a data folder and hide the case
            // without a usable home.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Environment.SetEnvironmentVariable(Launcher.Product.DataDirVariable, null);
            if (home != null)
            {
                Environment.SetEnvironmentVariable("HOME", home);
            }
            RootManager.ResetForTests();
            PlayerPreferences.ResetForTests();
            var code = Launcher.Run(args, static (_, _, _, _) => throw new InvalidOperationException("no window in this test"));
            return (code, error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            Console.SetError(old);
            foreach (var (k, v) in saved)
            {
                Environment.SetEnvironmentVariable(k, v);
            }
        }
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "the data folder is a file", "it is a file, not a folder" },
        { "the data folder is a link to nothing", "which is not a folder" },
        { "the temp file is a folder", "settings.json.tmp is a folder" },
        { "the lock file is a folder", "snakeflip.lock is a folder" },
        { "the data folder takes no writes", "permission denied" },
        { "there is no usable home folder", "the home folder is unknown" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_data_folder_that_cannot_be_used_stops_the_start_with_one_line_naming_it(string what, string expected)
    {
        var data = Data;
        string? home = null;
        switch (what)
        {
            case "the data folder is a file":
                File.WriteAllText(data, "");
                break;
            case "the data folder is a link to nothing":
                // The target is not created, so the link exists but leads nowhere.
                Directory.CreateSymbolicLink(data, Path.Combine(_root, "gone"));
                break;
            case "the temp file is a folder":
                // Puts a folder where the launcher needs a file. CreateDirectory also makes the
                // data folder around it, so that name is the one obstacle.
                Directory.CreateDirectory(Path.Combine(data, "settings.json.tmp"));
                break;
            case "the lock file is a folder":
                Directory.CreateDirectory(Path.Combine(data, "snakeflip.lock"));
                break;
            case "the data folder takes no writes":
                // Permissions do not stop root; the kernel's own folders do.
                data = Environment.UserName == "root" ? "/sys/kernel" : Directory.CreateDirectory(data).FullName;
                if (Environment.UserName != "root")
                {
                    // Without the write bit the folder can still be listed and entered, but no
                    // file can be created in it.
                    File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                }
                break;
            default:
                // An empty path leaves --data-dir off the command line, so the launcher must work
                // out a folder itself, and a relative HOME gives it none.
                data = "";
                home = "not/absolute";
                break;
        }
        string[] args = data.Length > 0 ? ["--headless", "--frames", "2", "--data-dir", data] : ["--headless", "--frames", "2"];

        var (code, lines) = Start(args, home);

        Assert.Equal(1, code);
        var line = Assert.Single(lines);
        Assert.StartsWith("snakeflip: ", line);
        Assert.Contains(expected, line);
        // The case without a home folder has no path for the line to name.
        if (data.Length > 0)
        {
            Assert.Contains(data, line);
        }
        // Gives write access back so that Dispose can delete the folder. The prefix check keeps
        // this to folders under the test's own root, leaving /sys/kernel untouched.
        if (Directory.Exists(data) && data.StartsWith(_root, StringComparison.Ordinal))
        {
            File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Theory]
    [InlineData("named pipe")]
    [InlineData("link to an endless device")]
    [InlineData("link to nothing")]
    [InlineData("folder")]
    public void Something_that_is_not_a_record_in_its_place_is_set_aside_with_one_line_and_play_goes_on(string what)
    {
        var record = Path.Combine(Directory.CreateDirectory(Data).FullName, "settings.json");
        switch (what)
        {
            case "named pipe":
                // 0x180 is octal 0600, read and write for the owner; C# has no octal literals.
                // mkfifo returns 0 on success.
                Assert.Equal(0, MakeFifo(record, 0x180));
                break;
            case "link to an endless device":
                // /dev/zero has no end, so a launcher that read the record to its end would not
                // finish.
                File.CreateSymbolicLink(record, "/dev/zero");
                break;
            case "link to nothing":
                File.CreateSymbolicLink(record, Path.Combine(_root, "gone.json"));
                break;
            default:
                Directory.CreateDirectory(record);
                break;
        }

        var (code, lines) = Start(["--headless", "--frames", "2", "--data-dir", Data]);

        Assert.Equal(0, code);
        Assert.Contains(record, Assert.Single(lines));
        // Asks for file system entries, not files, so a folder moved aside counts as well.
        Assert.Single(Directory.GetFileSystemEntries(Data, "settings.corrupt-*"));
        // File.Exists is false for a folder, so in that case this shows that a new file has taken
        // its place.
        Assert.True(File.Exists(record));
    }

    /// <summary>
    /// Called through libc because .NET offers no way to create a named pipe at a chosen path on
    /// Unix with a given mode.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}

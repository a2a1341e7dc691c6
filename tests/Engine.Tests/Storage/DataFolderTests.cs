/*
 * Checks how the data folder is chosen and created. Locate takes the option, a lookup for
 * environment variables, the home folder and optionally a local application data folder, so the
 * order of choice is tested without touching the real environment. Resolve is the one that works
 * on the disk, and its test cleans up after itself.
 */
namespace SnakeFlip.Engine.Tests;

public class DataFolderTests
{
    private static readonly Product Flip = new("SnakeFlip", "snakeflip");

    /// <summary>
    /// An empty variable counts as unset, a trailing slash makes no difference, and ".." is
    /// resolved, so "/opt/a/../flip" comes back as "/opt/flip".
    /// </summary>
    public static TheoryData<string?, string?, string?, string, string> Choices => new()
    {
        // option, $SNAKEFLIP_DATA_DIR, $XDG_DATA_HOME, home => folder
        { "/opt/flip", "/env/flip", "/xdg", "/home/ana", "/opt/flip" },
        { null, "/env/flip", "/xdg", "/home/ana", "/env/flip" },
        { null, "", "/xdg", "/home/ana", "/xdg/snakeflip" },
        { null, null, "/xdg/", "/home/ana", "/xdg/snakeflip" },
        { null, null, "", "/home/ana", "/home/ana/.local/share/snakeflip" },
        // A relative XDG path is invalid and ignored.
        { null, null, "relative/xdg", "/home/ana", "/home/ana/.local/share/snakeflip" },
        { "/opt/a/../flip", null, null, "/home/ana", "/opt/flip" },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_option_wins_then_the_variable_then_xdg_then_home(string? option, string? own, string? xdg, string home, string expected)
    {
        var environment = new Dictionary<string, string?> { [Flip.DataDirVariable] = own, ["XDG_DATA_HOME"] = xdg };

        Assert.Equal(expected, DataFolder.Locate(Flip, option, k => environment.GetValueOrDefault(k), home));
    }

    [Fact]
    public void Off_linux_the_local_application_data_folder_comes_after_the_option_and_the_variable()
    {
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "/xdg" };
        // XDG_DATA_HOME is set on purpose: once the last argument is given, it must be passed
        // over.
        Assert.Equal(Path.Combine("/appdata", Flip.Title), DataFolder.Locate(Flip, null, k => environment.GetValueOrDefault(k), "/home/ana", "/appdata"));
        environment[Flip.DataDirVariable] = "/own";
        Assert.Equal("/own", DataFolder.Locate(Flip, null, k => environment.GetValueOrDefault(k), "/home/ana", "/appdata"));
    }

    [Fact]
    public void A_relative_option_is_taken_from_the_working_folder_and_missing_places_are_errors()
    {
        Assert.Equal(Path.GetFullPath("flip"), DataFolder.Locate(Flip, "flip", _ => null, "/home/ana"));
        // A blank option is refused rather than treated as absent, unlike a blank variable.
        Assert.Throws<ArgumentException>(() => DataFolder.Locate(Flip, " ", _ => null, "/home/ana"));
        // With no option, variable or home there is nothing to fall back on; the message must name
        // the variable the user can set.
        var e = Assert.Throws<InvalidOperationException>(() => DataFolder.Locate(Flip, null, _ => null, ""));
        Assert.Contains(Flip.DataDirVariable, e.Message);
    }

    [Fact]
    public void Resolve_creates_the_folder_for_its_owner_only()
    {
        var root = Directory.CreateTempSubdirectory("snakeflip-data-").FullName;
        try
        {
            // Neither "a" nor "b" exists yet, so the missing parent has to be made too.
            var dir = DataFolder.Resolve(Flip, Path.Combine(root, "a", "b"));

            Assert.True(Directory.Exists(dir));
            // File.GetUnixFileMode isn't supported on Windows, so the owner-only check (mode 700)
            // runs elsewhere.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}

/*
 * Checks the clean-up of old unpacked copies on real folders under a temporary base, which xUnit
 * makes anew for each test and Dispose deletes. Copy lays out sibling folders in "Demo"; the main
 * test marks two as in use, backdates some and calls RemoveOthers twice, the second time after a
 * mark is let go. What survives depends on mark and age together, so marks and folder times must
 * be set before each call. The other test asks OwnFolder about the test host itself.
 */
namespace SnakeFlip.Engine.Tests;

/// <summary>Older unpacked copies of a single-file build are removed at start; running, just unpacked and own ones stay.</summary>
public sealed class UnpackedCopiesTests : IDisposable
{
    private readonly string _base = Directory.CreateTempSubdirectory("snakeflip-unpacked-").FullName;

    public void Dispose() => Directory.Delete(_base, recursive: true);

    private string Copy(string name, int megabytes = 0)
    {
        var folder = Path.Combine(_base, "Demo", name);
        Directory.CreateDirectory(Path.Combine(folder, "assets"));
        File.WriteAllBytes(Path.Combine(folder, "assets", "big.bin"), new byte[megabytes * 1024 * 1024]);
        File.WriteAllText(Path.Combine(folder, "Demo.dll"), "code");
        return folder;
    }

    [Fact]
    public void Only_unmarked_copies_unpacked_a_while_ago_are_removed()
    {
        var own = Copy("own");
        var old = Copy("old", megabytes: 2);
        var running = Copy("running");
        var fresh = Copy("fresh");
        var aside = Copy(".gone.removing-1");
        using var ownMark = UnpackedCopies.Mark(own);
        using var otherMark = UnpackedCopies.Mark(running);
        var now = File.GetLastWriteTimeUtc(Path.Combine(own, UnpackedCopies.MarkerName));
        // Backdated after Mark and Copy have run, since creating a file in a folder renews that
        // folder's write time and would make it look fresh again.
        foreach (var f in new[] { old, running, aside })
        {
            Directory.SetLastWriteTimeUtc(f, now - TimeSpan.FromHours(3));
        }

        var removed = UnpackedCopies.RemoveOthers(own, now);

        Assert.Equal(new[] { old, aside }.Order(StringComparer.Ordinal), removed.Select(static r => r.Folder).Order(StringComparer.Ordinal));
        // At least, not exactly: the 2 MiB of big.bin come on top of the few bytes in Demo.dll.
        Assert.True(removed.Single(r => r.Folder == old).Bytes >= 2 * 1024 * 1024);
        Assert.Equal(["fresh", "own", "running"], Directory.GetDirectories(Path.Combine(_base, "Demo")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.True(File.Exists(Path.Combine(running, "Demo.dll")), "the running copy is whole");

        // Once nothing runs from it and it has aged, it goes too.
        otherMark!.Dispose();
        Directory.SetLastWriteTimeUtc(fresh, now - TimeSpan.FromHours(1));
        Assert.Equal(2, UnpackedCopies.RemoveOthers(own, now).Count);
        Assert.Equal(["own"], Directory.GetDirectories(Path.Combine(_base, "Demo")).Select(Path.GetFileName));
    }

    [Fact]
    public void A_program_run_from_its_own_folder_is_not_an_unpacked_copy()
    {
        // The test host runs from the build's output folder, not from an unpacked bundle.
        Assert.Null(UnpackedCopies.OwnFolder("Demo"));
        // Even the name of the parent folder gives null. The trailing separator goes first, or
        // GetDirectoryName would only strip it: "/a/b/" would yield "b" instead of "a".
        Assert.Null(UnpackedCopies.OwnFolder(Path.GetFileName(Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory)))!));
    }
}

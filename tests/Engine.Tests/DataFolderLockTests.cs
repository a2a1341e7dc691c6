/*
 * Checks that a data folder can be held by one holder at a time, across processes and within one.
 * Tests call DataFolderLock.Acquire here and start a child through StorageChild to contend for the
 * same folder; a "locked" line from the child is the sign that it got the lock. Each test works in
 * its own temporary folder, which Dispose deletes after the locks held by using have been
 * released.
 */
namespace SnakeFlip.Engine.Tests;

public class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snakeflip-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Refusal => $"another SnakeFlip is already running with data folder {_dir}";

    [Fact]
    public void ASecondProcessOnTheSameFolderRefusesToStart()
    {
        using var held = DataFolderLock.Acquire(_dir);
        using var second = StorageChild.Start("lock", _dir);

        Assert.Equal(3, second.WaitForExit());
        Assert.Equal(Refusal, second.Errors.Trim());
        Assert.DoesNotContain("locked", second.Lines);
    }

    [Fact]
    public void ALockHeldByAKilledProcessDoesNotBlockTheNextStart()
    {
        using (var first = StorageChild.Start("lock", _dir))
        {
            // Wait until the child holds the lock; otherwise Acquire below could get there first
            // and throw nothing.
            first.WaitForLine("locked");
            var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_dir));
            Assert.Equal(Refusal, refused.Message);
            Assert.Equal(_dir, refused.DataDir);
            first.Kill();
        }

        // The lock file outlives the killed child, so its mere presence must not count as a folder
        // in use.
        Assert.True(File.Exists(Path.Combine(_dir, DataFolderLock.FileName)));
        using var next = DataFolderLock.Acquire(_dir);
    }

    [Fact]
    public void TheLockIsExclusiveWithinAProcessTooAndFreeAgainOnceDisposed()
    {
        using (DataFolderLock.Acquire(_dir))
        {
            Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_dir));
            // Another folder is another lock.
            using var other = DataFolderLock.Acquire(Directory.CreateDirectory(Path.Combine(_dir, "other")).FullName);
        }

        // Both locks taken above ended with their block, so this process can retake the folder
        // while the child takes "other".
        using var again = DataFolderLock.Acquire(_dir);
        using var child = StorageChild.Start("lock", Path.Combine(_dir, "other"));
        child.WaitForLine("locked");
    }

    [Fact]
    public void AMissingFolderIsNotMistakenForAFolderInUse()
    {
        var missing = Path.Combine(_dir, "missing");
        var e = Assert.ThrowsAny<IOException>(() => DataFolderLock.Acquire(missing));
        // ThrowsAny also accepts subclasses of IOException, so the in-use type has to be ruled out
        // separately.
        Assert.IsNotType<DataFolderInUseException>(e);
    }

    [Fact]
    public void A_folder_in_place_of_the_lock_file_is_named_in_one_line()
    {
        Directory.CreateDirectory(Path.Combine(_dir, DataFolderLock.FileName));
        var e = Assert.Throws<DataFolderException>(() => DataFolderLock.Acquire(_dir));
        Assert.Equal($"cannot use the data folder {_dir}: {DataFolderLock.FileName} is a folder, not a file; move it away", e.Message);
    }
}

/*
 * Checks that a data folder can be held by one owner at a time, both between processes and within
 * one. The second process is StorageChild running the probe's lock command, which prints "locked"
 * once it holds the folder and exits with 3 when refused. xUnit makes a new instance for each
 * test, so each gets its own temporary folder, removed in Dispose.
 */
namespace SnakeFlip.Engine.Tests;

public class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("snakeflip-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Refusal => $"another SnakeFlip is already running with data folder {_dir}";

    [Fact]
    public void A_second_process_on_the_same_folder_refuses_to_start()
    {
        using var held = DataFolderLock.Acquire(_dir, StorageProbe.Product);
        using var second = StorageChild.Start("lock", _dir);

        Assert.Equal(3, second.WaitForExit());
        Assert.Equal(Refusal, second.Errors.Trim());
        Assert.DoesNotContain("locked", second.Lines);
    }

    [Fact]
    public void A_lock_held_by_a_killed_process_does_not_block_the_next_start()
    {
        using (var first = StorageChild.Start("lock", _dir))
        {
            // Waiting for this line is what makes the order certain; without it the Acquire below
            // could win the lock before the child does.
            first.WaitForLine("locked");
            var refused = Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_dir, StorageProbe.Product));
            Assert.Equal(Refusal, refused.Message);
            Assert.Equal(_dir, refused.DataDir);
            first.Kill();
        }

        // The killed process leaves its file behind, so the file's mere presence must not count as
        // a lock.
        Assert.True(File.Exists(Path.Combine(_dir, StorageProbe.Product.LockFileName)));
        using var next = DataFolderLock.Acquire(_dir, StorageProbe.Product);
    }

    [Fact]
    public void The_lock_is_exclusive_within_a_process_too_and_free_again_once_disposed()
    {
        using (DataFolderLock.Acquire(_dir, StorageProbe.Product))
        {
            Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Acquire(_dir, StorageProbe.Product));
            // Another folder is another lock.
            using var other = DataFolderLock.Acquire(Directory.CreateDirectory(Path.Combine(_dir, "other")).FullName, StorageProbe.Product);
        }

        using var again = DataFolderLock.Acquire(_dir, StorageProbe.Product);
        // The inner folder's lock ended with the block above, so another process can take it while
        // this one holds the outer folder.
        using var child = StorageChild.Start("lock", Path.Combine(_dir, "other"));
        child.WaitForLine("locked");
    }

    [Fact]
    public void A_missing_folder_is_not_mistaken_for_a_folder_in_use()
    {
        var missing = Path.Combine(_dir, "missing");
        var e = Assert.ThrowsAny<IOException>(() => DataFolderLock.Acquire(missing, StorageProbe.Product));
        // Both failures are IOExceptions to the caller, but only a held lock may report the folder
        // as in use.
        Assert.IsNotType<DataFolderInUseException>(e);
    }

    [Fact]
    public void A_folder_in_place_of_the_lock_file_is_named_in_one_line()
    {
        var name = StorageProbe.Product.LockFileName;
        Directory.CreateDirectory(Path.Combine(_dir, name));
        var e = Assert.Throws<DataFolderException>(() => DataFolderLock.Acquire(_dir, StorageProbe.Product));
        Assert.Equal($"cannot use the data folder {_dir}: {name} is a folder, not a file; move it away", e.Message);
    }
}

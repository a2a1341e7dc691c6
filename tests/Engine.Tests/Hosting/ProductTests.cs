/*
 * Checks that the environment variable, lock file, data folder and refusal message are derived
 * from a Product's title and id, and that unusable ids are refused.
 */
namespace SnakeFlip.Engine.Tests;

/// <summary>The names a program hands the engine, and where they show.</summary>
public sealed class ProductTests
{
    [Fact]
    public void The_data_folder_its_variable_and_the_lock_file_follow_the_product_id()
    {
        var product = new Product("Tiny Runner", "tiny-runner");
        // The id is upper-cased and its dash becomes an underscore.
        Assert.Equal("TINY_RUNNER_DATA_DIR", product.DataDirVariable);
        Assert.Equal("tiny-runner.lock", product.LockFileName);
        // The other product's variable is set on purpose: it must be ignored and XDG_DATA_HOME
        // used.
        var environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "/xdg", ["SNAKEFLIP_DATA_DIR"] = "/not/ours" };
        Assert.Equal("/xdg/tiny-runner", DataFolder.Locate(product, null, k => environment.GetValueOrDefault(k), "/home/ana"));
        // With no variable set, the folder falls back to the home directory.
        Assert.Equal("/home/ana/.local/share/tiny-runner", DataFolder.Locate(product, null, _ => null, "/home/ana"));
        Assert.Equal("another Tiny Runner is already running with data folder /d", new DataFolderInUseException("/d", product.Title).Message);
    }

    [Theory]
    [InlineData("")]
    [InlineData("Snake")]
    [InlineData("a/b")]
    [InlineData("a b")]
    public void An_id_that_cannot_name_a_file_or_a_command_is_refused(string id) =>
        Assert.ThrowsAny<ArgumentException>(() => new Product("Title", id));
}

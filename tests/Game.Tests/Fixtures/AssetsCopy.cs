namespace SnakeFlip.Game.Tests;

/// <summary>A throwaway copy of the test output's assets, for a test that spoils or edits some of them; deleted on dispose.</summary>
internal sealed class AssetsCopy : IDisposable
{
    public AssetsCopy(string prefix)
    {
        Root = Directory.CreateTempSubdirectory(prefix).FullName;
        var from = Path.Combine(AppContext.BaseDirectory, "assets");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Root, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public string Root { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

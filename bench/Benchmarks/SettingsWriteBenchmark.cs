using BenchmarkDotNet.Attributes;
using SnakeFlip.Engine;

namespace SnakeFlip.Benchmarks;

/// <summary>
/// One stored-settings write: the whole file to a temp file, flushed to disk, renamed over the old one, and the
/// folder flushed. The game writes a handful of these at the end of each level, in one frame.
/// </summary>
[MemoryDiagnoser]
public class SettingsWriteBenchmark
{
    private string _dir = null!;
    private FileSettings _settings = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        // Next to the build output rather than in /tmp, which may live in memory and skip the disk.
        _dir = Directory.CreateDirectory(Path.Combine(AppContext.BaseDirectory, "settings-bench")).FullName;
        _settings = FileSettings.Open(_dir);
        foreach (var key in new[] { "coin", "level", "win_count", "lose_count", "launch_count", "active_skin" })
        {
            _settings.SetInt(key, 1);
        }
        _settings.SetString("player_name", "Player");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, recursive: true);

    [Benchmark]
    public void SetInt() => _settings.SetInt("coin", ++_n);
}

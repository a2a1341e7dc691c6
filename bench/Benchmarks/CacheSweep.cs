namespace SnakeFlip.Benchmarks;

/// <summary>
/// Writes through a buffer twice the size of the last-level cache, so the next measured frame finds the caches as a
/// window's frame leaves them: between two simulations it draws (its colour and depth buffers alone outgrow the
/// cache), and a benchmark that runs frames back to back measures a snake that a real game never has in its caches.
/// </summary>
internal static class CacheSweep
{
    private const int Fallback = 32 << 20;

    private static readonly byte[] Buffer = new byte[2 * LastLevelCache()];

    public static void Run()
    {
        var b = Buffer;
        for (var i = 0; i < b.Length; i += 64)
        {
            b[i]++;
        }
    }

    private static int LastLevelCache()
    {
        try
        {
            var best = 0;
            foreach (var dir in Directory.EnumerateDirectories("/sys/devices/system/cpu/cpu0/cache", "index*"))
            {
                var text = File.ReadAllText(Path.Combine(dir, "size")).Trim();
                if (text.EndsWith('K') && int.TryParse(text[..^1], out var k))
                {
                    best = Math.Max(best, k << 10);
                }
            }
            return best > 0 ? best : Fallback;
        }
        catch (IOException)
        {
            return Fallback;
        }
        catch (UnauthorizedAccessException)
        {
            return Fallback;
        }
    }
}

using System.Text.Json;
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>The record of a game killed at random instants of an autoplayed run: always readable, never backwards.</summary>
public sealed class RecordKillTests : IDisposable
{
    private static readonly string[] Counters = ["coin", "level", "win_count", "lose_count", "launch_count"];

    private readonly string _dir = Directory.CreateTempSubdirectory("snakeflip-kill-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_game_killed_at_random_instants_of_a_soak_leaves_a_readable_record_that_never_goes_backwards()
    {
        var random = new Random(20261224);
        var stored = Counters.ToDictionary(static k => k, static _ => 0);
        var levelsSeen = 0;
        for (var kill = 0; kill < 12; kill++)
        {
            using var game = GameChild.Start("--headless", "--autoplay", "--levels", "100000", "--data-dir", _dir, "--seed", kill.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Past start-up (the first finished level), then anywhere within the next few levels' writes.
            var first = game.NextLine(TimeSpan.FromSeconds(60));
            Assert.NotNull(first);
            Thread.Sleep(random.Next(0, 600));
            var last = first;
            while (game.NextLine(TimeSpan.Zero) is { } more)
            {
                last = more;
            }
            game.Kill();

            // A level reported finished had all its writes returned before its line was printed.
            var record = Read();
            foreach (var key in Counters)
            {
                Assert.True(record[key] >= stored[key], $"kill {kill}: \"{key}\" went back from {stored[key]} to {record[key]}");
                stored[key] = record[key];
            }
            Assert.True(record["launch_count"] >= kill + 1);
            if (last!.Contains(": won", StringComparison.Ordinal))
            {
                var won = int.Parse(last.Split(':')[0]["level ".Length..], System.Globalization.CultureInfo.InvariantCulture);
                Assert.True(record["level"] > won, $"kill {kill}: level {won} was won but the record holds level {record["level"]}");
            }
            levelsSeen++;
        }

        Assert.Empty(Directory.GetFileSystemEntries(_dir, "settings.corrupt-*"));
        Assert.Equal(12, levelsSeen);
        Assert.True(stored["level"] > 12, $"the runs got no further than level {stored["level"]}");
    }

    // The record as the game keeps it: a JSON object of numbers; the file must always parse.
    private Dictionary<string, int> Read()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_dir, FileSettings.FileName)));
        return Counters.ToDictionary(static k => k, k => doc.RootElement.TryGetProperty(k, out var v) ? v.GetInt32() : 0);
    }
}

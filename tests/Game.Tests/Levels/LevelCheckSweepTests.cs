using System.Text;
using System.Text.RegularExpressions;

namespace SnakeFlip.Game.Tests;

/// <summary>
/// The level check (what tools/LevelCheck runs) over every level and track file broken the ways hand edits break
/// them: it never throws, and a level it cannot build is one fault naming the level, not a crash of the tool.
/// </summary>
public sealed partial class LevelCheckSweepTests : IDisposable
{
    private readonly AssetsCopy _copy = new("snakeflip-level-sweep-");

    public void Dispose() => _copy.Dispose();

    /// <summary>What each mutation does to a file's text.</summary>
    private static readonly Dictionary<string, Func<string, string>> Mutations = new()
    {
        ["truncated"] = static t => t[..(t.Length / 2)],
        ["empty"] = static _ => "",
        ["not JSON"] = static _ => "\u0001\u00ff garbage",
        ["every number negative"] = static t => Number().Replace(t, static m => "-" + m.Value),
        ["every number huge"] = static t => Number().Replace(t, "3e38"),
        ["every number a text"] = static t => Number().Replace(t, "\"seven\""),
        ["every text a number"] = static t => Text().Replace(t, ": 7"),
    };

    public static TheoryData<string> Names => [.. Mutations.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void The_level_check_never_throws_on_a_broken_level_or_track_file(string mutation)
    {
        var mutate = Mutations[mutation];
        var files = new[] { "Levels", "Track" }
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(_copy.Root, "Prefabs", d), "*.json"))
            .Order(StringComparer.Ordinal)
            .ToList();
        foreach (var file in files)
        {
            var original = File.ReadAllText(file);
            File.WriteAllText(file, mutate(original), Encoding.UTF8);
            try
            {
                // A track file is used by every level: the second one stands for them.
                var level = file.Contains("Levels", StringComparison.Ordinal) ? "Prefabs/Levels/" + Path.GetFileNameWithoutExtension(file) : "Prefabs/Levels/Level2";
                var faults = LevelValidator.CheckFiles(_copy.Root, [level]);
                Assert.All(faults, static f => Assert.DoesNotContain('\n', f.ToString()));
            }
            finally
            {
                File.WriteAllText(file, original);
            }
        }
    }

    [GeneratedRegex(@"(?<![\w.""])\d+(\.\d+)?(?![\w""])")]
    private static partial Regex Number();

    [GeneratedRegex(@":\s*""[^""]*""")]
    private static partial Regex Text();
}

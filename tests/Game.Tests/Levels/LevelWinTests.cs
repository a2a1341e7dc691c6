using System.Globalization;
using System.Text;
using System.Text.Json;
using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>Each level played headless from its win script, through the real physics and contacts, to the success screen.</summary>
public class LevelWinTests
{
    /// <summary>The shared generator's seed the noted figures were played with.</summary>
    internal const int WinScriptSeed = 1;

    public static TheoryData<int> Levels() => new() { 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_is_won_by_its_script_with_the_coins_and_nodes_it_notes(int level)
    {
        var script = WinScript.Load(level);
        var (run, trace) = Play(level, script);
        Assert.True(run.Screens.guiActiveState == UIState.SuccessLevel, $"level {level} was not won:\n{trace}");
        Assert.Equal(SceneState.WinStage, run.Session.state);
        var ended = (Coins: run.Session.numCoins, Nodes: run.Session.movement!.snakeNodes.Count);
        Assert.True((script.Coins, script.Nodes) == ended, $"level {level}: {ended} (coins, nodes), the script notes {(script.Coins, script.Nodes)}\n{trace}");
    }

    /// <summary>Plays <paramref name="level"/> from the settled main menu with the script's presses and releases, on a record <paramref name="settingsFirst"/> may fill.</summary>
    internal static (GameRun Run, string Trace) Play(int level, WinScript script, Action<ISettingsStore>? settingsFirst = null)
    {
        var settings = new MemorySettings();
        settings.SetInt(PlayerPreferences.LEVEL, level);
        settingsFirst?.Invoke(settings);
        // Seeded: coins start their spin and bob at random phases, and a coin's bob decides whether a lane's snake takes it.
        var run = new GameRun(settings, seed: WinScriptSeed);
        run.SettleMainMenu();
        var host = run.Host;
        var start = host.World.Time.GameTimeAsDouble;
        foreach (var (press, release) in script.Input)
        {
            host.PressAt(start + press);
            host.ReleaseAt(start + release);
        }
        var trace = new StringBuilder();
        run.World.Log.Sink = (level, line) => trace.AppendLine(CultureInfo.InvariantCulture, $"{level}: {line.Split('\n')[0]}");
        var next = 0.0;
        var last = script.Input.Length > 0 ? script.Input[^1].Release : 0;
        // Until the end screen, or well past the last input with the run over.
        while (run.Screens.guiActiveState is not (UIState.SuccessLevel or UIState.FailLevel) && host.World.Time.GameTimeAsDouble - start < last + 120)
        {
            host.Step();
            var t = host.World.Time.GameTimeAsDouble - start;
            if (t >= next)
            {
                next += 0.25;
                var m = run.Session.movement!;
                var p = m.Transform.Position;
                trace.AppendLine(CultureInfo.InvariantCulture, $"t={t:0.00} z={p.Z:0.0} y={p.Y:0.0} {run.Session.state} up={m.isGravityUp} nodes={m.snakeNodes.Count} h={m.snakeHeight} coins={run.Session.numCoins}");
            }
        }
        return (run, trace.ToString());
    }
}

/// <summary>A level's win script: press and release times in game seconds from the settled main menu, and what the run ends with.</summary>
internal sealed record WinScript((double Press, double Release)[] Input, int Coins, int Nodes)
{
    public static string PathOf(int level) => Path.Combine(AppContext.BaseDirectory, "assets", "Prefabs", "Levels", $"Level{level}.win.json");

    public static WinScript Load(int level)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(PathOf(level)), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        var input = root.GetProperty("input").EnumerateArray().Select(static e => (e[0].GetDouble(), e[1].GetDouble())).ToArray();
        return new WinScript(input, root.GetProperty("coins").GetInt32(), root.GetProperty("nodes").GetInt32());
    }
}

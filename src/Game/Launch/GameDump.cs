using System.Text.Json;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// The game's state as JSON, for replays to compare and bug reports to carry: the session (scene state, coins of the
/// run, level, node counts), the stored record, and every live scene object (<see cref="SceneDump"/>).
/// </summary>
public static class GameDump
{
    /// <summary>The record's keys, in a fixed order.</summary>
    public static readonly string[] RecordKeys =
    [
        PlayerPreferences.COIN, PlayerPreferences.LEVEL, PlayerPreferences.WIN_COUNT, PlayerPreferences.LOSE_COUNT,
        PlayerPreferences.LAUNCH_COUNT, PlayerPreferences.PLAYER_NAME, PlayerPreferences.ACTIVE_SKIN,
    ];

    /// <summary>The dump as text.</summary>
    public static string ToJson(World world)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            Write(w, world);
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Writes the dump to <paramref name="path"/> (through a temporary file, so a reader never sees half of it).</summary>
    public static void Save(World world, string path)
    {
        var full = Path.GetFullPath(path);
        var temp = full + ".tmp";
        File.WriteAllText(temp, ToJson(world));
        File.Move(temp, full, overwrite: true);
    }

    private static void Write(Utf8JsonWriter w, World world)
    {
        w.WriteStartObject();
        w.WriteNumber("frame", world.Time.FrameCount);
        w.WriteNumber("gameTime", world.Time.GameTimeAsDouble);
        w.WriteStartObject("session");
        var play = RootManager.gameplayManager;
        var levels = RootManager.levelManager;
        if (play is not null && !play.IsDestroyed)
        {
            w.WriteString("state", play.state.ToString());
            w.WriteNumber("coins", play.numCoins);
        }
        if (levels is not null && !levels.IsDestroyed)
        {
            w.WriteNumber("level", levels.currentLevel);
            w.WriteNumber("template", levels.realLevel);
        }
        if (play?.movement is { IsDestroyed: false } movement)
        {
            var active = 0;
            foreach (var n in movement.snakeNodes)
            {
                if (n.Tag == GameTags.ActiveNode)
                {
                    active++;
                }
            }
            w.WriteNumber("nodes", movement.snakeNodes.Count);
            w.WriteNumber("activeNodes", active);
            w.WriteNumber("animatedNodes", movement.animatedNodeCount);
            w.WriteNumber("snakeHeight", movement.snakeHeight);
        }
        w.WriteEndObject();
        w.WriteStartObject("record");
        var store = world.Settings;
        foreach (var key in RecordKeys)
        {
            switch (store.KindOf(key))
            {
                case SettingKind.Int:
                    w.WriteNumber(key, store.GetInt(key));
                    break;
                case SettingKind.Text:
                    w.WriteString(key, store.GetString(key));
                    break;
            }
        }
        w.WriteEndObject();
        SceneDump.WriteObjects(w, world);
        w.WriteEndObject();
    }
}

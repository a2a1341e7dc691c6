using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// What a recorded session of this game starts from, written as the recording's header and checked before a replay:
/// the game's version, the level and its template file's content, the node count asked for, the seed, the window's size
/// and the player record as it stood. A replay runs on a copy of that record in memory, never on the player's own.
/// </summary>
public static class GameReplay
{
    private const string RecordPrefix = "record.";

    /// <summary>The game's version, as <c>--version</c> prints it.</summary>
    public static string Version =>
        typeof(GameReplay).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";

    /// <summary>The header for a session about to start with this record, screen and launch's options.</summary>
    public static List<(string Key, string Value)> Header(ISettingsStore record, Screen screen, GameOptions launch, int seed, string assetsRoot)
    {
        var stored = Math.Max(1, record.KindOf(PlayerPreferences.LEVEL) == SettingKind.Int ? record.GetInt(PlayerPreferences.LEVEL) : 1);
        var level = launch.Level ?? stored;
        var header = new List<(string, string)>
        {
            ("version", Version),
            ("level", Text(level)),
            ("launch-level", launch.Level is { } l ? Text(l) : "-"),
            ("nodes", launch.Nodes is { } n ? Text(n) : "-"),
            ("seed", Text(seed)),
            ("window", $"{Text(screen.WindowWidth)} {Text(screen.WindowHeight)}"),
            ("level-file", LevelFileHash(assetsRoot, level)),
        };
        foreach (var key in GameDump.RecordKeys)
        {
            switch (record.KindOf(key))
            {
                case SettingKind.Int:
                    header.Add((RecordPrefix + key, "i " + Text(record.GetInt(key))));
                    break;
                case SettingKind.Text:
                    header.Add((RecordPrefix + key, "s " + record.GetString(key)));
                    break;
            }
        }
        return header;
    }

    /// <summary>
    /// Checks a recording against this game and sets up a replay of it: the seed, window size, record copy and launch
    /// options (the level and node count asked for) the world must be made with. A recording of another version,
    /// another level or a level file changed since raises <see cref="InvalidDataException"/> with a one-line reason.
    /// </summary>
    public static (int Seed, int Width, int Height, MemorySettings Record, GameOptions Launch) Prepare(SessionRecording rec, string file, int? levelAsked, string assetsRoot)
    {
        string Need(string key) => rec[key] ?? throw new InvalidDataException($"'{file}' has no '{key}' in its header");
        var version = Need("version");
        if (version != Version)
        {
            throw new InvalidDataException($"'{file}' was recorded by version {version}; this is version {Version}");
        }
        var level = Whole(Need("level"), file, "level");
        if (levelAsked is { } asked && asked != level)
        {
            throw new InvalidDataException($"'{file}' was recorded on level {Text(level)}, not level {Text(asked)}");
        }
        if (Need("level-file") != LevelFileHash(assetsRoot, level))
        {
            throw new InvalidDataException($"'{file}' was recorded on level {Text(level)} as it was then; its level file has changed since");
        }
        var size = Need("window").Split(' ');
        if (size.Length != 2)
        {
            throw new InvalidDataException($"'{file}' has a broken 'window' in its header");
        }
        var launch = new GameOptions
        {
            Level = Need("launch-level") is "-" ? null : Whole(rec["launch-level"]!, file, "launch-level"),
            Nodes = Need("nodes") is "-" ? null : Whole(rec["nodes"]!, file, "nodes", max: CharMovement.MaxNodes),
        };
        var record = new MemorySettings();
        foreach (var (key, value) in rec.Header)
        {
            if (!key.StartsWith(RecordPrefix, StringComparison.Ordinal))
            {
                continue;
            }
            var name = key[RecordPrefix.Length..];
            if (value.StartsWith("i ", StringComparison.Ordinal))
            {
                record.SetInt(name, Whole(value[2..], file, key, allowNegative: true));
            }
            else if (value.StartsWith("s ", StringComparison.Ordinal))
            {
                record.SetString(name, value[2..]);
            }
        }
        var width = Whole(size[0], file, "window", min: Screen.MinWindowSize, max: Screen.MaxWindowSize);
        var height = Whole(size[1], file, "window", min: Screen.MinWindowSize, max: Screen.MaxWindowSize);
        return (Whole(Need("seed"), file, "seed", allowNegative: true), width, height, record, launch);
    }

    /// <summary>The content hash of the template file level <paramref name="level"/> is built from.</summary>
    public static string LevelFileHash(string assetsRoot, int level)
    {
        var template = ((level - 1) % GameBoot.LevelTemplateCount) + 1;
        var path = Path.Combine(assetsRoot, GameBoot.LevelPath(template) + ".json");
        return File.Exists(path) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))) : "missing";
    }

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static int Whole(string text, string file, string key, bool allowNegative = false, int min = 1, int max = int.MaxValue)
    {
        var style = allowNegative ? NumberStyles.AllowLeadingSign : NumberStyles.None;
        if (!int.TryParse(text, style, CultureInfo.InvariantCulture, out var v) || (!allowNegative && v < 1))
        {
            throw new InvalidDataException($"'{file}' has a broken '{key}' in its header: '{text}'");
        }
        return v >= min && v <= max || allowNegative
            ? v
            : throw new InvalidDataException($"'{file}' has '{key}' {text} in its header; it must be between {Text(min)} and {Text(max)}");
    }
}

/*
 * Spoils one JSON file in a fresh copy of the game's assets for each named mistake, boots the game
 * on that copy and checks the refusal text. The mistakes sit in one table that feeds both the
 * theory's names and the test body, so a new case is one new entry. The order matters: edit the
 * copy, build the world unbooted, attach the log sinks and the level option, then boot. The same
 * spoilt copy then goes to the level validator, which must report a matching error.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace SnakeFlip.Game.Tests;

/// <summary>
/// A modder's mistakes that used to play a game that cannot be won, freeze it, or stop it with a stack trace: each
/// now stops the start with one line naming the file, where in it and why, and the level check (the LevelCheck tool's
/// code) reports the level ones the same way; the stack trace goes to the log's details only.
/// </summary>
public sealed class BrokenStartTests
{
    /// <summary>The file edited, how, and words the start's line must hold (the file's name first).</summary>
    private static readonly Dictionary<string, (string File, Action<JsonObject> Spoil, string[] Says)> Cases = new()
    {
        ["a finish line behind the start"] = ("Prefabs/Levels/Level2", static o => Child(o, "FinishLine")["position"]!.AsArray()[2] = -10, ["Levels/Level2", "Level2/FinishLine", "behind the start"]),
        ["a level inside the level"] = ("Prefabs/Levels/Level2", static o => Children(o).Add(new JsonObject { ["name"] = "Inner", ["template"] = "Prefabs/Levels/Level3" }), ["Levels/Level2", "Level2/Inner", "a level inside the level"]),
        ["a gate dividing by 0"] = ("Prefabs/Levels/Level2", static o => Gate(o, "Divide", 0), ["Levels/Level2", "Level2/Gate1", "operand is 0"]),
        ["a gate multiplying by 0"] = ("Prefabs/Levels/Level2", static o => Gate(o, "Multiply", 0), ["Levels/Level2", "Level2/Gate1", "operand is 0"]),
        ["a gate taking away -5"] = ("Prefabs/Levels/Level2", static o => Gate(o, "Subtract", -5), ["Levels/Level2", "Level2/Gate1", "operand is -5"]),
        ["a wall label that is no number"] = ("Prefabs/Levels/Level2", static o => Component(Child(Child(o, "BendWall1"), "text"), "TextLabel3D")["Text"] = "lots", ["Levels/Level2", "\"lots\" is not a number"]),
        ["a negative collider size"] = ("Prefabs/Track/Gate", static o => Component(o, "BoxCollider")["Size"] = new JsonArray(-4, 7.5, 0.6), ["Gate.json", "$.components[0].Size", "cannot be negative"]),
        ["a negative radius"] = ("Prefabs/Track/Coin", static o => Component(o, "SphereCollider")["Radius"] = -0.7, ["Coin.json", ".Radius", "Radius -0.7 must be a non-negative value"]),
        ["a player without its body"] = ("Prefabs/Player/Player", static o => o["components"]!.AsArray().Remove(Component(o, "RigidBody")), ["Player.json", "no RigidBody"]),
        ["locks of no defined bit"] = ("Prefabs/Player/Player", static o => Component(o, "RigidBody")["Locks"] = 4096, ["Player.json", ".Locks", "4096 is not a AxisLocks"]),
    };

    /// <summary>
    /// The theory passes just the key, a plain string that labels the case; the test looks up the
    /// file, the edit and the words in the table.
    /// </summary>
    public static TheoryData<string> Names => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Names))]
    public void A_modders_mistake_stops_the_start_with_one_line_naming_the_file_and_the_stack_trace_goes_to_the_log_only(string name)
    {
        var (file, spoil, says) = Cases[name];
        using var copy = new AssetsCopy("snakeflip-broken-start-");
        Edit(copy.Root, file, spoil);

        // With boot off, the sinks and options set below are in place before Launcher.Boot reads
        // the assets.
        var run = new GameRun(assetsRoot: copy.Root, boot: false);
        var lines = new List<string>();
        var details = new List<string>();
        run.World.Log.Sink = (_, line) => lines.Add(line);
        run.World.Log.DetailSink = details.Add;
        // The level cases spoil Level2 or a prefab placed in it, so the start has to be on level 2
        // to meet the damage.
        run.World.Services.Set(new GameOptions { Level = 2 });
        var start = Launcher.Boot(run.World);

        // Boot returns null when the start succeeds; otherwise the string it returns is the
        // refusal itself.
        Assert.NotNull(start);
        Assert.StartsWith("cannot start: broken asset '", start, StringComparison.Ordinal);
        Assert.All(says, s => Assert.Contains(s, start, StringComparison.Ordinal));
        Assert.All(lines.Append(start), static l => Assert.DoesNotContain('\n', l));
        // " at " marks a stack frame in an exception's text. The newline check above holds the
        // ordinary log lines and the refusal to one line, so a trace can go to this sink alone.
        Assert.All(details, static d => Assert.Contains(" at ", d, StringComparison.Ordinal));

        // The level tool says the same of the level, or of the player.
        var player = file.StartsWith("Prefabs/Player/", StringComparison.Ordinal);
        // A spoilt Gate or Coin is checked through Level2, which nests it, so the fault expected
        // below carries the level's file and not the prefab's.
        var checkedFaults = player ? LevelValidator.CheckPlayer(copy.Root) : LevelValidator.CheckFiles(copy.Root, ["Prefabs/Levels/Level2"]);
        // says[^1] is the last entry of the case's array, so the reason must stay last there.
        // Warnings are passed over, and exactly one error may hold the reason.
        var fault = Assert.Single(checkedFaults, f => !f.IsWarning && f.ToString().Contains(says[^1], StringComparison.Ordinal));
        Assert.Equal(player ? "Prefabs/Player/Player.json" : "Prefabs/Levels/Level2.json", fault.File);
    }

    private static void Edit(string root, string file, Action<JsonObject> spoil)
    {
        var path = Path.Combine(root, file + ".json");
        // Without Skip, a comment in the asset would make the parse throw. The comments are gone
        // from the file written back.
        var json = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        spoil(json);
        File.WriteAllText(path, json.ToJsonString());
    }

    private static JsonArray Children(JsonObject o) => o["children"]!.AsArray();

    /// <summary>
    /// Returns the live node, so a change to it lands in the tree that Edit writes back. First
    /// throws when no child has the name, so a renamed prefab child fails the case instead of
    /// leaving the file unspoilt.
    /// </summary>
    private static JsonObject Child(JsonObject o, string name) => Children(o).Select(static c => c!.AsObject()).First(c => (string?)c["name"] == name);

    /// <summary>
    /// Gives the first component of that type as a live node. The case that removes the RigidBody
    /// relies on this, since the array removes that same instance.
    /// </summary>
    private static JsonObject Component(JsonObject o, string type) => o["components"]!.AsArray().Select(static c => c!.AsObject()).First(c => (string?)c["type"] == type);

    private static void Gate(JsonObject level, string kind, int by)
    {
        var m = Component(Child(level, "Gate1"), "Multiplier");
        m["Kind"] = kind;
        m["multiplyBy"] = by;
    }
}

/*
 * Holds the level files to LevelValidator's rules: first the real assets, where only warnings are
 * let through, then copies with one thing broken. A row of Spoilt or OffTrack names the case, the
 * file to change and the fault expected. CheckSpoilt copies the assets, lets the case edit that
 * file's JSON tree through Children, Child and Component, writes it back and checks one level. The
 * last test lets the running game find the fault instead. The rows quote positions and sizes from
 * the real assets, so moving objects there can call for new numbers here.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace SnakeFlip.Game.Tests;

/// <summary>The level check over the real level files, and over copies broken one rule at a time.</summary>
public class LevelValidatorTests
{
    private static string Assets => Path.Combine(AppContext.BaseDirectory, "assets");

    [Fact]
    public void Every_level_file_is_sound()
    {
        // Warnings are dropped and the rest turned into text, so a failing run prints each fault
        // with its file and path.
        var faults = LevelValidator.CheckFiles(Assets, LevelValidator.LevelPaths).Concat(LevelValidator.CheckPlayer(Assets));
        Assert.Empty(faults.Where(static f => !f.IsWarning).Select(static f => f.ToString()));
    }

    /// <summary>A copy of the assets with one JSON file changed by <paramref name="spoil"/>.</summary>
    private static List<LevelFault> CheckSpoilt(string file, Action<JsonObject> spoil, string level = "Prefabs/Levels/Level2")
    {
        // The copy is disposed only after the return value has been computed, so the check still
        // finds its files.
        using var copy = new AssetsCopy("snakeflip-levels-");
        var root = copy.Root;
        var path = Path.Combine(root, file + ".json");
        // The asset files may hold comments, which strict JSON parsing rejects. Skipping them
        // means the rewritten copy has none.
        var json = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!.AsObject();
        spoil(json);
        File.WriteAllText(path, json.ToJsonString());
        // Only the level is checked, even when the spoilt file is a track prefab: the fault has to
        // surface through the level that uses the piece.
        return LevelValidator.CheckFiles(root, [level]);
    }

    private static JsonArray Children(JsonObject o) => o["children"]!.AsArray();

    /// <summary>
    /// Returns the live node, so edits to it change the tree that is written back. A missing name
    /// throws, which stops a case from quietly leaving its copy unbroken.
    /// </summary>
    private static JsonObject Child(JsonObject o, string name) => Children(o).Select(static c => c!.AsObject()).First(c => (string?)c["name"] == name);

    /// <summary>
    /// Finds the first component of the type, live like Child's result, and throws when there is
    /// none.
    /// </summary>
    private static JsonObject Component(JsonObject o, string type) => o["components"]!.AsArray().Select(static c => c!.AsObject()).First(c => (string?)c["type"] == type);

    /// <summary>
    /// The file is the one to spoil, while the path is where Level2 shows the fault. The two differ
    /// for track prefabs: spoiling Gate is reported at Level2/Gate1.
    /// </summary>
    public static TheoryData<string, string, string, string> Spoilt() => new()
    {
        // case, file, object path, words of the fault
        { "no finish line", "Prefabs/Levels/Level2", "Level2", "exactly one \"FinishLine\", this one has 0" },
        { "two finish lines", "Prefabs/Levels/Level2", "Level2", "this one has 2" },
        { "a gate without a Multiplier", "Prefabs/Levels/Level2", "Level2/Gate1", "without a Multiplier" },
        { "a gate dividing by 0", "Prefabs/Levels/Level2", "Level2/Gate1", "operand is 0" },
        { "a gate of no known kind", "Prefabs/Levels/Level2", "$", "Kind" },
        { "a gate without its label", "Prefabs/Track/Gate", "Level2/Gate1", "no \"text\" child" },
        { "a gate near z = 0", "Prefabs/Levels/Level2", "Level2/Gate1", "within 3 units of z = 0" },
        { "a wall near z = 0", "Prefabs/Levels/Level2", "Level2/BendWall1/Bend", "within 5 units of z = 0" },
        { "a wall without its bender", "Prefabs/Track/BendWall", "Level2/BendWall1", "no \"Bend\" child" },
        { "a wall without its collider", "Prefabs/Track/BendWall", "Level2/BendWall1", "no collider tagged \"BendWall\"" },
        { "a bender starting at 1.2", "Prefabs/Track/BendWall", "Level2/BendWall1/Bend", "must be below 1.2" },
        { "a wall label that is no number", "Prefabs/Levels/Level2", "Level2/BendWall1/text", "\"lots\" is not a number" },
        { "a wall the snake passes through", "Prefabs/Track/BendWall", "Level2/BendWall1/Bend", "needs a solid (not trigger) collider" },
        { "a trap the snake passes through", "Prefabs/Track/Trap", "Level2/Trap1", "needs a solid (not trigger) collider" },
        { "a hazard that pushes", "Prefabs/Track/Hazard", "Level2/Hazard1", "needs a trigger collider" },
        { "a hazard off the hazard layer", "Prefabs/Track/Hazard", "Level2/Hazard1", "never meets the snake's nodes" },
        { "a coin that pushes", "Prefabs/Track/Coin", "Level2/Coin1", "needs a trigger collider" },
        { "a trap too soon after a blade on the other lane", "Prefabs/Levels/Level2", "Level2/Trap1", "the trap in the floor lane at z 84.3 comes 0.94 s after the blade in the ceiling lane ends at z 72.6: a player needs 1.2 s" },
        { "a trap beside a gap", "Prefabs/Levels/Level2", "Level2/Trap2", "the trap in the ceiling lane at z 149.3 lies beside the gap in the floor lane (to z 161): neither lane is open" },
    };

    /// <summary>
    /// Here o is the root of the row's file: the whole level for Level2, but the piece itself for a
    /// track prefab. That is why some cases look up Gate1 or Trap1 first and others edit o
    /// directly. Each name must match a row of Spoilt exactly, since an unmatched one changes
    /// nothing.
    /// </summary>
    private static void Spoil(string name, JsonObject o)
    {
        switch (name)
        {
            case "no finish line":
                Children(o).Remove(Child(o, "FinishLine"));
                break;
            case "two finish lines":
                // Cloned because a JSON node can have only one parent; adding the node itself
                // again would throw.
                Children(o).Add(Child(o, "FinishLine").DeepClone());
                break;
            case "a gate without a Multiplier":
                Child(o, "Gate1").Remove("components");
                break;
            case "a gate dividing by 0":
                Component(Child(o, "Gate1"), "Multiplier")["multiplyBy"] = 0;
                break;
            case "a gate of no known kind":
                // The row expects this fault at "$", not at the gate's own path.
                Component(Child(o, "Gate1"), "Multiplier")["Kind"] = 7;
                break;
            case "a gate without its label":
                Children(o).Remove(Child(o, "text"));
                break;
            case "a gate near z = 0":
                // Index 2 of a position is z. 2.5 lies inside the 3 units kept free for gates.
                Child(o, "Gate1")["position"]!.AsArray()[2] = 2.5;
                break;
            case "a wall near z = 0":
                // 4.5 would be far enough for a gate, but walls need 5 units. The wall is moved,
                // yet the fault is reported at its Bend child.
                Child(o, "BendWall1")["position"]!.AsArray()[2] = 4.5;
                break;
            case "a wall without its bender":
                // Renamed rather than removed, so the tagged collider stays and only the lookup by
                // name fails.
                Child(o, "Bend")["name"] = "Handle";
                break;
            case "a wall without its collider":
                // The collider itself stays; without the tag it no longer counts as the wall's.
                Child(o, "Bend").Remove("tag");
                break;
            case "a bender starting at 1.2":
                // Exactly the limit, to show that 1.2 itself is refused.
                Component(Child(o, "Bend"), "MeshBender")["BendFactor"] = 1.2;
                break;
            case "a wall label that is no number":
                Component(Child(Child(o, "BendWall1"), "text"), "TextLabel3D")["Text"] = "lots";
                break;
            case "a wall the snake passes through":
                // Walls and traps must be solid, hazards and coins must be triggers. The collider
                // cases each flip the flag to the wrong side for their piece.
                Component(Child(o, "Bend"), "BoxCollider")["IsTrigger"] = true;
                break;
            case "a trap the snake passes through":
                Component(o, "BoxCollider")["IsTrigger"] = true;
                break;
            case "a hazard that pushes":
                Component(o, "BoxCollider")["IsTrigger"] = false;
                break;
            case "a hazard off the hazard layer":
                o["layer"] = "Track";
                break;
            case "a coin that pushes":
                Component(o, "SphereCollider")["IsTrigger"] = false;
                break;
            case "a trap too soon after a blade on the other lane":
                // The trap's near edge is then at 84.3, 0.7 before its centre. From the blade's
                // end at 72.6 that leaves 11.7 units, crossed in 0.94 s, so about 12.4 units a
                // second; the required 1.2 s would take nearly 15 units.
                Child(o, "Trap1")["position"]!.AsArray()[2] = 85;
                break;
            case "a trap beside a gap":
                // The near edge falls at 149.3, inside the floor gap from 145 to 161, so the
                // ceiling is blocked just where the floor is missing.
                Child(o, "Trap2")["position"]!.AsArray()[2] = 150;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void A_broken_copy_is_reported_with_its_file_and_the_objects_path(string name, string file, string path, string words)
    {
        var faults = CheckSpoilt(file, o => Spoil(name, o));
        // Exactly one fault may match on path and words, but others are tolerated, as one broken
        // piece can offend several rules.
        var fault = Assert.Single(faults, f => !f.IsWarning && f.Path == path && f.Problem.Contains(words, StringComparison.Ordinal));
        // The level's file is named even when the spoilt one is a track prefab.
        Assert.Equal("Prefabs/Levels/Level2.json", fault.File);
        Assert.StartsWith($"Prefabs/Levels/Level2.json: {path}: ", fault.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Unlike Spoilt, each row also names the level to check, because the ceiling case needs Level1
    /// and the others Level2.
    /// </summary>
    public static TheoryData<string, string, string, string, string> OffTrack() => new()
    {
        // case, file, level, object path, words of the fault
        { "a ceiling gap onto the open sky", "Prefabs/Levels/Level1", "Level1", "Level1", "the ceiling opens from z 165 to 181 onto no \"Trap\" block within 2 units above" },
        { "a floor gap onto a block too deep", "Prefabs/Levels/Level2", "Level2", "Level2", "the floor opens from z 145 to 161 onto no \"Trap\" block within 2 units below" },
        { "a roof left to run on", "Prefabs/Levels/Level2", "Level2", "Level2/Ceiling1", "its top at y 20 is a surface outside the lanes that no \"Trap\" block covers from z -20 to 375" },
        { "a finish line only as tall as the lanes", "Prefabs/Track/FinishLine", "Level2", "Level2/FinishLine", "spans y 0 to 16, but a snake reaches it anywhere from -1 to 17" },
    };

    [Theory]
    [MemberData(nameof(OffTrack))]
    public void A_way_off_the_track_that_does_not_end_the_run_is_refused(string name, string file, string level, string path, string words)
    {
        var faults = CheckSpoilt(file, o =>
        {
            switch (name)
            {
                case "a ceiling gap onto the open sky":
                    Children(o).Remove(Child(o, "OutAbove"));
                    break;
                case "a floor gap onto a block too deep":
                    // Its top 3 units under the floor: the slabs' undersides still lie inside it, the gaps open too far.
                    Child(o, "OutBelow")["position"]!.AsArray()[1] = -14.5;
                    break;
                case "a roof left to run on":
                    // Lifted clear of the roof: the gaps' rule alone would not see it, as this level's ceiling has none.
                    Child(o, "OutAbove")["position"]!.AsArray()[1] = 33;
                    break;
                case "a finish line only as tall as the lanes":
                    // A box 16 high covers the lanes from 0 to 16 only, one unit short of the
                    // snake's reach at each end.
                    Component(o, "BoxCollider")["Size"] = new JsonArray(4, 16, 0.5);
                    break;
            }
        }, "Prefabs/Levels/" + level);
        var fault = Assert.Single(faults, f => !f.IsWarning && f.Path == path && f.Problem.Contains(words, StringComparison.Ordinal));
        Assert.Equal($"Prefabs/Levels/{level}.json", fault.File);
    }

    [Fact]
    public void Gates_close_in_z_warn_unless_they_are_a_floor_and_ceiling_pair_at_one_z()
    {
        var faults = CheckSpoilt("Prefabs/Levels/Level2", o =>
        {
            // A clone can be moved and renamed without touching Gate1, and its own name lets the
            // path below tell which gate is reported.
            var extra = Child(o, "Gate1").DeepClone().AsObject();
            extra["name"] = "GateExtra";
            extra["position"]!.AsArray()[2] = (double)Child(o, "Gate1")["position"]!.AsArray()[2]! + 2;
            Children(o).Add(extra);
        });
        // Two units behind the first pair: against each of its gates, and the pair itself stays quiet.
        Assert.Equal(2, faults.Count);
        Assert.All(faults, static f =>
        {
            Assert.True(f.IsWarning);
            Assert.Equal("Level2/GateExtra", f.Path);
            Assert.Contains("only the first touched acts", f.Problem, StringComparison.Ordinal);
        });
    }

    [Fact]
    public void The_game_checks_each_level_it_builds()
    {
        // Kept until the test ends, because the game loads its level from this folder while it
        // runs.
        using var copy = new AssetsCopy("snakeflip-levels-");
        var root = copy.Root;
        var level = Path.Combine(root, "Prefabs/Levels/Level1.json");
        // Both replacements together leave the level without a finish line, whether it is tagged
        // in the level file or comes from the prefab.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"tag\": \"FinishLine\"", "\"tag\": \"Untagged\"", StringComparison.Ordinal)
            .Replace("Prefabs/Track/FinishLine", "Prefabs/Track/Coin", StringComparison.Ordinal));
        var run = new GameRun(assetsRoot: root);
        var lines = new List<string>();
        // Hooked up before the first step, since that step builds the level and logs the fault.
        run.World.Log.Sink = (_, l) => lines.Add(l);
        run.Host.Step();
        Assert.Equal(1, run.World.Faults.Count);
        // The game names the level by its resource path, without the ".json" that the file check
        // reports.
        Assert.Contains(lines, static l => l.Contains("Prefabs/Levels/Level1: Level1: a level needs exactly one \"FinishLine\"", StringComparison.Ordinal));
    }
}

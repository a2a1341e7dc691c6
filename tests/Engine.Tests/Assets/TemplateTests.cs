/*
 * Loads JSON templates and checks the objects built from them, the errors for malformed ones, and
 * which asset paths are accepted. A test writes its files into a temporary folder, which serves as
 * the world's AssetsRoot, then loads them by a path without the extension and, where the result
 * matters, instantiates them. Authored and Entry supply the member names that the JSON uses as
 * keys, and the template reuse tests use them too, so renaming a member breaks JSON in both
 * places.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tests;

/// <summary>A component with one member of each authorable kind.</summary>
public sealed class Authored : Component
{
    /// <summary>
    /// JSON gives the value by name. The tests use Wild because it isn't the zero value, so a
    /// member left unset would show up as Calm.
    /// </summary>
    public enum Mode
    {
        Calm,
        Wild,
    }

    public float speed = 1;
    public int count;
    public string label = "";
    public Mode mode;
    public Vector3 offset;
    public Color tint;
    public List<int> numbers = [];
    public Dictionary<string, Entry> table = [];
    public Entry? single;
    public Transform? target;

#pragma warning disable CS0649 // Set by templates.
    /// <summary>
    /// The attribute opens a private field to templates, under its exact name with the underscore.
    /// A ref to Kid yields the Probe on that object here, while the same ref on target yields its
    /// Transform.
    /// </summary>
    [Authored]
    private Probe? _hidden;
#pragma warning restore CS0649

    public Probe? Hidden => _hidden;

    public float Prop { get; set; }
}

/// <summary>
/// A plain class rather than a component, used both as a dictionary value and on its own, so that
/// nested JSON objects are read into fields.
/// </summary>
public sealed class Entry
{
    public string name = "";
    public float volume = 1;
}

public class TemplateTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("snakeflip-assets-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Each call gives a separate world over the same folder. A test that relies on repeated loads
    /// must keep one world or its Resources.
    /// </summary>
    private World NewWorld() => new(new WorldOptions { Seed = 1, AssetsRoot = _root });

    private void Write(string path, string text)
    {
        var f = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllText(f, text);
    }

    [Fact]
    public void Every_member_kind_is_set_and_mutable_values_are_fresh_per_instance()
    {
        Write("Prefabs/Thing.json", """
            { "name": "Thing", "tag": "T", "position": [1, 2, 3], "rotation": [0, 90, 0], "scale": 2,
              "components": [ { "type": "Authored", "speed": 2.5, "count": 7, "label": "hi", "mode": "Wild",
                "offset": [1, 0, -1], "tint": "#FF8000", "numbers": [1, 2, 3],
                "table": { "a": { "name": "Pop", "volume": 0.5 } }, "single": { "name": "x" },
                "target": { "ref": "Kid" }, "_hidden": { "ref": "Kid" }, "Prop": 4 } ],
              "children": [ { "name": "Kid", "components": [ { "type": "Probe" } ] } ] }
            """);
        var w = NewWorld();
        var t = w.Resources.Load<Template>("Prefabs/Thing");
        var a = w.Instantiate(t);
        // The second instance is there to reveal sharing: its list, dictionary and references must
        // be its own.
        var b = w.Instantiate(t);
        var c = a.GetComponent<Authored>()!;
        Assert.Equal((2.5f, 7, "hi", Authored.Mode.Wild), (c.speed, c.count, c.label, c.mode));
        Assert.Equal(new Vector3(1, 0, -1), c.offset);
        // FF is 255 and gives 1, 80 is 128 and gives 128/255, and 00 gives 0. With no alpha
        // digits, alpha is 1.
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), c.tint);
        Assert.Equal([1, 2, 3], c.numbers);
        Assert.Equal(0.5f, c.table["a"].volume);
        Assert.Equal("x", c.single!.name);
        Assert.Same(a.Transform.Find("Kid"), c.target);
        Assert.Same(a.Transform.Find("Kid")!.SceneObject.GetComponent<Probe>(), c.Hidden);
        Assert.Equal(4f, c.Prop);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        // A single number for scale applies to all three axes.
        Assert.Equal(new Vector3(2), a.Transform.LocalScale);
        // The angle is worked out from the stored rotation, so it is compared to three decimals
        // rather than exactly.
        Assert.Equal(90f, a.Transform.EulerAngles.Y, 3);
        var d = b.GetComponent<Authored>()!;
        Assert.NotSame(c.numbers, d.numbers);
        Assert.NotSame(c.table, d.table);
        // The reference resolves inside each instance's own tree, so b points at its own Kid and
        // not at a's.
        Assert.Same(b.Transform.Find("Kid"), d.target);
        // Loading the same path again from one world returns the same template object.
        Assert.Same(t, w.Resources.Load<Template>("Prefabs/Thing"));
    }

    [Fact]
    public void A_child_can_nest_another_template_with_its_own_transform_and_references()
    {
        Write("Prefabs/Coin.json", """
            { "name": "Coin", "position": [9, 9, 9], "components": [ { "type": "Authored", "target": { "ref": "Shine" } } ],
              "children": [ { "name": "Shine" } ] }
            """);
        Write("Prefabs/Level.json", """
            { "name": "Level", "children": [
                { "template": "Prefabs/Coin", "name": "Coin1", "position": [0, 1, 10] },
                { "template": "Prefabs/Coin" } ] }
            """);
        var w = NewWorld();
        var level = w.Instantiate(w.Resources.Load<Template>("Prefabs/Level"));
        var c1 = level.Transform.Find("Coin1")!;
        // Name and position in the child entry replace those of the nested root. The second entry
        // gives neither, so it keeps Coin and (9, 9, 9).
        Assert.Equal(new Vector3(0, 1, 10), c1.LocalPosition);
        // Both coins contain a Shine; the reference written in the Coin file resolves within its
        // own coin.
        Assert.Same(c1.Find("Shine"), c1.SceneObject.GetComponent<Authored>()!.target);
        Assert.Equal(new Vector3(9, 9, 9), level.Transform.Find("Coin")!.LocalPosition);
    }

    /// <summary>
    /// Each row holds the JSON, the start of the expected path and a piece of the problem text.
    /// Indices in paths count from zero, so the second child is $.children[1]. The last row isn't
    /// parseable, so its location starts with "line" instead of a JSON path.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "x", "components": [ { "type": "Nope" } ] }""", "$.components[0].type", "unknown component type 'Nope'")]
    [InlineData("""{ "components": [ { "type": "Authored", "sped": 1 } ] }""", "$.components[0].sped", "no authored member 'sped'")]
    [InlineData("""{ "components": [ { "type": "Authored", "speed": "fast" } ] }""", "$.components[0].speed", "expected a number")]
    [InlineData("""{ "components": [ { "type": "Authored", "offset": [1, 2] } ] }""", "$.components[0].offset", "expected 3 numbers")]
    [InlineData("""{ "components": [ { "type": "Authored", "mode": "Sleepy" } ] }""", "$.components[0].mode", "'Sleepy' is not a Mode")]
    [InlineData("""{ "children": [ {}, { "components": [ { "type": "Authored", "target": { "ref": "Gone" } } ] } ] }""", "$.children[1].components[0].target", "no object 'Gone'")]
    [InlineData("""{ "children": [ { "template": "Prefabs/Missing" } ] }""", "$.children[0].template", "template 'Prefabs/Missing' not found")]
    [InlineData("""{ "position": [0, 0, 0], "colour": 1 }""", "$.colour", "unknown key 'colour'")]
    [InlineData("""{ "name": "x", """, "line", "not valid JSON")]
    public void Malformed_templates_fail_naming_the_file_and_the_json_path(string json, string path, string problem)
    {
        Write("Prefabs/Bad.json", json);
        var w = NewWorld();
        // Load and Instantiate both run inside the assertion, so a row passes whichever of the two
        // raises the error.
        var e = Assert.Throws<AssetException>(() =>
        {
            var t = w.Resources.Load<Template>("Prefabs/Bad");
            w.Instantiate(t);
        });
        // The file named is the one with the faulty entry: for the missing nested template that is
        // Bad.json, not the absent file.
        Assert.EndsWith(Path.Combine("Prefabs", "Bad.json"), e.File);
        Assert.StartsWith(path, e.JsonPath, StringComparison.Ordinal);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_template_that_includes_itself_is_refused()
    {
        Write("Prefabs/Loop.json", """{ "children": [ { "template": "Prefabs/Loop" } ] }""");
        // Load alone must throw, without any instance being built. Following the nested entry
        // without such a check would never end.
        var e = Assert.Throws<AssetException>(() => NewWorld().Resources.Load<Template>("Prefabs/Loop"));
        Assert.Contains("includes itself", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first three paths lead out of the folder. A doubled slash and a backslash do not climb
    /// out, yet are refused with the same exception.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("Prefabs/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("Prefabs//Thing")]
    [InlineData("Prefabs\\Thing")]
    [InlineData("")]
    public void Paths_that_leave_the_assets_folder_are_refused(string path)
    {
        // Puts a real file where "../outside" leads, so the refusal is about the path and not
        // about a file that isn't there.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_root)!, "outside.json"), "{}");
        Assert.Throws<ArgumentException>(() => NewWorld().Resources.Load<Template>(path));
    }

    [Fact]
    public void Links_are_followed_to_where_they_lead_and_refused_out_of_the_assets_folder()
    {
        // This folder lies beside _root, so Dispose doesn't remove it and the finally block has
        // to.
        var outside = Directory.CreateTempSubdirectory("snakeflip-outside-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(outside, "secret.json"), "{}");
            Write("Prefabs/Inside.json", "{}");
            File.CreateSymbolicLink(Path.Combine(_root, "Prefabs", "Alias.json"), Path.Combine(_root, "Prefabs", "Inside.json"));
            File.CreateSymbolicLink(Path.Combine(_root, "Prefabs", "Secret.json"), Path.Combine(outside, "secret.json"));
            Directory.CreateSymbolicLink(Path.Combine(_root, "Out"), outside);
            var resources = NewWorld().Resources;

            Assert.NotNull(resources.Load<Template>("Prefabs/Alias"));
            // Both paths look as if they stay inside: in one the file itself is the link, in the
            // other a folder along the way is. Only resolving the links shows where they lead.
            foreach (var path in new[] { "Prefabs/Secret", "Out/secret" })
            {
                var e = Assert.Throws<ArgumentException>(() => resources.Load<Template>(path));
                Assert.Contains("leads out of the assets folder", e.Message, StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void A_named_pipe_in_the_assets_is_refused_at_once_rather_than_waited_on()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Prefabs"));
        // Opening a pipe for reading normally blocks until a writer appears, so a Load that simply
        // opened the file would hang here. The mkfifo command has to be available on the machine.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(_root, "Prefabs", "Pipe.json")]))
        {
            // The pipe must exist before the load, or the test would meet a missing file instead.
            mkfifo.WaitForExit();
        }
        var e = Assert.Throws<AssetException>(() => NewWorld().Resources.Load<Template>("Prefabs/Pipe"));
        Assert.Contains("is a pipe", e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_asset_raises_file_not_found()
    {
        // A path asked for directly and not found raises FileNotFoundException, whereas a missing
        // template nested in another raises AssetException.
        var e = Assert.Throws<FileNotFoundException>(() => NewWorld().Resources.Load<TextAsset>("Util/Nothing"));
        Assert.Contains("Util/Nothing", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// [0, 2, 0, 2] has length √8 and normalises to (0, 0.7071, 0, 0.7071), a half angle of 45° and
    /// so a turn of 90°. [0, 1, 0, 0] has w = 0, a half angle of 90° and a turn of 180°. A tint of
    /// three numbers gets alpha 1.
    /// </summary>
    public static TheoryData<string, string, float, float[]> Values => new()
    {
        // rotation, tint => world y turn, colour (r, g, b, a)
        { "[0, 90, 0]", "\"#FF8000\"", 90f, [1f, 128 / 255f, 0f, 1f] },
        // Four numbers are a quaternion, normalised: a quarter turn about +y either way.
        { "[0, 0.7071068, 0, 0.7071068]", "[1, 0.5, 0, 0.25]", 90f, [1f, 0.5f, 0f, 0.25f] },
        { "[0, 2, 0, 2]", "[0.2, 0.4, 0.6]", 90f, [0.2f, 0.4f, 0.6f, 1f] },
        { "[0, 1, 0, 0]", "[1, 1, 1, 0]", 180f, [1f, 1f, 1f, 0f] },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Rotations_take_three_or_four_numbers_colours_keep_their_alpha_and_trailing_commas_are_fine(
        string rotation, string tint, float turn, float[] colour)
    {
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // JSON stay as text.
        Write("Prefabs/Values.json", $$"""
            { "name": "Values", "rotation": {{rotation}},
              "components": [ { "type": "Authored", "tint": {{tint}}, "numbers": [1, 2,], }, ], }
            """);
        var w = NewWorld();
        var o = w.Instantiate(w.Resources.Load<Template>("Prefabs/Values"));
        var c = o.GetComponent<Authored>()!;
        Assert.Equal(turn, o.Transform.EulerAngles.Y, 2);
        // Proves the normalising itself: taken as written, [0, 2, 0, 2] would be about 2.83 long.
        Assert.Equal(1f, o.Transform.Rotation.Length(), 5);
        Assert.Equal(new Color(colour[0], colour[1], colour[2], colour[3]), c.tint);
        Assert.Equal([1, 2], c.numbers);
    }

    // What a service making room for many instances is told: renderers through children and a nested template, and on
    // the layers it asks for only.
    [Theory]
    [InlineData(null, 4)]
    [InlineData("Node", 2)]
    [InlineData("Default", 2)]
    [InlineData("Track", 0)]
    public void A_template_counts_the_components_of_a_kind_one_instance_holds(string? layer, int expected)
    {
        Write("Prefabs/Leaf.json", """
            { "name": "Leaf", "layer": "Node", "components": [ { "type": "MeshFilter" }, { "type": "MeshRenderer" } ] }
            """);
        Write("Prefabs/Bunch.json", """
            { "name": "Bunch", "components": [ { "type": "MeshRenderer" }, { "type": "Authored" } ],
              "children": [
                { "name": "A", "layer": "Node", "components": [ { "type": "MeshRenderer" } ] },
                { "template": "Prefabs/Leaf" },
                { "name": "Plain", "components": [ { "type": "MeshRenderer" } ] } ] }
            """);
        // Of the four renderers, those on A and the nested Leaf are on Node. Those on Bunch and
        // Plain, which name no layer, count as Default, so Plain's would be missed if unset layers
        // weren't given one.
        var t = NewWorld().Resources.Load<Template>("Prefabs/Bunch");

        // A null filter counts on all layers, which is also what leaving the argument out does
        // below.
        Assert.Equal(expected, t.CountComponents<MeshRenderer>(layer is null ? null : l => l == layer));
        Assert.Equal(1, t.CountComponents<Authored>());
    }
}

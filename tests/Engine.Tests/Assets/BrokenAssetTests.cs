/*
 * Writes deliberately damaged asset files into a temporary folder and loads a template through a
 * World rooted there, expecting an AssetException. When the damaged file is not itself the
 * template, a small valid one is written that refers to it, so the error has to come up through
 * the reference. The exception's File, JsonPath and Problem are then compared with the case's row.
 * A separate test builds a long chain of templates to reach the nesting limit.
 */
using System.Buffers.Binary;
using System.Text;

namespace SnakeFlip.Engine.Tests;

/// <summary>
/// Broken files behind a template: each load fails with one line that names the broken file itself (not the
/// template that refers to it) and where in it, rather than loading something that breaks later.
/// </summary>
public class BrokenAssetTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so each gets its own empty folder
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("snakeflip-broken-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Creates the subfolder first, since paths such as "Meshes/Bad.obj" lie below a root that
    /// starts out empty.
    /// </summary>
    private void Write(string path, byte[] bytes)
    {
        var f = Path.Combine(_root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllBytes(f, bytes);
    }

    /// <summary>
    /// GetBytes adds no byte order mark, so the file holds just the given characters.
    /// </summary>
    private static byte[] Text(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, and single ones stay as JSON. The
    /// values go in unescaped, so they must not hold quotes or backslashes.
    /// </summary>
    private static string Uses(string component, string member, string path) =>
        $$"""{ "name": "User", "components": [ { "type": "{{component}}", "{{member}}": "{{path}}" } ] }""";

    // A WAV header with the given chunk sizes and format numbers.
    private static byte[] Wav(uint fmtSize = 16, ushort channels = 1, int rate = 22050, uint dataSize = 4, int dataBytes = 4)
    {
        // RIFF header, fmt chunk header, fmt body, data chunk header, samples: 12 + 8 + 16 + 8 + 4
        // = 48 bytes by default. The body is kept between 16 and 64 bytes whatever fmtSize says,
        // so the fields below always fit and a huge claimed size allocates little.
        var b = new byte[12 + 8 + Math.Max(16, (int)Math.Min(fmtSize, 64)) + 8 + dataBytes];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        // The claimed size goes in as given, even where it differs from the room reserved; that
        // mismatch is what the short fmt case tests.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(16), fmtSize);
        // Format 1 is plain PCM, and the 16 at offset 34 is the bits per sample, so only the
        // varied arguments make the sound bad.
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 16);
        // Must use the same clamped length as the allocation: 20 + 16 = 36 by default, just behind
        // the fmt body.
        var data = 20 + Math.Max(16, (int)Math.Min(fmtSize, 64));
        "data"u8.CopyTo(b.AsSpan(data));
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(data + 4), dataSize);
        return b;
    }

    /// <summary>
    /// The number cases step through separate limits: 1e39 fits a double but not a float (about
    /// 3.4e38), 1e400 does not even fit a double, and 3e38 fits a float but breaks the ±1000000
    /// range. Likewise mesh index 9 parses but exceeds the two vertices, while 99999999999 does not
    /// fit 32 bits. The place is a JSON path, a line, a chunk name, or "$" for the file as a whole.
    /// </summary>
    public static TheoryData<string, string, byte[], string, string> Cases => new()
    {
        // case, broken file, its bytes, where, what the line says
        { "position beyond a float", "Prefabs/User.json", Text("""{ "position": [1e39, 0, 0] }"""), "$.position[0]", "not a finite" },
        { "scale beyond a float", "Prefabs/User.json", Text("""{ "scale": -1e39 }"""), "$.scale", "not a finite" },
        { "member beyond a double", "Prefabs/User.json", Text("""{ "components": [ { "type": "Light", "Intensity": 1e400 } ] }"""), "$.components[0].Intensity", "not a finite" },
        { "a finite number too big to mean anything", "Prefabs/User.json", Text("""{ "components": [ { "type": "Light", "Intensity": 3e38 } ] }"""), "$.components[0].Intensity", "within ±1000000" },
        { "not-a-number", "Prefabs/User.json", Text("""{ "position": [nan, 0, 0] }"""), "line 1", "not valid JSON" },
        { "an enum number no value has", "Prefabs/User.json", Text("""{ "components": [ { "type": "Light", "Kind": 99 } ] }"""), "$.components[0].Kind", "99 is not a" },
        { "nesting beyond the JSON depth", "Prefabs/User.json", Text(new string('[', 200) + new string(']', 200)), "line 1", "depth" },
        { "material float beyond a float", "Materials/Bad.mat", Text("""{ "floats": { "_Glow": 1e39 } }"""), "$.floats._Glow", "not a finite" },
        { "material of an unknown shader", "Materials/Bad.mat", Text("""{ "shader": "Glossy" }"""), "$.shader", "unknown shader 'Glossy'" },
        { "material floats not an object", "Materials/Bad.mat", Text("""{ "floats": 3 }"""), "$.floats", "expected an object" },
        { "material colour beyond a float", "Materials/Bad.mat", Text("""{ "color": [1, 1e39, 0] }"""), "$.color[1]", "not a finite" },
        { "empty mesh", "Meshes/Bad.obj", [], "$", "no faces" },
        { "garbage mesh", "Meshes/Bad.obj", [0x00, 0xFF, 0x13, 0x37, 0x0A, 0x89, 0x50, 0x4E, 0x47], "$", "no faces" },
        { "mesh position not a number", "Meshes/Bad.obj", Text("v 0 0 0\nv nan 1 0\nv 0 1 0\nf 1 2 3\n"), "line 2", "not a finite" },
        { "mesh index out of range", "Meshes/Bad.obj", Text("v 0 0 0\nv 1 0 0\nf 1 2 9\n"), "line 3", "out of range" },
        { "mesh index beyond 32 bits", "Meshes/Bad.obj", Text("v 0 0 0\nv 1 0 0\nf 1 2 99999999999\n"), "line 3", "bad OBJ line" },
        { "mesh position short", "Meshes/Bad.obj", Text("v 0 0\n"), "line 1", "needs 3 numbers" },
        { "sound chunk size near 4 GiB", "Sounds/Bad.wav", Wav(dataSize: 0xFFFF_FFF0), "data", "runs past the end" },
        { "sound format chunk too short", "Sounds/Bad.wav", Wav(fmtSize: 4), "fmt", "expected 16 or more" },
        { "sound with no channels", "Sounds/Bad.wav", Wav(channels: 0), "fmt", "not a playable sound" },
        { "sound at a negative rate", "Sounds/Bad.wav", Wav(rate: -5), "fmt", "not a playable sound" },
        { "sound of garbage", "Sounds/Bad.wav", [1, 2, 3], "$", "not a RIFF/WAVE" },
        { "font of garbage", "Fonts/Bad.otf", Text("<html>"), "$", "not an OpenType or TrueType font" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_file_fails_in_one_line_that_names_it_and_where(string why, string broken, byte[] bytes, string where, string says)
    {
        Write(broken, bytes);
        var user = "Prefabs/User";
        // A broken template is loaded directly; writing the referring one here would overwrite it,
        // as both are Prefabs/User.json.
        if (!broken.StartsWith("Prefabs/", StringComparison.Ordinal))
        {
            // References carry no extension: "Materials/Bad.mat" becomes "Materials/Bad".
            var asset = Path.ChangeExtension(broken, null);
            // The component and member decide which loader reads the file. Sounds take the last
            // arm, so a new kind of asset needs its own.
            var (component, member) = Path.GetExtension(broken) switch
            {
                ".mat" => ("MeshRenderer", "SharedMaterial"),
                ".obj" => ("MeshFilter", "Mesh"),
                ".otf" => ("UIText", "Font"),
                _ => ("AudioSource", "Clip"),
            };
            Write("Prefabs/User.json", Text(Uses(component, member, asset)));
        }
        var world = new World(new WorldOptions { AssetsRoot = _root });

        var e = Assert.Throws<AssetException>(() => world.Resources.Load<Template>(user));

        // The broken file's own path, even when the load began at User.json.
        Assert.Equal(Path.Combine(_root, broken), e.File);
        Assert.Equal(where, e.JsonPath);
        Assert.Contains(says, e.Problem);
        Assert.DoesNotContain('\n', e.Message);
        // Here the case's label serves only as the failure message.
        Assert.True(e.Message.Length < 600, why);
    }

    [Fact]
    public void Templates_nested_too_deep_fail_with_one_line_instead_of_running_out_of_stack()
    {
        // T0 refers to T1 and so on up to T99, which refers to T100. That last one is empty and
        // the chain has no loop or missing file, so only the depth limit can stop the load. The
        // chain must stay longer than Resources.MaxNesting.
        for (var i = 0; i < 100; i++)
        {
            Write($"Prefabs/T{i}.json", Text($$"""{ "children": [ { "template": "Prefabs/T{{i + 1}}" } ] }"""));
        }
        Write("Prefabs/T100.json", Text("{}"));
        var world = new World(new WorldOptions { AssetsRoot = _root });

        var e = Assert.Throws<AssetException>(() => world.Resources.Load<Template>("Prefabs/T0"));

        Assert.Contains($"nested more than {Resources.MaxNesting} deep", e.Problem);
        // Counting starts at 0 with T0, so the number of the file named equals the limit.
        Assert.Equal(Path.Combine(_root, $"Prefabs/T{Resources.MaxNesting}.json"), e.File);
    }
}

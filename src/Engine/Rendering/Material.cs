using System.Text.Json;

namespace SnakeFlip.Engine;

/// <summary>
/// How a surface is drawn: a shader by name ("Lit", "Unlit", "Sky", ...), a main colour with alpha, and named
/// float and colour properties the shader can read. A material asset is shared by every renderer that uses it.
/// </summary>
public sealed class Material
{
    /// <summary>
    /// Keys are case-sensitive, and the same name may stand in both dictionaries without clashing.
    /// </summary>
    private readonly Dictionary<string, float> _floats = [];
    private readonly Dictionary<string, Color> _colors = [];

    public Material(string name = "Material", string shader = "Lit")
    {
        Name = name;
        Shader = shader;
    }

    public string Name { get; set; }

    public string Shader { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn after opaque objects, far to near, blended by alpha.</summary>
    public bool IsTransparent { get; set; }

    /// <summary>Optional texture.</summary>
    public Sprite? Texture { get; set; }

    /// <summary>Bumped on every change, so draw batches can be rebuilt when a shared material changes.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A live view, not a snapshot: a later SetFloat shows through it.
    /// </summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;

    public IReadOnlyDictionary<string, Color> Colors => _colors;

    /// <summary>Walks <see cref="Floats"/> without allocating (a foreach over the interface boxes its enumerator), for a per-frame loop.</summary>
    public Dictionary<string, float>.Enumerator EnumerateFloats() => _floats.GetEnumerator();

    /// <summary>Walks <see cref="Colors"/> without allocating.</summary>
    public Dictionary<string, Color>.Enumerator EnumerateColors() => _colors.GetEnumerator();

    /// <summary>
    /// An unset name reads as 0, the same as a stored 0; HasProperty tells the two apart.
    /// </summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name);

    /// <summary>
    /// "_Color" is answered from the main colour before the dictionary is consulted; any other
    /// unset name gives Color.Clear.
    /// </summary>
    public Color GetColor(string name) => name == "_Color" ? Color : _colors.TryGetValue(name, out var v) ? v : Color.Clear;

    public void SetColor(string name, Color value)
    {
        if (name == "_Color")
        {
            Color = value;
        }
        else
        {
            _colors[name] = value;
        }
        Version++;
    }

    /// <summary>
    /// The entries are copied into the new material's own dictionaries, so setting a float on the
    /// clone leaves this one alone. Texture is copied by reference, so both point at the same
    /// Sprite. The clone's Version starts again from 0.
    /// </summary>
    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name, Shader) { Color = Color, IsTransparent = IsTransparent, Texture = Texture };
        foreach (var (k, v) in _floats)
        {
            m._floats[k] = v;
        }
        foreach (var (k, v) in _colors)
        {
            m._colors[k] = v;
        }
        return m;
    }

    /// <summary>The shaders every host draws without an asset; any other name must be a shader asset.</summary>
    public static readonly IReadOnlyList<string> BuiltInShaders = ["Lit", "Unlit", "Sky"];

    /// <summary>
    /// Reads a .mat file: { "shader": "Lit", "color": "#RRGGBB" or [r,g,b,a], "transparent": false, "floats": {..}, "colors": {..} }.
    /// A shader name is one of <see cref="BuiltInShaders"/> or a shader asset of <paramref name="resources"/>.
    /// </summary>
    public static Material Load(string name, string file, Resources? resources = null)
    {
        using var doc = ParseJson(file);
        var root = doc.RootElement;
        var m = new Material(name);
        foreach (var p in root.EnumerateObject())
        {
            var path = $"$.{p.Name}";
            switch (p.Name)
            {
                case "shader":
                    m.Shader = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new AssetException(file, path, "expected text");
                    if (resources is not null && !BuiltInShaders.Contains(m.Shader) && !IsShaderAsset(resources, m.Shader))
                    {
                        throw new AssetException(file, path, $"unknown shader '{m.Shader}' (one of {string.Join(", ", BuiltInShaders)}, or a shader asset's path)");
                    }
                    break;
                case "color":
                    m.Color = ReadColor(file, path, p.Value);
                    break;
                case "transparent":
                    m.IsTransparent = p.Value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new AssetException(file, path, "expected true or false"),
                    };
                    break;
                case "floats":
                    foreach (var f in Members(file, path, p.Value))
                    {
                        m._floats[f.Name] = Number(file, $"{path}.{f.Name}", f.Value);
                    }
                    break;
                case "colors":
                    foreach (var c in Members(file, path, p.Value))
                    {
                        m._colors[c.Name] = ReadColor(file, $"{path}.{c.Name}", c.Value);
                    }
                    break;
                default:
                    throw new AssetException(file, path, $"unknown key '{p.Name}' (expected shader, color, transparent, floats, colors)");
            }
        }
        return m;
    }

    private static bool IsShaderAsset(Resources resources, string name)
    {
        try
        {
            return resources.Exists<ShaderSource>(name);
        }
        catch (ArgumentException)
        {
            // Not a resource path at all.
            return false;
        }
    }

    private static JsonDocument ParseJson(string file)
    {
        try
        {
            var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                // The caller never receives this document, so its using cannot release it; it has
                // to be disposed here.
                doc.Dispose();
                throw new AssetException(file, "$", "expected an object");
            }
            return doc;
        }
        catch (JsonException e)
        {
            throw new AssetException(file, $"line {(e.LineNumber ?? 0) + 1}", $"not valid JSON: {e.Message}", e);
        }
    }

    private static Color ReadColor(string file, string path, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return Color.TryParseHtml(e.GetString(), out var c) ? c : throw new AssetException(file, path, $"'{e.GetString()}' is not an HTML colour");
        }
        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            var f = e.EnumerateArray().Select((x, i) => Number(file, $"{path}[{i}]", x)).ToArray();
            // Three numbers mean opaque: [1, 0.5, 0] becomes (1, 0.5, 0, 1).
            return new Color(f[0], f[1], f[2], f.Length == 4 ? f[3] : 1f);
        }
        throw new AssetException(file, path, "expected a colour: \"#RRGGBB\" or [r, g, b, a]");
    }

    private static JsonElement.ObjectEnumerator Members(string file, string path, JsonElement e) =>
        e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw new AssetException(file, path, $"expected an object, found {e.ValueKind}");

    // Beyond a 32-bit float's range a number reads as infinity; the shader would draw nothing sensible.
    private static float Number(string file, string path, JsonElement e)
    {
        // GetSingle would throw its own exception on a non-number, without the file and path.
        if (e.ValueKind != JsonValueKind.Number)
        {
            throw new AssetException(file, path, $"expected a number, found {e.ValueKind}");
        }
        var f = e.GetSingle();
        // For example, 1e39 is valid JSON but exceeds the float maximum of about 3.4e38, so it is
        // refused here with its raw text quoted.
        return float.IsFinite(f) ? f : throw new AssetException(file, path, $"{e.GetRawText()} is not a finite 32-bit number");
    }

    public override string ToString() => Name;
}

/*
 * Turns a JSON animation file into a checked object holding parameters and layers, which has no
 * setters of its own. Load parses the text and hands the root element to a private Reader, whose
 * methods descend from controller to layer, state, track and key, passing along the JSON path of
 * the element in hand. That path ends up in the AssetException when a check fails. Rules within
 * one layer are enforced by the AnimatorLayer constructor, while rules that span the file, such as
 * conditions naming declared parameters, are checked once the whole tree is read.
 */
using System.Text.Json;

namespace SnakeFlip.Engine;

/// <summary>
/// The data an <see cref="Animator"/> plays: named parameters and layers of states with their clips and transitions.
/// An asset (.anim, JSON), shared by every animator that uses it.
/// </summary>
/// <remarks>
/// File layout:
/// <c>{ "parameters": [{ "name", "type": "bool"|"int"|"trigger", "default" }],
///      "layers": [{ "name", "default", "states": [{ "name", "speed", "length", "loop", "smooth",
///                   "tracks": { "position.y": [[t, v], ...], ... } }],
///                 "transitions": [{ "from" (absent: any state), "to", "when": [{ "param", "is": "if"|"ifNot"|"equals"|"notEqual"|"greater"|"less", "value" }] }] }] }</c>.
/// Track names are position, rotation or scale followed by .x, .y or .z.
/// </remarks>
public sealed class AnimatorController
{
    /// <summary>
    /// Stores the lists as given, without copying or checking them. The name checks live in
    /// Reader.Controller, so a controller built directly in code skips them, and the caller must
    /// leave the lists unchanged afterwards.
    /// </summary>
    public AnimatorController(string name, IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorLayer> layers)
    {
        Name = name;
        Parameters = parameters;
        Layers = layers;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }

    public IReadOnlyList<AnimatorLayer> Layers { get; }

    public override string ToString() => Name;

    /// <summary>Reads a controller file; every problem is reported with the file and the JSON path of what is wrong.</summary>
    /// <exception cref="AssetException">The file is not a valid controller.</exception>
    public static AnimatorController Load(string name, string file)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted because these files are written by hand as
            // well as by tools. Only JSON syntax errors are translated below; a failure to read
            // the file leaves this method as it is.
            doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new AssetException(file, $"line {(e.LineNumber ?? 0) + 1}", $"not valid JSON: {e.Message}", e);
        }
        // The elements read from the document are valid only until it is disposed. The result
        // outlives it because the Reader copies out strings and numbers and fills its lists before
        // returning.
        using (doc)
        {
            return new Reader(file).Controller(name, doc.RootElement);
        }
    }

    /// <summary>
    /// Holds the file name so that Fail can put it in each error; it keeps no other state between
    /// calls.
    /// </summary>
    private sealed class Reader(string file)
    {
        public AnimatorController Controller(string name, JsonElement root)
        {
            Expect(root, JsonValueKind.Object, "$");
            var parameters = new List<AnimatorParameter>();
            var layers = new List<AnimatorLayer>();
            foreach (var p in root.EnumerateObject())
            {
                // The root refuses keys it does not know, so a new top-level section needs a case
                // here. The nested readers look up the keys they want and pass over the rest.
                switch (p.Name)
                {
                    case "parameters":
                        parameters.AddRange(Items(p.Value, "$.parameters", Parameter));
                        break;
                    case "layers":
                        layers.AddRange(Items(p.Value, "$.layers", Layer));
                        break;
                    default:
                        throw Fail($"$.{p.Name}", $"unknown key '{p.Name}' (expected parameters, layers)");
                }
            }
            // These checks wait until the loop is done because "layers" may stand before
            // "parameters" in the file. Names compare ordinally, so "Jump" and "jump" are two
            // parameters.
            var names = new HashSet<string>(StringComparer.Ordinal);
            for (var i = 0; i < parameters.Count; i++)
            {
                if (!names.Add(parameters[i].Name))
                {
                    throw Fail($"$.parameters[{i}].name", $"a second parameter named '{parameters[i].Name}'");
                }
            }
            // Walks by index to rebuild the path of the faulty condition: the first test of the
            // second transition in layer 0 gives $.layers[0].transitions[1].when[0].param.
            for (var l = 0; l < layers.Count; l++)
            {
                for (var t = 0; t < layers[l].Transitions.Count; t++)
                {
                    var conditions = layers[l].Transitions[t].Conditions;
                    for (var c = 0; c < conditions.Count; c++)
                    {
                        if (!names.Contains(conditions[c].Parameter))
                        {
                            throw Fail($"$.layers[{l}].transitions[{t}].when[{c}].param", $"no parameter named '{conditions[c].Parameter}'");
                        }
                    }
                }
            }
            return new AnimatorController(name, parameters, layers);
        }

        private AnimatorParameter Parameter(JsonElement e, string path)
        {
            Expect(e, JsonValueKind.Object, path);
            var name = Text(e, "name", path) ?? throw Fail(path, "a parameter needs a name");
            // The type is required: a missing one arrives as null, falls to the last arm and fails
            // like an unknown word.
            var kind = Text(e, "type", path) switch
            {
                "bool" => AnimatorParameterKind.Bool,
                "int" => AnimatorParameterKind.Int,
                "trigger" => AnimatorParameterKind.Trigger,
                var other => throw Fail($"{path}.type", $"'{other}' is not a parameter type (expected bool, int, trigger)"),
            };
            var initial = 0;
            if (e.TryGetProperty("default", out var d))
            {
                // Booleans become 1 or 0 because each kind of parameter keeps its start value in
                // one int. A number such as 2.5, or one outside the int range, fails the guard and
                // drops to the error arm.
                initial = d.ValueKind switch
                {
                    JsonValueKind.True => 1,
                    JsonValueKind.False => 0,
                    JsonValueKind.Number when d.TryGetInt32(out var n) => n,
                    _ => throw Fail($"{path}.default", "expected true, false or a whole number"),
                };
            }
            return new AnimatorParameter(name, kind, initial);
        }

        private AnimatorLayer Layer(JsonElement e, string path)
        {
            Expect(e, JsonValueKind.Object, path);
            var name = Text(e, "name", path) ?? "Base";
            var states = e.TryGetProperty("states", out var s) ? Items(s, $"{path}.states", State) : [];
            var transitions = e.TryGetProperty("transitions", out var t) ? Items(t, $"{path}.transitions", Transition) : [];
            try
            {
                // The constructor checks for duplicate state names and unknown targets, and its
                // ArgumentException is turned into an error at this layer's path. An
                // AssetException from reading "default" is not an ArgumentException, so it keeps
                // its more exact path.
                return new AnimatorLayer(name, states, Text(e, "default", path), transitions);
            }
            catch (ArgumentException x)
            {
                throw Fail(path, x.Message);
            }
        }

        private AnimatorState State(JsonElement e, string path)
        {
            Expect(e, JsonValueKind.Object, path);
            var name = Text(e, "name", path) ?? throw Fail(path, "a state needs a name");
            var speed = Number(e, "speed", path, 1f);
            var hasTracks = e.TryGetProperty("tracks", out var tracksEl);
            // A length without tracks still makes a clip, which moves nothing but takes time, so a
            // transition that waits for the clip's end has something to wait for.
            if (!hasTracks && !e.TryGetProperty("length", out _))
            {
                // Neither motion nor time: the state holds the rest pose.
                return new AnimatorState(name, null, speed);
            }
            var smooth = e.TryGetProperty("smooth", out var sm) && sm.ValueKind == JsonValueKind.True;
            var tracks = new List<AnimationTrack>();
            if (hasTracks)
            {
                Expect(tracksEl, JsonValueKind.Object, $"{path}.tracks");
            }
            // A default enumerator yields nothing, so a state with a length and no tracks passes
            // through with an empty list.
            foreach (var tr in hasTracks ? tracksEl.EnumerateObject() : default)
            {
                var trackPath = $"{path}.tracks.{tr.Name}";
                var property = Property(tr.Name, trackPath);
                var keys = Items(tr.Value, trackPath, Key);
                try
                {
                    // Keys the track refuses with an ArgumentException are reported against the
                    // track's own path rather than the state's.
                    tracks.Add(new AnimationTrack(property, keys, smooth));
                }
                catch (ArgumentException x)
                {
                    throw Fail(trackPath, x.Message);
                }
            }
            // Without an authored length the clip ends at its last key (1 s for a pose held by single keys).
            var lastKey = tracks.Count > 0 ? tracks.Max(static t => t.End) : 0f;
            // Tracks ending at 0.5 and 0.8 give 0.8, and an authored length of 2 overrides that.
            // The fallback is above 0 in either branch, so the check below can fail only on an
            // authored value.
            var length = Number(e, "length", path, lastKey > 0 ? lastKey : 1f);
            if (length <= 0)
            {
                throw Fail($"{path}.length", "expected a length above 0");
            }
            // Looping is on unless the file says false, the reverse of "smooth" above, which is
            // off unless the file says true.
            var loop = !e.TryGetProperty("loop", out var lp) || lp.ValueKind != JsonValueKind.False;
            return new AnimatorState(name, new AnimationClip(length, loop, tracks), speed);
        }

        private (float, float) Key(JsonElement e, string path)
        {
            // The order matters: asking a non-array for its length or items throws, and e[1]
            // exists only once the length is known to be 2.
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2 || e[0].ValueKind != JsonValueKind.Number || e[1].ValueKind != JsonValueKind.Number)
            {
                throw Fail(path, "expected a key [time, value]");
            }
            return (e[0].GetSingle(), e[1].GetSingle());
        }

        private AnimatorTransition Transition(JsonElement e, string path)
        {
            Expect(e, JsonValueKind.Object, path);
            var to = Text(e, "to", path) ?? throw Fail(path, "a transition needs a state to go to");
            // A missing "when" gives an empty list, which makes the transition wait for the end of
            // the source clip.
            var when = e.TryGetProperty("when", out var w) ? Items(w, $"{path}.when", Condition) : [];
            return new AnimatorTransition(Text(e, "from", path), to, when);
        }

        private AnimatorCondition Condition(JsonElement e, string path)
        {
            Expect(e, JsonValueKind.Object, path);
            var param = Text(e, "param", path) ?? throw Fail(path, "a condition needs a parameter");
            // A condition without "is" counts as "if", so { "param": "jump" } tests that jump is
            // true or set.
            var mode = Text(e, "is", path) switch
            {
                null or "if" => AnimatorConditionMode.If,
                "ifNot" => AnimatorConditionMode.IfNot,
                "equals" => AnimatorConditionMode.Equals,
                "notEqual" => AnimatorConditionMode.NotEqual,
                "greater" => AnimatorConditionMode.Greater,
                "less" => AnimatorConditionMode.Less,
                var other => throw Fail($"{path}.is", $"'{other}' is not a test (expected if, ifNot, equals, notEqual, greater, less)"),
            };
            return new AnimatorCondition(param, mode, (int)Number(e, "value", path, 0));
        }

        private AnimatedProperty Property(string name, string path) => name switch
        {
            "position.x" => AnimatedProperty.PositionX,
            "position.y" => AnimatedProperty.PositionY,
            "position.z" => AnimatedProperty.PositionZ,
            "rotation.x" => AnimatedProperty.RotationX,
            "rotation.y" => AnimatedProperty.RotationY,
            "rotation.z" => AnimatedProperty.RotationZ,
            "scale.x" => AnimatedProperty.ScaleX,
            "scale.y" => AnimatedProperty.ScaleY,
            "scale.z" => AnimatedProperty.ScaleZ,
            _ => throw Fail(path, $"'{name}' is not an animated property (expected position, rotation or scale with .x, .y or .z)"),
        };

        /// <summary>
        /// Reads a JSON array eagerly, giving each element its own indexed path, such as
        /// $.layers[0].states[2], so an error inside read points at the exact item.
        /// </summary>
        private List<T> Items<T>(JsonElement e, string path, Func<JsonElement, string, T> read)
        {
            Expect(e, JsonValueKind.Array, path);
            var list = new List<T>();
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                list.Add(read(item, $"{path}[{i++}]"));
            }
            return list;
        }

        /// <summary>
        /// Null means the key is absent, which lets callers choose a default or throw with ??. A
        /// key that is present with another kind of value, JSON null included, is an error.
        /// </summary>
        private string? Text(JsonElement e, string key, string path)
        {
            if (!e.TryGetProperty(key, out var v))
            {
                return null;
            }
            return v.ValueKind == JsonValueKind.String ? v.GetString() : throw Fail($"{path}.{key}", "expected text");
        }

        /// <summary>
        /// The fallback applies to an absent key alone; a present value that is not a number fails.
        /// </summary>
        private float Number(JsonElement e, string key, string path, float fallback)
        {
            if (!e.TryGetProperty(key, out var v))
            {
                return fallback;
            }
            return v.ValueKind == JsonValueKind.Number ? v.GetSingle() : throw Fail($"{path}.{key}", "expected a number");
        }

        /// <summary>
        /// Must run before any property lookup or enumeration, since those throw
        /// InvalidOperationException on the wrong kind and the JSON path would be lost. The message
        /// knows two kinds, object and array, so a third needs its own text.
        /// </summary>
        private void Expect(JsonElement e, JsonValueKind kind, string path)
        {
            if (e.ValueKind != kind)
            {
                throw Fail(path, kind == JsonValueKind.Object ? "expected an object" : "expected an array");
            }
        }

        /// <summary>
        /// Returns the exception instead of throwing it, so callers can write throw Fail(...)
        /// inside ?? and switch expressions.
        /// </summary>
        private AssetException Fail(string path, string problem) => new(file, path, problem);
    }
}

/*
 * Checks animator controllers written as JSON and the Animator component that plays them. Tests of
 * the Character controller call Make, which writes it to a fresh file, loads it and puts an
 * Animator on a new object in _world; they set parameters or call Play, step time, then read the
 * state or the transform. Time moves by Advance or by world ticks of a fixed size, so the expected
 * numbers follow from the lengths and keys in Character. The remaining tests cover key sampling,
 * load errors and loading through Resources and a template.
 */
using System.Numerics;

namespace SnakeFlip.Engine.Tests;

/// <summary>The animator: parameters, transitions, playing a state part-way, and the pose its clips give.</summary>
public sealed class AnimatorTests : IDisposable
{
    // Idle bobs 0.5 up and back over 1 s; Walk leans 10° about z; Win grows 1.5 times and holds; Hit plays once and leaves.
    private const string Character = """
        {
          "parameters": [
            { "name": "Walking", "type": "bool" },
            { "name": "Win", "type": "int", "default": 0 },
            { "name": "Hit", "type": "trigger" }
          ],
          "layers": [
            {
              "name": "Base",
              "default": "Idle",
              "states": [
                { "name": "Idle", "length": 1, "tracks": { "position.y": [[0, 0], [0.5, 0.5], [1, 0]] } },
                { "name": "Walk", "tracks": { "rotation.z": [[0, 10]] } },
                { "name": "Win", "loop": false, "length": 1, "tracks": { "scale.x": [[0, 1], [1, 1.5]] } },
                { "name": "Hit", "loop": false, "length": 0.5 }
              ],
              "transitions": [
                { "from": "Idle", "to": "Walk", "when": [{ "param": "Walking" }] },
                { "from": "Walk", "to": "Idle", "when": [{ "param": "Walking", "is": "ifNot" }] },
                { "to": "Win", "when": [{ "param": "Win", "is": "equals", "value": 2 }] },
                { "to": "Hit", "when": [{ "param": "Hit" }] },
                { "from": "Hit", "to": "Idle" }
              ]
            },
            {
              "name": "Coin",
              "states": [
                { "name": "Rest" },
                { "name": "CoinAnimation", "length": 2, "tracks": { "rotation.y": [[0, 0], [2, 360]], "position.x": [[0, 0], [2, 2]] } }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases share neither this
    /// folder nor the world, and Dispose removes the folder after each one.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("animator").FullName;
    private readonly World _world = new(new WorldOptions { Seed = 1 });

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Parameters_take_values_of_their_own_kind_and_unknown_names_change_nothing()
    {
        // No Advance runs in this test, so no transition can use up the trigger; what is read back
        // is what the setters stored.
        var a = Make(new Vector3(1, 2, 3));
        Assert.True(a.SetBool("Walking", true));
        Assert.True(a.GetBool("Walking"));
        Assert.True(a.SetInteger("Win", 7));
        Assert.Equal(7, a.GetInteger("Win"));
        Assert.True(a.SetTrigger("Hit"));
        Assert.True(a.GetTrigger("Hit"));
        Assert.True(a.ResetTrigger("Hit"));
        Assert.False(a.GetTrigger("Hit"));

        // A setter of the wrong kind, or for an unknown name, returns false. The 7 and the true
        // stored earlier must survive it, and reading an unknown integer gives 0 instead of
        // throwing.
        Assert.False(a.SetBool("Win", true));
        Assert.False(a.SetInteger("Walking", 3));
        Assert.False(a.SetTrigger("Nope"));
        Assert.Equal(7, a.GetInteger("Win"));
        Assert.True(a.GetBool("Walking"));
        Assert.Equal(0, a.GetInteger("Nope"));
    }

    [Fact]
    public void Transitions_follow_bools_ints_and_triggers_and_a_trigger_is_used_up()
    {
        var a = Make(Vector3.Zero);
        a.Advance(0.1f);
        Assert.Equal("Idle", a.CurrentState());
        a.SetBool("Walking", true);
        a.Advance(0.1f);
        Assert.Equal("Walk", a.CurrentState());
        a.SetBool("Walking", false);
        a.Advance(0.1f);
        Assert.Equal("Idle", a.CurrentState());

        a.SetTrigger("Hit");
        // The step that takes a transition also plays the new state, so Hit stands at 0.1 s here
        // and at 0.4 s after the next 0.3. The 0.2 after that passes its end at 0.5 s, and the
        // 0.01 gives the exit one more step to be taken in.
        a.Advance(0.1f);
        Assert.Equal("Hit", a.CurrentState());
        Assert.False(a.GetTrigger("Hit"));
        // Without conditions the way out waits for the clip's end (0.5 s).
        a.Advance(0.3f);
        Assert.Equal("Hit", a.CurrentState());
        a.Advance(0.2f);
        a.Advance(0.01f);
        Assert.Equal("Idle", a.CurrentState());

        // The condition asks for exactly 2, so 1 must leave Idle playing.
        a.SetInteger("Win", 1);
        a.Advance(0.1f);
        Assert.Equal("Idle", a.CurrentState());
        a.SetInteger("Win", 2);
        a.Advance(0.1f);
        Assert.Equal("Win", a.CurrentState());
        // Still 2: the state is not restarted by its own any-state transition.
        a.Advance(0.1f);
        // Two steps of 0.1 s in a clip of 1 s give 0.2; a restart on the second step would give
        // 0.1.
        Assert.Equal(0.2f, a.NormalizedTime(), 4);
    }

    [Fact]
    public void Clips_add_to_the_rest_position_and_multiply_the_rest_scale()
    {
        var a = Make(new Vector3(1, 2, 3));
        var t = a.Transform;
        // Idle climbs from 0 to 0.5 in half a second, so 0.25 s adds 0.25 to the rest y of 2.
        a.Advance(0.25f);
        Assert.Equal(new Vector3(1, 2.25f, 3), t.LocalPosition);
        // Win's track makes scale the animator's, so a scale set by code gives way to the rest scale times the clip.
        t.LocalScale = new Vector3(2, 2, 2);
        a.SetInteger("Win", 2);
        a.Advance(0.5f);
        // Halfway through the clip the factor is 1.25 on a rest scale of 1. Had the 2 set by code
        // become the base, this would read 2.5.
        Assert.Equal(1.25f, t.LocalScale.X, 4);
        // Win does not loop, so a step far past its end holds the last key, 1.5.
        a.Advance(5f);
        Assert.Equal(1.5f, t.LocalScale.X, 4);
        // Rest y again (Idle is not playing), whatever the Coin layer does with x.
        Assert.Equal(2f, t.LocalPosition.Y, 4);
    }

    [Fact]
    public void Values_no_track_animates_stay_free_for_code()
    {
        var o = _world.CreateObject("Bobbing");
        var a = o.AddComponent<Animator>();
        // The one track is on position.y, so the scale and turn set between the two advances must
        // survive the second, while y goes on to 0.5 + 0.25 = 0.75.
        a.Controller = AnimatorController.Load("Bob", Write("""{ "layers": [{ "states": [{ "name": "Bob", "tracks": { "position.y": [[0, 0], [1, 1]] } }] }] }"""));
        a.Advance(0.5f);
        o.Transform.LocalScale = new Vector3(3, 3, 3);
        o.Transform.LocalEulerAngles = new Vector3(0, 45, 0);
        a.Advance(0.25f);
        Assert.Equal(new Vector3(3, 3, 3), o.Transform.LocalScale);
        Assert.Equal(45f, o.Transform.LocalEulerAngles.Y, 3);
        Assert.Equal(0.75f, o.Transform.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 90f)]
    [InlineData(0.75f, 270f)]
    public void Playing_a_state_at_a_normalized_time_finds_the_first_layer_that_has_it(float normalized, float turn)
    {
        var a = Make(Vector3.Zero);
        // Layer -1 searches the layers: CoinAnimation is found in layer 1, and layer 0 stays in
        // Idle.
        Assert.True(a.Play("CoinAnimation", -1, normalized));
        Assert.Equal("CoinAnimation", a.CurrentState(1));
        Assert.Equal("Idle", a.CurrentState(0));
        Assert.Equal(normalized, a.NormalizedTime(1), 4);
        // Read before any Advance, so Play itself has to apply the pose. The clip turns 360° in 2
        // s: a normalized 0.25 is 0.5 s, hence 90°.
        Assert.Equal(turn, a.Transform.LocalEulerAngles.Y, 2);
        a.Advance(1f);
        // One second of a 2 s clip adds 0.5. Starting at 0.75 gives 1.25, so the normalized time
        // counts on past 1 instead of wrapping.
        Assert.Equal(normalized + 0.5f, a.NormalizedTime(1), 4);
        Assert.False(a.Play("Nope"));
        Assert.False(a.Play("CoinAnimation", 0));
    }

    [Fact]
    public void The_animator_plays_in_the_frame_with_game_time()
    {
        var a = Make(Vector3.Zero);
        // Five ticks of 0.05 s make 0.25 s, which lifts Idle's bob to 0.25 without a direct call
        // to Advance.
        for (var i = 0; i < 5; i++)
        {
            _world.Tick(0.05);
        }
        Assert.Equal(0.25f, a.Transform.LocalPosition.Y, 4);
    }

    /// <summary>
    /// The eased row follows t² × (3 − 2t): 0.0625 × 2.5 = 0.15625. Times -1 and 9 lie outside the
    /// keys and take the first and last values.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.25f, 0.25f, false)]
    [InlineData(0.25f, 0.15625f, true)]
    [InlineData(-1f, 0f, false)]
    [InlineData(9f, 1f, false)]
    public void Tracks_run_straight_or_eased_between_keys_and_hold_outside_them(float time, float value, bool smooth)
    {
        var track = new AnimationTrack(AnimatedProperty.PositionX, [(0f, 0f), (1f, 1f)], smooth);
        Assert.Equal(value, track.Sample(time), 5);
    }

    /// <summary>
    /// The rows are a default that names no state, an unsupported parameter type, an undeclared
    /// parameter in a condition, an unknown track, keys out of time order and an unknown top-level
    /// key. For the bad default the path stops at the layer.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [{ "states": [{ "name": "A" }], "default": "B" }] }""", "$.layers[0]")]
    [InlineData("""{ "parameters": [{ "name": "P", "type": "float" }] }""", "$.parameters[0].type")]
    [InlineData("""{ "layers": [{ "states": [{ "name": "A" }], "transitions": [{ "to": "A", "when": [{ "param": "Q" }] }] }] }""", "$.layers[0].transitions[0].when[0].param")]
    [InlineData("""{ "layers": [{ "states": [{ "name": "A", "tracks": { "colour.r": [[0, 1]] } }] }] }""", "$.layers[0].states[0].tracks.colour.r")]
    [InlineData("""{ "layers": [{ "states": [{ "name": "A", "tracks": { "scale.x": [[1, 1], [0, 2]] } }] }] }""", "$.layers[0].states[0].tracks.scale.x")]
    [InlineData("""{ "clips": [] }""", "$.clips")]
    public void A_broken_controller_names_its_file_and_the_path_of_what_is_wrong(string json, string path)
    {
        var file = Write(json);
        var e = Assert.Throws<AssetException>(() => AnimatorController.Load("Bad", file));
        Assert.Equal(file, e.File);
        Assert.Equal(path, e.JsonPath);
    }

    [Fact]
    public void Controllers_load_through_the_resources_and_templates()
    {
        // CreateDirectory returns the Animations folder; its parent is the root that Resources
        // needs.
        var assets = Directory.CreateDirectory(Path.Combine(_dir, "assets", "Animations")).Parent!.FullName;
        File.WriteAllText(Path.Combine(assets, "Animations", "Character.anim"), Character);
        var res = new Resources(assets);
        var c = res.Load<AnimatorController>("Animations/Character");
        Assert.Equal(["Base", "Coin"], c.Layers.Select(static l => l.Name));
        var t = Template.FromJson(res, "T", """{ "components": [{ "type": "Animator", "Controller": "Animations/Character" }] }""");
        var o = _world.Instantiate(t);
        // The template must hand over the controller already loaded, not a second copy.
        Assert.Same(c, o.GetComponent<Animator>()!.Controller);
    }

    private Animator Make(Vector3 at)
    {
        var o = _world.CreateObject("Animated");
        // The tests expect this position as the rest pose that the clips add to.
        o.Transform.LocalPosition = at;
        var a = o.AddComponent<Animator>();
        a.Controller = AnimatorController.Load("Character", Write(Character));
        return a;
    }

    private string Write(string json)
    {
        // A random name lets one test write several controllers, and the returned path is what the
        // load error is compared with.
        var file = Path.Combine(_dir, Guid.NewGuid().ToString("N") + ".anim");
        File.WriteAllText(file, json);
        return file;
    }
}

using System.Numerics;

namespace SnakeFlip.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: named bool, int and trigger parameters steer transitions
/// between states, every layer plays its current state's clip, and the clips move the object's local transform
/// relative to the pose it had when the animator started.
/// </summary>
/// <remarks>
/// Runs in <see cref="Component.OnFrame"/>: per layer first the transitions (from any state, then from the current
/// one, the first that holds wins; a trigger it tests is used up), then the clock, then the pose. The animator starts
/// (takes the rest pose, sets parameters to their defaults, enters every layer's default state) at its first frame or
/// at the first call that needs it, whichever comes first. Only the values some track of the controller animates are
/// written, so code and tweens may move the rest freely. Unknown parameter or state names change nothing and answer false.
/// </remarks>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private AnimatorController? _started;
    private Dictionary<string, int> _parameterIndex = [];
    private int[] _values = [];
    private int[] _stateOf = [];
    private float[] _elapsed = [];
    private Vector3 _restPosition;
    private Vector3 _restEuler;
    private Vector3 _restScale;
    private bool _movesPosition;
    private bool _turns;
    private bool _scales;

    /// <summary>The controller to play; a new one starts over from its defaults.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set => _controller = value;
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Sets the bool parameter <paramref name="name"/>.</summary>
    public bool SetBool(string name, bool value) => Set(name, AnimatorParameterKind.Bool, value ? 1 : 0);

    /// <summary>The bool parameter <paramref name="name"/>; false for an unknown name.</summary>
    public bool GetBool(string name) => Get(name, AnimatorParameterKind.Bool) != 0;

    /// <summary>Sets the int parameter <paramref name="name"/>.</summary>
    public bool SetInteger(string name, int value) => Set(name, AnimatorParameterKind.Int, value);

    /// <summary>The int parameter <paramref name="name"/>; 0 for an unknown name.</summary>
    public int GetInteger(string name) => Get(name, AnimatorParameterKind.Int);

    /// <summary>Sets the trigger <paramref name="name"/> until a transition uses it up or it is reset.</summary>
    public bool SetTrigger(string name) => Set(name, AnimatorParameterKind.Trigger, 1);

    /// <summary>Clears the trigger <paramref name="name"/>.</summary>
    public bool ResetTrigger(string name) => Set(name, AnimatorParameterKind.Trigger, 0);

    /// <summary>Whether the trigger <paramref name="name"/> is set.</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorParameterKind.Trigger) != 0;

    /// <summary>
    /// Switches layer <paramref name="layer"/> (−1: the first layer that has such a state) to the state
    /// <paramref name="stateName"/>, <paramref name="normalizedTime"/> of the way through its clip (0 start, 1 end).
    /// </summary>
    public bool Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!Start())
        {
            return false;
        }
        var layers = _started!.Layers;
        for (var l = layer < 0 ? 0 : layer; l < layers.Count && (layer < 0 || l == layer); l++)
        {
            var s = layers[l].IndexOf(stateName);
            if (s >= 0)
            {
                _stateOf[l] = s;
                _elapsed[l] = normalizedTime * (layers[l].States[s].Clip?.Length ?? 1f);
                Pose();
                return true;
            }
        }
        return false;
    }

    /// <summary>The name of layer <paramref name="layer"/>'s current state, or null.</summary>
    public string? CurrentState(int layer = 0) =>
        Start() && layer >= 0 && layer < _stateOf.Length && _stateOf[layer] >= 0 ? _started!.Layers[layer].States[_stateOf[layer]].Name : null;

    /// <summary>How far layer <paramref name="layer"/>'s current state is through its clip, counting whole loops (1.5: half-way through the second pass).</summary>
    public float NormalizedTime(int layer = 0)
    {
        if (!Start() || layer < 0 || layer >= _stateOf.Length || _stateOf[layer] < 0)
        {
            return 0f;
        }
        return _elapsed[layer] / (_started!.Layers[layer].States[_stateOf[layer]].Clip?.Length ?? 1f);
    }

    /// <summary>Plays <paramref name="seconds"/> of game time: transitions, clocks and pose, as a frame does.</summary>
    public void Advance(float seconds)
    {
        if (!Start())
        {
            return;
        }
        var layers = _started!.Layers;
        for (var l = 0; l < layers.Count; l++)
        {
            TakeTransition(l, layers[l]);
            if (_stateOf[l] >= 0)
            {
                _elapsed[l] += seconds * Speed * layers[l].States[_stateOf[l]].Speed;
            }
        }
        Pose();
    }

    protected internal override void OnFrame() => Advance(World.Time.DeltaTime);

    private bool Start()
    {
        if (_controller is null)
        {
            return false;
        }
        if (ReferenceEquals(_controller, _started))
        {
            return true;
        }
        var c = _controller;
        _started = c;
        _parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        _values = new int[c.Parameters.Count];
        for (var i = 0; i < c.Parameters.Count; i++)
        {
            _parameterIndex[c.Parameters[i].Name] = i;
            _values[i] = c.Parameters[i].Default;
        }
        _stateOf = new int[c.Layers.Count];
        _elapsed = new float[c.Layers.Count];
        _movesPosition = _turns = _scales = false;
        for (var l = 0; l < c.Layers.Count; l++)
        {
            var layer = c.Layers[l];
            _stateOf[l] = layer.DefaultState is { } d ? layer.IndexOf(d) : -1;
            foreach (var s in layer.States)
            {
                foreach (var t in s.Clip?.Tracks ?? [])
                {
                    _movesPosition |= t.Property <= AnimatedProperty.PositionZ;
                    _turns |= t.Property is >= AnimatedProperty.RotationX and <= AnimatedProperty.RotationZ;
                    _scales |= t.Property >= AnimatedProperty.ScaleX;
                }
            }
        }
        _restPosition = Transform.LocalPosition;
        _restEuler = Transform.LocalEulerAngles;
        _restScale = Transform.LocalScale;
        return true;
    }

    private void TakeTransition(int l, AnimatorLayer layer)
    {
        var current = _stateOf[l];
        var currentName = current >= 0 ? layer.States[current].Name : null;
        // Transitions from any state first; one to the state already playing would restart it every frame.
        for (var pass = 0; pass < 2; pass++)
        {
            // Indexed: these are interfaces, and a foreach over one boxes its enumerator every frame.
            for (var ti = 0; ti < layer.Transitions.Count; ti++)
            {
                var t = layer.Transitions[ti];
                var fromAny = t.From is null;
                if (fromAny != (pass == 0) || (!fromAny && t.From != currentName) || (fromAny && t.To == currentName))
                {
                    continue;
                }
                if (!Holds(t, l, layer))
                {
                    continue;
                }
                for (var ci = 0; ci < t.Conditions.Count; ci++)
                {
                    var i = _parameterIndex[t.Conditions[ci].Parameter];
                    if (_started!.Parameters[i].Kind == AnimatorParameterKind.Trigger)
                    {
                        _values[i] = 0;
                    }
                }
                _stateOf[l] = layer.IndexOf(t.To);
                _elapsed[l] = 0f;
                return;
            }
        }
    }

    private bool Holds(AnimatorTransition t, int l, AnimatorLayer layer)
    {
        if (t.Conditions.Count == 0)
        {
            // No conditions: leave once the current clip has played through.
            var clip = _stateOf[l] >= 0 ? layer.States[_stateOf[l]].Clip : null;
            return clip is not null && _elapsed[l] >= clip.Length;
        }
        for (var ci = 0; ci < t.Conditions.Count; ci++)
        {
            var c = t.Conditions[ci];
            var v = _values[_parameterIndex[c.Parameter]];
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0,
                AnimatorConditionMode.IfNot => v == 0,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                AnimatorConditionMode.Greater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    private void Pose()
    {
        if (!_movesPosition && !_turns && !_scales)
        {
            return;
        }
        Span<float> offsets = stackalloc float[9];
        offsets.Clear();
        offsets[6] = offsets[7] = offsets[8] = 1f;
        var layers = _started!.Layers;
        for (var l = 0; l < layers.Count; l++)
        {
            if (_stateOf[l] < 0 || layers[l].States[_stateOf[l]].Clip is not { } clip)
            {
                continue;
            }
            var time = clip.LocalTime(_elapsed[l]);
            for (var k = 0; k < clip.Tracks.Count; k++)
            {
                var track = clip.Tracks[k];
                var p = (int)track.Property;
                var v = track.Sample(time);
                offsets[p] = p >= (int)AnimatedProperty.ScaleX ? offsets[p] * v : offsets[p] + v;
            }
        }
        if (_movesPosition)
        {
            Transform.LocalPosition = _restPosition + new Vector3(offsets[0], offsets[1], offsets[2]);
        }
        if (_turns)
        {
            Transform.LocalEulerAngles = _restEuler + new Vector3(offsets[3], offsets[4], offsets[5]);
        }
        if (_scales)
        {
            Transform.LocalScale = _restScale * new Vector3(offsets[6], offsets[7], offsets[8]);
        }
    }

    private bool Set(string name, AnimatorParameterKind kind, int value)
    {
        if (!Start() || !_parameterIndex.TryGetValue(name, out var i) || _started!.Parameters[i].Kind != kind)
        {
            return false;
        }
        _values[i] = value;
        return true;
    }

    private int Get(string name, AnimatorParameterKind kind) =>
        Start() && _parameterIndex.TryGetValue(name, out var i) && _started!.Parameters[i].Kind == kind ? _values[i] : 0;
}

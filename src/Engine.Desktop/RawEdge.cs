namespace SnakeFlip.Engine.Desktop;

/// <summary>What a <see cref="RawEdge"/> comes from.</summary>
public enum RawControl
{
    /// <summary>The left mouse button.</summary>
    Mouse,

    /// <summary>Any face button of any gamepad, taken as one.</summary>
    Pad,

    /// <summary>A key, by its native code.</summary>
    Key,

    /// <summary>A gamepad control that stands for one of the engine's keys (Start, B, the d-pad, the stick pushed up or down); <see cref="RawEdge.NativeKey"/> holds that <see cref="Engine.Key"/>.</summary>
    PadKey,
}

/// <summary>One press (<see cref="Down"/>) or release of a control; <see cref="NativeKey"/> names the key of a key edge.</summary>
public readonly record struct RawEdge(RawControl Control, bool Down, int NativeKey = 0)
{
    public static RawEdge Key(int nativeKey, bool down) => new(RawControl.Key, down, nativeKey);

    public static RawEdge PadKey(Engine.Key key, bool down) => new(RawControl.PadKey, down, (int)key);
}

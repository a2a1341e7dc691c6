using System.Globalization;
using System.Numerics;

namespace SnakeFlip.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>Text drawn in the 3D world: in its object's xy plane (a sign on a wall) or turned to face the camera (a number over a moving object).</summary>
public sealed class TextLabel3D : Component
{
    // A number set through SetNumber lives in _digits until someone asks for Text.
    private readonly char[] _digits = new char[11];
    private int _digitCount;
    private string? _text = "";

    /// <summary>The text shown; after <see cref="SetNumber"/> it is made on first read.</summary>
    public string Text
    {
        get => _text ??= new string(_digits, 0, _digitCount);
        set => _text = value ?? "";
    }

    /// <summary>The characters shown, read without making a string (the draw path reads this every frame).</summary>
    public ReadOnlySpan<char> Chars => _text is null ? _digits.AsSpan(0, _digitCount) : _text.AsSpan();

    /// <summary>Shows <paramref name="value"/> in invariant digits, the same text as its invariant ToString, without allocating.</summary>
    public void SetNumber(int value)
    {
        value.TryFormat(_digits, out _digitCount, default, CultureInfo.InvariantCulture);
        _text = null;
    }

    public Color Color { get; set; } = Color.White;

    /// <summary>Height of a line in world units.</summary>
    public float FontSize { get; set; } = 1f;

    /// <summary>
    /// The least height a line takes on screen, as a fraction of the view's height (0.03: 3 % of it): farther from the
    /// camera than where <see cref="FontSize"/> gives that, the label is drawn larger in the world so it keeps reading
    /// as the camera backs off. Its offset from its parent grows in the same proportion, so the object it labels stays
    /// uncovered. 0 (the default) keeps its world size at any distance.
    /// </summary>
    public float MinScreenHeight { get; set; }

    /// <summary>
    /// The line height and the place this label is drawn at when it stands at <paramref name="at"/> (its parent at
    /// <paramref name="parentAt"/>) and is seen from <paramref name="viewPosition"/> along <paramref name="viewForward"/>
    /// with a vertical field of view of <paramref name="fieldOfView"/> degrees: <see cref="FontSize"/> and
    /// <paramref name="at"/>, or larger and farther from its parent where <see cref="MinScreenHeight"/> asks for more.
    /// </summary>
    public (float Size, Vector3 At) DrawnFrom(Vector3 at, Vector3? parentAt, Vector3 viewPosition, Vector3 viewForward, float fieldOfView)
    {
        var size = FontSize;
        if (MinScreenHeight <= 0)
        {
            return (size, at);
        }
        // World height of the whole view at one unit of depth: the least world size is its fraction of this times the depth.
        var viewHeightPerDepth = 2f * Mathx.Tan(fieldOfView * 0.5f * Mathx.Deg2Rad);
        size = Math.Max(size, MinScreenHeight * viewHeightPerDepth * Vector3.Dot(at - viewPosition, viewForward));
        // Grown about its parent: its offset grows in step, so what it labels stays clear of it.
        if (size > FontSize && FontSize > 0 && parentAt is { } from)
        {
            at = from + ((at - from) * (size / FontSize));
        }
        return (size, at);
    }

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    /// <summary>The colour of an outline drawn around every glyph; fully transparent (the default) draws none.</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>The outline's width as a fraction of <see cref="FontSize"/>.</summary>
    public float OutlineWidth { get; set; } = 0.06f;

    /// <summary>Turn to face the camera every frame instead of lying in the object's plane.</summary>
    public bool FaceCamera { get; set; }

    /// <summary>Drawn over whatever stands in front of it: for a label that must read whatever passes before it.</summary>
    public bool OnTop { get; set; }

    protected internal override void OnCreated() => RenderRegistry.Of(World).Add(this);

    protected internal override void OnDestroyed() => RenderRegistry.Of(World).Remove(this);
}

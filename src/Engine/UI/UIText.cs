namespace SnakeFlip.Engine;

/// <summary>A text label in the UI. With <see cref="RichText"/>, "&lt;size=N&gt;…&lt;/size&gt;" tags set the size of their span.</summary>
public sealed class UIText : Component
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    /// <summary>Line height in screen pixels.</summary>
    public float FontSize { get; set; } = 32f;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public bool RichText { get; set; } = true;

    /// <summary>The typeface; null draws with the host's default font.</summary>
    public FontFace? Font { get; set; }

    /// <summary>Colour of an outline drawn round every glyph; its alpha is multiplied by the text's own.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in the same pixels as <see cref="FontSize"/>; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Colour of a copy drawn under the text, offset by <see cref="ShadowOffset"/>; its alpha is multiplied by the text's own.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Offset of the shadow in text pixels, y up (so (0, −4) drops it 4 pixels).</summary>
    public System.Numerics.Vector2 ShadowOffset { get; set; }
}

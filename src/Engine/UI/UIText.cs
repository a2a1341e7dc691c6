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
}

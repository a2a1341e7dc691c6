using System.Globalization;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>A gate's operation and operand; paints the gate and writes its label when it first runs.</summary>
public sealed class Multiplier : Component
{

    /// <summary>The operand, 1 or more.</summary>
    public int multiplyBy;

    /// <summary>The operation.</summary>
    public MultiplyTypes type;

    /// <summary>The operation, as templates name it ("type" names the component there).</summary>
    public MultiplyTypes Kind
    {
        get => type;
        set => type = value;
    }

    /// <summary>A gate's operation on the snake.</summary>
    public enum MultiplyTypes
    {
        /// <summary>One row fewer; the nodes divided.</summary>
        Divide = 0,

        /// <summary>One row more; the nodes multiplied.</summary>
        Multiply = 1,

        /// <summary>Nodes taken away.</summary>
        Subtract = 2,

        /// <summary>Nodes added.</summary>
        Add = 3,
    }

    /// <summary>Whether a kind grows the snake, and its symbol: "÷", "x", "-" or "+".</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not one of the four kinds.</exception>
    internal static (bool Grows, string Symbol) Look(MultiplyTypes type) => type switch
    {
        MultiplyTypes.Divide => (false, "\u00F7"),
        MultiplyTypes.Multiply => (true, "x"),
        MultiplyTypes.Subtract => (false, "-"),
        MultiplyTypes.Add => (true, "+"),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>The pane's colour of a kind in the usual palette or the colour-assist one.</summary>
    internal static Color ColorOf(MultiplyTypes type, bool assist) => Look(type).Grows ? GatePalette.Good(assist) : GatePalette.Bad(assist);

    /// <summary>The label a gate shows, as x2, ÷2, -5 or +10.</summary>
    internal string Label => Look(type).Symbol + multiplyBy.ToString(CultureInfo.InvariantCulture);

    /// <summary>Paints the pane and its particles in the palette <paramref name="assist"/> names.</summary>
    internal void Paint(bool assist)
    {
        var color = ColorOf(type, assist);
        if (SceneObject.GetComponent<ParticleSystem>() is { } particles)
        {
            particles.StartColor = color;
        }
        // The gate's pane takes the same colour, on its own copy of the material.
        if (Transform.Find("Pane")?.SceneObject.GetComponent<MeshRenderer>() is { } pane)
        {
            pane.OwnMaterial.SetColor("_Color", color);
        }
    }

    protected override void OnFirstRun()
    {
        var grows = Look(type).Grows;
        Paint(GameSettings.Of(World).ColourAssist);
        // The chevrons say the kind without colour: up for growth, down for shrink.
        Transform.Find("Up")?.SceneObject.SetActive(grows);
        Transform.Find("Down")?.SceneObject.SetActive(!grows);
        var label = Transform.Find("text")?.SceneObject.GetComponent<TextLabel3D>()
            ?? throw new InvalidOperationException($"The gate '{SceneObject.Name}' has no \"text\" child with a 3D label.");
        label.Text = Label;
    }
}

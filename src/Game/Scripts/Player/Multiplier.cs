using System.Globalization;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>A gate's operation and operand; paints the gate and writes its label when it first runs.</summary>
public sealed class Multiplier : Component
{
    /// <summary>Shrinking gates: translucent red.</summary>
    internal static readonly Color BadColor = new(0.75f, 0, 0, 0.55f);

    /// <summary>Growing gates: translucent green.</summary>
    internal static readonly Color GoodColor = new(0, 0.75f, 0, 0.55f);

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

    /// <summary>The colour and symbol of a kind: "÷", "x", "-" or "+".</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not one of the four kinds.</exception>
    internal static (Color Color, string Symbol) Look(MultiplyTypes type) => type switch
    {
        MultiplyTypes.Divide => (BadColor, "\u00F7"),
        MultiplyTypes.Multiply => (GoodColor, "x"),
        MultiplyTypes.Subtract => (BadColor, "-"),
        MultiplyTypes.Add => (GoodColor, "+"),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>The label a gate shows, as x2, ÷2, -5 or +10.</summary>
    internal string Label => Look(type).Symbol + multiplyBy.ToString(CultureInfo.InvariantCulture);

    protected override void OnFirstRun()
    {
        var (color, _) = Look(type);
        if (SceneObject.GetComponent<ParticleSystem>() is { } particles)
        {
            particles.StartColor = color;
        }
        // The gate's pane takes the same colour, on its own copy of the material.
        if (SceneObject.GetComponentInChildren<MeshRenderer>() is { } pane)
        {
            pane.OwnMaterial.SetColor("_Color", color);
        }
        var label = Transform.Find("text")?.SceneObject.GetComponent<TextLabel3D>()
            ?? throw new InvalidOperationException($"The gate '{SceneObject.Name}' has no \"text\" child with a 3D label.");
        label.Text = Label;
    }
}

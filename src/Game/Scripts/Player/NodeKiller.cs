using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>A hazard: every active node whose trigger touches it is taken from the snake.</summary>
/// <remarks>Its collider is a trigger on a layer that meets the node layer ("Hazard").</remarks>
public sealed class NodeKiller : Component
{
    /// <summary>The snake it acts on: the one on the object tagged "Player" when the hazard first runs.</summary>
    public CharMovement? charMovement;

    protected override void OnFirstRun() => charMovement = World.FindWithTag(GameTags.Player)?.GetComponent<CharMovement>();

    /// <remarks>Inside the physics step, after it moved the shapes.</remarks>
    protected override void OnTriggerBegin(SceneObject other)
    {
        if (other.Tag == GameTags.ActiveNode)
        {
            charMovement?.KillNode(other);
        }
    }
}

using SnakeFlip.Engine.Physics;

namespace SnakeFlip.Game;

/// <summary>
/// The game's physics layers (by <c>SceneObject.Layer</c>) and which of them meet. "Default", "Player", "Track" and
/// "Hazard" meet each other. "Node" is trigger-only and meets "Default" and "Hazard" only: the snake's nodes never
/// touch each other, the track or the player, so thousands of them cost one overlap pass per step. The player's
/// colliders stay off every layer that meets "Node", or every node under a player trigger would report to it.
/// "Debris" (a broken wall's pieces) meets only "Default", "Track" and itself.
/// </summary>
public static class GameLayers
{
    public const string Default = CollisionLayers.Default;
    public const string Player = "Player";
    public const string Node = "Node";
    public const string Track = "Track";
    public const string Hazard = "Hazard";

    /// <summary>The pieces of a broken bend wall: they land on the track and fly past the player and the nodes.</summary>
    public const string Debris = "Debris";

    /// <summary>Names the layers and sets their rules; called before the first object is made.</summary>
    public static void Apply(CollisionLayers layers)
    {
        // Registered in this order so each layer keeps the same index in every run.
        layers.IndexOf(Default);
        layers.IndexOf(Player);
        layers.IndexOf(Track);
        layers.IndexOf(Hazard);
        layers.SetTriggerOnly(Node);
        layers.SetMeets(Node, Default, true);
        layers.SetMeets(Node, Hazard, true);
        layers.IndexOf(Debris);
        layers.SetMeets(Debris, Player, false);
        layers.SetMeets(Debris, Hazard, false);
    }
}

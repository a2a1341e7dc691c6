namespace SnakeFlip.Engine.Physics.Tests;

/// <summary>A layer matrix shaped like a runner game's: solid layers that meet, and one trigger-only layer for leaves.</summary>
internal static class TestLayers
{
    public const string Default = CollisionLayers.Default;
    public const string Player = "Player";
    public const string Node = "Node";
    public const string Track = "Track";
    public const string Hazard = "Hazard";

    public static void Apply(CollisionLayers layers)
    {
        layers.IndexOf(Player);
        layers.IndexOf(Track);
        layers.IndexOf(Hazard);
        layers.SetTriggerOnly(Node);
        layers.SetMeets(Node, Default, true);
        layers.SetMeets(Node, Hazard, true);
    }
}

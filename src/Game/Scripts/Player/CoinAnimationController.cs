using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>Starts its coin's animation at a random point of the cycle, so coins placed together do not move in step.</summary>
public sealed class CoinAnimationController : Component
{
    /// <summary>The animator state every coin plays.</summary>
    public const string StateName = "CoinAnimation";

    protected override void OnFirstRun() =>
        SceneObject.GetComponent<Animator>()?.Play(StateName, -1, (float)World.Random.NextDouble());
}

namespace SnakeFlip.Engine.Tweening;

/// <summary>Reaches a world's tweens from anything that knows its world: <c>World.Tweens().Kill("id")</c>.</summary>
public static class WorldTweens
{
    /// <summary>The world's <see cref="TweenRunner"/>, made on first use.</summary>
    public static TweenRunner Tweens(this World world) => TweenRunner.Of(world);
}

using SnakeFlip.Engine;

namespace SnakeFlip.Game.Tests;

/// <summary>Runs a test's action in each physics step, where contacts and the snake's own step hook run.</summary>
internal sealed class StepProbe : Component
{
    public Action? Step;

    protected override void OnStep() => Step?.Invoke();
}

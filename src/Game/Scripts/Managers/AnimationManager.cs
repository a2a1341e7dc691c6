using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>Runs actions after a delay in game time. Every delayed step of the game goes through it.</summary>
public sealed class AnimationManager : QuillBehavior
{
    /// <summary>Runs <paramref name="callThis"/> at the first frame at least <paramref name="delayTime"/> seconds of game time later; at once (before returning) for a delay of 0 or less.</summary>
    /// <remarks>Calls are independent and cannot be cancelled; a null action just waits.</remarks>
    public void CallAfter(Action? callThis, float delayTime) => StartRoutine(_CallAfter(callThis, delayTime));

    protected override void OnCreated() => RootManager.animManager = this;

    protected override void OnFirstRun() => LoadManagers();

    private static IEnumerator<Wait?> _CallAfter(Action? callThis, float delayTime)
    {
        if (delayTime > 0)
        {
            yield return Wait.Seconds(delayTime);
        }
        callThis?.Invoke();
        yield return Wait.NextFrame;
    }
}

using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>Runs actions after a delay in game time. Every delayed step of the game goes through it.</summary>
public sealed class AnimationManager : QuillBehavior
{
    /// <summary>Runs <paramref name="callThis"/> at the first frame at least <paramref name="delayTime"/> seconds of game time later; at once (before returning) for a delay of 0 or less.</summary>
    /// <remarks>Calls are independent and cannot be cancelled; a null action just waits; a failing one is logged and the others still run.</remarks>
    public void CallAfter(Action? callThis, float delayTime) => StartRoutine(_CallAfter(callThis, delayTime));

    protected override void OnCreated() => RootManager.animManager = this;

    protected override void OnFirstRun() => LoadManagers();

#pragma warning disable IDE1006 // The design names this routine maker as written.
    private IEnumerator<Wait?> _CallAfter(Action? callThis, float delayTime)
    {
        if (delayTime > 0)
        {
            yield return Wait.Seconds(delayTime);
        }
        if (callThis is not null)
        {
            // Named by what was called, not by this routine: the log then says which timed call failed.
            try
            {
                callThis();
            }
            catch (Exception e)
            {
                World.Faults.Report(this, "timed call " + Faults.NameOf(callThis), e);
            }
        }
        yield return Wait.NextFrame;
    }
#pragma warning restore IDE1006
}

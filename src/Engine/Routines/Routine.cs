namespace SnakeFlip.Engine;

/// <summary>
/// A running iterator owned by a component. Stops when it ends, when stopped, when its owner is destroyed, or when a
/// step throws (the failure goes to <see cref="World.Faults"/>).
/// </summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait?> _steps;

    internal Routine(Component owner, IEnumerator<Wait?> steps)
    {
        Owner = owner;
        _steps = steps;
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    internal Wait? Pending { get; private set; }

    internal double ResumeAt { get; private set; }

    internal int ResumeFrame { get; private set; }

    public void Stop()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        // Runs the routine's pending finally blocks; one that fails is reported like a failing step.
        try
        {
            _steps.Dispose();
        }
        catch (Exception e)
        {
            Report(e);
        }
        Owner.ForgetRoutine(this);
    }

    /// <summary>Runs steps until the routine yields; records what it waits for.</summary>
    internal void Advance(Time time)
    {
        if (IsDone)
        {
            return;
        }
        if (Owner.IsDestroyed)
        {
            Stop();
            return;
        }
        bool more;
        try
        {
            more = _steps.MoveNext();
        }
        catch (Exception e)
        {
            // A failing step ends this routine only; the others due in the frame still run.
            Report(e);
            more = false;
        }
        if (!more)
        {
            Stop();
            return;
        }
        Pending = _steps.Current;
        switch (Pending?.Kind)
        {
            case null:
                ResumeFrame = time.FrameCount + 1;
                break;
            case WaitKind.GameSeconds:
                ResumeAt = time.GameTimeAsDouble + Pending.Duration;
                break;
            case WaitKind.RealSeconds:
                ResumeAt = time.RealTimeAsDouble + Pending.Duration;
                break;
            case WaitKind.Routine:
                break;
        }
    }

    private void Report(Exception e) => Owner.World.Faults.Report(Owner, "routine " + Faults.NameOfIterator(_steps), e);

    internal bool IsDue(Time time) => Pending?.Kind switch
    {
        null => time.FrameCount >= ResumeFrame,
        WaitKind.GameSeconds => time.GameTimeAsDouble >= ResumeAt - TimeEpsilon,
        WaitKind.RealSeconds => time.RealTimeAsDouble >= ResumeAt - TimeEpsilon,
        WaitKind.Routine => Pending.Other!.IsDone,
        _ => true,
    };

    // Delays often arrive as floats (0.1f is 0.1000000015): without slack a 0.1 s wait would miss the frame that lands on 0.1.
    internal const double TimeEpsilon = 1e-6;
}

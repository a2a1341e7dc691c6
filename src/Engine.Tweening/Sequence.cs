namespace SnakeFlip.Engine.Tweening;

/// <summary>
/// Tweens placed on one timeline and played as one. <see cref="Append"/> places a tween at the current end,
/// <see cref="Join"/> at the insertion point of the tween placed before it, <see cref="Insert"/> at a given
/// time. A tween's own delay shifts its start, and that shifted start becomes the insertion point for the tweens
/// joined after it. Delays, easing and loops of the placed tweens must be set before they are placed.
/// </summary>
/// <remarks>
/// Giving the sequence a delay (<see cref="TweenOptions.SetDelay{T}"/>) is <see cref="PrependInterval"/>:
/// an empty interval before everything placed so far that lengthens the sequence, is part of every loop, and
/// sets the insertion point back to 0. A sequence is linear unless given an easing; tweens are placed into it
/// before it first plays. On a restart loop the placed tweens go back to their start values, latest first.
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = [];
    private Entry[] _order = [];
    private bool _orderStale = true;
    private double _insertAt;
    private double _head;
    private long _pass;

    /// <summary>An empty sequence, playing from the next frame on (it ends at once if nothing is placed in it).</summary>
    public Sequence(World world)
        : base(TweenRunner.Of(world), null, null, 0f, Ease.Linear)
    {
    }

    /// <summary>Places <paramref name="tween"/> at the end of the timeline (plus its own delay).</summary>
    public Sequence Append(Tween tween)
    {
        var start = Duration + Check(tween).Delay;
        Place(tween, start);
        _insertAt = start;
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the insertion point of the tween placed before it (plus its own delay).</summary>
    public Sequence Join(Tween tween)
    {
        var start = _insertAt + Check(tween).Delay;
        Place(tween, start);
        _insertAt = start;
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/> seconds (plus its own delay).</summary>
    public Sequence Insert(float time, Tween tween)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(time);
        var start = time + Check(tween).Delay;
        Place(tween, start);
        _insertAt = start;
        return this;
    }

    /// <summary>Adds an empty interval at the end; a tween joined next starts with it.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        CheckNotPlaying();
        _insertAt = Duration;
        Duration += seconds;
        return this;
    }

    /// <summary>Puts an empty interval before everything placed so far and sets the insertion point back to 0.</summary>
    public Sequence PrependInterval(float seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        CheckNotPlaying();
        foreach (var e in _entries)
        {
            e.Start += seconds;
            e.End += seconds;
        }
        Duration += seconds;
        _insertAt = 0;
        _orderStale = true;
        return this;
    }

    internal override void ApplyDelay(float seconds)
    {
        PrependInterval(seconds);
        Delay += seconds;
    }

    internal override void SetTime(double time)
    {
        EnsureStarted();
        var (pass, local) = Split(time);
        var head = PassStart(pass) == 0 ? local : Duration - local;
        if (Ease != Ease.Linear && Duration > 0)
        {
            head = Easing.Evaluate(Ease, (float)(head / Duration)) * (double)Duration;
        }
        if (pass != _pass)
        {
            // Finish (or undo) the pass we were in before entering the next one.
            if (pass > _pass)
            {
                MoveHead(_head, PassEnd(_pass));
                _head = PassEnd(_pass);
                if (LoopKind == LoopKind.Restart)
                {
                    RewindEntries();
                    _head = 0;
                }
            }
            else
            {
                MoveHead(_head, PassStart(_pass));
                _head = PassStart(_pass);
                if (LoopKind == LoopKind.Restart)
                {
                    foreach (var e in _order)
                    {
                        e.Tween.SetTime(e.Tween.TotalTime);
                    }
                    _head = Duration;
                }
            }
            _pass = pass;
        }
        MoveHead(_head, head);
        _head = head;
    }

    internal override void RewindValues()
    {
        if (!HasStarted)
        {
            return;
        }
        RewindEntries();
        _head = 0;
        _pass = 0;
    }

    private protected override void Begin() => Sort();

    private protected override void Render(float eased)
    {
        // Sequences show their state through SetTime; there is no single value to render.
    }

    private double PassStart(long pass) => LoopKind == LoopKind.Yoyo && (pass & 1) == 1 ? Duration : 0;

    private double PassEnd(long pass) => LoopKind == LoopKind.Yoyo && (pass & 1) == 1 ? 0 : Duration;

    /// <summary>Moves the play head, showing each placed tween that the move covers, in timeline order.</summary>
    private void MoveHead(double from, double to)
    {
        if (to >= from)
        {
            foreach (var e in _order)
            {
                if (e.Start > to + Slack)
                {
                    break;
                }
                if (e.End < from - Slack)
                {
                    continue;
                }
                e.Tween.SetTime(Math.Clamp(to - e.Start, 0, e.Tween.TotalTime));
                if (!e.Done && to >= e.End - Slack)
                {
                    e.Done = true;
                    e.Tween.RunOnDone();
                    if (!IsAlive)
                    {
                        return;
                    }
                }
            }
            return;
        }
        for (var i = _order.Length - 1; i >= 0; i--)
        {
            var e = _order[i];
            if (e.Start > from + Slack || e.End < to - Slack || !e.Tween.HasStarted)
            {
                continue;
            }
            e.Tween.SetTime(Math.Clamp(to - e.Start, 0, e.Tween.TotalTime));
            if (to < e.End - Slack)
            {
                e.Done = false;
            }
        }
    }

    /// <summary>Back to the start values, latest tween first, so earlier tweens on the same value win.</summary>
    private void RewindEntries()
    {
        for (var i = _order.Length - 1; i >= 0; i--)
        {
            var e = _order[i];
            e.Tween.RewindValues();
            e.Done = false;
        }
    }

    private Tween Check(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckNotPlaying();
        if (ReferenceEquals(tween, this) || tween.Parent is not null)
        {
            throw new InvalidOperationException("A tween can be placed in one sequence only, once.");
        }
        if (!tween.IsAlive || tween.HasAdvanced)
        {
            throw new InvalidOperationException("Only a tween that has not played yet can be placed in a sequence.");
        }
        if (tween.Loops == Forever)
        {
            throw new ArgumentException("A tween that loops forever cannot be placed in a sequence.", nameof(tween));
        }
        return tween;
    }

    private void CheckNotPlaying()
    {
        if (HasAdvanced)
        {
            throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        }
    }

    private void Place(Tween tween, double start)
    {
        tween.Parent = this;
        Runner.NoteEnded(tween);
        var e = new Entry(tween, _entries.Count, start, start + tween.TotalTime);
        _entries.Add(e);
        Duration = (float)Math.Max(Duration, e.End);
        _orderStale = true;
    }

    private void Sort()
    {
        if (!_orderStale)
        {
            return;
        }
        _order = [.. _entries];
        // Stable: tweens that start together keep the order they were placed in.
        Array.Sort(_order, static (a, b) => a.Start != b.Start ? a.Start.CompareTo(b.Start) : a.Index.CompareTo(b.Index));
        _orderStale = false;
    }

    private sealed class Entry(Tween tween, int index, double start, double end)
    {
        public Tween Tween { get; } = tween;

        /// <summary>Placing order.</summary>
        public int Index { get; } = index;

        public double Start { get; set; } = start;

        public double End { get; set; } = end;

        /// <summary>Its completion action ran in the current pass.</summary>
        public bool Done { get; set; }
    }
}

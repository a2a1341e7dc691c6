using System.Runtime;

namespace SnakeFlip.Engine;

/// <summary>
/// Holds the collector off while a burst of long-lived objects is made in one go (tens of thousands of scene objects
/// in one frame): collections in the middle of such a burst copy the new objects while they are still being made,
/// and cost more than the one collection a no-GC region starts with. <c>using var burst = AllocationBurst.Begin(bytes)</c>;
/// a burst under <see cref="MinBytes"/>, one inside another, or one the runtime cannot reserve room for runs as it is.
/// </summary>
public readonly struct AllocationBurst : IDisposable
{
    /// <summary>Bursts smaller than this are left to the collector: its own pauses cost less than a region's start.</summary>
    public const long MinBytes = 16L << 20;

    // The most a region asks for: the runtime refuses a region larger than its ephemeral space anyway.
    private const long MaxBytes = 1L << 30;

    private readonly bool _region;

    private AllocationBurst(bool region) => _region = region;

    /// <summary>Whether this burst runs in a no-GC region.</summary>
    public bool IsHeld => _region;

    /// <summary>Starts a burst expected to allocate about <paramref name="bytes"/>.</summary>
    /// <param name="bytes">What the burst will allocate.</param>
    /// <param name="lightly">
    /// Only when the runtime can make room without a full blocking collection: a burst prepared over many frames
    /// rather than one that a single frame pays for anyway (the full collection would be a hitch of its own).
    /// </param>
    public static AllocationBurst Begin(long bytes, bool lightly = false)
    {
        if (bytes < MinBytes || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            return default;
        }
        try
        {
            return new AllocationBurst(GC.TryStartNoGCRegion(Math.Min(bytes, MaxBytes), disallowFullBlockingGC: lightly));
        }
        catch (ArgumentOutOfRangeException)
        {
            // More than the runtime can hold off for: the burst runs with the collector as usual.
            return default;
        }
        catch (InvalidOperationException)
        {
            // Another thread started a region meanwhile.
            return default;
        }
    }

    /// <summary>Ends the region, unless the burst outgrew it (the runtime then ended it with a collection).</summary>
    public void Dispose()
    {
        if (_region && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            try
            {
                GC.EndNoGCRegion();
            }
            catch (InvalidOperationException)
            {
                // Ended by the runtime between the look and the call.
            }
        }
    }
}

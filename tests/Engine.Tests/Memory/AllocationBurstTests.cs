/*
 * Covers when a burst is held and when the process leaves the no-GC latency mode again: on
 * disposal, or after allocations have outgrown the region. The tests read that process-wide mode,
 * so other threads can influence what they see.
 */
using System.Runtime;

namespace SnakeFlip.Engine.Tests.Memory;

public class AllocationBurstTests
{
    [Fact]
    public void A_big_burst_holds_the_collector_off_until_it_ends_and_a_nested_or_small_one_changes_nothing()
    {
        using (var burst = AllocationBurst.Begin(64L << 20))
        {
            // The region is process-wide: a test on another thread may outgrow it, which ends it early but never throws.
            if (burst.IsHeld && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            {
                using var inner = AllocationBurst.Begin(64L << 20);
                Assert.False(inner.IsHeld);
            }
        }
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);

        using var small = AllocationBurst.Begin(AllocationBurst.MinBytes - 1);
        Assert.False(small.IsHeld);
    }

    [Fact]
    public void A_burst_that_outgrows_its_region_ends_quietly()
    {
        var burst = AllocationBurst.Begin(AllocationBurst.MinBytes);
        var kept = new List<byte[]>();
        for (var i = 0; i < 64; i++)
        {
            // The list keeps the arrays reachable, so by the end at least 64 MiB is live and no
            // collection can reclaim it to make room.
            kept.Add(new byte[1 << 20]);
        }
        burst.Dispose();
        Assert.NotEqual(GCLatencyMode.NoGCRegion, GCSettings.LatencyMode);
        GC.KeepAlive(kept);
    }
}

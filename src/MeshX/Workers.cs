namespace SnakeFlip.MeshX;

/// <summary>
/// Runs a loop over [0, count) in chunks, on the calling thread or spread over worker threads. Chunks are cut by
/// count alone, and a body must write only the elements of its own chunk, so the result never depends on how many
/// threads ran it or in which order the chunks finished.
/// </summary>
internal readonly struct Workers
{
    /// <summary>Elements per chunk unless a test asks for smaller ones.</summary>
    /// <remarks>A loop of fewer than <see cref="MinimumChunks"/> chunks runs on the calling thread: waking workers
    /// costs more than it saves there.</remarks>
    public const int DefaultChunk = 16384;

    /// <summary>The fewest chunks worth spreading over threads.</summary>
    public const int MinimumChunks = 4;

    private readonly int _threads;
    private readonly int _chunk;

    public Workers(int maxThreads, int chunk = 0)
    {
        _threads = maxThreads <= 0 ? Environment.ProcessorCount : maxThreads;
        _chunk = chunk > 0 ? chunk : DefaultChunk;
    }

    /// <summary>True when a loop over <paramref name="count"/> elements runs on more than one thread.</summary>
    public bool Spreads(int count) => _threads > 1 && ChunkCount(count) >= MinimumChunks;

    /// <summary>The number of chunks a loop over <paramref name="count"/> elements is cut into.</summary>
    public int ChunkCount(int count) => Math.Max(1, (count + _chunk - 1) / _chunk);

    /// <summary>Calls <paramref name="body"/> with (chunk number, first element, end) for every chunk.</summary>
    public void ForChunks(int count, Action<int, int, int> body)
    {
        var chunks = ChunkCount(count);
        var chunk = _chunk;
        if (!Spreads(count))
        {
            for (var k = 0; k < chunks; k++)
            {
                body(k, Math.Min(count, k * chunk), Math.Min(count, (k + 1) * chunk));
            }
            return;
        }
        Parallel.For(0, chunks, new ParallelOptions { MaxDegreeOfParallelism = _threads }, k =>
            body(k, Math.Min(count, k * chunk), Math.Min(count, (k + 1) * chunk)));
    }

    /// <summary>Calls <paramref name="body"/> with (first element, end) for every chunk.</summary>
    public void For(int count, Action<int, int> body) => ForChunks(count, (_, start, end) => body(start, end));
}

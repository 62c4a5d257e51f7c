namespace Tornvik.Link.Streams;

/// <summary>
/// The frames a reader thread has cut from one socket's stream, waiting for the main thread. Holds
/// at most <see cref="Capacity"/>; past that the oldest go, so a peer that sends faster than the
/// program reads costs bounded memory and the engine still gets the newest readings.
/// </summary>
/// <remarks>Thread-safe: one reader adds while the main thread takes.</remarks>
public sealed class BoundedFrameQueue
{
    private readonly Queue<(int Generation, string Text)> _frames = new();
    private readonly Lock _gate = new();
    private long _dropped;

    public BoundedFrameQueue(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        Capacity = capacity;
    }

    public int Capacity { get; }

    /// <summary>Frames dropped to make room, since the queue was made.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    public int Count
    {
        get
        {
            lock (_gate)
            {
                return _frames.Count;
            }
        }
    }

    /// <summary>Adds a frame of the connection numbered <paramref name="generation"/>; a full queue drops its oldest frame first.</summary>
    public void Add(int generation, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        lock (_gate)
        {
            if (_frames.Count == Capacity)
            {
                _frames.Dequeue();
                Interlocked.Increment(ref _dropped);
            }

            _frames.Enqueue((generation, text));
        }
    }

    /// <summary>Takes the oldest frame; false when there is none.</summary>
    public bool TryTake(out int generation, out string text)
    {
        lock (_gate)
        {
            if (_frames.TryDequeue(out var f))
            {
                (generation, text) = f;
                return true;
            }
        }

        generation = 0;
        text = "";
        return false;
    }

    /// <summary>Forgets every waiting frame (not counted as dropped).</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _frames.Clear();
        }
    }
}

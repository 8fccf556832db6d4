namespace Engine.Audio;

/// <summary>
/// The little buffer between the mixer (main thread, one block per frame) and the sound card (its own
/// thread, asking for samples at its own pace). Reading waits until <see cref="StartLevel"/> samples are
/// queued, so a late frame does not starve the card at once; after running dry it waits again. Samples
/// beyond <see cref="Capacity"/> push out the oldest, so the delay never grows when frames come faster
/// than the card plays. Missing samples are silence.
/// </summary>
public sealed class SampleQueue
{
    private readonly object _gate = new();
    private readonly float[] _ring;
    private int _head;
    private int _count;
    private bool _flowing;

    public SampleQueue(int startLevel, int capacity)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity));
        if (startLevel < 0 || startLevel > capacity) throw new ArgumentOutOfRangeException(nameof(startLevel));
        StartLevel = startLevel;
        Capacity = capacity;
        _ring = new float[capacity];
    }

    public int StartLevel { get; }

    public int Capacity { get; }

    public int Count
    {
        get { lock (_gate) return _count; }
    }

    /// <summary>Times the card asked for more than was queued.</summary>
    public long Underruns { get; private set; }

    /// <summary>Samples pushed out unplayed because the queue was full.</summary>
    public long Dropped { get; private set; }

    public void Write(ReadOnlySpan<float> samples)
    {
        lock (_gate)
        {
            if (samples.Length > Capacity)
            {
                Dropped += samples.Length - Capacity;
                samples = samples[^Capacity..];
            }
            int overflow = _count + samples.Length - Capacity;
            if (overflow > 0)
            {
                _head = (_head + overflow) % Capacity;
                _count -= overflow;
                Dropped += overflow;
            }
            int tail = (_head + _count) % Capacity;
            int first = Math.Min(samples.Length, Capacity - tail);
            samples[..first].CopyTo(_ring.AsSpan(tail));
            samples[first..].CopyTo(_ring);
            _count += samples.Length;
        }
    }

    /// <summary>Fills <paramref name="into"/> with queued samples, silence where there are none; answers how many were real.</summary>
    public int Read(Span<float> into)
    {
        lock (_gate)
        {
            if (!_flowing && _count < Math.Max(1, StartLevel))
            {
                into.Clear();
                return 0;
            }
            _flowing = true;
            int n = Math.Min(into.Length, _count);
            int first = Math.Min(n, Capacity - _head);
            _ring.AsSpan(_head, first).CopyTo(into);
            _ring.AsSpan(0, n - first).CopyTo(into[first..]);
            _head = (_head + n) % Capacity;
            _count -= n;
            if (n < into.Length)
            {
                into[n..].Clear();
                Underruns++;
                _flowing = false;
            }
            return n;
        }
    }
}

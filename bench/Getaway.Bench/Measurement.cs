/*
 * Gathers one time sample per Begin and End pair; the start readings sit in fields, so pairs on
 * one instance must not nest, and both calls must come from one thread.
 */
using System.Diagnostics;

namespace Getaway.Bench;

/// <summary>Times repeated work with a stopwatch and counts the managed bytes it allocates on this thread.</summary>
internal sealed class Measurement
{
    private readonly List<double> _milliseconds = new();
    private long _bytes;
    private long _startBytes;
    private long _startTicks;

    public int Count => _milliseconds.Count;

    public int RunsThatAllocated { get; private set; }

    public void Begin()
    {
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        // The clock is read last in Begin and first here, which keeps the allocation counter's own
        // cost out of the time.
        long ticks = Stopwatch.GetTimestamp() - _startTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        _bytes += bytes;
        if (bytes > 0) RunsThatAllocated++;
        _milliseconds.Add(ticks * 1000.0 / Stopwatch.Frequency);
    }

    public double MeanMilliseconds => _milliseconds.Average();

    public double Percentile(double p)
    {
        var sorted = _milliseconds.OrderBy(v => v).ToList();
        // Nearest rank: 4 samples at p 0.5 give index 1.
        return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
    }

    public double BytesPerRun => Count == 0 ? 0 : (double)_bytes / Count;
}

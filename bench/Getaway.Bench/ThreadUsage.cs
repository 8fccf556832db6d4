using System.Runtime.InteropServices;

namespace Getaway.Bench;

/// <summary>
/// What the calling thread has used so far, from the kernel: its processor time, the page faults it took,
/// and how often it gave up the core (waiting for something) or had it taken away (the machine's load). A
/// frame's wall time beside these says whether the frame worked, waited or was pushed off its core.
/// </summary>
internal readonly record struct ThreadUsage(double CpuMilliseconds, long MinorFaults, long MajorFaults, long Waits, long Preemptions)
{
    private const int ThreadOnly = 1;
    private const int ThreadCpuClock = 3;

    public static ThreadUsage Now()
    {
        if (!OperatingSystem.IsLinux()) return default;
        getrusage(ThreadOnly, out var usage);
        clock_gettime(ThreadCpuClock, out var cpu);
        return new ThreadUsage(cpu.Seconds * 1000.0 + cpu.Nanoseconds / 1e6, usage.MinorFaults, usage.MajorFaults, usage.VoluntarySwitches, usage.InvoluntarySwitches);
    }

    public static ThreadUsage operator -(ThreadUsage a, ThreadUsage b) =>
        new(a.CpuMilliseconds - b.CpuMilliseconds, a.MinorFaults - b.MinorFaults, a.MajorFaults - b.MajorFaults, a.Waits - b.Waits, a.Preemptions - b.Preemptions);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    // struct rusage on 64-bit Linux: two timevals, then fourteen longs.
    [StructLayout(LayoutKind.Sequential)]
    private struct ResourceUsage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds;
        public long MaxResident, SharedText, UnsharedData, UnsharedStack;
        public long MinorFaults, MajorFaults, Swaps, BlockReads, BlockWrites, MessagesSent, MessagesReceived, Signals;
        public long VoluntarySwitches, InvoluntarySwitches;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int getrusage(int who, out ResourceUsage usage);

    [DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, out TimeSpec time);
}

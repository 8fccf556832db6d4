using System.Net.NetworkInformation;
using Engine.Platform;

namespace Engine.Desktop;

/// <summary>
/// Whether the machine has a network, as the operating system sees it: a network interface other than
/// loopback or a tunnel is up. The answer is refreshed off the frame, when the system reports a change of
/// network or address and otherwise every few seconds, so reading it never costs the frame anything.
/// </summary>
public sealed class DesktopReachability : INetworkReachability, IDisposable
{
    public static readonly TimeSpan DefaultProbeInterval = TimeSpan.FromSeconds(5);

    private readonly Func<bool> _probe;
    private readonly Timer? _timer;
    private volatile bool _reachable;
    private int _disposed;

    /// <summary>Asks the operating system now, then on its change notices and every <see cref="DefaultProbeInterval"/>.</summary>
    public DesktopReachability()
        : this(NetworkInterface.GetIsNetworkAvailable, DefaultProbeInterval)
    {
        try
        {
            NetworkChange.NetworkAvailabilityChanged += OnAvailabilityChanged;
            NetworkChange.NetworkAddressChanged += OnAddressChanged;
        }
        catch (NetworkInformationException)
        {
            // No change notices here (a sandbox without them): the timer alone keeps the answer fresh.
        }
    }

    /// <param name="probe">The question asked each time; an interval of zero or less asks only on <see cref="Refresh"/>.</param>
    public DesktopReachability(Func<bool> probe, TimeSpan interval)
    {
        _probe = probe;
        Refresh();
        if (interval > TimeSpan.Zero) _timer = new Timer(_ => Refresh(), null, interval, interval);
    }

    public bool IsReachable => _reachable;

    /// <summary>Asks again. A probe that fails counts as no network: nothing could be reached through it either.</summary>
    public void Refresh()
    {
        bool reachable;
        try
        {
            reachable = _probe();
        }
        catch (NetworkInformationException)
        {
            reachable = false;
        }
        catch (PlatformNotSupportedException)
        {
            reachable = false;
        }
        _reachable = reachable;
    }

    private void OnAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e) => Refresh();

    private void OnAddressChanged(object? sender, EventArgs e) => Refresh();

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        NetworkChange.NetworkAvailabilityChanged -= OnAvailabilityChanged;
        NetworkChange.NetworkAddressChanged -= OnAddressChanged;
        _timer?.Dispose();
    }
}

namespace Engine.Platform;

/// <summary>The game's view of whether the network is up. Read on the main thread; answering never blocks.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}

/// <summary>Reachability that is whatever it was last set to: headless runs, tests and a forced offline start.</summary>
public sealed class SettableReachability : INetworkReachability
{
    public SettableReachability(bool reachable = true) => IsReachable = reachable;

    public bool IsReachable { get; set; }
}

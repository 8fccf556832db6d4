namespace Engine.Platform;

/// <summary>Whether the platform says the network can be reached.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}

/// <summary>Reachability that code sets: reachable until told otherwise.</summary>
public sealed class SettableReachability : INetworkReachability
{
    public bool IsReachable { get; set; } = true;
}

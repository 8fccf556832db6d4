namespace Engine.Platform;

/// <summary>Makes a synchronization context the calling thread's current one until disposed, then restores the previous.</summary>
internal readonly struct ContextSwitch : IDisposable
{
    private readonly SynchronizationContext? _previous;

    public ContextSwitch(SynchronizationContext? context)
    {
        _previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
    }

    public void Dispose() => SynchronizationContext.SetSynchronizationContext(_previous);
}

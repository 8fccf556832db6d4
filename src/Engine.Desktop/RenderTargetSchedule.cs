using EngineTexture = Engine.Graphics.Texture;

namespace Engine.Desktop;

/// <summary>
/// When the window draws and frees the GPU copies of render targets, kept apart from the GPU so it can be
/// checked headless. A target's view is drawn the first time its camera is seen, then only while its
/// picture was shown in the frame before (a stage nobody looks at costs nothing); a target whose camera has
/// gone unseen for <see cref="FramesKeptWithoutCamera"/> frames (its scene unloaded) is let go.
/// </summary>
/// <typeparam name="T">What the window keeps per target (its GPU pictures).</typeparam>
public sealed class RenderTargetSchedule<T>
    where T : class
{
    public const int FramesKeptWithoutCamera = 120;

    private readonly Dictionary<EngineTexture, Entry> _entries = new();
    private readonly Func<EngineTexture, T> _make;
    private readonly List<EngineTexture> _stale = new();

    public RenderTargetSchedule(Func<EngineTexture, T> make) => _make = make;

    public long Frame { get; private set; }

    public int Count => _entries.Count;

    public IEnumerable<T> All => _entries.Values.Select(e => e.Value);

    public void BeginFrame() => Frame++;

    /// <summary>A camera targets <paramref name="texture"/> this frame: whether its view must be drawn, and into what.</summary>
    public bool ShouldDraw(EngineTexture texture, out T value)
    {
        var entry = EntryFor(texture);
        entry.CameraSeen = Frame;
        value = entry.Value;
        if (entry.Drawn && Frame - entry.LastShown > 1) return false;
        entry.Drawn = true;
        return true;
    }

    /// <summary>The picture of <paramref name="texture"/> is shown this frame; made, empty, on first sight.</summary>
    public T Shown(EngineTexture texture)
    {
        var entry = EntryFor(texture);
        entry.LastShown = Frame;
        return entry.Value;
    }

    /// <summary>Takes out the targets whose camera has been gone too long and hands each to <paramref name="release"/>.</summary>
    public void ReleaseStale(Action<T> release)
    {
        foreach (var (texture, entry) in _entries)
        {
            if (Frame - entry.CameraSeen > FramesKeptWithoutCamera) _stale.Add(texture);
        }
        foreach (var texture in _stale)
        {
            _entries.Remove(texture, out var entry);
            release(entry!.Value);
        }
        _stale.Clear();
    }

    public void Clear() => _entries.Clear();

    private Entry EntryFor(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry)) return entry;
        entry = new Entry(_make(texture)) { CameraSeen = Frame };
        _entries[texture] = entry;
        return entry;
    }

    private sealed class Entry(T value)
    {
        public T Value { get; } = value;

        public long CameraSeen { get; set; }

        public long LastShown { get; set; }

        public bool Drawn { get; set; }
    }
}

namespace Engine.Input;

/// <summary>
/// The keys pressed since the last frame, gathered from a device's queue of key presses (codes of the device's
/// own, 0 when the queue is empty), so that a key pressed and released again within one frame is not lost.
/// </summary>
public sealed class PressedKeys
{
    /// <summary>More presses than this in one frame are a stuck queue, not a player.</summary>
    public const int MaxPerFrame = 64;

    private readonly Dictionary<int, Key> _byCode = new();
    private readonly HashSet<Key> _pressed = new();

    /// <summary>Each key with the device's code for it.</summary>
    public PressedKeys(IEnumerable<(Key Key, int Code)> map)
    {
        foreach (var (key, code) in map) _byCode[code] = key;
    }

    /// <summary>Forgets the last frame's presses and takes every press still queued.</summary>
    public void Drain(Func<int> next)
    {
        _pressed.Clear();
        for (int i = 0; i < MaxPerFrame; i++)
        {
            int code = next();
            if (code == 0) break;
            if (_byCode.TryGetValue(code, out var key)) _pressed.Add(key);
        }
    }

    public bool Contains(Key key) => _pressed.Contains(key);
}

namespace Engine.Rendering;

/// <summary>
/// The particle lists of destroyed systems, kept for the systems made after them: a cop's sparks, smoke and
/// explosion take the room the last wrecked cop's left instead of new arrays. One per runtime; a list comes
/// back empty and goes out to the system whose expected peak it holds most closely.
/// </summary>
internal sealed class ParticleBuffers
{
    private readonly List<List<Particle>> _free = new();
    // Lists promised to copies a pool built ahead in the scene named here. A new scene's promises are met by the
    // lists the last one gave back first: a scene that builds ahead must not add room to what is kept at every load.
    private int _promised;
    private Core.Scene? _promisedIn;

    public static ParticleBuffers Of(Core.Runtime runtime) => runtime.GetService(static _ => new ParticleBuffers());

    /// <summary>The list a destroyed system shows from then on: always empty, as a retired system lets out nothing.</summary>
    public List<Particle> Retired { get; } = new();

    /// <summary>Lists waiting for a system.</summary>
    public int FreeCount => _free.Count;

    /// <summary>An empty list with room for at least <paramref name="capacity"/> particles.</summary>
    public List<Particle> Rent(int capacity)
    {
        int best = -1;
        for (int i = 0; i < _free.Count; i++)
        {
            int room = _free[i].Capacity;
            if (room >= capacity && (best < 0 || room < _free[best].Capacity)) best = i;
        }
        if (_promised > 0) _promised--;
        if (best < 0) return new List<Particle>(capacity);
        var list = _free[best];
        _free[best] = _free[^1];
        _free.RemoveAt(_free.Count - 1);
        return list;
    }

    /// <summary>
    /// Keeps a list of at least <paramref name="capacity"/> for a copy built ahead in <paramref name="scene"/>,
    /// made only when the lists already kept and not promised are too few or too small.
    /// </summary>
    public void Promise(int capacity, Core.Scene? scene)
    {
        if (!ReferenceEquals(scene, _promisedIn))
        {
            _promisedIn = scene;
            _promised = 0;
        }
        if (SpareFor(capacity) <= _promised) _free.Add(new List<Particle>(capacity));
        _promised++;
    }

    private int SpareFor(int capacity)
    {
        int count = 0;
        for (int i = 0; i < _free.Count; i++)
        {
            if (_free[i].Capacity >= capacity) count++;
        }
        return count;
    }

    /// <summary>Takes a list back; the particles of its last system go with the clearing.</summary>
    public void Return(List<Particle> list)
    {
        list.Clear();
        _free.Add(list);
    }
}

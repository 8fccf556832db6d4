namespace Engine.Rendering;

/// <summary>
/// The particle lists of destroyed systems, kept for the systems made after them: a cop's sparks, smoke and
/// explosion take the room the last wrecked cop's left instead of new arrays. One per runtime; a list comes
/// back empty and goes out to the system whose expected peak it holds most closely.
/// </summary>
internal sealed class ParticleBuffers
{
    private readonly List<List<Particle>> _free = new();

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
        if (best < 0) return new List<Particle>(capacity);
        var list = _free[best];
        _free[best] = _free[^1];
        _free.RemoveAt(_free.Count - 1);
        return list;
    }

    /// <summary>Takes a list back; the particles of its last system go with the clearing.</summary>
    public void Return(List<Particle> list)
    {
        list.Clear();
        _free.Add(list);
    }
}

namespace Engine.Physics;

/// <summary>
/// The collider pairs that overlapped in the last step and in this one, to tell new overlaps from lasting
/// ones and to list those that ended. Lists keep the order of the reports, so what follows is deterministic.
/// </summary>
internal sealed class OverlapPairs
{
    private List<(Collider A, Collider B)> _previous = new();
    private List<(Collider A, Collider B)> _current = new();
    private HashSet<(Collider A, Collider B)> _previousSet = new();
    private HashSet<(Collider A, Collider B)> _currentSet = new();

    public int Count => _previous.Count;

    /// <summary>Records an overlap of this step; true when it did not overlap in the last one.</summary>
    public bool Report(Collider a, Collider b)
    {
        if (_currentSet.Add((a, b))) _current.Add((a, b));
        return !_previousSet.Contains((a, b));
    }

    /// <summary>Closes the step: pairs of the last step that were not reported again go to <paramref name="ended"/>.</summary>
    public void EndStep(List<(Collider A, Collider B)> ended)
    {
        foreach (var pair in _previous)
        {
            if (!_currentSet.Contains(pair)) ended.Add(pair);
        }
        (_previous, _current) = (_current, _previous);
        (_previousSet, _currentSet) = (_currentSet, _previousSet);
        _current.Clear();
        _currentSet.Clear();
    }

    /// <summary>Drops every pair of <paramref name="collider"/> (between steps) and lists them in <paramref name="ended"/>.</summary>
    public void Forget(Collider collider, List<(Collider A, Collider B)> ended)
    {
        int kept = 0;
        for (int i = 0; i < _previous.Count; i++)
        {
            var pair = _previous[i];
            if (pair.A == collider || pair.B == collider)
            {
                ended.Add(pair);
                _previousSet.Remove(pair);
            }
            else
            {
                _previous[kept++] = pair;
            }
        }
        _previous.RemoveRange(kept, _previous.Count - kept);
    }
}

namespace Engine.Core;

/// <summary>
/// The components one of the frame's passes calls, in the order they woke (<see cref="Component.WakeOrder"/>):
/// the update pass keeps only those that have an Update, so a level's hundreds of idle objects cost it
/// nothing. A pass walks a copy of the members as they stood when it began (added or destroyed ones take
/// effect in the next pass). A member may rest from the pass while its call would do nothing
/// (<see cref="Rest"/>); one that comes back during a pass, after the pass's place, is called in that pass,
/// where it stands in the order, as it would have been had it never left.
/// </summary>
internal sealed class PassList
{
    public const byte AllBit = 1, UpdateBit = 2, LateUpdateBit = 4;

    private readonly List<Component> _members = new();
    private readonly bool _restable;
    // This list's mark in Component.PassLists.
    private readonly byte _bit;
    private readonly Predicate<Component> _leaves;
    private Component[] _copy = Array.Empty<Component>();
    private int _copyCount;
    // Members to drop (destroyed or resting); and the copy, which lags the members until the next walk.
    private bool _changed = true;
    private bool _copyStale = true;
    // Walks of the copy under way: a copy taken inside one is a new array, never the kept one.
    private int _walking;
    private Walk? _current;
    private Walk? _spareWalk;
    // Members alive, resting ones included: the lists are kept this large, so a member coming back from rest
    // in a frame that made nothing makes them grow neither.
    private int _alive;

    /// <param name="bit">This list's mark in each member's <see cref="Component.PassLists"/>.</param>
    /// <param name="restable">Whether members may rest and come back (the update pass).</param>
    public PassList(byte bit, bool restable)
    {
        _bit = bit;
        _restable = restable;
        _leaves = Leaves;
    }

    private bool Leaves(Component c)
    {
        if (!c.IsDestroyed && !(_restable && c.RestingFromUpdates)) return false;
        c.PassLists &= (byte)~_bit;
        return true;
    }

    private bool IsMember(Component c) => (c.PassLists & _bit) != 0;

    /// <summary>The members, destroyed ones included until the next pass drops them.</summary>
    public List<Component> Members => _members;

    /// <summary>Members resting or destroyed are dropped when the next pass begins.</summary>
    public void Changed() => _changed = true;

    /// <summary>A member was destroyed (resting or not).</summary>
    public void Gone()
    {
        _alive--;
        _changed = true;
    }

    /// <summary>A component that just woke: it goes last, as it woke after every member.</summary>
    public void Add(Component c)
    {
        _alive++;
        if (_restable) _members.EnsureCapacity(_alive);
        // A pooled copy destroyed and taken again before a pass dropped it: its old place goes.
        if (IsMember(c)) _members.Remove(c);
        _members.Add(c);
        c.PassLists |= _bit;
        _changed = true;
    }

    /// <summary>Leaves the pass from the next one on, until <see cref="Resume"/>.</summary>
    public void Rest(Component c)
    {
        if (c.RestingFromUpdates || c.IsDestroyed) return;
        c.RestingFromUpdates = true;
        _changed = true;
    }

    /// <summary>Comes back to its place in the order, and into a pass under way if the pass has not reached it.</summary>
    public void Resume(Component c)
    {
        if (!c.RestingFromUpdates) return;
        c.RestingFromUpdates = false;
        if (c.IsDestroyed || IsMember(c)) return;
        c.PassLists |= _bit;
        int at = IndexFor(_members, _members.Count, c.WakeOrder);
        _members.Insert(at, c);
        _changed = true;
        _current?.Join(c);
    }

    /// <summary>Starts a walk over the members as they stand now; <see cref="End"/> it when done.</summary>
    public Walk Begin()
    {
        TakeCopy();
        var walk = _spareWalk ?? new Walk();
        _spareWalk = null;
        walk.Start(_copy, _copyCount, _current, _restable ? _alive : 0);
        _current = walk;
        _walking++;
        return walk;
    }

    public void End(Walk walk)
    {
        _walking--;
        _current = walk.Outer;
        walk.Finish();
        _spareWalk = walk;
    }

    /// <summary>Drops the destroyed (and resting) members now, as a pass would, without walking them.</summary>
    public void Prune()
    {
        if (!_changed) return;
        _members.RemoveAll(_leaves);
        _changed = false;
        _copyStale = true;
    }

    private void TakeCopy()
    {
        Prune();
        if (!_copyStale) return;
        int count = _members.Count;
        int room = _restable ? Math.Max(count, _alive) : count;
        if (_walking > 0 || _copy.Length < room)
        {
            _copy = new Component[_walking > 0 ? count : Math.Max(room, _copy.Length * 2)];
        }
        else if (count < _copyCount)
        {
            Array.Clear(_copy, count, _copyCount - count);
        }
        _members.CopyTo(_copy);
        _copyCount = count;
        _copyStale = false;
    }

    /// <summary>The first index in the first <paramref name="count"/> items whose wake order is above <paramref name="order"/>.</summary>
    private static int IndexFor(List<Component> items, int count, long order)
    {
        int low = 0, high = count;
        while (low < high)
        {
            int mid = (low + high) >> 1;
            if (items[mid].WakeOrder <= order) low = mid + 1;
            else high = mid;
        }
        return low;
    }

    /// <summary>One pass's walk: its copy of the members, and those that came back during it ahead of its place.</summary>
    internal sealed class Walk
    {
        private readonly List<Component> _joined = new();
        private Component[] _items = Array.Empty<Component>();
        private int _count;
        private int _next;
        private int _nextJoined;
        private long _place = long.MinValue;

        internal Walk? Outer { get; private set; }

        internal void Start(Component[] items, int count, Walk? outer, int mayJoin)
        {
            _joined.EnsureCapacity(mayJoin);
            _items = items;
            _count = count;
            _next = 0;
            _nextJoined = 0;
            _place = long.MinValue;
            Outer = outer;
        }

        internal void Finish()
        {
            _items = Array.Empty<Component>();
            _joined.Clear();
            Outer = null;
        }

        /// <summary>The next component in wake order, from the copy or from those that came back.</summary>
        public bool Next(out Component c)
        {
            bool fromCopy = _next < _count;
            bool fromJoined = _nextJoined < _joined.Count;
            if (!fromCopy && !fromJoined)
            {
                c = null!;
                return false;
            }
            if (fromCopy && (!fromJoined || _items[_next].WakeOrder < _joined[_nextJoined].WakeOrder)) c = _items[_next++];
            else c = _joined[_nextJoined++];
            _place = c.WakeOrder;
            return true;
        }

        /// <summary>A member that came back while this walk runs: it is called in it if the walk has not passed its place.</summary>
        internal void Join(Component c)
        {
            if (c.WakeOrder <= _place) return;
            int at = _nextJoined;
            while (at < _joined.Count && _joined[at].WakeOrder < c.WakeOrder) at++;
            _joined.Insert(at, c);
        }
    }
}

namespace Engine.Core;

/// <summary>
/// Runs the component calls at the fixed points of the frame and commits created and destroyed objects.
/// Per-frame lists are iterated over snapshots, so components added or removed during a call take effect
/// in the next pass, never in the middle of one.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly List<Component> _live = new();
    private readonly List<Component> _startQueue = new();
    private readonly Queue<SceneObject> _destroyQueue = new();
    private readonly Queue<Component> _componentDestroyQueue = new();
    private readonly List<(double Due, SceneObject Target, int Life)> _delayed = new();
    private Component[] _snapshot = Array.Empty<Component>();
    private int _snapshotCount;
    // Passes iterating the snapshot right now: a snapshot taken inside one is a new array, never the kept one.
    private int _passesRunning;
    private readonly ListRental<SceneObject> _hierarchies = new();
    private readonly ListRental<Component> _componentCopies = new();

    /// <summary>Lists for copies of a list that the calls made while walking it may change.</summary>
    internal ListRental<Component> ComponentCopies => _componentCopies;

    internal ListRental<Transform> ChildCopies { get; } = new();

    private int _nextOrder;
    private bool _liveChanged = true;

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    public int LiveCount => _live.Count;

    public IReadOnlyList<Component> Live => _live;

    /// <summary>Components added so far, live or not.</summary>
    public long AddedCount => _nextOrder;

    /// <summary>Objects destroyed so far (each hierarchy counts once).</summary>
    public long DestroyCount { get; private set; }

    public void Added(Component c)
    {
        c.Order = _nextOrder++;
        if (c.SceneObject.ActiveInHierarchy) Activated(c);
    }

    /// <summary>A new creation order for a component of a pooled copy taken again, as a fresh build would give it.</summary>
    public void Renumber(Component c) => c.Order = _nextOrder++;

    /// <summary>Gives back the creation orders handed out since <paramref name="count"/> (a prototype built aside).</summary>
    public void RewindOrders(long count) => _nextOrder = (int)count;

    /// <summary>A component of a parked copy still waiting for its first-frame call of its last life: it waits no more.</summary>
    public void ForgetQueuedStart(Component c)
    {
        if (!c.StartQueued) return;
        c.StartQueued = false;
        _startQueue.Remove(c);
    }

    public void Activated(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            _live.Add(c);
            _liveChanged = true;
            Call(c, CallKind.Awake);
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnableCalled) Enable(c);
    }

    public void Deactivated(Component c)
    {
        if (c.EnableCalled) Disable(c);
    }

    public void EnabledChanged(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy || !c.Awoken) return;
        if (c.Enabled && !c.EnableCalled) Enable(c);
        else if (!c.Enabled && c.EnableCalled) Disable(c);
    }

    private void Enable(Component c)
    {
        c.EnableCalled = true;
        Call(c, CallKind.OnEnable);
        if (!c.Started && !c.StartQueued && !c.IsDestroyed)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    private void Disable(Component c)
    {
        c.EnableCalled = false;
        c.StopAllSequences();
        Call(c, CallKind.OnDisable);
    }

    /// <summary>First-frame calls of every component enabled since the last pass, in the order they were enabled.</summary>
    public void RunStarts()
    {
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Call(c, CallKind.Start);
        }
        _startQueue.Clear();
    }

    public void RunUpdates() => RunPass(CallKind.Update);

    public void RunLateUpdates() => RunPass(CallKind.LateUpdate);

    private void RunPass(CallKind kind)
    {
        var (snapshot, count) = Snapshot();
        _passesRunning++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = snapshot[i];
                bool wants = kind == CallKind.Update ? c.Hooks.Update : c.Hooks.LateUpdate;
                if (!wants || !c.Started || !c.IsActiveAndEnabled) continue;
                Call(c, kind);
            }
        }
        finally { _passesRunning--; }
    }

    /// <summary>Sends an application event to every live component.</summary>
    public void Broadcast(Action<Component> call, string what)
    {
        var (snapshot, count) = Snapshot();
        _passesRunning++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var c = snapshot[i];
                if (c.IsDestroyed) continue;
                try { call(c); }
                catch (Exception e) { LogFailure(c, what, e); }
            }
        }
        finally { _passesRunning--; }
    }

    /// <summary>
    /// The live components as they stood when the list last changed. Copied into a kept array, so that a
    /// spawn or a destroy costs no new array of every component; only a change seen in the middle of a pass
    /// gets a new one, as the pass is still reading the kept one.
    /// </summary>
    private (Component[] Items, int Count) Snapshot()
    {
        if (_liveChanged)
        {
            _live.RemoveAll(c => c.IsDestroyed);
            int count = _live.Count;
            if (_passesRunning > 0 || _snapshot.Length < count)
            {
                _snapshot = new Component[_passesRunning > 0 ? count : Math.Max(count, _snapshot.Length * 2)];
            }
            else if (count < _snapshotCount)
            {
                Array.Clear(_snapshot, count, _snapshotCount - count);
            }
            _live.CopyTo(_snapshot);
            _snapshotCount = count;
            _liveChanged = false;
        }
        return (_snapshot, _snapshotCount);
    }

    public void Destroy(SceneObject obj, float delaySeconds)
    {
        if (obj.IsDestroyed) return;
        if (delaySeconds > 0f)
        {
            _delayed.Add((_runtime.Time.TimeSinceStart + delaySeconds, obj, obj.Life));
            return;
        }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        _destroyQueue.Enqueue(obj);
    }

    public void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        _componentDestroyQueue.Enqueue(c);
    }

    /// <summary>Commits the destroys of this frame: delayed ones that are due, then those asked for during it.</summary>
    public void RunDeferredDestroys()
    {
        if (_delayed.Count > 0)
        {
            double now = _runtime.Time.TimeSinceStart;
            for (int i = 0; i < _delayed.Count; i++)
            {
                if (_delayed[i].Due > now + 1e-9) continue;
                // A pooled object that was given back and taken again since is another life: it stays.
                if (_delayed[i].Target.Life == _delayed[i].Life) Destroy(_delayed[i].Target, 0f);
                _delayed.RemoveAt(i--);
            }
        }
        // Destroying can ask for more destroys (a component's OnDestroy); those run in this pass too.
        while (_componentDestroyQueue.Count > 0) DestroyNow(_componentDestroyQueue.Dequeue());
        while (_destroyQueue.Count > 0) DestroyNow(_destroyQueue.Dequeue());
    }

    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        DestroyCount++;
        // Rented lists: an OnDestroy may destroy another hierarchy at once, which rents its own.
        var all = _hierarchies.Rent();
        obj.CollectHierarchy(all);
        var components = _componentCopies.Rent();
        foreach (var o in all)
        {
            components.Clear();
            components.AddRange(o.Components);
            foreach (var c in components)
            {
                if (c.EnableCalled) Disable(c);
            }
        }
        foreach (var o in all)
        {
            components.Clear();
            components.AddRange(o.Components);
            foreach (var c in components) Finish(c);
            o.IsDestroyed = true;
            _runtime.Index.Destroyed(o);
        }
        _componentCopies.Return(components);
        var parent = obj.Transform.Parent;
        if (parent != null)
        {
            parent.RemoveChildForDestroy(obj.Transform);
            obj.Transform.ClearParentForDestroy();
        }
        else
        {
            obj.DetachFromRoots();
        }
        foreach (var o in all) o.OnHierarchyChanged();
        _hierarchies.Return(all);
        obj.Pool?.Park(obj);
    }

    public void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnableCalled) Disable(c);
        Finish(c);
        c.SceneObject.RemoveComponent(c);
    }

    private void Finish(Component c)
    {
        if (c.IsDestroyed) return;
        c.StopAllSequences();
        if (c.Awoken) Call(c, CallKind.OnDestroy);
        c.IsDestroyed = true;
        _runtime.Index.Removed(c);
        _liveChanged = true;
    }

    private void Call(Component c, CallKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallKind.Awake: c.CallAwake(); break;
                case CallKind.OnEnable: c.CallOnEnable(); break;
                case CallKind.Start: c.CallStart(); break;
                case CallKind.Update: c.CallUpdate(); break;
                case CallKind.LateUpdate: c.CallLateUpdate(); break;
                case CallKind.OnDisable: c.CallOnDisable(); break;
                case CallKind.OnDestroy: c.CallOnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            LogFailure(c, kind.ToString(), e);
        }
    }

    internal static void LogFailure(Component c, string call, Exception e) =>
        Log.Error($"'{c.SceneObject.Name}': {c.GetType().Name}.{call} threw {e.GetType().Name}: {e.Message}", e);

    private enum CallKind
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
    }
}

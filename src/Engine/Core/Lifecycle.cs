namespace Engine.Core;

/// <summary>
/// Runs the component calls at the fixed points of the frame and commits created and destroyed objects.
/// Per-frame lists are iterated over snapshots, so components added or removed during a call take effect
/// in the next pass, never in the middle of one. Each pass keeps its own list of the components that have
/// its call (<see cref="PassList"/>), in the order they woke.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _runtime;
    // Every live component, for the application's events; and those with an Update or a LateUpdate, for their passes.
    private readonly PassList _all = new(PassList.AllBit, restable: false);
    private readonly PassList _updates = new(PassList.UpdateBit, restable: true);
    private readonly PassList _lateUpdates = new(PassList.LateUpdateBit, restable: false);
    private long _nextWake;
    private readonly List<Component> _startQueue = new();
    private readonly Queue<SceneObject> _destroyQueue = new();
    private readonly Queue<Component> _componentDestroyQueue = new();
    private readonly List<(double Due, SceneObject Target, int Life)> _delayed = new();
    private readonly ListRental<SceneObject> _hierarchies = new();
    private readonly ListRental<Component> _componentCopies = new();

    /// <summary>Lists for copies of a list that the calls made while walking it may change.</summary>
    internal ListRental<Component> ComponentCopies => _componentCopies;

    internal ListRental<Transform> ChildCopies { get; } = new();

    private int _nextOrder;

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    public int LiveCount => _all.Members.Count;

    public IReadOnlyList<Component> Live => _all.Members;

    /// <summary>Components the next update pass would walk (resting ones and those without an Update are not among them).</summary>
    internal int UpdatePassCount => _updates.Members.Count;

    /// <summary>Components added so far, live or not.</summary>
    public long AddedCount => _nextOrder;

    /// <summary>Objects destroyed so far (each hierarchy counts once).</summary>
    public long DestroyCount { get; private set; }

    /// <summary>Objects made so far: those of copies taken again from a pool are not made again.</summary>
    public long ObjectsMade { get; private set; }

    public void ObjectMade() => ObjectsMade++;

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
            c.WakeOrder = _nextWake++;
            _all.Add(c);
            if (c.Hooks.Update) _updates.Add(c);
            if (c.Hooks.LateUpdate) _lateUpdates.Add(c);
            Call(c, CallKind.Awake);
            if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnableCalled) Enable(c);
    }

    public void Deactivated(Component c)
    {
        // EnableCalled pairs the calls: OnDisable goes only to a component that had OnEnable.
        if (c.EnableCalled) Disable(c);
    }

    public void EnabledChanged(Component c)
    {
        // Nothing is lost by ignoring the change here, since Activated reads Enabled when the
        // object becomes active.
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
        // Runs before OnDisable, so a sequence started inside OnDisable is not stopped by this
        // line.
        c.StopAllSequences();
        Call(c, CallKind.OnDisable);
    }

    /// <summary>First-frame calls of every component enabled since the last pass, in the order they were enabled.</summary>
    public void RunStarts()
    {
        // Count is read again on each turn, so a component enabled by another's Start is appended
        // and started in this same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            // Cleared even when the component is skipped below, so that enabling it later can
            // queue it again.
            c.StartQueued = false;
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Call(c, CallKind.Start);
        }
        _startQueue.Clear();
    }

    public void RunUpdates() => RunPass(_updates, CallKind.Update);

    public void RunLateUpdates() => RunPass(_lateUpdates, CallKind.LateUpdate);

    internal void RestFromUpdates(Component c)
    {
        if (c.Hooks.Update && c.Awoken) _updates.Rest(c);
    }

    internal void ResumeUpdates(Component c) => _updates.Resume(c);

    private void RunPass(PassList list, CallKind kind)
    {
        // The live list sheds its destroyed components at every pass, as the passes' lists do.
        _all.Prune();
        var walk = list.Begin();
        try
        {
            while (walk.Next(out var c))
            {
                if (!c.Started || c.RestingFromUpdates || !c.IsActiveAndEnabled) continue;
                Call(c, kind);
            }
        }
        finally { list.End(walk); }
    }

    /// <summary>Sends an application event to every live component.</summary>
    public void Broadcast(Action<Component> call, string what)
    {
        var walk = _all.Begin();
        try
        {
            while (walk.Next(out var c))
            {
                if (c.IsDestroyed) continue;
                try { call(c); }
                catch (Exception e) { LogFailure(c, what, e); }
            }
        }
        finally { _all.End(walk); }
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
        // The same component may be queued twice; DestroyNow returns early on the second.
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
        _all.Changed();
        if (!c.Awoken) return;
        if (c.Hooks.Update) _updates.Gone();
        if (c.Hooks.LateUpdate) _lateUpdates.Gone();
    }

    private void Call(Component c, CallKind kind)
    {
        // A throwing component is logged and the pass goes on to the next one.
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

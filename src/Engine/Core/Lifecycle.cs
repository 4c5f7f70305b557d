namespace Knotwick.Engine;

/// <summary>Runs the component lifecycle steps for a scene. See <see cref="Component"/> for the order.</summary>
internal sealed class Lifecycle
{
    private readonly Scene _scene;
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _batch = new();
    private int _batchDepth;

    public Lifecycle(Scene scene) => _scene = scene;

    public bool Batching => _batchDepth > 0;

    public void BeginBatch() => _batchDepth++;

    /// <summary>Ends a batch: every collected component is created, then every one is enabled.</summary>
    public void EndBatch()
    {
        // Batches nest: at depth 2 the first call leaves 1 and returns, and the second does the
        // work.
        if (--_batchDepth > 0) return;
        var list = _batch.ToArray();
        _batch.Clear();
        foreach (var c in list)
            if (!c.IsRemoved && !c.Awoken && c.Entity.ActiveInHierarchy) DoAwake(c);
        // Checked afresh, because an Awake above may have removed, disabled or already enabled a
        // component.
        foreach (var c in list)
            if (!c.IsRemoved && c.Awoken && c.Enabled && !c.EnableCalled && c.Entity.ActiveInHierarchy) DoEnable(c);
    }

    public void OnComponentAdded(Component c)
    {
        if (Batching) { _batch.Add(c); return; }
        if (!c.Entity.ActiveInHierarchy || c.IsRemoved) return;
        DoAwake(c);
        if (c.Enabled && c.Entity.ActiveInHierarchy && !c.IsRemoved && !c.EnableCalled) DoEnable(c);
    }

    internal void RegisterBatch(Component c) => _batch.Add(c);

    public void OnEntityActivated(Entity e)
    {
        if (Batching) return; // the batch's end wakes everything
        // Walks a copy, since callbacks may add components to the entity.
        foreach (var c in e._components.ToArray())
        {
            if (c.IsRemoved) continue;
            if (!c.Awoken) DoAwake(c);
            if (!e.ActiveInHierarchy) return; // a component switched us off again
            if (c.Enabled && !c.EnableCalled) DoEnable(c);
        }
    }

    public void OnEntityDeactivated(Entity e)
    {
        foreach (var c in e._components.ToArray())
            if (c.EnableCalled) DoDisable(c);
    }

    public void OnComponentEnabledChanged(Component c)
    {
        if (!c.Awoken || !c.Entity.ActiveInHierarchy || c.IsRemoved) return;
        if (c.Enabled && !c.EnableCalled) DoEnable(c);
        else if (!c.Enabled && c.EnableCalled) DoDisable(c);
    }

    private void DoAwake(Component c)
    {
        // Set before the callback, so a nested activation or a failed Awake cannot run it twice.
        c.Awoken = true;
        _scene.Guard(c, "Awake", c, static x => x.RunAwake());
    }

    private void DoEnable(Component c)
    {
        c.EnableCalled = true;
        // Started outlasts a disable, so enabling again queues no second Start.
        if (!c.Started && !c.StartQueued) { c.StartQueued = true; _pendingStart.Add(c); }
        _scene.Guard(c, "OnEnable", c, static x => x.RunOnEnable());
    }

    private void DoDisable(Component c)
    {
        c.EnableCalled = false;
        _scene.Scheduler.StopAll(c);
        _scene.Guard(c, "OnDisable", c, static x => x.RunOnDisable());
    }

    /// <summary>Frame step 3: first run of components not yet started.</summary>
    public void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        var list = _pendingStart.ToArray();
        // Emptied before the loop: what a Start callback enables waits for the next call.
        _pendingStart.Clear();
        foreach (var c in list)
        {
            // Cleared even for those skipped below, or DoEnable would never queue them again.
            c.StartQueued = false;
            if (c.Started) continue;
            if (!c.IsActiveAndEnabled) continue; // re-queued when enabled again
            c.Started = true;
            _scene.Guard(c, "Start", c, static x => x.RunStart());
        }
    }

    /// <summary>The components waiting for their first run that <paramref name="moves"/> says go to <paramref name="into"/>, in their order.</summary>
    public void MoveStartsTo(Lifecycle into, Func<Component, bool> moves)
    {
        int n = 0;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (moves(c)) into._pendingStart.Add(c);
            else _pendingStart[n++] = c;
        }
        _pendingStart.RemoveRange(n, _pendingStart.Count - n);
    }

    /// <summary>End of frame: disable and destroy what was removed.</summary>
    public void Teardown(Component c)
    {
        if (c.Destroyed) return;
        if (c.EnableCalled) DoDisable(c);
        c.Destroyed = true;
        _scene.Scheduler.StopAll(c);
        // A component that never woke gets no OnDestroy.
        if (c.Awoken) _scene.Guard(c, "OnDestroy", c, static x => x.RunOnDestroy());
        if (c.StartQueued) { c.StartQueued = false; _pendingStart.Remove(c); }
    }
}

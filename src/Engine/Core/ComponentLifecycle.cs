namespace Kerbside.Engine;

/// <summary>
/// Drives components through their lifecycle (<see cref="ComponentState"/>) and keeps the lists of those that
/// take per-frame calls.
/// <list type="bullet">
/// <item>Per-frame work is opt-in: only components whose type overrides Update / LateUpdate are walked, and a
/// component joins those lists once its Start has run, so its first Update always follows its Start.</item>
/// <item>The first-frame step runs the Starts that were queued when the step began; a component enabled during
/// the step (by another Start) starts in the next frame.</item>
/// <item>A removal of a pending addition cancels it: a component destroyed before its first frame never starts,
/// one destroyed while its construction scope is still open never wakes.</item>
/// <item>Construction scopes (templates, scene builders) hold new components back until the outermost scope
/// closes, so Awake sees every value the recipe set. An abandoned scope (the recipe threw) removes what it built
/// without waking any of it.</item>
/// </list>
/// </summary>
internal sealed class ComponentLifecycle
{
    private readonly EngineCore _engine;
    private List<Component> _startQueue = new();
    private List<Component> _startBatch = new();
    private readonly WalkList<Component> _update = new();
    private readonly WalkList<Component> _lateUpdate = new();
    private readonly List<Component> _deferred = new();
    private readonly List<GameObject> _constructed = new();
    private int _constructionDepth;

    public ComponentLifecycle(EngineCore engine) => _engine = engine;

    public int UpdateCount => _update.LiveCount;

    public bool UnderConstruction => _constructionDepth > 0;

    // ---- construction -------------------------------------------------------------------------

    public ConstructionScope BeginConstruction()
    {
        _constructionDepth++;
        return new ConstructionScope(this, _constructed.Count, _deferred.Count);
    }

    internal void ObjectCreated(GameObject go)
    {
        if (_constructionDepth > 0) _constructed.Add(go);
    }

    private void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        _constructed.Clear();
        if (_deferred.Count == 0) return;
        // Awake of one may build more (a template copy): those get a scope of their own.
        var batch = _deferred.ToArray();
        _deferred.Clear();
        foreach (var c in batch)
        {
            c.AwaitingConstruction = false;
            Refresh(c);
        }
    }

    private void Abandon(int objectsFrom, int componentsFrom)
    {
        for (var i = componentsFrom; i < _deferred.Count; i++) _deferred[i].AwaitingConstruction = false;
        _deferred.RemoveRange(componentsFrom, _deferred.Count - componentsFrom);
        var built = _constructed.GetRange(objectsFrom, _constructed.Count - objectsFrom);
        _constructed.RemoveRange(objectsFrom, _constructed.Count - objectsFrom);
        // Children first is not needed: destroying a parent takes its children along.
        foreach (var go in built) _engine.DestroyImmediate(go);
        _constructionDepth--;
        if (_constructionDepth == 0) _constructed.Clear();
    }

    // ---- state changes ------------------------------------------------------------------------

    public void Added(Component c)
    {
        if (_constructionDepth > 0)
        {
            c.AwaitingConstruction = true;
            _deferred.Add(c);
            return;
        }
        Refresh(c);
    }

    /// <summary>Brings a component's state in line with its object's activity and its own switch.</summary>
    public void Refresh(Component c)
    {
        if (c.State == ComponentState.Destroyed || c.AwaitingConstruction) return;
        var go = c.GameObject;
        if (c.State == ComponentState.New)
        {
            if (!go.ActiveInHierarchy || go.IsDestroyed) return;
            c.State = ComponentState.Dormant;
            _engine.Invoke(c, static x => x.Awake(), nameof(Component.Awake));
            if (c.State != ComponentState.Dormant) return; // Awake enabled or destroyed it itself
        }
        var shouldLive = go.ActiveInHierarchy && c.Enabled && !go.IsDestroyed;
        if (shouldLive && c.State == ComponentState.Dormant)
        {
            c.State = ComponentState.Live;
            if (!c.StartPending && !c.Started)
            {
                c.StartPending = true;
                _startQueue.Add(c);
            }
            _engine.Invoke(c, static x => x.OnEnable(), nameof(Component.OnEnable));
        }
        else if (!shouldLive && c.State == ComponentState.Live)
        {
            c.State = ComponentState.Dormant;
            _engine.Invoke(c, static x => x.OnDisable(), nameof(Component.OnDisable));
        }
    }

    /// <summary>Leaves every list and takes the last callbacks: OnDisable if it was running, OnDestroy if it ever woke.</summary>
    public void Destroy(Component c)
    {
        if (c.State == ComponentState.Destroyed) return;
        var wasAwake = c.State != ComponentState.New;
        if (c.State == ComponentState.Live)
        {
            c.State = ComponentState.Dormant;
            _engine.Invoke(c, static x => x.OnDisable(), nameof(Component.OnDisable));
        }
        _engine.Routines.StopAll(c);
        if (wasAwake && c.State != ComponentState.Destroyed)
            _engine.Invoke(c, static x => x.OnDestroy(), nameof(Component.OnDestroy));
        c.State = ComponentState.Destroyed;
        _engine.Routines.StopAll(c); // routines OnDestroy may have started elsewhere on it
        // Queued Starts and deferred wake-ups see the state and drop it.
        c.StartPending = false;
        c.AwaitingConstruction = false;
        if (c.UpdateSlot >= 0) { _update.RemoveAt(c.UpdateSlot, c); c.UpdateSlot = -1; }
        if (c.LateUpdateSlot >= 0) { _lateUpdate.RemoveAt(c.LateUpdateSlot, c); c.LateUpdateSlot = -1; }
    }

    // ---- frame steps --------------------------------------------------------------------------

    /// <summary>Frame step 3: Start for components enabled before this step began; later ones wait a frame.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        (_startBatch, _startQueue) = (_startQueue, _startBatch);
        var i = 0;
        try
        {
            for (; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                if (c.State == ComponentState.Destroyed || c.Started || !c.StartPending) continue;
                c.StartPending = false;
                // Disabled again before its first frame: Start waits for the next enable.
                // Marked for destruction: it goes at the end of this frame without starting.
                if (c.State != ComponentState.Live || c.GameObject.IsDestroyPending) continue;
                c.Started = true;
                _engine.Invoke(c, static x => x.Start(), nameof(Component.Start));
                if (c.State == ComponentState.Destroyed) continue;
                var (update, late) = Component.Overrides(c.GetType());
                if (update) c.UpdateSlot = _update.Add(c);
                if (late) c.LateUpdateSlot = _lateUpdate.Add(c);
            }
        }
        finally
        {
            // A Start that threw (under the throwing policy) leaves the rest of the batch for the next frame.
            if (i + 1 < _startBatch.Count)
                _startQueue.InsertRange(0, _startBatch.GetRange(i + 1, _startBatch.Count - i - 1));
            _startBatch.Clear();
        }
    }

    /// <summary>Frame step 4.</summary>
    public void RunUpdates()
    {
        var n = _update.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _update[i];
            if (c is { State: ComponentState.Live })
                _engine.Invoke(c, static x => x.Update(), nameof(Component.Update));
        }
    }

    /// <summary>Frame step 7.</summary>
    public void RunLateUpdates()
    {
        var n = _lateUpdate.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _lateUpdate[i];
            if (c is { State: ComponentState.Live })
                _engine.Invoke(c, static x => x.LateUpdate(), nameof(Component.LateUpdate));
        }
    }

    /// <summary>Squeezes out the holes left by removals; done once per frame after destruction.</summary>
    public void Compact()
    {
        _update.Compact(static (c, slot) => c.UpdateSlot = slot);
        _lateUpdate.Compact(static (c, slot) => c.LateUpdateSlot = slot);
    }

    /// <summary>An open construction scope; <see cref="Dispose"/> wakes what it built, <see cref="Abandon"/> removes it.</summary>
    internal sealed class ConstructionScope : IDisposable
    {
        private readonly ComponentLifecycle _owner;
        private readonly int _objectsFrom;
        private readonly int _componentsFrom;
        private bool _done;

        public ConstructionScope(ComponentLifecycle owner, int objectsFrom, int componentsFrom)
        {
            _owner = owner;
            _objectsFrom = objectsFrom;
            _componentsFrom = componentsFrom;
        }

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _owner.EndConstruction();
        }

        /// <summary>Removes every object created since the scope opened, none of them having woken.</summary>
        public void Abandon()
        {
            if (_done) return;
            _done = true;
            _owner.Abandon(_objectsFrom, _componentsFrom);
        }
    }
}

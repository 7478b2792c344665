namespace Kerbside.Engine;

/// <summary>
/// Drives components through their lifecycle and keeps the lists of those that take per-frame calls.
/// Only components whose type overrides Update / LateUpdate are walked each frame; a component joins
/// those lists once its Start has run, so its first Update always follows its Start.
/// </summary>
internal sealed class ComponentLifecycle
{
    private readonly EngineCore _engine;
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly SlotList _update = new();
    private readonly SlotList _lateUpdate = new();
    private readonly List<Component> _deferred = new();
    private int _constructionDepth;

    public ComponentLifecycle(EngineCore engine) => _engine = engine;

    public int UpdateCount => _update.Count;

    /// <summary>While a construction scope is open, new components wait to wake until it closes,
    /// so a recipe can set their values first.</summary>
    public IDisposable BeginConstruction()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    private void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        var batch = _deferred.ToArray();
        _deferred.Clear();
        foreach (var c in batch) Refresh(c);
    }

    public void Added(Component c)
    {
        if (_constructionDepth > 0) { _deferred.Add(c); return; }
        Refresh(c);
    }

    /// <summary>Brings a component's state in line with its object's activity and its own switch.</summary>
    public void Refresh(Component c)
    {
        if (c.State == ComponentState.Destroyed || (_constructionDepth > 0 && _deferred.Contains(c))) return;
        var go = c.GameObject;
        var shouldLive = go.ActiveInHierarchy && c.Enabled && !go.IsDestroyed;
        if (c.State == ComponentState.New)
        {
            if (!go.ActiveInHierarchy || go.IsDestroyed) return;
            c.State = ComponentState.Dormant;
            _engine.Invoke(c, static x => x.Awake(), nameof(Component.Awake));
            if (c.State == ComponentState.Destroyed) return;
            shouldLive = go.ActiveInHierarchy && c.Enabled && !go.IsDestroyed;
        }
        if (shouldLive && c.State == ComponentState.Dormant)
        {
            c.State = ComponentState.Live;
            _engine.Invoke(c, static x => x.OnEnable(), nameof(Component.OnEnable));
            if (!c.StartPending && !c.Started)
            {
                c.StartPending = true;
                _startQueue.Add(c);
            }
        }
        else if (!shouldLive && c.State == ComponentState.Live)
        {
            c.State = ComponentState.Dormant;
            _engine.Invoke(c, static x => x.OnDisable(), nameof(Component.OnDisable));
        }
    }

    /// <summary>Frame step 3: Start for components enabled before this step began; later ones wait a frame.</summary>
    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startBatch)
        {
            if (c.State == ComponentState.Destroyed) continue;
            if (c.State != ComponentState.Live)
            {
                // Disabled again before its first frame: Start waits for the next enable.
                c.StartPending = false;
                continue;
            }
            c.StartPending = false;
            c.Started = true;
            _engine.Invoke(c, static x => x.Start(), nameof(Component.Start));
            if (c.State == ComponentState.Destroyed) continue;
            var (update, late) = Component.Overrides(c.GetType());
            if (update) c.UpdateSlot = _update.Add(c);
            if (late) c.LateUpdateSlot = _lateUpdate.Add(c);
        }
        _startBatch.Clear();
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

    /// <summary>Called by the destruction step: disable, OnDestroy, leave every list.</summary>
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
        if (wasAwake) _engine.Invoke(c, static x => x.OnDestroy(), nameof(Component.OnDestroy));
        c.State = ComponentState.Destroyed;
        _deferred.Remove(c);
        if (c.UpdateSlot >= 0) { _update.RemoveAt(c.UpdateSlot); c.UpdateSlot = -1; }
        if (c.LateUpdateSlot >= 0) { _lateUpdate.RemoveAt(c.LateUpdateSlot); c.LateUpdateSlot = -1; }
        // A component destroyed before its first frame leaves the start queue too.
        if (c.StartPending) { _startQueue.Remove(c); c.StartPending = false; }
    }

    /// <summary>Squeezes out the holes left by removals; done once per frame after destruction.</summary>
    public void Compact()
    {
        _update.Compact(static (c, slot) => c.UpdateSlot = slot);
        _lateUpdate.Compact(static (c, slot) => c.LateUpdateSlot = slot);
    }

    private sealed class ConstructionScope(ComponentLifecycle owner) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            owner.EndConstruction();
        }
    }

    /// <summary>A list whose removals leave holes until <see cref="Compact"/>, so indices stay valid during a walk.</summary>
    private sealed class SlotList
    {
        private Component?[] _items = new Component?[64];
        private int _holes;
        public int Count { get; private set; }
        public Component? this[int i] => _items[i];

        public int Add(Component c)
        {
            if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[Count] = c;
            return Count++;
        }

        public void RemoveAt(int slot)
        {
            _items[slot] = null;
            _holes++;
        }

        public void Compact(Action<Component, int> moved)
        {
            if (_holes == 0) return;
            var w = 0;
            for (var r = 0; r < Count; r++)
            {
                var c = _items[r];
                if (c is null) continue;
                if (w != r) { _items[w] = c; moved(c, w); }
                w++;
            }
            Array.Clear(_items, w, Count - w);
            Count = w;
            _holes = 0;
        }
    }
}

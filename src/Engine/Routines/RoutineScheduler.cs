namespace Kerbside.Engine;

/// <summary>
/// Frame-stepped routines. A routine's first step runs inside the call that starts it; after that it
/// resumes by its wait: in the routine step of the frame (next frame, seconds, conditions) or after the
/// frame is drawn (end of frame). Work queued while a step runs waits for the next frame.
/// Routines live in pooled slots; waiting allocates nothing.
/// </summary>
public sealed class RoutineScheduler
{
    private const double Epsilon = 1e-6;

    private readonly EngineCore _engine;
    private Slot[] _slots = new Slot[64];
    private readonly Stack<int> _free = new();
    private int _used;
    private Entry[] _waiting = new Entry[64];
    private int _waitingCount;
    private Entry[] _endOfFrame = new Entry[16];
    private int _endOfFrameCount;

    internal RoutineScheduler(EngineCore engine) => _engine = engine;

    /// <summary>How many routines are alive.</summary>
    public int Count { get; private set; }

    public bool IsRunning(RoutineHandle h) =>
        h.IsValid && (uint)h.Slot < (uint)_used && _slots[h.Slot].Generation == h.Generation && _slots[h.Slot].Iterator is not null;

    public RoutineHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || owner.GameObject.IsDestroyed)
            throw new InvalidOperationException($"Cannot start a routine on {owner}: it was destroyed.");
        if (!owner.GameObject.ActiveInHierarchy)
        {
            _engine.Log.Error($"Routine could not be started on {owner}: its object is inactive.");
            routine.Dispose();
            return RoutineHandle.None;
        }

        var index = _free.Count > 0 ? _free.Pop() : NewSlot();
        ref var s = ref _slots[index];
        s.Generation++;
        if (s.Generation <= 0) s.Generation = 1;
        s.Iterator = routine;
        s.Owner = owner;
        s.Accumulated = 0;
        s.Running = false;
        s.StopRequested = false;
        s.WaiterCount = 0;
        Count++;
        owner.RoutineCount++;
        var handle = new RoutineHandle(index, s.Generation);
        Step(index, s.Generation);
        return handle;
    }

    public void Stop(RoutineHandle h)
    {
        if (!IsRunning(h)) return;
        ref var s = ref _slots[h.Slot];
        if (s.Running) { s.StopRequested = true; return; }
        Finish(h.Slot);
    }

    public void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0) return;
        for (var i = 0; i < _used; i++)
        {
            ref var s = ref _slots[i];
            if (s.Iterator is null || s.Owner != owner) continue;
            if (s.Running) s.StopRequested = true;
            else Finish(i);
        }
    }

    internal void StopAllOnObject(GameObject go)
    {
        foreach (var c in go.Components)
            if (c.RoutineCount > 0) StopAll(c);
    }

    /// <summary>Frame step 5: next-frame, seconds and condition waits.</summary>
    internal void RunDue(long frame, double gameDelta, double realDelta)
    {
        var n = _waitingCount;
        var write = 0;
        for (var i = 0; i < n; i++)
        {
            var e = _waiting[i];
            ref var s = ref _slots[e.Slot];
            if (s.Generation != e.Generation || s.Iterator is null) continue;
            if (e.Frame == frame) { _waiting[write++] = e; continue; }
            bool due;
            switch (s.Current.Kind)
            {
                case WaitKind.NextFrame: due = true; break;
                case WaitKind.Seconds:
                    s.Accumulated += gameDelta;
                    due = s.Accumulated + Epsilon >= s.Current.Seconds;
                    break;
                case WaitKind.RealSeconds:
                    s.Accumulated += realDelta;
                    due = s.Accumulated + Epsilon >= s.Current.Seconds;
                    break;
                case WaitKind.Until: due = Test(e.Slot, true); break;
                case WaitKind.While: due = !Test(e.Slot, false); break;
                default: due = true; break;
            }
            if (!due) { _waiting[write++] = e; continue; }
            // Re-check: a condition may have stopped this routine.
            if (_slots[e.Slot].Generation == e.Generation && _slots[e.Slot].Iterator is not null)
                Step(e.Slot, e.Generation);
        }
        // Keep what was queued during this step (it waits a frame) after what still waits.
        for (var i = n; i < _waitingCount; i++) _waiting[write++] = _waiting[i];
        _waitingCount = write;
    }

    /// <summary>Frame step 9: routines waiting for the end of the frame queued before this step began.</summary>
    internal void RunEndOfFrame()
    {
        var n = _endOfFrameCount;
        if (n == 0) return;
        for (var i = 0; i < n; i++)
        {
            var e = _endOfFrame[i];
            ref var s = ref _slots[e.Slot];
            if (s.Generation == e.Generation && s.Iterator is not null)
                Step(e.Slot, e.Generation);
        }
        var left = _endOfFrameCount - n;
        Array.Copy(_endOfFrame, n, _endOfFrame, 0, left);
        _endOfFrameCount = left;
    }

    private bool Test(int slot, bool fallback)
    {
        var cond = _slots[slot].Current.Condition!;
        try { return cond(); }
        catch (Exception ex)
        {
            _engine.ReportException(ex, $"a wait condition of a routine on {_slots[slot].Owner}");
            Finish(slot);
            return fallback;
        }
    }

    private void Step(int index, int generation)
    {
        while (true)
        {
            ref var s = ref _slots[index];
            if (s.Generation != generation || s.Iterator is null) return;
            bool more;
            s.Running = true;
            try { more = s.Iterator.MoveNext(); }
            catch (Exception ex)
            {
                _slots[index].Running = false;
                _engine.ReportException(ex, $"a routine on {_slots[index].Owner}");
                Finish(index);
                return;
            }
            s = ref _slots[index];
            s.Running = false;
            if (!more || s.StopRequested) { Finish(index); return; }
            var w = s.Iterator!.Current;
            s.Current = w;
            s.Accumulated = 0;
            var frame = _engine.Time.FrameCount;
            switch (w.Kind)
            {
                case WaitKind.EndOfFrame:
                    Push(ref _endOfFrame, ref _endOfFrameCount, new Entry(index, generation, frame));
                    return;
                case WaitKind.Routine:
                    if (!IsRunning(w.Other) || w.Other.Slot == index) continue; // already over: go on at once
                    AddWaiter(w.Other.Slot, index, generation);
                    return;
                default:
                    Push(ref _waiting, ref _waitingCount, new Entry(index, generation, frame));
                    return;
            }
        }
    }

    private void AddWaiter(int target, int waiter, int waiterGeneration)
    {
        ref var t = ref _slots[target];
        t.Waiters ??= new Entry[2];
        if (t.WaiterCount == t.Waiters.Length) Array.Resize(ref t.Waiters, t.Waiters.Length * 2);
        t.Waiters[t.WaiterCount++] = new Entry(waiter, waiterGeneration, 0);
    }

    private void Finish(int index)
    {
        ref var s = ref _slots[index];
        if (s.Iterator is null) return;
        var it = s.Iterator;
        var owner = s.Owner;
        s.Iterator = null;
        s.Owner = null;
        s.Generation++;
        if (s.Generation <= 0) s.Generation = 1;
        Count--;
        if (owner is not null) owner.RoutineCount--;
        _free.Push(index);
        try { it.Dispose(); }
        catch (Exception ex) { _engine.ReportException(ex, $"disposing a routine on {owner}"); }

        // Wake the routines that waited for this one. The list leaves the slot first: a waiter may
        // start a routine that reuses it.
        ref var done = ref _slots[index];
        var count = done.WaiterCount;
        if (count == 0) return;
        var waiters = done.Waiters!;
        done.Waiters = null;
        done.WaiterCount = 0;
        for (var i = 0; i < count; i++)
        {
            var w = waiters[i];
            if (_slots[w.Slot].Generation == w.Generation && _slots[w.Slot].Iterator is not null)
                Step(w.Slot, w.Generation);
        }
    }

    private int NewSlot()
    {
        if (_used == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        return _used++;
    }

    private static void Push(ref Entry[] list, ref int count, Entry e)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = e;
    }

    private readonly record struct Entry(int Slot, int Generation, long Frame);

    private struct Slot
    {
        public IEnumerator<Wait>? Iterator;
        public Component? Owner;
        public int Generation;
        public Wait Current;
        public double Accumulated;
        public bool Running;
        public bool StopRequested;
        public Entry[]? Waiters;
        public int WaiterCount;
    }
}

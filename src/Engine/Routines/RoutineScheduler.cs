using System.Buffers;

namespace Kerbside.Engine;

/// <summary>
/// Frame-stepped routines. A routine's first step runs inside the call that starts it (so a routine started from
/// another routine's step finishes its first step before the starter goes on). After that it resumes by its wait:
/// <list type="bullet">
/// <item><see cref="Wait.NextFrame"/>: in the routine step of the next frame;</item>
/// <item><see cref="Wait.EndOfFrame"/>: after the current frame is drawn (a wait begun during the end-of-frame
/// step itself resumes at the end of the next frame);</item>
/// <item><see cref="Wait.ForSeconds"/> / <see cref="Wait.ForRealSeconds"/>: in the routine step of the first frame at
/// which the deltas of the frames after the wait began add up to the wait;</item>
/// <item><see cref="Wait.Until"/> / <see cref="Wait.While"/>: the condition is tested once per frame in the routine
/// step, from the next frame on, and the routine resumes in the first frame it holds (no longer holds);</item>
/// <item><see cref="Wait.For"/>: as soon as the other routine ends or is stopped, inside that same call.</item>
/// </list>
/// Each step runs the work that was queued when it began; work queued during it waits a frame.
/// Routines live in pooled slots reached through handles (slot + generation), so a stale handle is harmless;
/// waiting allocates nothing. A routine stops when it ends, when stopped by handle, when its owner's routines are
/// all stopped, when its owner is destroyed and when its owner's object leaves the active hierarchy.
/// A routine that throws is ended and the error logged (and rethrown under <see cref="ExceptionPolicy.Throw"/>).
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

    /// <summary>Starts <paramref name="routine"/> on <paramref name="owner"/> and runs its first step before returning.
    /// On an owner whose object is inactive nothing runs: an error is logged and <see cref="RoutineHandle.None"/> returned.</summary>
    public RoutineHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(owner, nameof(owner));
        ArgumentNullException.ThrowIfNull(routine, nameof(routine));
        if (owner.GameObject is null)
            throw new ArgumentException($"Cannot start a routine on a {owner.GetType().Name} that is not attached to a scene object.", nameof(owner));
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
        s.Generation = NextGeneration(s.Generation);
        s.Iterator = routine;
        s.Owner = owner;
        s.Accumulated = 0;
        s.Running = false;
        s.StopRequested = false;
        s.WaiterCount = 0;
        // Link at the head of the owner's list.
        s.PrevOfOwner = -1;
        s.NextOfOwner = owner.FirstRoutineSlot;
        if (owner.FirstRoutineSlot >= 0) _slots[owner.FirstRoutineSlot].PrevOfOwner = index;
        owner.FirstRoutineSlot = index;
        owner.RoutineCount++;
        Count++;
        var handle = new RoutineHandle(index, s.Generation);
        Step(index, handle.Generation);
        return handle;
    }

    /// <summary>Stops a routine. A stale or empty handle does nothing. A routine that stops itself (or its caller)
    /// from inside its own step ends when that step returns.</summary>
    public void Stop(RoutineHandle h)
    {
        if (!IsRunning(h)) return;
        ref var s = ref _slots[h.Slot];
        if (s.Running) { s.StopRequested = true; return; }
        Finish(h.Slot);
    }

    /// <summary>Stops every routine of <paramref name="owner"/> alive when this is called; routines started by a
    /// callback during the stop (a routine waiting for one of them) are kept.</summary>
    public void StopAll(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner, nameof(owner));
        var count = owner.RoutineCount;
        if (count == 0) return;
        var handles = ArrayPool<RoutineHandle>.Shared.Rent(count);
        try
        {
            var k = 0;
            for (var i = owner.FirstRoutineSlot; i >= 0 && k < count; i = _slots[i].NextOfOwner)
                handles[k++] = new RoutineHandle(i, _slots[i].Generation);
            // The list runs newest first; stop in the order they were started.
            for (var j = k - 1; j >= 0; j--) Stop(handles[j]);
        }
        finally
        {
            ArrayPool<RoutineHandle>.Shared.Return(handles);
        }
    }

    internal void StopAllOnObject(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i].RoutineCount > 0) StopAll(components[i]);
    }

    /// <summary>Frame step 5: next-frame, seconds and condition waits queued before this step began.</summary>
    internal void RunDue(long frame, double gameDelta, double realDelta)
    {
        var n = _waitingCount;
        var read = 0;
        var write = 0;
        try
        {
            for (; read < n; read++)
            {
                var e = _waiting[read];
                if (!IsCurrent(e)) continue;
                // Queued earlier in this same frame (an Update, a Start): it waits for the next frame.
                if (e.Frame == frame) { _waiting[write++] = e; continue; }
                bool due;
                ref var s = ref _slots[e.Slot];
                switch (s.Current.Kind)
                {
                    case WaitKind.Seconds:
                        s.Accumulated += gameDelta;
                        due = s.Accumulated + Epsilon >= s.Current.Seconds;
                        break;
                    case WaitKind.RealSeconds:
                        s.Accumulated += realDelta;
                        due = s.Accumulated + Epsilon >= s.Current.Seconds;
                        break;
                    case WaitKind.Until:
                        due = Test(e, whenTrue: true);
                        break;
                    case WaitKind.While:
                        due = Test(e, whenTrue: false);
                        break;
                    default:
                        due = true;
                        break;
                }
                // A condition may have stopped this routine (or ended it by throwing).
                if (!IsCurrent(e)) continue;
                if (!due) { _waiting[write++] = e; continue; }
                Step(e.Slot, e.Generation);
            }
        }
        finally
        {
            // What was queued during this step waits for the next frame, after what still waits. If a fault cut
            // the walk short, the entries not yet visited are kept too; stale ones drop out on the next walk.
            var from = read < n ? read : n;
            for (var i = from; i < _waitingCount; i++) _waiting[write++] = _waiting[i];
            _waitingCount = write;
        }
    }

    /// <summary>Frame step 9: routines waiting for the end of the frame queued before this step began.</summary>
    internal void RunEndOfFrame()
    {
        var n = _endOfFrameCount;
        if (n == 0) return;
        var read = 0;
        try
        {
            for (; read < n; read++)
            {
                var e = _endOfFrame[read];
                if (IsCurrent(e)) Step(e.Slot, e.Generation);
            }
        }
        finally
        {
            var left = _endOfFrameCount - read;
            Array.Copy(_endOfFrame, read, _endOfFrame, 0, left);
            _endOfFrameCount = left;
        }
    }

    private bool Test(Entry e, bool whenTrue)
    {
        var cond = _slots[e.Slot].Current.Condition!;
        bool value;
        try { value = cond(); }
        catch (Exception ex)
        {
            var owner = _slots[e.Slot].Owner;
            try { _engine.ReportException(ex, $"a wait condition of a routine on {owner}"); }
            finally { Finish(e.Slot); }
            return false;
        }
        return value == whenTrue;
    }

    /// <summary>Runs steps of the routine until it waits for something that is not there yet, or ends.</summary>
    private void Step(int index, int generation)
    {
        while (true)
        {
            ref var s = ref _slots[index];
            if (s.Generation != generation || s.Iterator is null) return;
            bool more;
            s.Running = true;
            s.Ticket++;
            try { more = s.Iterator.MoveNext(); }
            catch (Exception ex)
            {
                _slots[index].Running = false;
                var owner = _slots[index].Owner;
                try { _engine.ReportException(ex, $"a routine on {owner}"); }
                finally { Finish(index); }
                return;
            }
            // The step may have started routines and grown the slot array: take the slot again.
            s = ref _slots[index];
            s.Running = false;
            if (!more || s.StopRequested) { Finish(index); return; }
            var w = s.Iterator!.Current;
            s.Current = w;
            s.Accumulated = 0;
            var entry = new Entry(index, generation, s.Ticket, _engine.Time.FrameCount);
            switch (w.Kind)
            {
                case WaitKind.EndOfFrame:
                    Push(ref _endOfFrame, ref _endOfFrameCount, entry);
                    return;
                case WaitKind.Routine:
                    if (!IsRunning(w.Other) || w.Other.Slot == index) continue; // already over: go on at once
                    AddWaiter(w.Other.Slot, entry);
                    return;
                default:
                    Push(ref _waiting, ref _waitingCount, entry);
                    return;
            }
        }
    }

    /// <summary>True while the routine behind the entry is alive and still waiting on exactly this entry.</summary>
    private bool IsCurrent(Entry e)
    {
        ref var s = ref _slots[e.Slot];
        return s.Generation == e.Generation && s.Ticket == e.Ticket && s.Iterator is not null && !s.Running;
    }

    private void AddWaiter(int target, Entry waiter)
    {
        ref var t = ref _slots[target];
        t.Waiters ??= new Entry[2];
        if (t.WaiterCount == t.Waiters.Length) Array.Resize(ref t.Waiters, t.Waiters.Length * 2);
        t.Waiters[t.WaiterCount++] = waiter;
    }

    private void Finish(int index)
    {
        ref var s = ref _slots[index];
        if (s.Iterator is null) return;
        var it = s.Iterator;
        var owner = s.Owner;
        s.Iterator = null;
        s.Owner = null;
        s.Running = false;
        s.StopRequested = false;
        s.Generation = NextGeneration(s.Generation);
        if (owner is not null)
        {
            // Unlink from the owner's list.
            if (s.PrevOfOwner >= 0) _slots[s.PrevOfOwner].NextOfOwner = s.NextOfOwner;
            else owner.FirstRoutineSlot = s.NextOfOwner;
            if (s.NextOfOwner >= 0) _slots[s.NextOfOwner].PrevOfOwner = s.PrevOfOwner;
            owner.RoutineCount--;
        }
        s.PrevOfOwner = s.NextOfOwner = -1;
        Count--;
        // The waiters leave the slot before it is freed: one of them may start a routine that reuses it.
        var waiters = s.Waiters;
        var waiterCount = s.WaiterCount;
        s.Waiters = null;
        s.WaiterCount = 0;
        _free.Push(index);
        try { it.Dispose(); }
        catch (Exception ex) { _engine.ReportException(ex, $"disposing a routine on {owner}"); }

        for (var i = 0; i < waiterCount; i++)
        {
            var w = waiters![i];
            if (IsCurrent(w)) Step(w.Slot, w.Generation);
        }
    }

    private static int NextGeneration(int g) => g == int.MaxValue ? 1 : g + 1;

    private int NewSlot()
    {
        if (_used == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        _slots[_used].PrevOfOwner = _slots[_used].NextOfOwner = -1;
        return _used++;
    }

    private static void Push(ref Entry[] list, ref int count, Entry e)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = e;
    }

    /// <summary>One queued wake-up: which routine, which life of the slot, which wait of that life, queued in which frame.</summary>
    private readonly record struct Entry(int Slot, int Generation, int Ticket, long Frame);

    private struct Slot
    {
        public IEnumerator<Wait>? Iterator;
        public Component? Owner;
        public int Generation;
        public int Ticket;
        public Wait Current;
        public double Accumulated;
        public bool Running;
        public bool StopRequested;
        public Entry[]? Waiters;
        public int WaiterCount;
        public int PrevOfOwner;
        public int NextOfOwner;
    }
}

namespace Kerbside.Engine;

/// <summary>
/// The engine's one list that is walked while it changes: the per-frame lists of components, systems, listeners,
/// animators, effects, audio sources and colliders. A walk reads <see cref="Count"/> once when it begins, so a member
/// added during it (appended at the end) is first visited by the next walk; a removal leaves a hole at once (the rest
/// of the walk skips it, and a member added and removed within one walk is never visited). <see cref="Compact"/>
/// closes the holes after the walk, keeping the order of the rest, so the walk order is the order members joined.
/// Allocation-free once its array has grown.
/// </summary>
internal sealed class WalkList<T> where T : class
{
    private T?[] _items = new T?[16];
    private int _holes;

    /// <summary>Slots to visit, holes included.</summary>
    public int Count { get; private set; }

    /// <summary>Members present (holes excluded).</summary>
    public int LiveCount => Count - _holes;

    /// <summary>The member in a slot, or null for a hole.</summary>
    public T? this[int slot] => _items[slot];

    /// <summary>Appends a member; answers its slot (valid until the next <see cref="Compact"/> reports a move).</summary>
    public int Add(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = item;
        return Count++;
    }

    /// <summary>Leaves a hole where <paramref name="item"/> is, if it is in the slot given.</summary>
    public bool RemoveAt(int slot, T item)
    {
        if ((uint)slot >= (uint)Count || !ReferenceEquals(_items[slot], item)) return false;
        _items[slot] = null;
        _holes++;
        return true;
    }

    /// <summary>Leaves a hole where <paramref name="item"/> is (searched; for members that keep no slot).</summary>
    public bool Remove(T? item)
    {
        if (item is null) return false;
        for (var i = 0; i < Count; i++)
            if (ReferenceEquals(_items[i], item)) return RemoveAt(i, item);
        return false;
    }

    /// <summary>Closes the holes keeping the order; <paramref name="moved"/> hears each member's new slot.</summary>
    public void Compact(Action<T, int>? moved = null)
    {
        if (_holes == 0) return;
        var w = 0;
        for (var r = 0; r < Count; r++)
        {
            var m = _items[r];
            if (m is null) continue;
            if (w != r)
            {
                _items[w] = m;
                moved?.Invoke(m, w);
            }
            w++;
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
    }
}

/// <summary>A member that keeps its own slot in one <see cref="WalkList{T}"/> (-1 while in none), so it joins and
/// leaves without a search.</summary>
internal interface IWalkListMember
{
    int WalkSlot { get; set; }
}

/// <summary>Joining, leaving and stepping for members that keep their slot.</summary>
internal static class WalkListMembers
{
    /// <summary>Adds the member unless it is in already.</summary>
    public static void Join<T>(this WalkList<T> list, T member) where T : class, IWalkListMember
    {
        if (member.WalkSlot >= 0) return;
        member.WalkSlot = list.Add(member);
    }

    public static void Leave<T>(this WalkList<T> list, T member) where T : class, IWalkListMember
    {
        if (list.RemoveAt(member.WalkSlot, member)) member.WalkSlot = -1;
    }

    public static void CompactMembers<T>(this WalkList<T> list) where T : class, IWalkListMember =>
        list.Compact(static (m, slot) => m.WalkSlot = slot);

    /// <summary>
    /// Calls <paramref name="step"/> with <paramref name="dt"/> on every member present when the walk began. Under
    /// <see cref="ExceptionPolicy.Log"/> a member that throws is reported as <paramref name="describe"/> names it and
    /// the walk goes on, so one broken member does not stop the others. Pass static lambdas: nothing is allocated.
    /// </summary>
    public static void StepAll<T>(this WalkList<T> list, EngineCore engine, float dt, Action<T, float> step, Func<T, string> describe)
        where T : class
    {
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var m = list[i];
            if (m is null) continue;
            try { step(m, dt); }
            catch (Exception ex) when (engine.ExceptionPolicy == ExceptionPolicy.Log)
            {
                engine.ReportException(ex, describe(m));
            }
        }
    }
}

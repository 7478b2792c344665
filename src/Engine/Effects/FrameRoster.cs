namespace Kerbside.Engine;

/// <summary>Something kept in a <see cref="FrameRoster{T}"/>; the roster writes its slot.</summary>
internal interface IRosterMember
{
    int RosterSlot { get; set; }
}

/// <summary>
/// The live members of one per-frame system (animators, particle effects, video players, audio sources).
/// Members join when enabled and leave when disabled; a removal leaves a hole until <see cref="Compact"/>,
/// so a walk by index stays valid while a member's own callback disables another one. Members added during
/// a walk are seen from the next walk on (the walk reads <see cref="Count"/> once).
/// </summary>
internal sealed class FrameRoster<T> where T : class, IRosterMember
{
    private T?[] _items = new T?[16];
    private int _holes;

    public int Count { get; private set; }

    /// <summary>Members still present (holes excluded).</summary>
    public int LiveCount => Count - _holes;

    public T? this[int i] => _items[i];

    public void Add(T member)
    {
        if (member.RosterSlot >= 0) return;
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count] = member;
        member.RosterSlot = Count++;
    }

    public void Remove(T member)
    {
        var slot = member.RosterSlot;
        if (slot < 0 || slot >= Count || !ReferenceEquals(_items[slot], member)) return;
        _items[slot] = null;
        member.RosterSlot = -1;
        _holes++;
    }

    /// <summary>
    /// Calls <paramref name="step"/> with <paramref name="dt"/> on every member present when the walk began. Under
    /// <see cref="ExceptionPolicy.Log"/> a member that throws is reported as <paramref name="describe"/> names it and
    /// the walk goes on, so one broken member does not stop the others. Pass static lambdas: nothing is allocated.
    /// </summary>
    public void StepAll(EngineCore engine, float dt, Action<T, float> step, Func<T, string> describe)
    {
        var n = Count;
        for (var i = 0; i < n; i++)
        {
            var m = _items[i];
            if (m is null) continue;
            try { step(m, dt); }
            catch (Exception ex) when (engine.ExceptionPolicy == ExceptionPolicy.Log)
            {
                engine.ReportException(ex, describe(m));
            }
        }
    }

    public void Compact()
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
                m.RosterSlot = w;
            }
            w++;
        }
        Array.Clear(_items, w, Count - w);
        Count = w;
        _holes = 0;
    }
}

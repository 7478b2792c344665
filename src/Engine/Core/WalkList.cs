namespace Kerbside.Engine;

/// <summary>
/// A small list that the engine walks once per frame while its members may add and remove members.
/// Additions made during a walk are committed when the walk ends (the new member is first visited by the next
/// walk); a removal takes effect at once (the rest of the walk skips it) and a removal of a pending addition
/// cancels the addition. Allocation-free once its arrays have grown.
/// </summary>
internal sealed class WalkList<T> where T : class
{
    private T?[] _items = new T?[8];
    private readonly List<T> _pending = new();
    private int _count;
    private int _holes;
    private int _walking;

    public int Count => _count - _holes + _pending.Count;

    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        if (_walking > 0) _pending.Add(item);
        else Append(item);
    }

    public bool Remove(T? item)
    {
        if (item is null) return false;
        var p = _pending.IndexOf(item);
        if (p >= 0)
        {
            _pending.RemoveAt(p);
            return true;
        }
        for (var i = 0; i < _count; i++)
        {
            if (!ReferenceEquals(_items[i], item)) continue;
            if (_walking > 0)
            {
                _items[i] = null;
                _holes++;
            }
            else
            {
                Array.Copy(_items, i + 1, _items, i, _count - i - 1);
                _items[--_count] = null;
            }
            return true;
        }
        return false;
    }

    /// <summary>Opens a walk; answers how many slots to visit (some may be empty).</summary>
    public int BeginWalk()
    {
        _walking++;
        return _count;
    }

    public void EndWalk()
    {
        if (--_walking > 0) return;
        if (_holes > 0)
        {
            var w = 0;
            for (var r = 0; r < _count; r++)
                if (_items[r] is { } item) _items[w++] = item;
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = 0;
        }
        if (_pending.Count == 0) return;
        foreach (var item in _pending) Append(item);
        _pending.Clear();
    }

    private void Append(T item)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = item;
    }
}

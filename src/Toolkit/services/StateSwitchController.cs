using Kerbside.Engine;

/// <summary>
/// Shows one group of scene objects per state and hides the others. Switching to a state hides every object listed
/// under the other states, then shows the objects of the new one (an object in both ends shown). Destroyed objects
/// are skipped; a state that was never added hides everything listed; adding a state again replaces its list.
/// </summary>
public sealed class StateSwitchController<T> where T : struct, Enum
{
    private T _current;
    private readonly Dictionary<int, List<GameObject>> switchBoard = new();

    public T currentState => _current;

    public void AddState(T state, List<GameObject>? activeList) => switchBoard[Key(state)] = activeList ?? new List<GameObject>();

    public void SwtichState(T state)
    {
        _current = state;
        var key = Key(state);
        foreach (var (other, list) in switchBoard)
            if (other != key)
                foreach (var go in list)
                    if (go is { IsDestroyed: false }) go.SetActive(false);
        if (!switchBoard.TryGetValue(key, out var shown)) return;
        foreach (var go in shown)
            if (go is { IsDestroyed: false }) go.SetActive(true);
    }

    private static int Key(T state) => Convert.ToInt32(state, System.Globalization.CultureInfo.InvariantCulture);
}

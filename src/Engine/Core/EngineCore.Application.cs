namespace Kerbside.Engine;

public sealed partial class EngineCore
{
    private readonly List<Action<bool>> _focusListeners = new();
    private readonly List<Action> _quitListeners = new();

    /// <summary>Whether the application has the player's focus (its window is the active one). A host reports changes
    /// with <see cref="ReportApplicationFocus"/>; an engine starts focused.</summary>
    public bool HasApplicationFocus { get; private set; } = true;

    /// <summary>True once the host has reported that the application quits.</summary>
    public bool ApplicationQuitReported { get; private set; }

    /// <summary>
    /// Adds a listener told when the application gains (true) or loses (false) focus. Listeners are told in the order
    /// they were added; one added or removed while they are told takes effect from the next change. A component adds
    /// its listener in <c>OnEnable</c> and removes the same delegate in <c>OnDisable</c>.
    /// </summary>
    public void AddApplicationFocusListener(Action<bool> listener) =>
        _focusListeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveApplicationFocusListener(Action<bool> listener) => _focusListeners.Remove(listener);

    /// <summary>Adds a listener told once, when the application quits (the window closes), before the host saves the
    /// preferences for the last time.</summary>
    public void AddApplicationQuitListener(Action listener) =>
        _quitListeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveApplicationQuitListener(Action listener) => _quitListeners.Remove(listener);

    /// <summary>
    /// The host's report that the application gained or lost focus. Only a real change is passed on: a second report
    /// of the same state tells nobody. A listener that throws is reported like any callback and the others are still
    /// told (under <see cref="ExceptionPolicy.Throw"/> the first fault is rethrown once all were told).
    /// </summary>
    public void ReportApplicationFocus(bool focused)
    {
        if (focused == HasApplicationFocus) return;
        HasApplicationFocus = focused;
        TellAll(_focusListeners.ToArray(), focused, static (l, f) => l(f), "an application focus listener");
    }

    /// <summary>The host's report that the application quits; passed on once, whatever the host reports after.</summary>
    public void ReportApplicationQuit()
    {
        if (ApplicationQuitReported) return;
        ApplicationQuitReported = true;
        TellAll(_quitListeners.ToArray(), 0, static (l, _) => l(), "an application quit listener");
    }

    private void TellAll<TListener, TArg>(TListener[] listeners, TArg arg, Action<TListener, TArg> call, string what)
    {
        EngineCallbackException? first = null;
        foreach (var listener in listeners)
        {
            try { call(listener, arg); }
            catch (Exception ex)
            {
                try { ReportException(ex, what); }
                catch (EngineCallbackException thrown) { first ??= thrown; }
            }
        }
        if (first is not null) throw first;
    }
}

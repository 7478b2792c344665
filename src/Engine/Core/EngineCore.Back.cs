namespace Kerbside.Engine;

public sealed partial class EngineCore
{
    private readonly List<Func<bool>> _backHandlers = new();

    /// <summary>
    /// Adds a handler asked when the player asks to go back (Esc on the desktop). Handlers are asked newest first;
    /// one that returns true took the request (a screen closed) and the others are not asked. Screens add theirs
    /// when they open and remove it when they close.
    /// </summary>
    public void AddBackHandler(Func<bool> handler) => _backHandlers.Add(handler ?? throw new ArgumentNullException(nameof(handler)));

    public void RemoveBackHandler(Func<bool> handler) => _backHandlers.Remove(handler);

    /// <summary>Asks the back handlers, newest first; true when one took it. When none does, the host quits.</summary>
    public bool RequestBack()
    {
        for (var i = _backHandlers.Count - 1; i >= 0; i--)
        {
            if (i >= _backHandlers.Count) continue;
            var handler = _backHandlers[i];
            bool taken;
            try { taken = handler(); }
            catch (Exception ex)
            {
                ReportException(ex, "a back handler");
                continue;
            }
            if (taken) return true;
        }
        return false;
    }

    /// <summary>Set by <see cref="Quit"/>; hosts end their frame loop (saving preferences) when they see it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the game after the current frame.</summary>
    public void Quit() => QuitRequested = true;
}

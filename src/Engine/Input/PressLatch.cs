namespace Kerbside.Engine;

/// <summary>
/// One button's edges turned into one level per frame. A device reports each press and release as it arrives; each
/// frame <see cref="Advance"/> shows at most one change, so a press and its release that arrive between two frames
/// (a touchpad's tap, an instant key) are still seen: down for one frame, up the next. A held press shows as held
/// for as long as it lasts. At most <see cref="MaxPending"/> changes wait; a burst beyond that merges its last two.
/// </summary>
public struct PressLatch
{
    public const int MaxPending = 4;

    private int _pending;

    /// <summary>The level this frame shows.</summary>
    public bool IsDown { get; private set; }

    /// <summary>The level went from up to down in the last <see cref="Advance"/>.</summary>
    public bool WentDown { get; private set; }

    /// <summary>The level went from down to up in the last <see cref="Advance"/>.</summary>
    public bool WentUp { get; private set; }

    /// <summary>Reports the device's level; a report that repeats the last one changes nothing.</summary>
    public void Report(bool down)
    {
        var last = (_pending & 1) == 1 ? !IsDown : IsDown;
        if (last == down) return;
        _pending = _pending == MaxPending ? _pending - 1 : _pending + 1;
    }

    /// <summary>Moves to the next frame: shows the oldest change not yet shown, if any.</summary>
    public void Advance()
    {
        WentDown = WentUp = false;
        if (_pending == 0) return;
        _pending--;
        IsDown = !IsDown;
        WentDown = IsDown;
        WentUp = !IsDown;
    }

}

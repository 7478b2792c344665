namespace Kerbside.Engine;

/// <summary>
/// A handle to one running tween (slot + generation in its runner's pool). Copy it freely; it costs nothing.
/// Once the tween is killed (by <see cref="Kill"/>, by completing with auto-kill on, or because its target object was
/// destroyed) the handle is stale: <see cref="IsActive"/> is false and every call on it does nothing, even after
/// the pool has handed the node to another tween. The default handle is stale.
///
/// Settings return the handle, so a tween is set up in one expression:
/// <code>transform.TweenPosition(spot, 1.5f).SetEase(Ease.InSine).SetDelay(0.5f).OnComplete(() => arrived = true);</code>
/// The delay and the loops belong to the tween's timing: set them before it starts playing (in the frame it is
/// made) and before it is added to a sequence. A tween inside a sequence is played by the sequence: its delay,
/// loops, easing and callbacks work, but pausing, killing or moving it goes through the sequence.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenHandle _handle;

    internal Tween(TweenNode node) => _handle = new TweenHandle(node);

    internal TweenNode? Node => _handle.Node;

    /// <summary>The tween is alive (not killed, not recycled).</summary>
    public bool IsActive => _handle.IsActive;

    /// <summary>Alive, not paused, not yet complete.</summary>
    public bool IsPlaying => _handle.IsPlaying;

    /// <summary>Reached its end (stays true while a tween with auto-kill off waits to be restarted or killed).</summary>
    public bool IsComplete => _handle.IsComplete;

    /// <summary>Seconds played since it was made, counting the delay and every loop cycle.</summary>
    public double Elapsed => _handle.Elapsed;

    /// <summary>Seconds of one cycle, without the delay.</summary>
    public double Duration => _handle.Duration;

    /// <summary>The delay plus all cycles; infinity for an endless loop.</summary>
    public double TotalDuration => _handle.TotalDuration;

    public Tween SetEase(Ease ease) { _handle.SetEase(ease); return this; }

    /// <summary>Waits this many seconds before starting (the start values are read when the delay has passed).</summary>
    public Tween SetDelay(float seconds) { _handle.SetDelay(seconds); return this; }

    /// <summary>Plays <paramref name="count"/> cycles (−1: endless). See <see cref="LoopType"/> for what back-and-forth
    /// does to the easing.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart) { _handle.SetLoops(count, type); return this; }

    /// <summary>Kill the tween when it completes (the default). Off, a completed tween stays alive at its end until
    /// restarted or killed.</summary>
    public Tween SetAutoKill(bool autoKill = true) { _handle.SetAutoKill(autoKill); return this; }

    /// <summary>Ties the tween to an object: once that object is destroyed the tween is killed silently (no callbacks).
    /// Transform tweens are tied to their transform's object from the start.</summary>
    public Tween SetTarget(GameObject? target) { _handle.SetTarget(target); return this; }

    /// <summary>Plays on unscaled time (the capped real delta, whatever the time scale) instead of game time.</summary>
    public Tween SetUpdate(bool unscaled) { _handle.SetUpdate(unscaled); return this; }

    /// <summary>Called once, when the tween starts playing (after its delay), before it reads its start values.
    /// Replaces an earlier OnStart.</summary>
    public Tween OnStart(Action callback) => SetCallback(CallbackKind.Start, callback, null, null);

    /// <summary>As <see cref="OnStart(Action)"/>, passing <paramref name="state"/>: a static lambda then captures nothing.</summary>
    public Tween OnStart(Action<object?> callback, object? state) => SetCallback(CallbackKind.Start, null, callback, state);

    /// <summary>Called after every step that set the value. Replaces an earlier OnUpdate.</summary>
    public Tween OnUpdate(Action callback) => SetCallback(CallbackKind.Update, callback, null, null);

    public Tween OnUpdate(Action<object?> callback, object? state) => SetCallback(CallbackKind.Update, null, callback, state);

    /// <summary>Called when the tween reaches its end (after its final value is set), or when it is killed with
    /// completion. Inside a sequence: every time the sequence plays past its end. Replaces an earlier OnComplete.</summary>
    public Tween OnComplete(Action callback) => SetCallback(CallbackKind.Complete, callback, null, null);

    public Tween OnComplete(Action<object?> callback, object? state) => SetCallback(CallbackKind.Complete, null, callback, state);

    /// <summary>Holds the tween where it is.</summary>
    public Tween Pause() { _handle.Pause(); return this; }

    /// <summary>Resumes a paused tween; it takes time again from the next frame's delta.</summary>
    public Tween Play() { _handle.Play(); return this; }

    /// <summary>
    /// Moves the play head to <paramref name="seconds"/> (counting the delay and loops). Forward it plays what it
    /// passes, as one long step would; back it restores the values of that time without calling anything back.
    /// Called from the tween's own callbacks, it happens when that callback returns.
    /// </summary>
    public Tween Goto(double seconds) { _handle.Goto(seconds); return this; }

    /// <summary>Back to the start values and playing from 0 (OnStart does not fire again).</summary>
    public Tween Restart() { _handle.Restart(); return this; }

    /// <summary>
    /// Ends the tween. <paramref name="complete"/> false stops it where it is (the value keeps its current state, no
    /// callbacks); true jumps to its end (an endless loop: the end of its current cycle), fires what it passes and
    /// OnComplete, then kills it.
    /// </summary>
    public void Kill(bool complete = false) => _handle.Kill(complete);

    private Tween SetCallback(CallbackKind kind, Action? action, Action<object?>? stateAction, object? state)
    {
        _handle.SetCallback(kind, action, stateAction, state);
        return this;
    }

    public bool Equals(Tween other) => _handle.Equals(other._handle);

    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => _handle.GetHashCode();
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    public override string ToString() => Node is { } n ? $"Tween({n.Describe()}, {n.Time:0.###}/{n.Total:0.###} s)" : "Tween(stale)";
}

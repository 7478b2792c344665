namespace Kerbside.Engine;

/// <summary>
/// A handle to a running sequence: tweens, nested sequences, intervals and callbacks placed on one timeline.
/// <code>
/// var seq = engine.Tweens.Sequence()
///     .AppendInterval(1f)                                   // 0 .. 1 s: nothing
///     .Append(t.TweenPosition(p0, md))                      // 1 .. 1+md
///     .Append(t.TweenPosition(p1, md))                      // 1+md .. 1+2md
///     .Join(t.TweenRotation(r0, rd).SetEase(Ease.InSine))   // from the same moment, rd long
///     .Append(t.TweenPosition(p2, md))                      // once both have finished
///     .Insert(3.5f, door.TweenRotation(open, 0.5f))         // at 3.5 s whatever md is
///     .OnComplete(() => arrived = true);                    // when the latest item has ended
/// </code>
/// Placement: <see cref="Append(Tween)"/> puts an item at the current end (the latest end of everything so far);
/// <see cref="Join(Tween)"/> puts it at the start of the item added last (a tween, a callback, an interval or an
/// insert); <see cref="Insert(float, Tween)"/> at an absolute time. The sequence lasts until the latest end of its
/// items. Fill a sequence in the frame it is made: once it starts playing it is frozen, and changing it throws.
///
/// Playing: children are moved in order of their start times (ties in the order they were added), so where two
/// touch the same value the one that started later wins; a child reads its start values when the play head first
/// reaches it. A callback fires when the play head passes it going forward; a child's OnComplete fires each time
/// the sequence plays past its end; the sequence's own OnComplete comes after the final update of its last child.
/// Loops: at each restart every child is put back to its start value (latest first) and the timeline plays again;
/// the backward cycles of a back-and-forth loop move the children back without calling anything back.
/// Stale handles behave as for <see cref="Tween"/>.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly TweenHandle _handle;

    internal Sequence(TweenNode node) => _handle = new TweenHandle(node);

    internal TweenNode? Node => _handle.Node;

    public bool IsActive => _handle.IsActive;
    public bool IsPlaying => _handle.IsPlaying;
    public bool IsComplete => _handle.IsComplete;

    /// <summary>Seconds played since it was made, counting the delay and every loop cycle.</summary>
    public double Elapsed => _handle.Elapsed;

    /// <summary>One cycle: the latest end of its items.</summary>
    public double Duration => _handle.Duration;

    /// <summary>The delay plus all cycles; infinity for an endless loop.</summary>
    public double TotalDuration => _handle.TotalDuration;

    // ---- content ---------------------------------------------------------------------------------------

    public Sequence Append(Tween tween) => Add(tween.Node, AtEnd, nameof(Append));
    public Sequence Append(Sequence sequence) => Add(sequence.Node, AtEnd, nameof(Append));

    /// <summary>Plays alongside the item added last, starting when it starts.</summary>
    public Sequence Join(Tween tween) => Add(tween.Node, AtLast, nameof(Join));
    public Sequence Join(Sequence sequence) => Add(sequence.Node, AtLast, nameof(Join));

    /// <summary>Starts at <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence Insert(float atTime, Tween tween) => Add(tween.Node, CheckTime(atTime, nameof(Insert)), nameof(Insert));
    public Sequence Insert(float atTime, Sequence sequence) => Add(sequence.Node, CheckTime(atTime, nameof(Insert)), nameof(Insert));

    /// <summary>Nothing for <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (Node is { } n) AddInterval(n, seconds, prepend: false);
        return this;
    }

    /// <summary>Nothing for <paramref name="seconds"/> at the start: everything added so far moves later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        if (Node is { } n) AddInterval(n, seconds, prepend: true);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> at the current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (Node is { } n) AddCallback(n, n.Duration, callback, null, null, nameof(AppendCallback));
        return this;
    }

    public Sequence AppendCallback(Action<object?> callback, object? state)
    {
        if (Node is { } n) AddCallback(n, n.Duration, null, callback, state, nameof(AppendCallback));
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> <paramref name="atTime"/> seconds into the sequence.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
    {
        var at = CheckTime(atTime, nameof(InsertCallback));
        if (Node is { } n) AddCallback(n, at, callback, null, null, nameof(InsertCallback));
        return this;
    }

    public Sequence InsertCallback(float atTime, Action<object?> callback, object? state)
    {
        var at = CheckTime(atTime, nameof(InsertCallback));
        if (Node is { } n) AddCallback(n, at, null, callback, state, nameof(InsertCallback));
        return this;
    }

    // ---- settings (as for a tween) --------------------------------------------------------------------------

    public Sequence SetDelay(float seconds) { _handle.SetDelay(seconds); return this; }
    public Sequence SetLoops(int count, LoopType type = LoopType.Restart) { _handle.SetLoops(count, type); return this; }
    public Sequence SetAutoKill(bool autoKill = true) { _handle.SetAutoKill(autoKill); return this; }
    public Sequence SetTarget(GameObject? target) { _handle.SetTarget(target); return this; }
    public Sequence SetUpdate(bool unscaled) { _handle.SetUpdate(unscaled); return this; }

    /// <summary>Called once, when the sequence starts playing (after its delay), before any child starts.</summary>
    public Sequence OnStart(Action callback) => SetCallback(CallbackKind.Start, callback, null, null);
    public Sequence OnStart(Action<object?> callback, object? state) => SetCallback(CallbackKind.Start, null, callback, state);
    public Sequence OnUpdate(Action callback) => SetCallback(CallbackKind.Update, callback, null, null);
    public Sequence OnUpdate(Action<object?> callback, object? state) => SetCallback(CallbackKind.Update, null, callback, state);

    /// <summary>Called when the sequence ends, after every child's final update and OnComplete.</summary>
    public Sequence OnComplete(Action callback) => SetCallback(CallbackKind.Complete, callback, null, null);
    public Sequence OnComplete(Action<object?> callback, object? state) => SetCallback(CallbackKind.Complete, null, callback, state);

    // ---- control ----------------------------------------------------------------------------------------------

    public Sequence Pause() { _handle.Pause(); return this; }
    public Sequence Play() { _handle.Play(); return this; }

    /// <inheritdoc cref="Tween.Goto"/>
    public Sequence Goto(double seconds) { _handle.Goto(seconds); return this; }

    /// <inheritdoc cref="Tween.Restart"/>
    public Sequence Restart() { _handle.Restart(); return this; }

    /// <summary>Ends the sequence and everything in it: stop where it is, or (<paramref name="complete"/>) play to the
    /// end at once, firing the callbacks and completions it passes, then its own OnComplete.</summary>
    public void Kill(bool complete = false) => _handle.Kill(complete);

    // ---- helpers -------------------------------------------------------------------------------------------------

    private const double AtEnd = -1;
    private const double AtLast = -2;

    private Sequence Add(TweenNode? child, double at, string operation)
    {
        if (Node is not { } n) return this;
        var start = at == AtEnd ? n.Duration : at == AtLast ? n.LastStart : at;
        AddChild(n, child, start, operation);
        return this;
    }

    // ---- building: placing items on the sequence's node --------------------------------------------------------

    private static void AddChild(TweenNode seq, TweenNode? child, double start, string operation)
    {
        CheckSequenceOpen(seq, operation);
        if (child is null) return; // a stale handle adds nothing
        if (ReferenceEquals(child, seq) || IsAncestor(child, seq))
            throw new InvalidOperationException($"{operation}: a sequence cannot contain itself.");
        if (child.Parent is not null)
            throw new InvalidOperationException($"{operation}: the {child.Describe()} is already part of a sequence.");
        if (child.Begun)
            throw new InvalidOperationException(
                $"{operation}: the {child.Describe()} has already started playing; add tweens to a sequence in the frame they are made.");
        if (child.IsEndless)
            throw new InvalidOperationException($"{operation}: the {child.Describe()} loops endlessly, so it never ends inside a sequence.");

        // Sorted by start; an item starting with others goes after them (ties keep the order they were added in).
        var list = seq.Children!;
        var at = list.Count;
        while (at > 0 && list[at - 1].Start > start) at--;
        list.Insert(at, new SequenceChild(child, start));
        child.Parent = seq;
        seq.LastStart = start;
        seq.Duration = Math.Max(seq.Duration, start + child.Total);
    }

    private static void AddInterval(TweenNode seq, float seconds, bool prepend)
    {
        var op = prepend ? nameof(PrependInterval) : nameof(AppendInterval);
        CheckSequenceOpen(seq, op);
        var s = TweenRunner.CheckSeconds(seconds, "interval", nameof(seconds));
        if (!prepend)
        {
            seq.LastStart = seq.Duration;
            seq.Duration += s;
            return;
        }
        var list = seq.Children!;
        for (var i = 0; i < list.Count; i++) list[i] = list[i] with { Start = list[i].Start + s };
        seq.LastStart += s;
        seq.Duration += s;
    }

    private static void AddCallback(TweenNode seq, double at, Action? action, Action<object?>? stateAction, object? state, string operation)
    {
        CheckSequenceOpen(seq, operation);
        if (action is null && stateAction is null) throw new ArgumentNullException(nameof(action), $"{operation} needs a callback.");
        var n = seq.Runner.Rent(NodeKind.Callback);
        n.StartAction = action;
        n.StartStateAction = stateAction;
        n.StartState = state;
        AddChild(seq, n, at, operation);
    }

    private static void CheckSequenceOpen(TweenNode seq, string operation)
    {
        if (seq.Parent is not null)
            throw new InvalidOperationException(
                $"{operation}: this sequence is already inside another sequence; fill it before adding it there.");
        seq.ThrowIfFrozen(operation);
    }

    private static bool IsAncestor(TweenNode candidate, TweenNode node)
    {
        for (var p = node.Parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, candidate)) return true;
        return false;
    }

    private static double CheckTime(float at, string operation)
    {
        if (!float.IsFinite(at) || at < 0)
            throw new ArgumentOutOfRangeException("atTime", at, $"{operation} needs a time of zero or more seconds in the sequence; got {at}.");
        return at;
    }

    private Sequence SetCallback(CallbackKind kind, Action? action, Action<object?>? stateAction, object? state)
    {
        _handle.SetCallback(kind, action, stateAction, state);
        return this;
    }

    public bool Equals(Sequence other) => _handle.Equals(other._handle);

    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => _handle.GetHashCode();
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);

    public override string ToString() =>
        Node is { } n ? $"Sequence({n.Children?.Count ?? 0} items, {n.Time:0.###}/{n.Total:0.###} s)" : "Sequence(stale)";
}

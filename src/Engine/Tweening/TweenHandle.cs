namespace Kerbside.Engine;

/// <summary>
/// What <see cref="Tween"/> and <see cref="Sequence"/> hold: the runner, slot and generation of one pooled node.
/// The settings and controls both handles share are written here once; each public handle forwards to them and
/// returns itself. A stale reference (the node was killed, or recycled for another tween) resolves to null and
/// every call on it does nothing.
/// </summary>
internal readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenRunner? _runner;
    private readonly int _slot;
    private readonly int _generation;

    internal TweenHandle(TweenNode node)
    {
        _runner = node.Runner;
        _slot = node.Slot;
        _generation = node.Generation;
    }

    internal TweenNode? Node => _runner?.Resolve(_slot, _generation);

    internal bool IsActive => Node is not null;
    internal bool IsPlaying => Node is { } n && n.IsPlaying;
    internal bool IsComplete => Node is { Pass: NodePass.Done };
    internal double Elapsed => Node?.Time ?? 0;
    internal double Duration => Node?.Duration ?? 0;
    internal double TotalDuration => Node?.Total ?? 0;

    // ---- settings ---------------------------------------------------------------------------------------

    internal void SetEase(Ease ease) => Node?.SetEase(ease);
    internal void SetDelay(float seconds) => Node?.SetDelay(seconds);
    internal void SetLoops(int count, LoopType type) => Node?.SetLoops(count, type);
    internal void SetAutoKill(bool autoKill) => Node?.SetAutoKill(autoKill);
    internal void SetUpdate(bool unscaled) => Node?.SetUpdate(unscaled);

    internal void SetTarget(GameObject? target)
    {
        if (Node is { } n) n.Target = target;
    }

    /// <summary>Sets one of the OnStart / OnUpdate / OnComplete callbacks: a plain one or one with a state object.
    /// A missing callback is refused even on a stale handle, so the fault shows where it was written.</summary>
    internal void SetCallback(CallbackKind kind, Action? action, Action<object?>? stateAction, object? state)
    {
        if (action is null && stateAction is null) throw new ArgumentNullException("callback", $"On{kind} needs a callback.");
        Node?.SetCallback(kind, action, stateAction, state);
    }

    // ---- control ----------------------------------------------------------------------------------------------

    internal void Pause()
    {
        if (Node is { } n) n.Runner.Pause(n);
    }

    internal void Play()
    {
        if (Node is { } n) n.Runner.Play(n);
    }

    internal void Goto(double seconds)
    {
        if (Node is { } n) n.Runner.Goto(n, seconds);
    }

    internal void Restart()
    {
        if (Node is { } n) n.Runner.Restart(n);
    }

    internal void Kill(bool complete)
    {
        if (Node is { } n) n.Runner.Kill(n, complete);
    }

    public bool Equals(TweenHandle other) =>
        ReferenceEquals(_runner, other._runner) && _slot == other._slot && _generation == other._generation;

    public override bool Equals(object? obj) => obj is TweenHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(_slot, _generation);
}

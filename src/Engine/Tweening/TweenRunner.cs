using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// Makes, pools and plays the engine's tweens and sequences. It runs in the tween step of every frame
/// (<see cref="FramePhase.Tweens"/>) with the game delta, or the unscaled delta for tweens that ask for it.
///
/// The timing rule: a tween or sequence takes the delta of every frame whose clock step comes after it was made.
/// It starts playing (start values read, OnStart) in the first tween step after it was made, with the time it has
/// by then: made in frame F before the tween step, it starts in F's tween step at elapsed 0 and takes the delta of
/// F + 1, F + 2 and so on; made during F's tween step (by another tween's callback), after it (a late update, an
/// end-of-frame routine) or between frames, it starts in the next frame's tween step with that frame's delta. The
/// step plays only what was there when it began, so a chain of zero-length tweens, each made from the last one's
/// OnComplete, moves on one link per frame instead of running without end inside one step; a chained tween that
/// has a length ends in the same frame either way. It ends in the first frame in which the summed
/// deltas reach its length (within 1e-6 s, the rule of the routines' second waits): a 3 s sequence made in frame F
/// on the 1/60 s clock completes in the tween step of frame F + 180.
///
/// Tweens live in pooled nodes reached through <see cref="Tween"/> and <see cref="Sequence"/> handles (slot and
/// generation): a handle of a killed tween goes stale at once and never steers the tween that later reuses the
/// node. Nodes go back to the pool at the end of the tween step. Once the pool has grown, playing allocates nothing.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private const int MaxRequestsPerStep = 16;

    private readonly EngineCore _engine;
    private TweenNode[] _nodes = new TweenNode[64];
    private int _nodeCount;
    private int[] _free = new int[64];
    private int _freeCount;
    private TweenNode[] _active = new TweenNode[64];
    private int _activeCount;

    internal TweenRunner(EngineCore engine) => _engine = engine;

    /// <summary>Tweens, sequences and sequence callbacks alive (children included).</summary>
    public int Count { get; private set; }

    /// <summary>Nodes the pool has made so far (alive or free).</summary>
    public int PoolSize => _nodeCount;

    // ---- making tweens --------------------------------------------------------------------------------

    /// <summary>An empty sequence; fill it in the frame it is made.</summary>
    public Sequence Sequence() => new(Rent(NodeKind.Sequence));

    /// <summary>A float from its current value (read by <paramref name="getter"/> when it starts) to <paramref name="to"/>.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Value(NodeKind.Float, null, Need(getter), Need(setter), false, default, new Vector4(Finite(to, nameof(to)), 0, 0, 0), duration);

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public Tween FromTo(float from, float to, float duration, Action<float> setter) =>
        Value(NodeKind.Float, null, null, Need(setter), true, new Vector4(Finite(from, nameof(from)), 0, 0, 0),
            new Vector4(Finite(to, nameof(to)), 0, 0, 0), duration);

    /// <summary>A float through a state object, so the callbacks need capture nothing (pass static lambdas).</summary>
    public Tween To(object state, Func<object, float> getter, Action<object, float> setter, float to, float duration) =>
        Value(NodeKind.Float, Need(state), Need(getter), Need(setter), false, default, new Vector4(Finite(to, nameof(to)), 0, 0, 0), duration);

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Value(NodeKind.Vector2, null, Need(getter), Need(setter), false, default, new Vector4(Finite(to, nameof(to)), 0, 0), duration);

    public Tween FromTo(Vector2 from, Vector2 to, float duration, Action<Vector2> setter) =>
        Value(NodeKind.Vector2, null, null, Need(setter), true, new Vector4(Finite(from, nameof(from)), 0, 0),
            new Vector4(Finite(to, nameof(to)), 0, 0), duration);

    public Tween To(object state, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 to, float duration) =>
        Value(NodeKind.Vector2, Need(state), Need(getter), Need(setter), false, default, new Vector4(Finite(to, nameof(to)), 0, 0), duration);

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        Value(NodeKind.Vector3, null, Need(getter), Need(setter), false, default, new Vector4(Finite(to, nameof(to)), 0), duration);

    public Tween FromTo(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) =>
        Value(NodeKind.Vector3, null, null, Need(setter), true, new Vector4(Finite(from, nameof(from)), 0),
            new Vector4(Finite(to, nameof(to)), 0), duration);

    public Tween To(object state, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 to, float duration) =>
        Value(NodeKind.Vector3, Need(state), Need(getter), Need(setter), false, default, new Vector4(Finite(to, nameof(to)), 0), duration);

    public Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Value(NodeKind.Color, null, Need(getter), Need(setter), false, default, Finite(to, nameof(to)), duration);

    public Tween FromTo(Color from, Color to, float duration, Action<Color> setter) =>
        Value(NodeKind.Color, null, null, Need(setter), true, Finite(from, nameof(from)), Finite(to, nameof(to)), duration);

    public Tween To(object state, Func<object, Color> getter, Action<object, Color> setter, Color to, float duration) =>
        Value(NodeKind.Color, Need(state), Need(getter), Need(setter), false, default, Finite(to, nameof(to)), duration);

    /// <summary>A transform tween; it targets the transform's object, so destroying that object kills it.</summary>
    internal Tween Transform(NodeKind kind, Transform transform, Vector3 to, float duration, int axis = 0)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var d = CheckSeconds(duration, "duration", nameof(duration));
        var n = Rent(kind);
        n.Value.Transform = transform;
        n.Target = transform.GameObject;
        n.Value.To = new Vector4(Finite(to, nameof(to)), 0);
        n.Value.Axis = axis;
        n.Duration = d;
        return new Tween(n);
    }

    internal Tween Rotation(NodeKind kind, Transform transform, Quaternion to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!float.IsFinite(to.X) || !float.IsFinite(to.Y) || !float.IsFinite(to.Z) || !float.IsFinite(to.W) || to.LengthSquared() < 1e-12f)
            throw new ArgumentException($"A rotation tween needs a finite, non-zero quaternion; got {to}.", nameof(to));
        var d = CheckSeconds(duration, "duration", nameof(duration));
        var n = Rent(kind);
        n.Value.Transform = transform;
        n.Target = transform.GameObject;
        n.Value.QTo = Quaternion.Normalize(to);
        n.Duration = d;
        return new Tween(n);
    }

    private Tween Value(NodeKind kind, object? state, Delegate? getter, Delegate setter, bool hasFrom, Vector4 from, Vector4 to, float duration)
    {
        var d = CheckSeconds(duration, "duration", nameof(duration));
        var n = Rent(kind);
        n.Value.State = state;
        n.Value.Getter = getter;
        n.Value.Setter = setter;
        n.Value.HasFrom = hasFrom;
        n.Value.From = from;
        n.Value.To = to;
        n.Duration = d;
        return new Tween(n);
    }

    // ---- whole-runner operations ------------------------------------------------------------------------

    /// <summary>Kills every top-level tween and sequence targeting <paramref name="target"/>; answers how many.</summary>
    public int Kill(GameObject target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        for (var i = 0; i < _activeCount; i++)
        {
            var n = _active[i];
            if (n.Killed || n.Parent is not null || !ReferenceEquals(n.Target, target)) continue;
            Kill(n, complete);
            killed++;
        }
        return killed;
    }

    // ---- handles -------------------------------------------------------------------------------------------

    internal TweenNode? Resolve(int slot, int generation)
    {
        if ((uint)slot >= (uint)_nodeCount) return null;
        var n = _nodes[slot];
        return n.Generation == generation && !n.Killed ? n : null;
    }

    internal TweenNode Rent(NodeKind kind)
    {
        TweenNode n;
        if (_freeCount > 0)
        {
            n = _nodes[_free[--_freeCount]];
        }
        else
        {
            if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
            n = new TweenNode(this, _nodeCount);
            _nodes[_nodeCount++] = n;
        }
        n.State = NodeState.Ready;
        n.Kind = kind;
        n.HoldFrame = _engine.Time.FrameCount;
        if (kind == NodeKind.Sequence) n.Children ??= new List<SequenceChild>(8);
        if (_activeCount == _active.Length) Array.Resize(ref _active, _active.Length * 2);
        _active[_activeCount++] = n;
        Count++;
        return n;
    }

    /// <summary>Marks a node and everything under it dead; their handles go stale now, the nodes return to the pool at the
    /// end of the tween step.</summary>
    internal void KillTree(TweenNode n)
    {
        if (n.Killed) return;
        n.State = NodeState.Killed;
        n.Generation = n.Generation == int.MaxValue ? 1 : n.Generation + 1;
        Count--;
        if (n.Children is { } list)
            for (var i = 0; i < list.Count; i++) KillTree(list[i].Node);
    }

    private void RecycleTree(TweenNode n)
    {
        if (n.Children is { } list)
            for (var i = 0; i < list.Count; i++) RecycleTree(list[i].Node);
        n.Clear();
        n.State = NodeState.Pooled;
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = n.Slot;
    }

    // ---- control ---------------------------------------------------------------------------------------------

    internal void Kill(TweenNode n, bool complete)
    {
        n.ThrowIfChild(nameof(Kill));
        if (!complete)
        {
            // Inside the node's own callbacks this also stops the walk of its tree (it is aborting from now on).
            KillTree(n);
            return;
        }
        Control(n, NodeRequest.Complete, 0);
    }

    internal void Pause(TweenNode n)
    {
        n.ThrowIfChild(nameof(Pause));
        if (n.Paused) return;
        n.Paused = true;
        n.PauseFrame = _engine.Time.FrameCount;
    }

    internal void Play(TweenNode n)
    {
        n.ThrowIfChild(nameof(Play));
        if (!n.Paused) return;
        n.Paused = false;
        // Paused since an earlier frame, this frame's clock moved while it was held: it takes time from the next
        // delta on. Paused and resumed within one frame, it loses nothing.
        if (n.PauseFrame != _engine.Time.FrameCount) n.HoldFrame = _engine.Time.FrameCount;
    }

    internal void Goto(TweenNode n, double time)
    {
        n.ThrowIfChild(nameof(Goto));
        if (double.IsNaN(time) || time < 0)
            throw new ArgumentOutOfRangeException(nameof(time), time, $"Goto needs a time of zero or more seconds; got {time}.");
        // The play head is at the given time after this frame's tween step: this frame's delta is not added to it.
        n.HoldFrame = _engine.Time.FrameCount;
        Control(n, NodeRequest.Goto, Math.Min(time, n.Total));
    }

    internal void Restart(TweenNode n)
    {
        n.ThrowIfChild(nameof(Restart));
        n.Paused = false;
        n.HoldFrame = _engine.Time.FrameCount;
        Control(n, NodeRequest.Restart, 0);
    }

    /// <summary>Carries out a change of play head now, or, when asked from inside the tree's own callbacks, right after
    /// the callback returns (the rest of that walk is dropped, so nothing plays past the change).</summary>
    private void Control(TweenNode root, NodeRequest request, double time)
    {
        if (root.State == NodeState.Walking)
        {
            // Completion is final; a later goto from the same walk does not undo it.
            if (root.Request != NodeRequest.Complete) root.Request = request;
            root.RequestTime = time;
            return;
        }
        Begin(root);
        root.State = NodeState.Walking;
        try
        {
            Carry(root, request, time);
            RunRequests(root);
        }
        finally
        {
            EndWalk(root);
        }
        AfterPlay(root);
    }

    private void Carry(TweenNode root, NodeRequest request, double time)
    {
        switch (request)
        {
            case NodeRequest.Complete:
                // Play to the end (an endless loop: to the end of its current cycle), passing every callback, then end.
                var end = root.IsEndless
                    ? root.Delay + (root.CycleAt(Math.Max(0, root.Time - root.Delay)).cycle + 1.0) * root.Duration
                    : root.Total;
                for (var i = 0; i < MaxRequestsPerStep && !root.Done; i++)
                {
                    // A callback passed on the way may ask for another play head; completion goes on to the end.
                    root.Request = NodeRequest.None;
                    root.Forward(root, Math.Max(end, root.Time), fire: true);
                    if (root.Killed) return;
                    if (root.Request == NodeRequest.None) break;
                }
                root.Request = NodeRequest.None;
                if (!root.Done)
                {
                    root.Pass = NodePass.Done;
                    root.FireComplete();
                }
                KillTree(root);
                break;
            case NodeRequest.Goto:
                if (time >= root.Time)
                {
                    root.Forward(root, time, fire: true);
                }
                else
                {
                    // Back: restore the values at that time without calling anything back.
                    root.Rewind();
                    root.Forward(root, time, fire: false);
                }
                break;
            case NodeRequest.Restart:
                root.Rewind();
                break;
        }
    }

    private void RunRequests(TweenNode root)
    {
        for (var i = 0; !root.Killed && root.Request != NodeRequest.None; i++)
        {
            var request = root.Request;
            root.Request = NodeRequest.None;
            if (i == MaxRequestsPerStep)
            {
                _engine.Log.Error($"The callbacks of a {root.Describe()} keep moving its play head; it stops where it is for this frame.");
                return;
            }
            Carry(root, request, root.RequestTime);
        }
    }

    private void AfterPlay(TweenNode root)
    {
        if (!root.Killed && root.Done && root.AutoKill) KillTree(root);
    }

    /// <summary>The first time a top-level node plays (or is moved): from now on it and its tree are frozen.</summary>
    private void Begin(TweenNode root)
    {
        if (root.State != NodeState.Ready) return;
        root.State = NodeState.Playing;
        if (root.IsSequence && root.IsEndless && root.Duration <= 0)
        {
            _engine.Log.Error("An empty or zero-length sequence cannot loop endlessly; it plays once.");
            root.Loops = 1;
        }
    }

    private void Step(TweenNode root, double delta)
    {
        Begin(root);
        var t = root.Time + delta;
        var total = root.Total;
        if (t + TweenNode.Epsilon >= total) t = total;
        root.State = NodeState.Walking;
        try
        {
            root.Forward(root, t, fire: true);
            RunRequests(root);
        }
        finally
        {
            EndWalk(root);
        }
        AfterPlay(root);
    }

    /// <summary>The walk of a tree is over; a tree killed during it stays killed.</summary>
    private static void EndWalk(TweenNode root)
    {
        if (root.State == NodeState.Walking) root.State = NodeState.Playing;
    }

    void IFrameSystem.Advance(EngineCore engine)
    {
        var frame = _engine.Time.FrameCount;
        double scaled = _engine.Time.DeltaTime;
        double unscaled = _engine.Time.UnscaledDeltaTime;
        try
        {
            // Only what was there when the step began: tweens made by callbacks during this walk are appended
            // after it and start in the next frame's step.
            var count = _activeCount;
            for (var i = 0; i < count; i++)
            {
                var n = _active[i];
                if (n.Killed || n.Parent is not null) continue;
                if (n.Target is { IsDestroyed: true })
                {
                    KillTree(n); // its object is gone: stop silently
                    continue;
                }
                if (n.Paused || (n.Begun && n.Done)) continue;
                var delta = n.HoldFrame == frame ? 0 : n.Unscaled ? unscaled : scaled;
                try
                {
                    Step(n, delta);
                }
                catch (Exception ex)
                {
                    // A failing setter or callback ends its own tween only.
                    KillTree(n);
                    if (_engine.ExceptionPolicy == ExceptionPolicy.Throw) throw;
                    _engine.ReportException(ex, $"the {n.Describe()}");
                }
            }
        }
        finally
        {
            Compact();
        }
    }

    private void Compact()
    {
        var write = 0;
        for (var i = 0; i < _activeCount; i++)
        {
            var n = _active[i];
            if (n.State == NodeState.Pooled) continue;
            if (n.Killed)
            {
                if (n.Parent is null) RecycleTree(n);
                continue;
            }
            if (n.Parent is not null) continue; // its sequence plays it now
            _active[write++] = n;
        }
        Array.Clear(_active, write, _activeCount - write);
        _activeCount = write;
    }

    // ---- checks ------------------------------------------------------------------------------------------------

    internal static double CheckSeconds(float seconds, string what, string paramName)
    {
        if (!float.IsFinite(seconds) || seconds < 0)
            throw new ArgumentOutOfRangeException(paramName, seconds, $"A tween's {what} must be a finite number of seconds, zero or more; got {seconds}.");
        return seconds;
    }

    private static T Need<T>(T? value, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(value))] string? name = null)
        where T : class =>
        value ?? throw new ArgumentNullException(name, $"A tween needs its {name}.");

    private static float Finite(float v, string name) =>
        float.IsFinite(v) ? v : throw new ArgumentException($"A tween's {name} value must be finite; got {v}.", name);

    private static Vector2 Finite(Vector2 v, string name) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : throw new ArgumentException($"A tween's {name} value must be finite; got {v}.", name);

    internal static Vector3 Finite(Vector3 v, string name) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)
            ? v
            : throw new ArgumentException($"A tween's {name} value must be finite; got {v}.", name);

    private static Vector4 Finite(Color c, string name) =>
        float.IsFinite(c.R) && float.IsFinite(c.G) && float.IsFinite(c.B) && float.IsFinite(c.A)
            ? new Vector4(c.R, c.G, c.B, c.A)
            : throw new ArgumentException($"A tween's {name} value must be finite; got {c}.", name);
}

using System.Numerics;

namespace Kerbside.Engine;

internal enum NodeKind : byte
{
    /// <summary>A sequence's callback: no length, fires when the play head reaches it going forward.</summary>
    Callback,
    Sequence,
    Position,
    LocalPosition,
    Rotation,
    LocalRotation,
    LocalScale,
    LocalScaleAxis,
    Float,
    Vector2,
    Vector3,
    Color,
}

/// <summary>A change of play head asked for from inside the tree's own callbacks; carried out when the callback returns.</summary>
internal enum NodeRequest : byte
{
    None,
    Complete,
    Goto,
    Restart,
}

internal enum CallbackKind : byte
{
    Start,
    Update,
    Complete,
}

internal readonly record struct SequenceChild(TweenNode Node, double Start);

/// <summary>
/// One pooled tween, sequence or sequence callback. Handles reach it by slot and generation; everything here is
/// reset when the node goes back to the pool.
///
/// Time: <see cref="Time"/> is the node's own play head, 0 at creation, counting its delay and all loop cycles, up to
/// <see cref="Total"/>. Moving it forward plays what it passes; a sequence places each child on its own timeline
/// at a start time and moves the children's play heads with its own.
/// </summary>
internal sealed class TweenNode
{
    /// <summary>Times closer than this count as equal (the same tolerance as the routines' second waits), so a
    /// sum of float frame steps reaches the round duration it was meant to reach.</summary>
    internal const double Epsilon = 1e-6;

    /// <summary>Loop cycles a sequence plays one by one in a single step; beyond this it skips ahead.</summary>
    private const int MaxCyclesPerStep = 64;

    internal TweenNode(TweenRunner runner, int slot)
    {
        Runner = runner;
        Slot = slot;
    }

    internal readonly TweenRunner Runner;
    internal readonly int Slot;
    internal int Generation = 1;
    internal NodeKind Kind;

    // ---- settings ---------------------------------------------------------------------------------------
    internal Ease Ease = Easing.Default;
    /// <summary>One cycle. For a sequence: the latest end of its children and intervals.</summary>
    internal double Duration;
    internal double Delay;
    /// <summary>Cycle count; −1 is endless.</summary>
    internal int Loops = 1;
    internal LoopType LoopType;
    internal bool AutoKill = true;
    internal bool Unscaled;
    internal bool Paused;
    internal GameObject? Target;

    internal Action? StartAction;
    internal Action<object?>? StartStateAction;
    internal object? StartState;
    internal Action? UpdateAction;
    internal Action<object?>? UpdateStateAction;
    internal object? UpdateState;
    internal Action? CompleteAction;
    internal Action<object?>? CompleteStateAction;
    internal object? CompleteState;

    // ---- the value ----------------------------------------------------------------------------------------
    internal Transform? Transform;
    internal int Axis;
    /// <summary>The start value was given (a from-to tween): nothing is read when it starts.</summary>
    internal bool HasFrom;
    internal Vector4 From;
    internal Vector4 To;
    internal Quaternion QFrom;
    internal Quaternion QTo;
    internal Delegate? Getter;
    internal Delegate? Setter;
    internal object? ValueState;

    // ---- sequence -----------------------------------------------------------------------------------------
    /// <summary>Children sorted by start time; ties keep the order they were added in.</summary>
    internal List<SequenceChild>? Children;
    /// <summary>Start time of the item added last (where a join goes).</summary>
    internal double LastStart;
    internal TweenNode? Parent;

    // ---- run state ----------------------------------------------------------------------------------------
    /// <summary>The frame in whose tween step this node takes no time (it was made, or resumed, after that frame's
    /// clock had already moved on).</summary>
    internal long HoldFrame;
    internal long PauseFrame;
    /// <summary>A top-level node has been stepped, completed or moved at least once: it and its tree are frozen.</summary>
    internal bool Begun;
    internal bool Killed;
    internal bool InPool;
    internal bool InUpdate;
    internal NodeRequest Request;
    internal double RequestTime;
    internal double Time;
    /// <summary>Start values read and OnStart fired (once in the node's life).</summary>
    internal bool Started;
    /// <summary>The play head has reached this node since its last rewind (sequence children).</summary>
    internal bool Reached;
    /// <summary>The node has reached its end since its last rewind.</summary>
    internal bool Done;
    /// <summary>Sequence: the loop cycle being played.</summary>
    internal int Cycle;
    /// <summary>Sequence: where the children's timeline was last rendered.</summary>
    internal double Head;

    internal bool IsSequence => Kind == NodeKind.Sequence;
    internal bool IsEndless => Loops < 0;
    internal double Total => Loops < 0 ? double.PositiveInfinity : Delay + Duration * Loops;

    internal TweenNode Root
    {
        get
        {
            var n = this;
            while (n.Parent is not null) n = n.Parent;
            return n;
        }
    }

    /// <summary>Stop walking the tree: it was killed, or a callback asked for another play head.</summary>
    internal bool Aborting => Killed || Request != NodeRequest.None;

    internal bool IsPlaying
    {
        get
        {
            var root = Root;
            return !root.Paused && !root.Done && !Done;
        }
    }

    internal void Clear()
    {
        Kind = NodeKind.Callback;
        Ease = Easing.Default;
        Duration = 0;
        Delay = 0;
        Loops = 1;
        LoopType = LoopType.Restart;
        AutoKill = true;
        Unscaled = false;
        Paused = false;
        Target = null;
        StartAction = null;
        StartStateAction = null;
        StartState = null;
        UpdateAction = null;
        UpdateStateAction = null;
        UpdateState = null;
        CompleteAction = null;
        CompleteStateAction = null;
        CompleteState = null;
        Transform = null;
        Axis = 0;
        HasFrom = false;
        From = default;
        To = default;
        QFrom = Quaternion.Identity;
        QTo = Quaternion.Identity;
        Getter = null;
        Setter = null;
        ValueState = null;
        Children?.Clear();
        LastStart = 0;
        Parent = null;
        HoldFrame = 0;
        PauseFrame = 0;
        Begun = false;
        InUpdate = false;
        Request = NodeRequest.None;
        RequestTime = 0;
        Time = 0;
        Started = false;
        Reached = false;
        Done = false;
        Cycle = 0;
        Head = 0;
    }

    // ---- playing --------------------------------------------------------------------------------------

    /// <summary>
    /// Moves the play head forward to <paramref name="t"/> (≥ <see cref="Time"/>, ≤ <see cref="Total"/>), playing what
    /// it passes. With <paramref name="fire"/> off nothing is called back (a seek that restores values).
    /// Stops early when <paramref name="root"/> starts aborting.
    /// </summary>
    internal void Forward(TweenNode root, double t, bool fire)
    {
        Time = t;
        Reached = true;
        if (Kind == NodeKind.Callback)
        {
            if (Done) return;
            Done = true;
            Started = true;
            if (fire) FireStart();
            return;
        }
        if (t + Epsilon < Delay) return;
        if (!Started)
        {
            Started = true;
            // OnStart runs before the start values are read, so it may place what the tween starts from. The values
            // are read even when OnStart asks for another play head: completing from there needs them.
            if (fire) FireStart();
            if (root.Killed) return;
            if (!IsSequence) Capture();
            if (root.Aborting) return;
        }

        var u = Math.Max(0, t - Delay);
        if (IsSequence)
        {
            var (cycle, pos) = CycleAt(u);
            if (cycle - Cycle > MaxCyclesPerStep)
            {
                // A very short loop in a very long step: skip whole cycles (an even number, so a back-and-forth
                // loop keeps its direction) instead of playing each one.
                var skip = cycle - Cycle - 2;
                Cycle += skip - (skip & 1);
                if (LoopType == LoopType.Restart) RewindChildren();
            }
            while (Cycle < cycle)
            {
                PassTo(root, Duration, fire);
                if (root.Aborting) return;
                Cycle++;
                if (LoopType == LoopType.Restart) RewindChildren();
            }
            PassTo(root, pos, fire);
            if (root.Aborting) return;
        }
        else
        {
            Apply(ProgressAt(u));
        }

        if (fire)
        {
            FireUpdate();
            if (root.Aborting) return;
        }
        if (t + Epsilon >= Total && !Done)
        {
            Done = true;
            if (fire) FireComplete();
        }
    }

    /// <summary>Back to time 0 without callbacks: what has started returns to its start values.</summary>
    internal void Rewind()
    {
        switch (Kind)
        {
            case NodeKind.Callback:
                break;
            case NodeKind.Sequence:
                RewindChildren();
                Cycle = 0;
                break;
            default:
                if (Started) Apply(0f);
                break;
        }
        Time = 0;
        Head = 0;
        Done = false;
        Reached = false;
    }

    /// <summary>
    /// The cycle and the position in it at <paramref name="u"/> seconds after the delay. The end of the last cycle
    /// belongs to the last cycle; any other cycle boundary begins the next cycle.
    /// </summary>
    internal (int cycle, double pos) CycleAt(double u)
    {
        if (Duration <= 0) return (Loops < 0 ? 0 : Loops - 1, 0);
        var k = Math.Floor((u + Epsilon) / Duration);
        if (Loops > 0 && k >= Loops) return (Loops - 1, Duration);
        if (k > int.MaxValue - 1) k = int.MaxValue - 1;
        var pos = u - k * Duration;
        return ((int)k, pos < 0 ? 0 : pos);
    }

    /// <summary>Progress 0..1 of a plain tween at <paramref name="u"/> seconds after its delay, loops applied.</summary>
    private float ProgressAt(double u)
    {
        var (cycle, pos) = CycleAt(u);
        var p = Duration > 0 ? (float)Math.Clamp(pos / Duration, 0, 1) : 1f;
        if (LoopType == LoopType.Yoyo && (cycle & 1) == 1) p = 1f - p;
        return Easing.Evaluate(Ease, p);
    }

    /// <summary>
    /// Plays the children's timeline of the current cycle to cycle position <paramref name="pos"/>. A backward cycle of
    /// a back-and-forth loop runs the timeline from the end to the start: there the children are rewound and sought
    /// to their place silently (values only).
    /// </summary>
    private void PassTo(TweenNode root, double pos, bool fire)
    {
        var backward = LoopType == LoopType.Yoyo && (Cycle & 1) == 1;
        var h = backward ? Duration - pos : pos;
        if (backward)
        {
            if (Math.Abs(h - Head) > Epsilon)
            {
                RewindChildren();
                if (h > Epsilon) ChildrenForward(root, h, fire: false);
            }
        }
        else
        {
            ChildrenForward(root, h, fire);
        }
        Head = h;
    }

    private void ChildrenForward(TweenNode root, double h, bool fire)
    {
        var list = Children;
        if (list is null) return;
        for (var i = 0; i < list.Count; i++)
        {
            var ch = list[i];
            var c = h - ch.Start;
            if (c + Epsilon < 0) break; // sorted by start: the rest lie ahead
            var n = ch.Node;
            if (n.Killed) continue;
            if (n.Target is { IsDestroyed: true })
            {
                // A child whose object is gone stops silently; the sequence plays on.
                Runner.KillTree(n);
                continue;
            }
            var total = n.Total;
            var t = c + Epsilon >= total ? total : Math.Max(c, 0);
            if (n.Reached && (n.Done || t <= n.Time)) continue;
            n.Forward(root, t, fire);
            if (root.Aborting) return;
        }
    }

    /// <summary>Puts every reached child back to its start value, latest start first, so that where several touch one
    /// value the earliest one's start value is what remains.</summary>
    private void RewindChildren()
    {
        Head = 0;
        var list = Children;
        if (list is null) return;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var n = list[i].Node;
            if (n.Reached && !n.Killed) n.Rewind();
        }
    }

    // ---- values -----------------------------------------------------------------------------------------

    private void Capture()
    {
        switch (Kind)
        {
            case NodeKind.Position: From = new Vector4(Transform!.Position, 0); break;
            case NodeKind.LocalPosition: From = new Vector4(Transform!.LocalPosition, 0); break;
            case NodeKind.LocalScale: From = new Vector4(Transform!.LocalScale, 0); break;
            case NodeKind.LocalScaleAxis: From = new Vector4(Component(Transform!.LocalScale, Axis), 0, 0, 0); break;
            case NodeKind.Rotation:
                QFrom = Transform!.Rotation;
                TakeShortWay();
                break;
            case NodeKind.LocalRotation:
                QFrom = Transform!.LocalRotation;
                TakeShortWay();
                break;
            case NodeKind.Float when !HasFrom:
                From = new Vector4(ValueState is null ? ((Func<float>)Getter!)() : ((Func<object, float>)Getter!)(ValueState), 0, 0, 0);
                break;
            case NodeKind.Vector2 when !HasFrom:
                var v2 = ValueState is null ? ((Func<Vector2>)Getter!)() : ((Func<object, Vector2>)Getter!)(ValueState);
                From = new Vector4(v2, 0, 0);
                break;
            case NodeKind.Vector3 when !HasFrom:
                var v3 = ValueState is null ? ((Func<Vector3>)Getter!)() : ((Func<object, Vector3>)Getter!)(ValueState);
                From = new Vector4(v3, 0);
                break;
            case NodeKind.Color when !HasFrom:
                var c = ValueState is null ? ((Func<Color>)Getter!)() : ((Func<object, Color>)Getter!)(ValueState);
                From = new Vector4(c.R, c.G, c.B, c.A);
                break;
        }
    }

    /// <summary>q and −q are the same rotation; slerping towards the one on the near side of the start always turns
    /// the short way (350° to 10° passes through 0°, not 180°).</summary>
    private void TakeShortWay()
    {
        if (Quaternion.Dot(QFrom, QTo) < 0) QTo = Quaternion.Negate(QTo);
    }

    private void Apply(float e)
    {
        switch (Kind)
        {
            case NodeKind.Position:
                Transform!.Position = Lerp3(e);
                break;
            case NodeKind.LocalPosition:
                Transform!.LocalPosition = Lerp3(e);
                break;
            case NodeKind.LocalScale:
                Transform!.LocalScale = Lerp3(e);
                break;
            case NodeKind.LocalScaleAxis:
                var s = Transform!.LocalScale;
                var x = From.X + (To.X - From.X) * e;
                Transform.LocalScale = Axis switch
                {
                    0 => s with { X = x },
                    1 => s with { Y = x },
                    _ => s with { Z = x },
                };
                break;
            case NodeKind.Rotation:
                Transform!.Rotation = Slerp(e);
                break;
            case NodeKind.LocalRotation:
                Transform!.LocalRotation = Slerp(e);
                break;
            case NodeKind.Float:
                var f = From.X + (To.X - From.X) * e;
                if (ValueState is null) ((Action<float>)Setter!)(f);
                else ((Action<object, float>)Setter!)(ValueState, f);
                break;
            case NodeKind.Vector2:
                var l = Vector4.Lerp(From, To, e);
                var v2 = new Vector2(l.X, l.Y);
                if (ValueState is null) ((Action<Vector2>)Setter!)(v2);
                else ((Action<object, Vector2>)Setter!)(ValueState, v2);
                break;
            case NodeKind.Vector3:
                var v3 = Lerp3(e);
                if (ValueState is null) ((Action<Vector3>)Setter!)(v3);
                else ((Action<object, Vector3>)Setter!)(ValueState, v3);
                break;
            case NodeKind.Color:
                var k = Vector4.Lerp(From, To, e);
                var c = new Color(k.X, k.Y, k.Z, k.W);
                if (ValueState is null) ((Action<Color>)Setter!)(c);
                else ((Action<object, Color>)Setter!)(ValueState, c);
                break;
        }
    }

    private Vector3 Lerp3(float e)
    {
        var l = Vector4.Lerp(From, To, e);
        return new Vector3(l.X, l.Y, l.Z);
    }

    private Quaternion Slerp(float e) =>
        e <= 0f ? QFrom : e >= 1f ? QTo : Quaternion.Normalize(Quaternion.Slerp(QFrom, QTo, e));

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    // ---- callbacks ----------------------------------------------------------------------------------------

    private void FireStart()
    {
        StartAction?.Invoke();
        StartStateAction?.Invoke(StartState);
    }

    private void FireUpdate()
    {
        UpdateAction?.Invoke();
        UpdateStateAction?.Invoke(UpdateState);
    }

    internal void FireComplete()
    {
        CompleteAction?.Invoke();
        CompleteStateAction?.Invoke(CompleteState);
    }

    // ---- building -----------------------------------------------------------------------------------------

    internal string Describe()
    {
        var what = Kind switch
        {
            NodeKind.Sequence => "sequence",
            NodeKind.Callback => "sequence callback",
            NodeKind.Position => "position tween",
            NodeKind.LocalPosition => "local position tween",
            NodeKind.Rotation => "rotation tween",
            NodeKind.LocalRotation => "local rotation tween",
            NodeKind.LocalScale => "scale tween",
            NodeKind.LocalScaleAxis => "one-axis scale tween",
            NodeKind.Float => "float tween",
            NodeKind.Vector2 => "Vector2 tween",
            NodeKind.Vector3 => "Vector3 tween",
            _ => "colour tween",
        };
        var target = Target ?? Transform?.GameObject;
        return target is null ? what : $"{what} on '{target.Name}'";
    }

    /// <summary>Timing (delay, loops) and content may change only before the tree starts playing.</summary>
    internal void ThrowIfFrozen(string operation)
    {
        if (Root.Begun)
            throw new InvalidOperationException(
                $"{operation}: the {Describe()} has already started playing; set it up in the frame it is made, before it plays.");
    }

    internal void ThrowIfChild(string operation)
    {
        if (Parent is not null)
            throw new InvalidOperationException(
                $"{operation}: the {Describe()} is part of a sequence; the sequence sets its time, so set this before adding it, or control the sequence.");
    }

    internal void SetDelay(float seconds)
    {
        ThrowIfChild(nameof(SetDelay));
        ThrowIfFrozen(nameof(SetDelay));
        Delay = TweenRunner.CheckSeconds(seconds, "delay", nameof(seconds));
    }

    internal void SetLoops(int count, LoopType type)
    {
        ThrowIfChild(nameof(SetLoops));
        ThrowIfFrozen(nameof(SetLoops));
        if (count == 0 || count < -1)
            throw new ArgumentOutOfRangeException(nameof(count), count, $"Loop count must be -1 (endless) or at least 1; got {count}.");
        if (type is not (LoopType.Restart or LoopType.Yoyo))
            throw new ArgumentOutOfRangeException(nameof(type), type, $"Unknown loop type {(int)type}.");
        if (count < 0 && !IsSequence && Duration <= 0)
            throw new ArgumentException($"An endless loop needs a duration above zero; the {Describe()} lasts {Duration} s.", nameof(count));
        Loops = count;
        LoopType = type;
    }

    /// <summary>Each kind holds one callback; a new one replaces the old.</summary>
    internal void SetCallback(CallbackKind kind, Action? action, Action<object?>? stateAction, object? state)
    {
        switch (kind)
        {
            case CallbackKind.Start:
                StartAction = action;
                StartStateAction = stateAction;
                StartState = state;
                break;
            case CallbackKind.Update:
                UpdateAction = action;
                UpdateStateAction = stateAction;
                UpdateState = state;
                break;
            default:
                CompleteAction = action;
                CompleteStateAction = stateAction;
                CompleteState = state;
                break;
        }
    }

    internal void SetAutoKill(bool autoKill)
    {
        ThrowIfChild(nameof(SetAutoKill));
        AutoKill = autoKill;
    }

    internal void SetUpdate(bool unscaled)
    {
        ThrowIfChild(nameof(SetUpdate));
        Unscaled = unscaled;
    }

    internal void SetEase(Ease ease)
    {
        if (ease is < Ease.OutQuad or > Ease.InOutFlash)
            throw new ArgumentOutOfRangeException(nameof(ease), ease, $"Unknown easing {(int)ease}.");
        Ease = ease;
    }
}

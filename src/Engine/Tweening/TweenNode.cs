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

/// <summary>
/// Where a node stands in its pooled life. Transitions (and nothing else): Pooled → Ready (rented); Ready → Playing
/// (a top-level node first played, completed or moved: its tree is frozen from then on); Playing → Walking → Playing
/// (its tree is being walked: a change of play head asked from its callbacks waits until the callback returns);
/// Ready, Playing or Walking → Killed (its handles go stale at once); Killed → Pooled (at the end of the tween step).
/// A node inside a sequence stays Ready until it is killed: its sequence's state rules it.
/// </summary>
internal enum NodeState : byte
{
    Ready,
    Playing,
    Walking,
    Killed,
    Pooled,
}

/// <summary>
/// Where the play head stands on a node since it was made: Unstarted → Running (OnStart fired, start values read) →
/// Done (its end reached, OnComplete fired). A rewind takes a started node to Rewound: back at its start values,
/// and reaching it again plays on (Running) without a second OnStart. A sequence callback goes from Unstarted or
/// Rewound straight to Done when the head passes it.
/// </summary>
internal enum NodePass : byte
{
    Unstarted,
    Running,
    Done,
    Rewound,
}

internal readonly record struct SequenceChild(TweenNode Node, double Start);

/// <summary>
/// One pooled tween, sequence or sequence callback. Handles reach it by slot and generation; everything here is
/// reset when the node goes back to the pool.
///
/// Time: <see cref="Time"/> is the node's own play head, 0 at creation, counting its delay and all loop cycles, up to
/// <see cref="Total"/>. Moving it forward plays what it passes; a sequence places each child on its own timeline
/// at a start time and moves the children's play heads with its own. This class is the timeline maths (delay,
/// cycles, easing, children); what a tween writes is its <see cref="Value"/>.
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
    internal TweenValue Value = TweenValue.Empty;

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
    internal NodeState State;
    internal NodePass Pass;
    internal NodeRequest Request;
    internal double RequestTime;
    internal double Time;
    /// <summary>Sequence: the loop cycle being played.</summary>
    internal int Cycle;
    /// <summary>Sequence: where the children's timeline was last rendered.</summary>
    internal double Head;

    internal bool IsSequence => Kind == NodeKind.Sequence;

    /// <summary>Killed or back in the pool: no handle reaches it.</summary>
    internal bool Killed => State >= NodeState.Killed;

    /// <summary>A top-level node that has been stepped, completed or moved at least once: it and its tree are frozen.</summary>
    internal bool Begun => State is NodeState.Playing or NodeState.Walking;

    /// <summary>Its end reached (since its last rewind).</summary>
    internal bool Done => Pass == NodePass.Done;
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
        Value = TweenValue.Empty;
        Children?.Clear();
        LastStart = 0;
        Parent = null;
        HoldFrame = 0;
        PauseFrame = 0;
        Pass = NodePass.Unstarted;
        Request = NodeRequest.None;
        RequestTime = 0;
        Time = 0;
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
        if (Kind == NodeKind.Callback)
        {
            if (Pass == NodePass.Done) return;
            Pass = NodePass.Done;
            if (fire) FireStart();
            return;
        }
        if (t + Epsilon < Delay) return;
        if (Pass == NodePass.Unstarted)
        {
            Pass = NodePass.Running;
            // OnStart runs before the start values are read, so it may place what the tween starts from. The values
            // are read even when OnStart asks for another play head: completing from there needs them.
            if (fire) FireStart();
            if (root.Killed) return;
            if (!IsSequence) Value.Capture(Kind);
            if (root.Aborting) return;
        }
        else if (Pass == NodePass.Rewound)
        {
            Pass = NodePass.Running;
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
            Value.Apply(Kind, ProgressAt(u));
        }

        if (fire)
        {
            FireUpdate();
            if (root.Aborting) return;
        }
        if (t + Epsilon >= Total && Pass != NodePass.Done)
        {
            Pass = NodePass.Done;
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
                if (Pass != NodePass.Unstarted) Value.Apply(Kind, 0f);
                break;
        }
        Time = 0;
        Head = 0;
        if (Pass != NodePass.Unstarted) Pass = NodePass.Rewound;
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
            if (n.Pass == NodePass.Done || (n.Pass == NodePass.Running && t <= n.Time)) continue;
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
            if ((n.Pass is NodePass.Running or NodePass.Done) && !n.Killed) n.Rewind();
        }
    }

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
        var target = Target ?? Value.Transform?.GameObject;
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

namespace Kerbside.Engine;

/// <summary>One state of a controller: a clip played at a speed multiplier, with the transitions that leave it.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> Transitions = new();

    internal AnimatorState(int index, string name, AnimationClip clip, float speed)
    {
        Index = index;
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public int Index { get; }
    public string Name { get; }
    public AnimationClip Clip { get; }

    /// <summary>Multiplies the animator's speed while this state plays.</summary>
    public float Speed { get; }

    public IReadOnlyList<AnimatorTransition> OutgoingTransitions => Transitions;

    public override string ToString() => $"state '{Name}' ({Clip.Name} x{Speed})";
}

/// <summary>
/// A way from one state (or from any state) to another. It fires when its trigger is set (if it has one) and
/// the state's normalized time has reached its exit time (if it has one); a firing consumes the trigger.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to, int trigger, string? triggerName,
        float? exitTime, float duration)
    {
        From = from;
        To = to;
        Trigger = trigger;
        TriggerName = triggerName;
        ExitTime = exitTime;
        Duration = duration;
    }

    /// <summary>The state it leaves; null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }

    /// <summary>Index of the trigger in the controller, or -1.</summary>
    internal int Trigger { get; }
    public string? TriggerName { get; }

    /// <summary>Normalized time of the state (1 = the end of its first pass) at which the transition may fire.</summary>
    public float? ExitTime { get; }

    /// <summary>Seconds of cross-fade from the pose at the moment of firing into the new state (0 = a cut).</summary>
    public float Duration { get; }

    public override string ToString() =>
        $"{From?.Name ?? "any state"} -> {To.Name}" +
        (TriggerName is null ? "" : $" on \"{TriggerName}\"") +
        (ExitTime is { } e ? $" at {e}" : "");
}

/// <summary>
/// A state machine of clips, shared by every animator that plays it (the per-object state lives in the
/// <see cref="Animator"/>). The first state added is the default unless <see cref="DefaultState"/> says otherwise.
/// <code>
/// var c = new AnimatorController("customer")
///     .AddState("idle", idleClip)
///     .AddState("walk", walkClip)
///     .AddState("exit", exitClip, speed: 1.5f)
///     .AddTransition("idle", "walk", trigger: "walk", duration: 0.15f)
///     .AddTransition("exit", "idle", exitTime: 1f)          // at the clip's end
///     .AddAnyStateTransition("exit", trigger: "exit");
/// </code>
/// Triggers are the names used by transitions plus any declared with <see cref="AddTrigger"/>.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<string, AnimatorState> _stateByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly List<string> _triggers = new();
    private readonly Dictionary<string, int> _triggerByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _triggerById = new();
    private AnimatorState? _default;

    public AnimatorController(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<string> Triggers => _triggers;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;
    public int TriggerCount => _triggers.Count;

    /// <summary>The state an animator starts in.</summary>
    public string? DefaultState
    {
        get => _default?.Name;
        set => _default = value is null ? null : GetState(value);
    }

    internal AnimatorState? Default => _default;

    public AnimatorController AddState(string name, AnimationClip clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(speed) || speed < 0)
            throw new ArgumentOutOfRangeException(nameof(speed), speed,
                $"Controller '{Name}', state '{name}': speed {speed} must be zero or more.");
        if (_stateByName.ContainsKey(name))
            throw new ArgumentException($"Controller '{Name}' already has a state named '{name}'.", nameof(name));
        var state = new AnimatorState(_states.Count, name, clip, speed);
        _states.Add(state);
        _stateByName.Add(name, state);
        _default ??= state;
        return this;
    }

    /// <summary>Declares a trigger that no transition uses (yet); setting it is then no mistake.</summary>
    public AnimatorController AddTrigger(string name)
    {
        TriggerIndexOrAdd(name);
        return this;
    }

    /// <summary>
    /// A transition from <paramref name="from"/> to <paramref name="to"/> on a trigger, at an exit time, or both
    /// (then it fires at or after the exit time once the trigger is set).
    /// </summary>
    public AnimatorController AddTransition(string from, string to, string? trigger = null, float? exitTime = null,
        float duration = 0f)
    {
        var source = GetState(from);
        source.Transitions.Add(MakeTransition(source, to, trigger, exitTime, duration));
        return this;
    }

    /// <summary>A transition taken from whatever state plays (the state itself included: it restarts) on a trigger.</summary>
    public AnimatorController AddAnyStateTransition(string to, string trigger, float duration = 0f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(trigger);
        _anyState.Add(MakeTransition(null, to, trigger, null, duration));
        return this;
    }

    public AnimatorState GetState(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_stateByName.TryGetValue(name, out var s)) return s;
        throw new ArgumentException(
            $"Controller '{Name}' has no state \"{name}\"; its states are: {List(_states.Select(x => x.Name))}.", nameof(name));
    }

    public bool HasState(string name) => name is not null && _stateByName.ContainsKey(name);

    /// <summary>Index of a trigger by name, or -1.</summary>
    public int TriggerIndex(string name) => name is not null && _triggerByName.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Index of a trigger by its <see cref="Animator.StringToHash"/> id, or -1.</summary>
    public int TriggerIndex(int id) => _triggerById.TryGetValue(id, out var i) ? i : -1;

    internal string KnownTriggersText => _triggers.Count == 0 ? "(none)" : List(_triggers);

    internal string KnownStatesText => _states.Count == 0 ? "(none)" : List(_states.Select(x => x.Name));

    private AnimatorTransition MakeTransition(AnimatorState? from, string to, string? trigger, float? exitTime, float duration)
    {
        var target = GetState(to);
        var what = $"Controller '{Name}', transition {from?.Name ?? "any state"} -> {to}";
        if (trigger is null && exitTime is null)
            throw new ArgumentException($"{what}: needs a trigger, an exit time or both.");
        if (exitTime is { } e && (!float.IsFinite(e) || e < 0))
            throw new ArgumentOutOfRangeException(nameof(exitTime), e, $"{what}: exit time {e} must be zero or more.");
        if (!float.IsFinite(duration) || duration < 0)
            throw new ArgumentOutOfRangeException(nameof(duration), duration,
                $"{what}: cross-fade of {duration} s must be zero or more seconds.");
        var index = trigger is null ? -1 : TriggerIndexOrAdd(trigger);
        return new AnimatorTransition(from, target, index, trigger, exitTime, duration);
    }

    private int TriggerIndexOrAdd(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (_triggerByName.TryGetValue(name, out var i)) return i;
        var id = Animator.StringToHash(name);
        if (_triggerById.TryGetValue(id, out var clash))
            throw new ArgumentException(
                $"Controller '{Name}': triggers \"{_triggers[clash]}\" and \"{name}\" have the same id {id}; rename one.");
        i = _triggers.Count;
        _triggers.Add(name);
        _triggerByName.Add(name, i);
        _triggerById.Add(id, i);
        return i;
    }

    private static string List(IEnumerable<string> names) => string.Join(", ", names.Select(n => $"\"{n}\""));

    public override string ToString() => $"controller '{Name}' ({_states.Count} states)";
}

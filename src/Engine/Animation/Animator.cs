using System.Collections.Concurrent;

namespace Kerbside.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the rig under its object. Animators advance in the tween step
/// of each frame with the game delta × <see cref="Speed"/> × the state's speed; each advance moves the state's
/// time on, takes at most one transition, then poses the rig.
///
/// Triggers latch: <see cref="SetTrigger(string)"/> raises a flag that stays up until a transition that
/// waits for it fires (in the next advance if one leaves the current state, else whenever one first can) or
/// until <see cref="ResetTrigger(string)"/> lowers it. So a trigger set while no transition can take it is not
/// lost but fires later, which is why a script that may leave one pending resets it before starting over.
///
/// <see cref="Speed"/> 0 freezes the clock (poses hold, exit times are never reached) but triggers still
/// switch states. Disabling the component stops advancing and sampling; the rig keeps its last pose, and
/// enabling it again resumes the same state at the same time (nothing is reset).
/// </summary>
public sealed class Animator : Component, IWalkListMember
{
    private static readonly ConcurrentDictionary<int, string> s_names = new();

    private AnimatorController? _controller;
    private AnimationPose? _pose;
    private bool[] _triggers = [];
    private AnimatorState? _state;
    private double _stateTime;
    private float _speed = 1f;
    private bool _fading;
    private double _fadeElapsed;
    private double _fadeDuration;
    private int _boundStates;
    private int _walkSlot = -1;

    int IWalkListMember.WalkSlot { get => _walkSlot; set => _walkSlot = value; }

    /// <summary>The state machine. Assigning one starts it over in its default state with no trigger set.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _triggers = new bool[value?.TriggerCount ?? 0];
            _state = null;
            _stateTime = 0;
            _fading = false;
            _boundStates = 0;
        }
    }

    /// <summary>Playback speed multiplier: 1 normal, 2 double, 0 frozen.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value,
                    $"Animator on '{GameObject?.Name}': speed {value} must be zero or more.");
            _speed = value;
        }
    }

    /// <summary>Name of the playing state (the default one before the first advance); null without a controller.</summary>
    public string? CurrentStateName => EnsureState()?.Name;

    public AnimatorState? CurrentState => EnsureState();

    /// <summary>Seconds the current state has played, in its own (speed-scaled) time.</summary>
    public float StateTime => (float)_stateTime;

    /// <summary>State time over its clip's length: 0.5 halfway through the first pass, 2 after two loops.</summary>
    public float NormalizedTime => EnsureState() is { } s ? (float)(_stateTime / s.Clip.Length) : 0f;

    /// <summary>True while a cross-fade into the current state runs.</summary>
    public bool IsInTransition => _fading;

    /// <summary>The rig's parts as found by the clips (null until the first pose).</summary>
    public AnimationPose? Pose => _pose;

    public bool IsInState(string stateName) => CurrentStateName == stateName;

    /// <summary>A stable id for a trigger name (compute once, pass to the id overloads).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            var h = 2166136261u;
            foreach (var ch in name)
            {
                h = (h ^ (byte)ch) * 16777619u;
                h = (h ^ (byte)(ch >> 8)) * 16777619u;
            }
            var id = (int)h;
            s_names.TryAdd(id, name);
            return id;
        }
    }

    /// <summary>Raises a trigger; it stays set until a transition consumes it or it is reset (see the class notes).
    /// An unknown name logs a warning naming it and the controller's triggers.</summary>
    public void SetTrigger(string name) => SetTriggerAt(Find(name, "set"), true);

    public void SetTrigger(int id) => SetTriggerAt(Find(id, "set"), true);

    /// <summary>Lowers a pending trigger.</summary>
    public void ResetTrigger(string name) => SetTriggerAt(Find(name, "reset"), false);

    public void ResetTrigger(int id) => SetTriggerAt(Find(id, "reset"), false);

    /// <summary>Whether the trigger is set and not yet consumed (false for an unknown name).</summary>
    public bool IsTriggerSet(string name)
    {
        var i = _controller?.TriggerIndex(name) ?? -1;
        return i >= 0 && i < _triggers.Length && _triggers[i];
    }

    /// <summary>Jumps to a state at once (no cross-fade) and poses the rig there.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        ThrowIfDestroyed("play", $"\"{stateName}\"");
        ArgumentNullException.ThrowIfNull(stateName);
        if (_controller is null)
            throw new InvalidOperationException($"Animator on '{Name}' has no controller; cannot play state \"{stateName}\".");
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0)
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime,
                $"Animator on '{Name}': normalized time {normalizedTime} must be zero or more.");
        var state = _controller.GetState(stateName);
        Enter(state, normalizedTime * state.Clip.Length, 0f);
        if (IsActiveAndEnabled) Sample();
    }

    protected internal override void OnEnable() => Engine.AnimatorSystem.Add(this);

    protected internal override void OnDisable() => Engine.AnimatorSystem.Remove(this);

    /// <summary>One advance by <paramref name="deltaTime"/> seconds of game time.</summary>
    internal void Advance(float deltaTime)
    {
        if (EnsureState() is not { } state) return;
        if (_triggers.Length < _controller!.TriggerCount) Array.Resize(ref _triggers, _controller.TriggerCount);
        var d = (double)deltaTime * _speed;
        _stateTime += d * state.Speed;
        if (_fading)
        {
            _fadeElapsed += d;
            if (_fadeElapsed >= _fadeDuration) _fading = false;
        }
        TryTransition(state);
        Sample();
    }

    private void TryTransition(AnimatorState state)
    {
        var any = _controller!.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
            if (Ready(any[i], state)) { Fire(any[i], state); return; }
        var own = state.Transitions;
        for (var i = 0; i < own.Count; i++)
            if (Ready(own[i], state)) { Fire(own[i], state); return; }
    }

    private bool Ready(AnimatorTransition t, AnimatorState state)
    {
        if (t.Trigger >= 0 && !_triggers[t.Trigger]) return false;
        return t.ExitTime is not { } exit || _stateTime >= (double)exit * state.Clip.Length - 1e-6;
    }

    private void Fire(AnimatorTransition t, AnimatorState state)
    {
        var carry = 0.0;
        if (t.Trigger >= 0) _triggers[t.Trigger] = false;
        else if (t.ExitTime is { } exit && state.Speed > 0)
            // A clip-end transition keeps the time past the exit point, so chained clips stay on the clock.
            carry = Math.Max(0.0, (_stateTime - (double)exit * state.Clip.Length) / state.Speed * t.To.Speed);
        Enter(t.To, carry, t.Duration);
    }

    private void Enter(AnimatorState state, double time, float fade)
    {
        if (fade > 0 && _pose is not null)
        {
            _pose.Snapshot();
            _fading = true;
            _fadeElapsed = 0;
            _fadeDuration = fade;
        }
        else _fading = false;
        _state = state;
        _stateTime = time;
    }

    private void Sample()
    {
        if (_state is null) return;
        _pose ??= new AnimationPose(Transform, Engine.Log);
        BindNewStates();
        _pose.BeginPass();
        _state.Clip.Sample(_pose, (float)_stateTime);
        if (_fading) _pose.BlendFromSnapshot((float)(_fadeElapsed / _fadeDuration));
        _pose.Apply();
    }

    /// <summary>Lets every clip find its parts once, before any pose is applied, so the rest poses are those of
    /// the rig as built and every part any clip moves goes back to rest when another clip plays.</summary>
    private void BindNewStates()
    {
        var states = _controller!.States;
        for (; _boundStates < states.Count; _boundStates++)
        {
            _pose!.BeginPass();
            states[_boundStates].Clip.Sample(_pose, 0f);
        }
    }

    private AnimatorState? EnsureState()
    {
        if (_state is null && _controller?.Default is { } d)
        {
            _state = d;
            _stateTime = 0;
        }
        return _state;
    }

    private int Find(string name, string verb)
    {
        ThrowIfDestroyed(verb + " trigger", $"\"{name}\"");
        ArgumentNullException.ThrowIfNull(name);
        var i = _controller?.TriggerIndex(name) ?? -1;
        if (i < 0) WarnTriggerNotFound($"\"{name}\"", verb);
        return i;
    }

    private int Find(int id, string verb)
    {
        var label = s_names.TryGetValue(id, out var n) ? $"\"{n}\" (id {id})" : $"id {id}";
        ThrowIfDestroyed(verb + " trigger", label);
        var i = _controller?.TriggerIndex(id) ?? -1;
        if (i < 0) WarnTriggerNotFound(label, verb);
        return i;
    }

    /// <summary>A trigger that was not set or reset: because there is no controller, or because the controller has
    /// no such trigger (then the warning lists the ones it has).</summary>
    private void WarnTriggerNotFound(string label, string verb) =>
        Engine.Log.Warning(_controller is null
            ? $"Animator on '{Name}' has no controller; trigger {label} was not {verb}."
            : $"Animator on '{Name}': unknown trigger {label} (not {verb}); " +
              $"controller '{_controller.Name}' has triggers {_controller.KnownTriggersText}.");

    private void SetTriggerAt(int index, bool value)
    {
        if (index < 0) return;
        if (_triggers.Length < _controller!.TriggerCount) Array.Resize(ref _triggers, _controller.TriggerCount);
        _triggers[index] = value;
    }

    /// <summary><paramref name="label"/> names what was asked for as the message shows it (quoted name, or id).</summary>
    private void ThrowIfDestroyed(string what, string label)
    {
        if (IsDestroyed || GameObject.IsDestroyed)
            throw new ObjectDisposedException($"Animator on '{GameObject.Name}'",
                $"The animator on '{GameObject.Name}' was destroyed; cannot {what} {label}.");
    }
}

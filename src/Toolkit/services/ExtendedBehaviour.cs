using Kerbside.Engine;

/// <summary>
/// A component base that forwards its per-frame callback to <see cref="OnUpdateEvent"/> and starts disabled: derived
/// components subscribe their per-frame work and switch it on and off with <see cref="EnableBehaviour"/> and
/// <see cref="DisableBehaviour"/>.
/// </summary>
public abstract class ExtendedBehaviour : Component
{
    public delegate void OnUpdateEventHandler();
    public delegate void OnEventHandler();
    public delegate bool OnBoolEventHandler();
    public delegate float OnFloatEventHandler();

    public event OnUpdateEventHandler? OnUpdateEvent;

    protected override void Awake() => Enabled = false;

    public void EnableBehaviour() => Enabled = true;

    public void DisableBehaviour() => Enabled = false;

    protected override void Update() => OnUpdateEvent?.Invoke();

    /// <summary>A main callback with an optional start callback before it and end callback after it, each after its delay.</summary>
    public sealed class RoutineEvent
    {
        public Action? OnRoutineEvent;
        public float delayOnStartingRoutineEvent;
        public Action? OnRoutineEventStart;
        public float delayOnEndingRoutineEvent;
        public Action? OnRoutineEventEnd;

        public RoutineEvent(Action onRoutineEvent) => OnRoutineEvent = onRoutineEvent;

        public RoutineEvent(Action onRoutineEvent, float delayOnStart, Action onStart) : this(onRoutineEvent)
        {
            delayOnStartingRoutineEvent = delayOnStart;
            OnRoutineEventStart = onStart;
        }

        public RoutineEvent(Action onRoutineEvent, float delayOnStart, Action onStart, float delayOnEnd, Action onEnd)
            : this(onRoutineEvent, delayOnStart, onStart)
        {
            delayOnEndingRoutineEvent = delayOnEnd;
            OnRoutineEventEnd = onEnd;
        }
    }

    /// <summary>
    /// Plays a list of <see cref="RoutineEvent"/> entries one after another: for each, wait its start delay and call
    /// its start callback, call its main callback, wait its end delay and call its end callback (delays on real time
    /// when unscaled). <see cref="isForceQuit"/> ends the cycle at the next entry or wait.
    /// </summary>
    public sealed class UpdateCycleUsingRoutine
    {
        public bool isForceQuit;

        public IEnumerator<Wait> RoutineForThisUpdateCycle(RoutineEvent[]? routineEvents, bool isUnscaledDelay)
        {
            if (routineEvents is null) yield break;
            foreach (var e in routineEvents)
            {
                if (isForceQuit) yield break;
                if (e is null) continue;
                if (e.delayOnStartingRoutineEvent > 0) yield return Delay(e.delayOnStartingRoutineEvent, isUnscaledDelay);
                if (isForceQuit) yield break;
                e.OnRoutineEventStart?.Invoke();
                e.OnRoutineEvent?.Invoke();
                if (e.delayOnEndingRoutineEvent > 0) yield return Delay(e.delayOnEndingRoutineEvent, isUnscaledDelay);
                if (isForceQuit) yield break;
                e.OnRoutineEventEnd?.Invoke();
                yield return Wait.NextFrame;
            }
        }

        private static Wait Delay(float seconds, bool unscaled) =>
            unscaled ? Wait.ForRealSeconds(seconds) : Wait.ForSeconds(seconds);
    }
}

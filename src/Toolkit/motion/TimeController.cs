/*
 * Blends the engine's time scale and fixed step from a starting pair to a target pair along a
 * curve. DoSlowMotion, DoFastMotion and RestoreToInitialTimeScale each choose the curve and pass
 * on to SetConfiguretionForTimeBending, which stores both pairs and the time window, then enables
 * the component. Update writes the blended values until the window ends, sets the exact targets,
 * disables the component and calls the callback. Targets are computed from the values Awake
 * captured, so Awake must run before a transition is requested.
 */
using Kerbside.Engine;
using Tolvar;

namespace com.tarnwick.Gameplay;

/// <summary>
/// Bends the engine's time scale (and fixed step) smoothly into slow or fast motion and back over real seconds, and
/// offers a frame time that ignores the bending. A scene singleton that survives scene loads: a second controller
/// destroys its own object. Idle (disabled) between transitions. The transition clock and the absolute frame time run
/// on the unscaled clock, so a time scale of 0 stops neither.
/// </summary>
public sealed class TimeController : Component
{
    public float defaultDurationForSlowDown = 2f;
    public float defaultSlowDownFactor = 0.5f;
    public AnimationCurve curveMultiplierForSlowDownFactor = AnimationCurve.Linear(0, 1, 1, 0);
    public float defaultDurationForRestore = 2f;
    public float defaultRestoreFactor = 1f;
    public AnimationCurve curveMultiplierForRestoreFactor = AnimationCurve.Linear(0, 0, 1, 1);

    /// <summary>
    /// Overwritten by the slow, fast and restore methods; a direct call to
    /// SetConfiguretionForTimeBending uses whatever curve is here at the time.
    /// </summary>
    public AnimationCurve progressiveCurveForTimeBending = AnimationCurve.Linear(0, 0, 1, 1);
    public Action? OnTimeTransationEnd;

    /// <summary>
    /// Holds the time scale this controller last wrote, or the one found in Awake; a scale set
    /// elsewhere does not show here.
    /// </summary>
    private float m_AbsoluteTimeScale = 1f;
    private float m_InitialTimeScaleOnGameStart = 1f;
    private float m_InitialFixedDeltaTimeOnGameStart = 0.02f;
    private float m_InitialTimeScale;
    private float m_InitialFixedDeltaTime;
    private float m_TargetedTimeScale;
    private float m_TargetedFixedDeltaTime;
    private float m_CurrentTime;
    private float m_TimeWhenTransationStart;
    private float m_TimeWhenTransationEnd;
    private float m_DurationForTimeTransation;

    /// <summary>The live controller of the running engine, or null.</summary>
    public static TimeController? Instance => Singleton<TimeController>.Current;

    /// <summary>The frame time without any time scale: the live controller's, or the engine's unscaled one without it.</summary>
    public static float AbsoluteDeltaTimeOf(EngineCore engine) =>
        Singleton<TimeController>.In(engine) is { } t ? t.GetAbsoluteDeltaTime() : engine.Time.UnscaledDeltaTime;

    /// <summary>
    /// Being enabled is the only record of a running transition, so one paused by disabling the
    /// component reads as not running.
    /// </summary>
    public bool IsTransitionRunning => Enabled;
    public float TargetedTimeScale => m_TargetedTimeScale;
    public float InitialTimeScaleOnGameStart => m_InitialTimeScaleOnGameStart;

    protected override void Awake()
    {
        // Only the controller that wins the claim goes on to capture the starting values; the
        // loser leaves the engine's time untouched.
        if (!Engine.Singletons.TryClaim(this))
        {
            GameObject.Destroy();
            return;
        }
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad();
        // Whatever scale is in force at this moment becomes the base that later factors multiply.
        m_InitialTimeScaleOnGameStart = Engine.Time.TimeScale;
        m_InitialFixedDeltaTimeOnGameStart = Engine.Time.FixedDeltaTime;
        m_AbsoluteTimeScale = m_InitialTimeScaleOnGameStart;
        Enabled = false;
    }

    public void DoSlowMotion(bool t_IsTransationFromCurrentTimeScale, float durationForSlowDown, float slowDownFactor,
        AnimationCurve? progressiveCurveForSlowDownFactor, Action? OnTimeTransationEnd)
    {
        progressiveCurveForTimeBending = progressiveCurveForSlowDownFactor ?? curveMultiplierForSlowDownFactor;
        // The clamp lets 0 through, but the next method reads 0 as "not given" and uses
        // defaultSlowDownFactor.
        SetConfiguretionForTimeBending(t_IsTransationFromCurrentTimeScale, durationForSlowDown, Math.Clamp(slowDownFactor, 0f, 1f),
            OnTimeTransationEnd);
    }

    public void DoFastMotion(bool t_IsTransationFromCurrentTimeScale, float durationForFastForward, float fastForwardFactor,
        AnimationCurve? progressiveCurveForFastForward, Action? OnTimeTransationEnd)
    {
        progressiveCurveForTimeBending = progressiveCurveForFastForward ?? curveMultiplierForRestoreFactor;
        SetConfiguretionForTimeBending(t_IsTransationFromCurrentTimeScale, durationForFastForward, Math.Clamp(fastForwardFactor, 1f, 2f),
            OnTimeTransationEnd);
    }

    public void RestoreToInitialTimeScale(Action? OnTimeTransationEnd)
    {
        progressiveCurveForTimeBending = curveMultiplierForRestoreFactor;
        SetConfiguretionForTimeBending(true, defaultDurationForRestore, m_InitialTimeScaleOnGameStart, OnTimeTransationEnd);
    }

    /// <summary>
    /// A call during a transition replaces it, and the callback of the replaced one is not called.
    /// </summary>
    public void SetConfiguretionForTimeBending(bool t_IsTransationFromCurrentTimeScale, float durationForSlowDown, float slowDownFactor,
        Action? OnTimeTransationEnd)
    {
        var factor = slowDownFactor == 0f || !float.IsFinite(slowDownFactor) ? defaultSlowDownFactor : slowDownFactor;
        // The fallback for a zero, negative or non-finite duration also keeps the division in
        // Update away from zero, as long as the default is positive.
        var duration = durationForSlowDown > 0f && float.IsFinite(durationForSlowDown) ? durationForSlowDown : defaultDurationForSlowDown;
        // The factor applies to the starting scale, not the current one, so slowing twice by 0.5
        // from a base of 1 gives 0.5, not 0.25.
        m_TargetedTimeScale = Math.Max(0f, m_InitialTimeScaleOnGameStart * factor);
        // Scaling the step with time keeps the rate of fixed steps per real second: 0.02 × 0.5 =
        // 0.01 of game time still lasts 0.02 real seconds at half speed. The floor stops a tiny or
        // negative factor from giving a step of zero or less.
        m_TargetedFixedDeltaTime = m_InitialFixedDeltaTimeOnGameStart * Math.Max(factor, 1e-4f);
        m_CurrentTime = (float)Engine.Time.RealTime;
        m_TimeWhenTransationStart = m_CurrentTime;
        m_DurationForTimeTransation = duration;
        m_TimeWhenTransationEnd = m_TimeWhenTransationStart + duration;
        // Without the flag the blend starts from the captured scale, so a different scale in force
        // is dropped at the first update.
        m_InitialTimeScale = t_IsTransationFromCurrentTimeScale ? Engine.Time.TimeScale : m_InitialTimeScaleOnGameStart;
        m_InitialFixedDeltaTime = t_IsTransationFromCurrentTimeScale ? Engine.Time.FixedDeltaTime : m_InitialFixedDeltaTimeOnGameStart;
        this.OnTimeTransationEnd = OnTimeTransationEnd;
        Enabled = true;
    }

    public float GetAbsoluteTimeScale() => m_AbsoluteTimeScale;

    /// <summary>This frame's time as if no time scale were applied.</summary>
    public float GetAbsoluteDeltaTime() => Engine.Time.UnscaledDeltaTime;

    /// <summary>
    /// Disabling in mid-transition holds the scale where it is. The clock advances only in Update,
    /// so enabling again resumes from the same point.
    /// </summary>
    public void EnableAndDisableBehaviour(bool t_IsEnabled) => Enabled = t_IsEnabled;

    protected override void Update()
    {
        m_CurrentTime += Engine.Time.UnscaledDeltaTime;
        var time = Engine.Time;
        if (m_CurrentTime < m_TimeWhenTransationEnd)
        {
            // With a curve rising evenly from 0 to 1, 0.5 seconds into a 2-second change from 1 to
            // 0.5, p and k are 0.25 and the scale is 0.875.
            var p = (m_CurrentTime - m_TimeWhenTransationStart) / m_DurationForTimeTransation;
            var k = progressiveCurveForTimeBending.Evaluate(p);
            time.TimeScale = Math.Max(0f, m_InitialTimeScale + (m_TargetedTimeScale - m_InitialTimeScale) * k);
            var step = m_InitialFixedDeltaTime + (m_TargetedFixedDeltaTime - m_InitialFixedDeltaTime) * k;
            // A curve may go outside 0 to 1; a step that would be zero or negative is skipped and
            // the previous one stays.
            if (step > 0f) time.FixedDeltaTime = step;
            m_AbsoluteTimeScale = time.TimeScale;
            return;
        }
        // The targets are written directly, so the result is exact whatever value the curve ends
        // on.
        time.TimeScale = m_TargetedTimeScale;
        time.FixedDeltaTime = m_TargetedFixedDeltaTime;
        m_AbsoluteTimeScale = m_TargetedTimeScale;
        // Disabled before the callback, so a callback that starts another transition leaves the
        // component enabled; the other order would switch that transition off.
        Enabled = false;
        var done = OnTimeTransationEnd;
        done?.Invoke();
    }
}

/*
 * Runs a timing bar: an indicator swings back and forth until a tap stops it and its position
 * becomes a score. ShowPowerBar subscribes to touches, chooses the start and end rotations and the
 * speed curve, and enables Update. Update moves the rotation, derives a position from it and swaps
 * the target near either end. That position is the fraction of the range still left to the end
 * rotation, and it feeds both the next speed and ReturnThePerformance. A tap reports the score,
 * calls the callback given to ShowPowerBar and hides the bar. Awake must have run first, as it
 * computes the turning margin.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using Kerbside.Engine;
using Tolvar;

namespace com.tarnwick.Gameplay;

/// <summary>Where a power bar's perfect moment lies.</summary>
public enum TypeOfPowerBar
{
    PerfectOnMin = 0,
    PerfectOnMax = 1,
    PerfectOnCenter = 2,
}

/// <summary>
/// Swings an indicator (turned about its local z axis) between <see cref="rotationOnMin"/> and <see cref="rotationOnMax"/>,
/// its speed shaped by a curve over its position, and on the next tap rates the moment by where it stands: 1 at the
/// perfect end (or the middle, for a centre bar) and 0 at the other. The speed is in degrees a second.
/// </summary>
public sealed class PowerBarController : Component
{
    public DelegateForPassingTheValueOfAccuracy? OnPassingTheAccuracyEvaluation;
    public GameObject? powerBarFBX;
    public Transform? powerBarIndicator;
    public Animator? animatorReferenceForPowerBar;
    public TypeOfPowerBar typeOfPowerBar = TypeOfPowerBar.PerfectOnCenter;
    public AnimationCurve curveForAngulerVelocityWhenPerfectOnMin = AnimationCurve.Linear(0, 1, 1, 0.1f);
    public AnimationCurve curveForAngulerVelocityWhenPerfectOnMax = AnimationCurve.Linear(0, 0.1f, 1, 1);
    public AnimationCurve curveForAngulerVelocityWhenPerfectOnCenter = new(
        new Keyframe(0, 0.1f, 1.8f, 1.8f), new Keyframe(0.5f, 1f), new Keyframe(1, 0.1f, -1.8f, -1.8f));
    public float rotationOnMin = 90f;
    public float rotationOnMax = 270f;
    public float boundaryArea = 0.1f;
    public float defaultAngulerVelocity = 1f;

    /// <summary>Decides the first heading of a centre bar; a seeded one makes a run repeatable.</summary>
    public Random random = Random.Shared;

    private bool m_IsPowerMeterShowing;
    private bool m_IsGoingToTargetedRotation;
    private float m_BoundaryArea;
    private float m_DifferenceForRotation;
    private float m_AngulerVelocity;
    private float m_InterpolatedPositionOfIndicator;
    private float m_InitialRotation;
    private float m_EndRotation;
    private float m_CurrentRotation;
    private float m_TargetedRotation;
    private AnimationCurve? m_ActiveCurveForAngulerVelocity;
    private Action? OnPowerBarSet;
    private TouchSubscription? m_Touches;

    public bool IsShowing => m_IsPowerMeterShowing;
    public float CurrentRotation => m_CurrentRotation;
    public float IndicatorPosition => m_InterpolatedPositionOfIndicator;

    protected override void Awake()
    {
        // Computed once: with the default rotations the range is 180 degrees and the margin 0.1 ×
        // 180 = 18. Later changes to these fields do not move the turning points.
        m_DifferenceForRotation = MathF.Abs(rotationOnMax - rotationOnMin);
        m_BoundaryArea = boundaryArea * m_DifferenceForRotation;
        Enabled = false;
    }

    /// <summary>
    /// A bar destroyed while showing would otherwise still be subscribed to taps.
    /// </summary>
    protected override void OnDestroy() => Unsubscribe();

    public void ShowPowerBar(Action? OnPowerBarSet, float t_VelocityForPowerBar)
    {
        // A call while the bar is showing is ignored whole, its callback and speed included.
        if (m_IsPowerMeterShowing) return;
        Subscribe();
        this.OnPowerBarSet = OnPowerBarSet;
        // A speed of 0 selects the default.
        m_AngulerVelocity = t_VelocityForPowerBar != 0f ? t_VelocityForPowerBar : defaultAngulerVelocity;
        m_InterpolatedPositionOfIndicator = 0f;
        // The perfect end of a one-sided bar becomes the end rotation, where the position is 0 and
        // the score 1. For PerfectOnMin that is a swing from 270 to 90 with the default rotations.
        var towardMin = typeOfPowerBar switch
        {
            TypeOfPowerBar.PerfectOnMin => true,
            TypeOfPowerBar.PerfectOnMax => false,
            _ => random.NextSingle() <= 0.5f,
        };
        m_ActiveCurveForAngulerVelocity = typeOfPowerBar switch
        {
            TypeOfPowerBar.PerfectOnMin => curveForAngulerVelocityWhenPerfectOnMin,
            TypeOfPowerBar.PerfectOnMax => curveForAngulerVelocityWhenPerfectOnMax,
            _ => curveForAngulerVelocityWhenPerfectOnCenter,
        };
        (m_InitialRotation, m_EndRotation) = towardMin ? (rotationOnMax, rotationOnMin) : (rotationOnMin, rotationOnMax);
        if (powerBarIndicator is not null)
        {
            var e = powerBarIndicator.LocalEulerAngles;
            // This angle is only what is seen until the first Update, which overwrites it with
            // m_CurrentRotation.
            powerBarIndicator.LocalEulerAngles = e with { Z = towardMin ? rotationOnMax - m_BoundaryArea : rotationOnMax + m_BoundaryArea };
        }
        m_CurrentRotation = m_InitialRotation;
        m_TargetedRotation = m_EndRotation;
        if (animatorReferenceForPowerBar is { IsDestroyed: false, Controller: not null } a) a.SetTrigger("APPEAR");
        else powerBarFBX?.SetActive(true);
        m_IsPowerMeterShowing = true;
        m_IsGoingToTargetedRotation = true;
        Enabled = true;
    }

    public void HidePowerBar()
    {
        if (!m_IsPowerMeterShowing) return;
        Enabled = false;
        Unsubscribe();
        if (animatorReferenceForPowerBar is { IsDestroyed: false, Controller: not null } a) a.SetTrigger("DISAPPEAR");
        else if (powerBarFBX is { ActiveSelf: true }) powerBarFBX.SetActive(false);
        m_IsPowerMeterShowing = false;
    }

    /// <summary>1 − |0.5 − position| × 2 for a centre bar, else 1 − position.</summary>
    public float ReturnThePerformance() => typeOfPowerBar == TypeOfPowerBar.PerfectOnCenter
        ? 1f - MathF.Abs(0.5f - m_InterpolatedPositionOfIndicator) * 2f
        : 1f - m_InterpolatedPositionOfIndicator;

    protected override void Update()
    {
        // The curve is read at the position left by the previous update. A curve that falls to 0
        // would hold the indicator there, since only the step changes the position.
        var curve = m_ActiveCurveForAngulerVelocity?.Evaluate(m_InterpolatedPositionOfIndicator) ?? 1f;
        // Unscaled time keeps the swing at full speed during slow motion. At a speed of 180, a
        // frame of 0.02 seconds and a curve value of 0.5, the step is 1.8 degrees.
        var step = m_AngulerVelocity * TimeController.AbsoluteDeltaTimeOf(Engine) * curve;
        m_CurrentRotation = MoveToward(m_CurrentRotation, m_TargetedRotation, step);
        var span = m_EndRotation - m_InitialRotation;
        // From 270 to 90, a rotation of 135 gives |(90 − 135) / −180| = 0.25, which scores 0.75 on
        // a one-sided bar and 0.5 on a centre bar. Equal end rotations give 0 instead of a
        // division by zero.
        m_InterpolatedPositionOfIndicator = span != 0f ? MathF.Abs((m_EndRotation - m_CurrentRotation) / span) : 0f;
        if (powerBarIndicator is not null)
        {
            var e = powerBarIndicator.LocalEulerAngles;
            powerBarIndicator.LocalEulerAngles = e with { Z = m_CurrentRotation };
        }
        // The swing turns within the margin, not at the end itself: with the defaults it turns at
        // about 108 and 252 degrees. A boundaryArea of half the range or more would leave the new
        // target within the margin too, so the heading could flip at each update.
        if (MathF.Abs(m_TargetedRotation - m_CurrentRotation) <= m_BoundaryArea)
        {
            m_TargetedRotation = m_IsGoingToTargetedRotation ? m_InitialRotation : m_EndRotation;
            m_IsGoingToTargetedRotation = !m_IsGoingToTargetedRotation;
        }
    }

    /// <summary>
    /// The score is read and passed on before the bar hides. The bar still counts as showing during
    /// both callbacks, so a ShowPowerBar call made inside them does nothing.
    /// </summary>
    private void OnTouchDown(Vector3 t_TouchPosition)
    {
        if (!m_IsPowerMeterShowing) return;
        OnPassingTheAccuracyEvaluation?.Invoke(ReturnThePerformance());
        OnPowerBarSet?.Invoke();
        HidePowerBar();
    }

    private static float MoveToward(float current, float target, float step) =>
        MathF.Abs(target - current) <= step ? target : current + MathF.Sign(target - current) * step;

    /// <summary>
    /// The subscription object is created once and reused, so Unsubscribe acts on the same one that
    /// subscribed.
    /// </summary>
    private void Subscribe() =>
        (m_Touches ??= new TouchSubscription(down: OnTouchDown))
        .Subscribe(Engine.Log, $"PowerBarController on '{Name}': there is no GlobalTouchController to take the tap from");

    private void Unsubscribe() => m_Touches?.Unsubscribe();
}

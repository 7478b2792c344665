/*
 * Runs one aim as a small state machine over two crosshairs. PreProcess checks the areas, places
 * both crosshairs and the critical point, shows the horizontal crosshair and subscribes to taps.
 * Update then moves the crosshair that m_IsMovingHorizontalCrosshair selects, and OnTouchDown
 * first switches axis, then scores, reports and disables the component. PostProcess ends an aim
 * from outside. Sweep and score use local positions, so the crosshairs and the particle must share
 * a parent space for the score to match the picture.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using Kerbside.Engine;

namespace com.tarnwick.Gameplay;

public delegate void DelegateForPassingTheValueOfAccuracy(float t_Accuracy);

/// <summary>
/// A two-stage aim: the horizontal crosshair sweeps left and right until the first tap, then the vertical one sweeps
/// up and down until the second; the accuracy (0 to 1) is how near the two stopped to a critical point placed at
/// random. Taps come from the global touch controller; the tap that starts an aim never counts as its first tap.
/// </summary>
public sealed class AimingController : Component
{
    public Transform? defaultTargetPosition;
    public Vector3 defaultOffSet;
    /// <summary>
    /// Share of the remaining distance covered per second, not units per second, so a crosshair
    /// slows as it nears its goal.
    /// </summary>
    public float defaultForwardVelocity = 5f;
    public Animator? horizontalCrosshairAnimator;
    public Animator? verticalCrosshairAnimator;
    public Transform? containerOfTarget;
    public Transform? finalCrosshairPoint;
    public ParticleEffect? criticalPointParticle;
    public float boundaryOffset = 0.1f;
    /// <summary>
    /// Half extents: a sweep heads for minus this value, then plus this value, around the local
    /// origin.
    /// </summary>
    public float areaOfTargetInHorizontal = 1f;
    public float areaOfTargetInVertical = 1f;
    /// <summary>
    /// Fractions of the target's half extent after the boundary inset, not lengths.
    /// </summary>
    public float areaOfCriticalPointInHorizontal = 0.5f;
    public float areaOfCriticalPointInVertical = 0.5f;
    public DelegateForPassingTheValueOfAccuracy? OnPassingTheAccuracyEvaluation;

    /// <summary>Where the critical point is picked; a seeded one makes a run repeatable.</summary>
    public Random random = Random.Shared;

    private bool m_IsMovingHorizontalCrosshair;
    private bool m_IsMovingTowardsPositiveDirection;
    private float m_AbsoluteBoundary;
    private Transform? m_HorizontalCrosshair;
    private Transform? m_VerticalCrosshair;
    private Transform? m_TargetPosition;
    private Vector3 m_TargetOffSet;
    private Action? OnTargetLocked;
    private Vector2 m_CriticalPoint;
    private long m_StartFrame = -1;
    private TouchSubscription? m_Touches;

    /// <summary>
    /// Enabled alone is not enough: it is still true while the second tap's callbacks run, after
    /// the taps were dropped.
    /// </summary>
    public bool IsAiming => Enabled && m_Touches is { IsSubscribed: true };
    public bool IsHorizontalPhase => m_IsMovingHorizontalCrosshair;
    public Vector2 CriticalPoint => m_CriticalPoint;
    public Transform? HorizontalCrosshair => m_HorizontalCrosshair;
    public Transform? VerticalCrosshair => m_VerticalCrosshair;

    /// <summary>
    /// Leaves the component disabled with both crosshairs hidden until PreProcess starts an aim.
    /// </summary>
    protected override void Awake()
    {
        m_HorizontalCrosshair = horizontalCrosshairAnimator?.Transform;
        m_VerticalCrosshair = verticalCrosshairAnimator?.Transform;
        m_HorizontalCrosshair?.GameObject.SetActive(false);
        m_VerticalCrosshair?.GameObject.SetActive(false);
        Enabled = false;
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Starts an aim at <paramref name="t_TargetPosition"/> (or the default target) plus the offset (or the
    /// default offset when zero). Refused, with an error, when a critical area or a target area is not more than 0.</summary>
    public void PreProcess(Action? OnTargetLocked, Transform? t_TargetPosition, Vector3 t_TargetOffset)
    {
        // Written as a negated "more than" so that NaN is refused too. It comes before any state
        // changes, so a refused call leaves a running aim as it was; the score later divides by
        // these spans.
        if (!(CriticalSpan(areaOfCriticalPointInHorizontal, areaOfTargetInHorizontal) > 0f)
            || !(CriticalSpan(areaOfCriticalPointInVertical, areaOfTargetInVertical) > 0f))
        {
            Engine.Log.Error($"AimingController on '{Name}': the critical areas ({areaOfCriticalPointInHorizontal}, " +
                             $"{areaOfCriticalPointInVertical}) and the target areas ({areaOfTargetInHorizontal}, {areaOfTargetInVertical}) " +
                             $"must give a critical span of more than 0 on each axis, with boundaryOffset {boundaryOffset} below 1; the aim does not start");
            return;
        }
        this.OnTargetLocked = OnTargetLocked;
        // One margin for both axes, taken from the mean half extent: 0.1 * (1 + 1) / 2 = 0.1 with
        // the defaults. It insets the starting positions, here to -0.9 and 0.9, and is the
        // distance from a goal at which the sweep turns.
        m_AbsoluteBoundary = boundaryOffset * (areaOfTargetInHorizontal + areaOfTargetInVertical) / 2f;
        m_TargetPosition = t_TargetPosition ?? defaultTargetPosition;
        m_TargetOffSet = t_TargetOffset != Vector3.Zero ? t_TargetOffset : defaultOffSet;
        m_IsMovingHorizontalCrosshair = true;
        m_IsMovingTowardsPositiveDirection = true;
        if (m_HorizontalCrosshair is not null)
            m_HorizontalCrosshair.LocalPosition = -Vector3.UnitX * (areaOfTargetInHorizontal - m_AbsoluteBoundary);
        if (m_VerticalCrosshair is not null)
            m_VerticalCrosshair.LocalPosition = Vector3.UnitY * (areaOfTargetInVertical - m_AbsoluteBoundary);
        SetCriticalPoint();
        m_HorizontalCrosshair?.GameObject.SetActive(true);
        Fire(horizontalCrosshairAnimator, "APPEAR");
        m_StartFrame = Engine.Time.FrameCount;
        // A call during a running aim restarts the sweep but keeps the existing subscription.
        if (!Enabled)
        {
            Subscribe();
            Enabled = true;
        }
    }

    /// <summary>
    /// Listeners get an accuracy of 0, also when the aim had already finished with a score;
    /// OnTargetLocked is not called.
    /// </summary>
    public void PostProcess()
    {
        Enabled = false;
        Unsubscribe();
        OnPassingTheAccuracyEvaluation?.Invoke(0f);
        m_HorizontalCrosshair?.GameObject.SetActive(false);
        m_VerticalCrosshair?.GameObject.SetActive(false);
        criticalPointParticle?.StopAndClear();
    }

    public void SetCriticalPoint()
    {
        // X is drawn before Y, so swapping these lines changes what a seeded random produces.
        var x = Uniform(CriticalSpan(areaOfCriticalPointInHorizontal, areaOfTargetInHorizontal));
        var y = Uniform(CriticalSpan(areaOfCriticalPointInVertical, areaOfTargetInVertical));
        m_CriticalPoint = new Vector2(x, y);
        if (criticalPointParticle is null) return;
        criticalPointParticle.Transform.LocalPosition = new Vector3(x, y, 0);
        criticalPointParticle.Play();
    }

    /// <summary>(h + v) / 2, each axis 1 at the critical point and 0 at the critical span's distance or more.</summary>
    public float GetEvaluatedValueFromAccuracy()
    {
        var hx = m_HorizontalCrosshair?.LocalPosition.X ?? 0f;
        var vy = m_VerticalCrosshair?.LocalPosition.Y ?? 0f;
        // With a span of 0.45, stopping 0.225 away gives 0.5 on this axis. A missing crosshair
        // counts as standing at 0.
        var h = 1f - Math.Clamp(MathF.Abs(m_CriticalPoint.X - hx) / CriticalSpan(areaOfCriticalPointInHorizontal, areaOfTargetInHorizontal), 0f, 1f);
        var v = 1f - Math.Clamp(MathF.Abs(m_CriticalPoint.Y - vy) / CriticalSpan(areaOfCriticalPointInVertical, areaOfTargetInVertical), 0f, 1f);
        var result = (h + v) / 2f;
        // A zero span with zero distance divides to NaN, which Clamp lets through; it becomes 0
        // here.
        return float.IsFinite(result) ? result : 0f;
    }

    protected override void Update()
    {
        if (containerOfTarget is not null && m_TargetPosition is not null)
            containerOfTarget.Position = m_TargetPosition.Position + m_TargetOffSet;
        var moving = m_IsMovingHorizontalCrosshair ? m_HorizontalCrosshair : m_VerticalCrosshair;
        if (moving is null) return;
        var sign = m_IsMovingTowardsPositiveDirection ? 1f : -1f;
        // The vertical goal carries the horizontal crosshair's stopped X, so the vertical one also
        // slides sideways onto the chosen column.
        var goal = m_IsMovingHorizontalCrosshair
            ? Vector3.UnitX * (sign * areaOfTargetInHorizontal)
            : Vector3.UnitY * (sign * areaOfTargetInVertical) + Vector3.UnitX * (m_HorizontalCrosshair?.LocalPosition.X ?? 0f);
        // At velocity 5 and a 0.02 s frame, t is 0.1: from -0.9 towards 1 the step is 0.19, to
        // -0.71. The clamp keeps a long frame from passing the goal.
        var t = Math.Clamp(defaultForwardVelocity * TimeController.AbsoluteDeltaTimeOf(Engine), 0f, 1f);
        var next = Vector3.Lerp(moving.LocalPosition, goal, t);
        moving.LocalPosition = next;
        // The lerp only closes in on its goal, so the turn happens within the margin rather than
        // on arrival.
        if (Vector3.Distance(next, goal) <= m_AbsoluteBoundary) m_IsMovingTowardsPositiveDirection = !m_IsMovingTowardsPositiveDirection;
    }

    private void OnTouchDown(Vector3 t_TouchPosition)
    {
        // The tap that led to PreProcess may be delivered in the same frame; the frame check drops
        // it.
        if (!Enabled || Engine.Time.FrameCount == m_StartFrame) return;
        if (m_IsMovingHorizontalCrosshair)
        {
            m_HorizontalCrosshair?.GameObject.SetActive(false);
            m_VerticalCrosshair?.GameObject.SetActive(true);
            Fire(verticalCrosshairAnimator, "APPEAR");
            m_IsMovingHorizontalCrosshair = false;
            m_IsMovingTowardsPositiveDirection = true;
            return;
        }
        criticalPointParticle?.StopAndClear();
        if (finalCrosshairPoint is not null)
        {
            // Joins the two stopped axes in world space, then flattens the local Z so the mark
            // lies in its parent's plane. Hidden crosshairs still hold their positions.
            var hx = m_HorizontalCrosshair?.Position.X ?? 0f;
            var vy = m_VerticalCrosshair?.Position.Y ?? 0f;
            finalCrosshairPoint.Position = new Vector3(hx, vy, finalCrosshairPoint.Position.Z);
            var local = finalCrosshairPoint.LocalPosition;
            finalCrosshairPoint.LocalPosition = local with { Z = 0 };
        }
        m_VerticalCrosshair?.GameObject.SetActive(false);
        // Taps stop before the callbacks run, and the score is reported before the lock.
        Unsubscribe();
        OnPassingTheAccuracyEvaluation?.Invoke(GetEvaluatedValueFromAccuracy());
        OnTargetLocked?.Invoke();
        Enabled = false;
    }

    /// <summary>
    /// Both the half range in which the critical point is picked and the distance at which an axis
    /// scores 0: 0.5 * (1 - 0.1) = 0.45 with the defaults.
    /// </summary>
    private float CriticalSpan(float critical, float area) => critical * (area - area * boundaryOffset);

    /// <summary>
    /// Maps [0, 1) to [-half, half): a draw of 0.75 with half 0.45 gives 0.225.
    /// </summary>
    private float Uniform(float half) => (random.NextSingle() * 2f - 1f) * half;

    /// <summary>
    /// The subscription object is created once and reused by later aims.
    /// </summary>
    private void Subscribe() =>
        (m_Touches ??= new TouchSubscription(down: OnTouchDown))
        .Subscribe(Engine.Log, $"AimingController on '{Name}': there is no GlobalTouchController to take the taps from");

    private void Unsubscribe() => m_Touches?.Unsubscribe();

    /// <summary>
    /// An animator that is missing, destroyed or without a controller is skipped, so an aim works
    /// without animations.
    /// </summary>
    private static void Fire(Animator? animator, string trigger)
    {
        if (animator is { IsDestroyed: false, Controller: not null }) animator.SetTrigger(trigger);
    }
}

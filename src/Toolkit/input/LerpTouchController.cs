/*
 * Turns the direction of a finger drag into two stored values and passes them on to waypoint
 * controllers, which do the actual moving. Touches arrive through a TouchSubscription: the press
 * sets the reference position, and each held touch is compared with the one before it, steps the
 * values and drives both arrays. SetUp, run from Start and on request when enabling, centres the
 * values and records how many controllers the touch handler may drive. Enabling can also subscribe
 * and make the driven controllers measure their paths again; disabling undoes the subscription and
 * turns their movement off.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using Kerbside.Engine;

namespace com.brindlecove.Math;

/// <summary>
/// Keeps a horizontal and a vertical value in 0..1 (0.5 after set-up) and nudges each by a fixed step toward 1 or 0
/// whenever the finger moves that way, however far it moved; then drives its waypoint controllers with them: the
/// horizontal ones by the horizontal value, the vertical ones by the vertical value.
/// </summary>
public sealed class LerpTouchController : Component
{
    public float scrollSpeedOnHorizontal = 0.01f;
    public float scrollSpeedOnVertical = 0.01f;
    public LerpWaypointController[] lerpEventControllerForHorizontal = [];
    public LerpWaypointController[] lerpEventControllerForVertical = [];

    private bool m_IsLerpTouchControllerRunning;
    /// <summary>
    /// Remembers what the last enable asked for, so that disabling drops the subscription only if
    /// that call wanted one.
    /// </summary>
    private bool m_IsGlobalTouchControllerAdded;
    /// <summary>
    /// Counts taken in SetUp; controllers added to the arrays later are not driven by touches until
    /// SetUp runs again.
    /// </summary>
    private int m_NumberOfLerpEventControllerAtHorizontal;
    private int m_NumberOfLerpEventControllerAtVertical;
    private float m_InitialScrollSpeedOnHorizontal;
    private float m_InitialScrollSpeedOnVertical;
    private float m_LerpValueOnHorizontal = 0.5f;
    private float m_LerpValueOnVertical = 0.5f;
    private Vector3 m_PreviousTouchPosition;
    private Vector3 m_TouchDownPosition;
    private Vector3 m_TouchPosition;
    private Vector3 m_TouchUpPosition;
    private TouchSubscription? m_Touches;

    public bool IsRunning => m_IsLerpTouchControllerRunning;
    public float LerpValueOnHorizontal => m_LerpValueOnHorizontal;
    public float LerpValueOnVertical => m_LerpValueOnVertical;

    protected override void Awake()
    {
        // The speeds as they stand when Awake runs are what ResetScrollSpeed goes back to.
        m_InitialScrollSpeedOnHorizontal = scrollSpeedOnHorizontal;
        m_InitialScrollSpeedOnVertical = scrollSpeedOnVertical;
    }

    protected override void Start() => SetUp();

    /// <summary>
    /// The touch controller can survive a scene load that destroys this component, so the handlers
    /// must be taken back or it would go on calling them.
    /// </summary>
    protected override void OnDestroy() => RemoveGlobalTouchController();

    /// <summary>
    /// The three flags are independent. Recalculating the touch controller puts both values back to
    /// 0.5; recalculating the waypoint controllers measures their paths again and returns their
    /// objects to their own initial value.
    /// </summary>
    public void EnableLerpTouchController(bool t_IsGlobalTouchControllerAdded, bool t_IsRecalculateTouchController,
        bool t_IsRecalculateWaypointController)
    {
        m_IsGlobalTouchControllerAdded = t_IsGlobalTouchControllerAdded;
        if (t_IsGlobalTouchControllerAdded) AddGlobalTouchController();
        if (t_IsRecalculateTouchController) SetUp();
        if (t_IsRecalculateWaypointController)
            foreach (var c in Driven()) c.EnableMovement(true);
        m_IsLerpTouchControllerRunning = true;
    }

    public void DisableLerpTouchController()
    {
        if (m_IsGlobalTouchControllerAdded) RemoveGlobalTouchController();
        m_IsLerpTouchControllerRunning = false;
        foreach (var c in Driven()) c.DisableMovement();
    }

    /// <summary>Subscribes the three touch handlers to the global touch events (once, however often it is asked).</summary>
    public void AddGlobalTouchController() =>
        (m_Touches ??= new TouchSubscription(down: OnTouchDown, held: OnTouch, up: p => m_TouchUpPosition = p))
        .Subscribe(Engine.Log, $"LerpTouchController on '{Name}': there is no GlobalTouchController to take touches from");

    public void RemoveGlobalTouchController() => m_Touches?.Unsubscribe();

    public void SnapToLerpPoint()
    {
        foreach (var c in lerpEventControllerForHorizontal) c?.SnapToLerpPoint(m_LerpValueOnHorizontal);
        foreach (var c in lerpEventControllerForVertical) c?.SnapToLerpPoint(m_LerpValueOnVertical);
    }

    /// <summary>
    /// Sets both values without moving anything: the objects follow at the next held touch or snap.
    /// The negated range test also turns away NaN, which a plain "below 0 or above 1" test would
    /// let through.
    /// </summary>
    public void ResetLerpValue(float t_Point)
    {
        if (!(t_Point >= 0f && t_Point <= 1f))
        {
            Engine.Log.Error("Invalid Request of lerp point");
            return;
        }
        m_LerpValueOnHorizontal = t_Point;
        m_LerpValueOnVertical = t_Point;
    }

    public void ResetScrollSpeed()
    {
        scrollSpeedOnHorizontal = m_InitialScrollSpeedOnHorizontal;
        scrollSpeedOnVertical = m_InitialScrollSpeedOnVertical;
    }

    public void ChangeScrollSpeed(float t_Value)
    {
        scrollSpeedOnHorizontal = t_Value;
        scrollSpeedOnVertical = t_Value;
    }

    public void ChangeScrollSpeedOfHorizontal(float t_Value) => scrollSpeedOnHorizontal = t_Value;

    public void ChangeScrollSpeedOnVertical(float t_Value) => scrollSpeedOnVertical = t_Value;

    /// <summary>
    /// Also runs from Start, so a value set before then is replaced by 0.5.
    /// </summary>
    private void SetUp()
    {
        m_NumberOfLerpEventControllerAtHorizontal = lerpEventControllerForHorizontal.Length;
        m_NumberOfLerpEventControllerAtVertical = lerpEventControllerForVertical.Length;
        m_LerpValueOnHorizontal = 0.5f;
        m_LerpValueOnVertical = 0.5f;
    }

    /// <summary>
    /// Leaves out null and destroyed entries; the query is lazy, so an entry is tested just as the
    /// loop reaches it.
    /// </summary>
    private IEnumerable<LerpWaypointController> Driven() =>
        lerpEventControllerForHorizontal.Concat(lerpEventControllerForVertical).Where(c => c is { IsDestroyed: false });

    private void OnTouchDown(Vector3 t_TouchPosition)
    {
        // Starting from the press keeps the first held touch from being compared with where the
        // previous drag ended.
        m_PreviousTouchPosition = t_TouchPosition;
        m_TouchDownPosition = t_TouchPosition;
    }

    private void OnTouch(Vector3 t_TouchPosition)
    {
        m_TouchPosition = t_TouchPosition;
        // Only the sign of the movement counts: with a speed of 0.01, going from x 300 to 340
        // lifts 0.5 to 0.51, and going on to 341 lifts it to 0.52. An unchanged coordinate leaves
        // its value alone.
        if (m_TouchPosition.X > m_PreviousTouchPosition.X) m_LerpValueOnHorizontal = Toward(m_LerpValueOnHorizontal, 1f, scrollSpeedOnHorizontal);
        else if (m_TouchPosition.X < m_PreviousTouchPosition.X) m_LerpValueOnHorizontal = Toward(m_LerpValueOnHorizontal, 0f, scrollSpeedOnHorizontal);
        if (m_TouchPosition.Y > m_PreviousTouchPosition.Y) m_LerpValueOnVertical = Toward(m_LerpValueOnVertical, 1f, scrollSpeedOnVertical);
        else if (m_TouchPosition.Y < m_PreviousTouchPosition.Y) m_LerpValueOnVertical = Toward(m_LerpValueOnVertical, 0f, scrollSpeedOnVertical);
        // Runs even when the finger rests, so the controllers keep easing toward the value. The
        // second bound protects against an array replaced by a shorter one since SetUp, and -1
        // selects the controller's own lerpingSpeed.
        for (var i = 0; i < m_NumberOfLerpEventControllerAtHorizontal && i < lerpEventControllerForHorizontal.Length; i++)
            lerpEventControllerForHorizontal[i]?.LerpThroughPositions(m_LerpValueOnHorizontal, -1f);
        for (var i = 0; i < m_NumberOfLerpEventControllerAtVertical && i < lerpEventControllerForVertical.Length; i++)
            lerpEventControllerForVertical[i]?.LerpThroughPositions(m_LerpValueOnVertical, -1f);
        // Has to come after the comparisons above, which need the position of the touch before.
        m_PreviousTouchPosition = m_TouchPosition;
    }

    /// <summary>
    /// Stops at the target instead of passing it: 0.995 with a step of 0.01 toward 1 gives 1. A
    /// value already at its target takes the second branch and stays there, as Max(1, 0.99) is 1.
    /// </summary>
    private static float Toward(float value, float target, float step) =>
        target > value ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
}

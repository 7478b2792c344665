/*
 * Places an object on a path of waypoints according to a value that eases toward a requested one.
 * SetUp, run from Awake and on a recalculating enable, turns the segment lengths into cumulative
 * shares of the path; FindSegment then maps a value to a segment and a fraction, which the
 * movement and the two getters interpolate between waypoints. Requests come from other components
 * through LerpThroughPositions, or from held touches when the controller is subscribed. Waypoint
 * transforms are read live, but the shares stay as measured, so moving waypoints calls for a new
 * SetUp to keep the value proportional to length.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using Kerbside.Engine;

namespace com.brindlecove.Math;

/// <summary>
/// Moves <see cref="objectTransform"/> along the polyline of its <see cref="waypoints"/>, interpolating position and
/// rotation by one value from 0 to 1 measured along the path's length. With <see cref="useOnTouchControl"/> it follows
/// the finger's horizontal screen position itself, through the global touch controller's events.
/// The value 1 is the last waypoint; a path whose waypoints all coincide stays on them.
/// </summary>
public sealed class LerpWaypointController : Component
{
    public bool useOnTouchControl;
    public bool isLerpInverse;
    public float lerpingSpeed = 0.25f;
    public float initialValueOfLerp;
    public Transform? objectTransform;
    public Waypoint[] waypoints = [];

    private bool m_IsMovementEnabled;
    /// <summary>
    /// The number of segments, one less than the waypoints; 0 means there is no usable path, and
    /// the methods that read the path test for that first.
    /// </summary>
    private int m_NumberOfLerpPoints;
    /// <summary>
    /// The share of the path at which each segment ends, never decreasing and finishing at 1:
    /// segments of length 1 and 3 give 0.25 and 1.
    /// </summary>
    private float[] m_LerpPointForWaypoints = [];
    private float m_CurrentValueOfLerp;
    private float m_LowerBoundaryOfLerp;
    private float m_UpperBoundaryOflerp;
    private float m_AbsoluteLerpValueInRange;
    private Vector3 m_ModifiedPosition;
    private Quaternion m_ModifiedRotation = Quaternion.Identity;
    private Vector2 m_ScreenResolution;
    private Vector2 m_TouchDownPosition;
    private Vector2 m_TouchPosition;
    private Vector2 m_TouchUpPosition;
    private TouchSubscription? m_Touches;

    public bool IsMovementEnabled => m_IsMovementEnabled;
    public float CurrentValueOfLerp => m_CurrentValueOfLerp;
    public int NumberOfLerpPoints => m_NumberOfLerpPoints;
    public IReadOnlyList<float> LerpPointForWaypoints => m_LerpPointForWaypoints;

    protected override void Awake() => SetUp();

    protected override void OnDestroy() => Unsubscribe();

    public void EnableMovement(bool t_Recalculate)
    {
        // Recalculating also returns the value to initialValueOfLerp and puts the object there;
        // without it, movement goes on from the current value.
        if (t_Recalculate) SetUp();
        m_IsMovementEnabled = true;
        if (useOnTouchControl) Subscribe();
    }

    public void DisableMovement()
    {
        m_IsMovementEnabled = false;
        // Does not look at useOnTouchControl, so a subscription ends even if that switch was
        // turned off after enabling.
        Unsubscribe();
    }

    /// <summary>Moves the current value toward <paramref name="t_LerpValue"/> by <paramref name="t_LerpSpeed"/> (−1:
    /// <see cref="lerpingSpeed"/>) and puts the object there. A value outside 0..1 is ignored.</summary>
    public void LerpThroughPositions(float t_LerpValue, float t_LerpSpeed)
    {
        // Written as a negation so that NaN is ignored too.
        if (!(t_LerpValue >= 0f && t_LerpValue <= 1f)) return;
        var speed = t_LerpSpeed == -1f ? lerpingSpeed : t_LerpSpeed;
        var goal = isLerpInverse ? 1f - t_LerpValue : t_LerpValue;
        // The speed is the fraction of the remaining distance covered per call: from 0.5 toward 1
        // at 0.25 the value becomes 0.625, then 0.71875. It advances even when there is no path to
        // place the object on.
        m_CurrentValueOfLerp += (goal - m_CurrentValueOfLerp) * speed;
        if (m_NumberOfLerpPoints == 0) return;
        // A speed above 1 can carry the value past the ends of the path; the object then stays
        // where it is.
        if (!FindSegment(m_CurrentValueOfLerp, out var k, out var fraction)) return;
        m_LowerBoundaryOfLerp = k == 0 ? 0f : m_LerpPointForWaypoints[k - 1];
        m_UpperBoundaryOflerp = m_LerpPointForWaypoints[k];
        m_AbsoluteLerpValueInRange = fraction;
        var a = waypoints[k].waypointPosition!;
        var b = waypoints[k + 1].waypointPosition!;
        m_ModifiedPosition = Vector3.Lerp(a.Position, b.Position, fraction);
        m_ModifiedRotation = Quaternion.Lerp(a.Rotation, b.Rotation, fraction);
        Place();
    }

    public void SnapToLerpPoint(float t_LerpValue) => LerpThroughPositions(t_LerpValue, isLerpInverse ? 0f : 1f);

    /// <summary>The position within the segment last used, 0 to 1.</summary>
    public float GetCurrentLerpedValue() => m_AbsoluteLerpValueInRange;

    /// <summary>
    /// Reads the path without moving the object and without applying isLerpInverse. With no usable
    /// path it falls back to the first waypoint, or to zero if that is missing; a value that no
    /// segment covers also gives the first waypoint.
    /// </summary>
    public Vector3 GetPositionThroughLerpValue(float t_LerpValue)
    {
        if (m_NumberOfLerpPoints == 0) return waypoints.Length > 0 && waypoints[0].waypointPosition is { } w ? w.Position : Vector3.Zero;
        return FindSegment(t_LerpValue, out var k, out var f)
            ? Vector3.Lerp(waypoints[k].waypointPosition!.Position, waypoints[k + 1].waypointPosition!.Position, f)
            : waypoints[0].waypointPosition!.Position;
    }

    public Quaternion GetRotationThroughLerpValue(float t_LerpValue)
    {
        if (m_NumberOfLerpPoints == 0) return waypoints.Length > 0 && waypoints[0].waypointPosition is { } w ? w.Rotation : Quaternion.Identity;
        return FindSegment(t_LerpValue, out var k, out var f)
            ? Quaternion.Lerp(waypoints[k].waypointPosition!.Rotation, waypoints[k + 1].waypointPosition!.Rotation, f)
            : waypoints[0].waypointPosition!.Rotation;
    }

    private void SetUp()
    {
        if (useOnTouchControl) m_ScreenResolution = Engine.ScreenSize;
        m_CurrentValueOfLerp = initialValueOfLerp;
        // Cleared before the checks, so that an early return leaves no path instead of the shares
        // of an earlier one.
        m_NumberOfLerpPoints = 0;
        m_LerpPointForWaypoints = [];
        if (waypoints is null || waypoints.Length < 2) return;
        // One missing transform rejects the whole path, which is why the later code can read the
        // waypoint transforms without null checks.
        for (var i = 0; i < waypoints.Length; i++)
            if (waypoints[i]?.waypointPosition is null)
            {
                Engine.Log.Error($"LerpWaypointController on '{Name}': waypoint {i} has no transform, so the path is not used");
                return;
            }
        var segments = waypoints.Length - 1;
        var lengths = new float[segments];
        var total = 0f;
        for (var i = 0; i < segments; i++)
        {
            lengths[i] = Vector3.Distance(waypoints[i].waypointPosition!.Position, waypoints[i + 1].waypointPosition!.Position);
            total += lengths[i];
        }
        var points = new float[segments];
        var sum = 0f;
        for (var j = 0; j < segments; j++)
        {
            sum += lengths[j];
            // Waypoints that all coincide have no length to measure by: share the value out evenly.
            points[j] = total > 0f ? sum / total : (j + 1f) / segments;
        }
        // Rounding can leave the last share slightly below 1, which would open a gap just under 1
        // that no segment covers.
        points[^1] = 1f;
        m_LerpPointForWaypoints = points;
        m_NumberOfLerpPoints = segments;
        // The getters read the shares and the count, so both must be stored before this point.
        m_ModifiedPosition = GetPositionThroughLerpValue(m_CurrentValueOfLerp);
        m_ModifiedRotation = GetRotationThroughLerpValue(m_CurrentValueOfLerp);
        Place();
    }

    /// <summary>The segment covering <paramref name="t"/> (segment k covers p(k−1) ≤ t &lt; p(k)) and the fraction
    /// along it; the value 1 is the end of the last segment.</summary>
    private bool FindSegment(float t, out int segment, out float fraction)
    {
        segment = 0;
        fraction = 0f;
        // Turns away negative values and NaN.
        if (!(t >= 0f)) return false;
        var p = m_LerpPointForWaypoints;
        for (var k = 0; k < p.Length; k++)
        {
            var lower = k == 0 ? 0f : p[k - 1];
            // A segment of no length has equal bounds and can't match, so the division below never
            // has a zero divisor. With shares 0.25 and 1, the value 0.4 falls in segment 1 at (0.4
            // - 0.25) / 0.75 = 0.2.
            if (t >= lower && t < p[k])
            {
                segment = k;
                fraction = (t - lower) / (p[k] - lower);
                return true;
            }
        }
        // The ranges above exclude their upper end, so 1 needs its own case; the small margin
        // accepts a value that easing has rounded just past 1. Callers must have a path, or the
        // segment would be -1.
        if (t >= 1f && t <= 1f + 1e-6f)
        {
            segment = p.Length - 1;
            fraction = 1f;
            return true;
        }
        return false;
    }

    private void Place()
    {
        // Without an object the value and the interpolated pose are still kept up to date.
        if (objectTransform is null) return;
        objectTransform.Position = m_ModifiedPosition;
        objectTransform.Rotation = m_ModifiedRotation;
    }

    private void Subscribe() =>
        (m_Touches ??= new TouchSubscription(
            down: p => m_TouchDownPosition = new Vector2(p.X, p.Y),
            held: OnTouchHeld,
            up: p => m_TouchUpPosition = new Vector2(p.X, p.Y)))
        .Subscribe(Engine.Log, $"LerpWaypointController on '{Name}': there is no GlobalTouchController, so it cannot follow the finger");

    private void Unsubscribe() => m_Touches?.Unsubscribe();

    private void OnTouchHeld(Vector3 t_TouchPosition)
    {
        m_TouchPosition = new Vector2(t_TouchPosition.X, t_TouchPosition.Y);
        // The size is still zero if useOnTouchControl was off during SetUp. Should it remain zero,
        // the division gives infinity or NaN, which LerpThroughPositions ignores.
        if (m_ScreenResolution.X <= 0) m_ScreenResolution = Engine.ScreenSize;
        // On a screen 1080 wide, a finger at x 270 asks for 0.25.
        LerpThroughPositions(m_TouchPosition.X / m_ScreenResolution.X, -1f);
    }
}

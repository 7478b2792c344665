/*
 * Walks a transform round a closed list of points, one step per update. Each
 * StartPositionFollowingController overload ends in a check of the list and index, then Begin,
 * which picks the follower and offset, puts the follower on the starting point and sets the
 * running flag. Update then steps toward the point at the current index and advances the index on
 * arrival. Update does its work only while the component is enabled and the running flag is set;
 * StopPositionFollowingController clears both. When the points came from transforms, a parallel
 * list of references refreshes the stored positions during the run.
 */
using System.Numerics;
using Kerbside.Engine;
using Tolvar;

namespace com.tarnwick.Gameplay;

/// <summary>
/// Moves an object through a loop of points at a steady speed, optionally turning toward the next one, and calls
/// <see cref="OnLoopEnd"/> then <see cref="OnLoopStart"/> each time it comes round to the first. Points given as
/// transforms are followed where they are now. An empty list or a starting index outside it is refused with an error.
/// </summary>
public sealed class PositionFollowingController : Component
{
    public const float ArrivalDistance = 0.1f;

    public Transform? defaultFollowingObject;
    public List<Transform> defaultPositionFollowingObject = new();
    public bool isUseTimeManagerForTimeScale;
    public bool isPositionFollowingControllerStartOnEnable;
    public bool isRotateOverThePoint;
    public float defaultForwardVelocity = 1f;
    public float defaultAngulerVelocity = 0.1f;
    public float defaultDelayOnCompletingLoop;
    public Vector3 defaultPositionOffset;
    public bool snapPositionOnX;
    public bool snapPositionOnY;
    public bool snapPositionOnZ;
    public TimeController? timeManagerReference;

    public Action? OnLoopStart;
    public Action? OnLoopEnd;

    private bool m_IsPositionFollowingControllerRunning;
    private bool m_IsConvertPositionFromTransformReferences;
    private int m_CurrentIndexOfPosition;
    private int m_NumberOfFollowingPosition;
    private float m_AbsoluteForwardVelocity;
    private float m_AbsoluteAngulerVelocity;
    private float m_AbsoluteDeltaTime;
    private Vector3 m_TargetPosition;
    private List<Transform> m_ListOfransformReferencesOfCurrentFollowingPosition = new();
    private Transform? m_CurrentFollowingObject;
    private List<Vector3> m_ListOfCurrentFollowingPosition = new();
    private Vector3 m_CurrentPositionOffset;

    public bool IsRunning => m_IsPositionFollowingControllerRunning;
    public int CurrentIndexOfPosition => m_CurrentIndexOfPosition;

    protected override void Awake() => Enabled = isPositionFollowingControllerStartOnEnable;

    protected override void OnEnable()
    {
        if (isPositionFollowingControllerStartOnEnable && !m_IsPositionFollowingControllerRunning)
            StartPositionFollowingController(null, Vector3.Zero, 0, null, null);
    }

    /// <summary>
    /// Only a self-starting follower stops here, so enabling it again begins a fresh run at index
    /// 0. A run started by a call keeps its state while disabled and carries on from the same
    /// index.
    /// </summary>
    protected override void OnDisable()
    {
        if (isPositionFollowingControllerStartOnEnable) StopPositionFollowingController();
    }

    public void StartPositionFollowingController(List<Transform> t_ListOfTransforms, Transform? t_FollowingObject, Vector3 t_PositionOffset,
        int t_StartingIndex, Action? OnLoopStart, Action? OnLoopEnd)
    {
        ArgumentNullException.ThrowIfNull(t_ListOfTransforms);
        // The check comes before any state changes, so a refused call leaves a run already in
        // progress as it was.
        if (!CheckStart(t_ListOfTransforms.Count, t_StartingIndex)) return;
        // The designer list is kept by reference, so replacing an entry redirects a run in
        // progress; a caller's list is copied and later edits to it have no effect.
        m_ListOfransformReferencesOfCurrentFollowingPosition = ReferenceEquals(t_ListOfTransforms, defaultPositionFollowingObject)
            ? t_ListOfTransforms
            : new List<Transform>(t_ListOfTransforms);
        // These positions fix the number of points for the whole run and stay as the fallback for
        // a point that is later destroyed.
        var positions = m_ListOfransformReferencesOfCurrentFollowingPosition.Select(t => t.Position).ToList();
        m_IsConvertPositionFromTransformReferences = true;
        Begin(positions, t_FollowingObject, t_PositionOffset, t_StartingIndex, OnLoopStart, OnLoopEnd);
    }

    /// <summary>Follows the designer list of transforms.</summary>
    public void StartPositionFollowingController(Transform? t_FollowingObject, Vector3 t_PositionOffset, int t_StartingIndex,
        Action? OnLoopStart, Action? OnLoopEnd) =>
        StartPositionFollowingController(defaultPositionFollowingObject, t_FollowingObject, t_PositionOffset, t_StartingIndex, OnLoopStart, OnLoopEnd);

    public void StartPositionFollowingController(List<Vector3> t_ListOfPositions, Transform? t_FollowingObject, Vector3 t_PositionOffset,
        int t_StartingIndex, Action? OnLoopStart, Action? OnLoopEnd)
    {
        ArgumentNullException.ThrowIfNull(t_ListOfPositions);
        if (!CheckStart(t_ListOfPositions.Count, t_StartingIndex)) return;
        m_IsConvertPositionFromTransformReferences = false;
        Begin(new List<Vector3>(t_ListOfPositions), t_FollowingObject, t_PositionOffset, t_StartingIndex, OnLoopStart, OnLoopEnd);
    }

    /// <summary>
    /// The index and the callbacks are kept, so CurrentIndexOfPosition still tells where the run
    /// stopped.
    /// </summary>
    public void StopPositionFollowingController()
    {
        m_IsPositionFollowingControllerRunning = false;
        m_IsConvertPositionFromTransformReferences = false;
        Enabled = false;
    }

    public void EnableAndDisableBehaviour(bool t_IsEnabled) => Enabled = t_IsEnabled;

    protected override void Update()
    {
        if (!m_IsPositionFollowingControllerRunning || m_CurrentFollowingObject is not { } follower || follower.GameObject.IsDestroyed) return;
        // With the flag set, the step uses unscaled time and the follower keeps its pace while the
        // time scale is bent.
        m_AbsoluteDeltaTime = isUseTimeManagerForTimeScale ? TimeController.AbsoluteDeltaTimeOf(Engine) : Engine.Time.DeltaTime;
        // Only the current point is refreshed. If it has been destroyed, or the designer list has
        // become shorter, its last known position is used instead.
        if (m_IsConvertPositionFromTransformReferences && m_CurrentIndexOfPosition < m_ListOfransformReferencesOfCurrentFollowingPosition.Count
            && m_ListOfransformReferencesOfCurrentFollowingPosition[m_CurrentIndexOfPosition] is { GameObject.IsDestroyed: false } point)
            m_ListOfCurrentFollowingPosition[m_CurrentIndexOfPosition] = point.Position;
        m_TargetPosition = m_ListOfCurrentFollowingPosition[m_CurrentIndexOfPosition] + m_CurrentPositionOffset;
        var position = MoveTowards(follower.Position, m_TargetPosition, m_AbsoluteForwardVelocity * m_AbsoluteDeltaTime);
        // A snapped axis takes the target's value at once, so only the remaining axes travel at
        // the set speed and decide when the point is reached.
        if (snapPositionOnX) position.X = m_TargetPosition.X;
        if (snapPositionOnY) position.Y = m_TargetPosition.Y;
        if (snapPositionOnZ) position.Z = m_TargetPosition.Z;
        // Taken before the move: the step may land exactly on the target, which would leave no
        // direction to look in.
        var toward = m_TargetPosition - follower.Position;
        follower.Position = position;
        // The angular value is a Slerp fraction per update, not degrees: 0.1 turns the follower a
        // tenth of the remaining angle. The length test skips a direction too short to define a
        // rotation.
        if (isRotateOverThePoint && toward.LengthSquared() > 1e-10f)
            follower.Rotation = Quaternion.Slerp(follower.Rotation, Orientation.LookRotation(toward), m_AbsoluteAngulerVelocity);
        if (Vector3.Distance(follower.Position, m_TargetPosition) > ArrivalDistance) return;
        m_CurrentIndexOfPosition++;
        if (m_CurrentIndexOfPosition < m_NumberOfFollowingPosition) return;
        // The index is reset before the callbacks run, so a handler that starts a new run keeps
        // its own starting index. OnLoopStart is read after OnLoopEnd returns, so it may already
        // belong to that new run.
        m_CurrentIndexOfPosition = 0;
        OnLoopEnd?.Invoke();
        OnLoopStart?.Invoke();
    }

    private bool CheckStart(int count, int index)
    {
        if (count == 0)
        {
            Engine.Log.Error($"PositionFollowingController on '{Name}': there are no points to follow");
            return false;
        }
        // With 3 points, indices 0 to 2 pass and 3 is refused.
        if (index < 0 || index >= count)
        {
            Engine.Log.Error($"PositionFollowingController on '{Name}': Invalid starting index : {index}, Should be between [0,{count})");
            return false;
        }
        return true;
    }

    private void Begin(List<Vector3> positions, Transform? follower, Vector3 offset, int index, Action? onLoopStart, Action? onLoopEnd)
    {
        m_ListOfCurrentFollowingPosition = positions;
        m_NumberOfFollowingPosition = positions.Count;
        m_CurrentFollowingObject = follower ?? defaultFollowingObject;
        // A zero offset means "use the default", so passing zero does not cancel a non-zero
        // defaultPositionOffset.
        m_CurrentPositionOffset = offset != Vector3.Zero ? offset : defaultPositionOffset;
        m_CurrentIndexOfPosition = index;
        // Speeds are copied here; changing the default fields during a run takes effect at the
        // next start.
        m_AbsoluteForwardVelocity = defaultForwardVelocity;
        m_AbsoluteAngulerVelocity = defaultAngulerVelocity;
        if (m_CurrentFollowingObject is null)
        {
            Engine.Log.Error($"PositionFollowingController on '{Name}': there is no object to move along the points");
            return;
        }
        // The follower jumps to the starting point, so with a point that stays still the first
        // Update already counts as an arrival and moves on to the next index. A list of one still
        // point therefore completes a loop in each such update.
        m_CurrentFollowingObject.Position = positions[index] + m_CurrentPositionOffset;
        // Both callbacks are replaced, even by null, and OnLoopStart is not called for this first
        // lap.
        OnLoopStart = onLoopStart;
        OnLoopEnd = onLoopEnd;
        timeManagerReference ??= TimeController.Instance;
        Enabled = true;
        m_IsPositionFollowingControllerRunning = true;
    }

    /// <summary>
    /// Stops on the target instead of passing it: from X 0 to X 5, a step of 0.5 gives 0.5 and a
    /// step of 6 gives 5. The tiny-length test avoids dividing by zero when the step is 0 too.
    /// </summary>
    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        var length = d.Length();
        return length <= step || length < 1e-9f ? to : from + d / length * step;
    }
}

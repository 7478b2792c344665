/*
 * Carries out one framing move from request to arrival. FocusCameraWithOrigin settles the request
 * into fields, derives a first target from the group's bounding box and enables the component;
 * FocusCameraAsArea is the same call without an origin. While enabled, LateUpdate refreshes the
 * box, the focus point and the aim, then Move shifts the container, and Rotate and Zoom run only
 * if it has not arrived. Arrival disables the component and then invokes the caller's callback. A
 * focus call must be accepted before the component is enabled by hand, since LateUpdate needs a
 * non-empty group.
 */
using System.Numerics;
using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.Camera;

/// <summary>
/// Flies a camera rig to frame a group of objects: moves the rig's container by smooth damping, turns the camera toward
/// the group and zooms by the group's size, then reports arrival (once the container is at its target, offset
/// included, and the camera's rotation is within 0.1 degrees of the aim, measured the short way round) and idles.
/// An empty group is refused with an error.
/// </summary>
public sealed class CameraMovementController : Component
{
    public const float ArrivalDistance = 0.1f;

    public Kerbside.Engine.Camera? cameraReference;
    public Transform? cameraContainerTransformReference;
    public Transform? cameraTransformReference;
    public float defaultMaxFocusingValue = 0.1f;
    public float defaultForwardVelocity = 0.5f;
    public float defaultAngulerVelocity = 0.1f;
    public AnimationCurve defaultAngulerVelocityThroughProgression = AnimationCurve.Linear(0, 0, 1, 1);
    public Vector3 defaultCameraFocusOffset;
    public Vector3 defaultCameraPositionOffset;
    public float cameraBoundExtend = 1f;
    public float cameraPositionOnX = 0.5f;
    public float cameraPositionOnY = 0.5f;
    public float cameraPositionOnZ = 0.5f;

    private bool m_IsCameraOrthographic;
    private bool m_UseOffsetFocusOnLocalSpace;
    private int m_NumberOfCameraFocuses;
    private float m_InitialCameraFieldOfView;
    private float m_InitialOrthographicSize;
    private float m_MaximumDistanceFromNewCameraOrigin;
    private float m_CameraForwardVelocity;
    private float m_CameraAngulerVelocity;
    /// <summary>
    /// The names run opposite to the numbers: m_MinZoom is the untouched zoom and, for a positive
    /// focus value, the larger one; m_MaxZoom is the reduced one. A field of view of 60 with a
    /// focus value of 0.1 gives 60 and 54.
    /// </summary>
    private float m_MinZoom;
    private float m_MaxZoom;
    private float m_TargetedZoom;
    private float m_ModifiedZoom;
    private BoundingBox m_NewCameraBounds;
    private Transform? m_TransformReferenceOfCameraOrigin;
    private List<Transform> m_ListOfCameraFocuses = new();
    private Vector3 m_CameraMovementVelocity;
    private Vector3 m_CameraFocusOffset;
    private Vector3 m_CameraPositionOffset;
    private Vector3 m_FocusPosition;
    private Quaternion m_FocusedRotation = Quaternion.Identity;
    private Vector3 m_NewOriginPositionOfCamera;
    private AnimationCurve m_AngulerVelocityThroughProgression = AnimationCurve.Linear(0, 0, 1, 1);
    private Action? OnCameraReachedTargetedPosition;

    /// <summary>The live controller of the running engine, or null.</summary>
    public static CameraMovementController? Instance => Singleton<CameraMovementController>.Current;

    public bool IsMoving => Enabled;
    public Vector3 NewOrigin => m_NewOriginPositionOfCamera;
    public Vector3 FocusPosition => m_FocusPosition;
    public BoundingBox Bounds => m_NewCameraBounds;

    protected override void Awake()
    {
        Engine.Singletons.TryClaim(this);
        if (cameraReference is { } camera)
        {
            // Taken once, so later focus calls scale from this zoom and not from one already
            // narrowed by an earlier move.
            m_IsCameraOrthographic = camera.Projection == Projection.Orthographic;
            m_InitialCameraFieldOfView = camera.FieldOfView;
            m_InitialOrthographicSize = camera.OrthographicSize;
        }
        cameraTransformReference ??= cameraReference?.Transform;
        ZoomRange(defaultMaxFocusingValue);
        Enabled = false;
    }

    public void FocusCameraWithOrigin(Transform? t_CameraOriginWhileTarget, List<Transform> t_ListOfCameraFocuses, bool t_UseFocusOffsetOnLocalSpace,
        Vector3 t_CameraFocusOffset, Vector3 t_CameraPositionOffset, float t_CameraFocusValue, float t_CameraForwardVelocity,
        float t_CameraAngulerVelocity, AnimationCurve? t_AngulerVelocityThroughProgression, Action? OnCameraReachedTargetedPosition)
    {
        // The checks run before a field is touched, so a refused call leaves a move in progress as
        // it was, and the refused callback is not invoked.
        if (t_ListOfCameraFocuses is null || t_ListOfCameraFocuses.Count == 0 || t_ListOfCameraFocuses.Any(t => t is null))
        {
            Engine.Log.Error($"CameraMovementController on '{Name}': there is nothing to focus on (the focus list is empty)");
            return;
        }
        if (cameraContainerTransformReference is null || cameraTransformReference is null)
        {
            Engine.Log.Error($"CameraMovementController on '{Name}': it needs the camera, its transform and its container");
            return;
        }
        m_UseOffsetFocusOnLocalSpace = t_UseFocusOffsetOnLocalSpace;
        m_TransformReferenceOfCameraOrigin = t_CameraOriginWhileTarget;
        m_ListOfCameraFocuses = new List<Transform>(t_ListOfCameraFocuses);
        m_NumberOfCameraFocuses = m_ListOfCameraFocuses.Count;
        m_MaximumDistanceFromNewCameraOrigin = t_CameraOriginWhileTarget is null
            ? 0f
            : Vector3.Distance(t_CameraOriginWhileTarget.Position, cameraContainerTransformReference.Position);
        // A zero vector, like a zero in the numbers below, means "use the default", so a caller
        // cannot ask for exactly zero while the default differs.
        m_CameraFocusOffset = t_CameraFocusOffset != Vector3.Zero ? t_CameraFocusOffset : defaultCameraFocusOffset;
        m_CameraPositionOffset = t_CameraPositionOffset != Vector3.Zero ? t_CameraPositionOffset : defaultCameraPositionOffset;
        ZoomRange(t_CameraFocusValue != 0f ? t_CameraFocusValue : defaultMaxFocusingValue);
        // Inverted because SmoothDamp takes a smoothing time: a velocity of 0.75 becomes 0.25, so
        // a higher velocity settles sooner.
        m_CameraForwardVelocity = 1f - System.Math.Clamp(t_CameraForwardVelocity != 0f ? t_CameraForwardVelocity : defaultForwardVelocity, 0f, 1f);
        m_CameraAngulerVelocity = t_CameraAngulerVelocity != 0f ? MotionMath.SmoothStep(0f, 1f, t_CameraAngulerVelocity) : defaultAngulerVelocity;
        m_AngulerVelocityThroughProgression = t_AngulerVelocityThroughProgression ?? defaultAngulerVelocityThroughProgression;
        this.OnCameraReachedTargetedPosition = OnCameraReachedTargetedPosition;
        m_CameraMovementVelocity = Vector3.Zero;
        // Needs the list, the focus offset and the local-space switch set above, and supplies the
        // box used below.
        CalculateBounds();
        var s = m_NewCameraBounds.Size;
        var m = System.Math.Max(s.X, s.Z);
        var e = (t_CameraOriginWhileTarget is null ? s : new Vector3(m, s.Y, m)) * cameraBoundExtend;
        // With the three cameraPositionOn values at 0.5 the added vector is zero, which leaves the
        // box centre plus the default offset. A living origin takes precedence: Move overwrites
        // this with its position.
        m_NewOriginPositionOfCamera = m_NewCameraBounds.Center + new Vector3(
            MotionMath.SmoothStep(-e.X / 2, e.X / 2, cameraPositionOnX),
            MotionMath.SmoothStep(-e.Y / 2, e.Y / 2, cameraPositionOnY),
            MotionMath.SmoothStep(-e.Z / 2, e.Z / 2, cameraPositionOnZ)) + defaultCameraPositionOffset;
        Enabled = true;
    }

    public void FocusCameraAsArea(List<Transform> t_ListOfCameraFocuses, bool t_UseFocusOffsetOnLocalSpace, Vector3 t_CameraFocusOffset,
        Vector3 t_CameraPositionOffset, float t_CameraFocusValue, float t_CameraForwardVelocity, float t_CameraAngulerVelocity,
        AnimationCurve? t_AngulerVelocityThroughProgression, Action? OnCameraReachedTargetedPosition) =>
        FocusCameraWithOrigin(null, t_ListOfCameraFocuses, t_UseFocusOffsetOnLocalSpace, t_CameraFocusOffset, t_CameraPositionOffset,
            t_CameraFocusValue, t_CameraForwardVelocity, t_CameraAngulerVelocity, t_AngulerVelocityThroughProgression, OnCameraReachedTargetedPosition);

    /// <summary>
    /// Switching off pauses the move without invoking the callback; switching on resumes it with
    /// the stored group, target and callback.
    /// </summary>
    public void EnableAndDisableBehaviour(bool t_IsEnabled) => Enabled = t_IsEnabled;

    protected override void LateUpdate()
    {
        // A destroyed focus object ends the move quietly, without the callback that an arrival
        // gives.
        if (cameraContainerTransformReference is null || cameraTransformReference is null || m_ListOfCameraFocuses.Any(t => t.GameObject.IsDestroyed))
        {
            Enabled = false;
            return;
        }
        CalculateBounds();
        if (Move()) return;
        Rotate();
        Zoom();
    }

    private void ZoomRange(float value)
    {
        var zoomBase = m_IsCameraOrthographic ? m_InitialOrthographicSize : m_InitialCameraFieldOfView;
        m_MinZoom = zoomBase;
        m_MaxZoom = (1f - value) * zoomBase;
    }

    private void CalculateBounds()
    {
        // Seeded from the first object, not from zero, which would stretch the box to the world
        // origin. Only positions count, so a single object gives a box of size zero.
        var min = m_ListOfCameraFocuses[0].Position;
        var max = min;
        foreach (var t in m_ListOfCameraFocuses)
        {
            min = Vector3.Min(min, t.Position);
            max = Vector3.Max(max, t.Position);
        }
        m_NewCameraBounds = new BoundingBox(min, max);
        var c = m_NewCameraBounds.Center;
        var camera = cameraTransformReference!.Position;
        if (m_UseOffsetFocusOnLocalSpace)
        {
            // The camera is brought to the centre's height so the direction is level. With the
            // camera at (0, 5, -10) and the centre at (0, 0, 0), d is (0, 0, 1), and an offset Z
            // of 2 puts the focus 2 units beyond the centre.
            var toward = c - new Vector3(camera.X, c.Y, camera.Z);
            // A camera straight above or below the centre has no level direction, so UnitZ is used
            // instead of normalizing a zero vector.
            var d = toward.LengthSquared() > 1e-12f ? Vector3.Normalize(toward) : Vector3.UnitZ;
            m_FocusPosition = c + d * m_CameraFocusOffset.Z + new Vector3(d.Z, 0, d.X) * m_CameraFocusOffset.X + Vector3.UnitY * m_CameraFocusOffset.Y;
        }
        else m_FocusPosition = c + m_CameraFocusOffset;
        m_FocusedRotation = Orientation.LookRotation(m_FocusPosition - camera);
    }

    /// <summary>Moves the container; true when it has arrived (and the controller has stopped).</summary>
    private bool Move()
    {
        var container = cameraContainerTransformReference!;
        // Read every frame so a moving origin is followed; once it is destroyed, the last position
        // stays the target.
        if (m_TransformReferenceOfCameraOrigin is { GameObject.IsDestroyed: false } origin) m_NewOriginPositionOfCamera = origin.Position;
        var target = m_NewOriginPositionOfCamera + m_CameraPositionOffset;
        container.Position = MotionMath.SmoothDamp(container.Position, target, ref m_CameraMovementVelocity, m_CameraForwardVelocity, Engine.Time.DeltaTime);
        if (Vector3.Distance(container.Position, target) >= ArrivalDistance
            || MotionMath.Angle(cameraTransformReference!.Rotation, m_FocusedRotation) >= 0.1f) return false;
        Engine.Log.Info("Eikhane AShche");
        // Switched off before the callback, so a callback that starts a new move leaves it
        // enabled.
        Enabled = false;
        OnCameraReachedTargetedPosition?.Invoke();
        return true;
    }

    private void Rotate()
    {
        var speed = m_CameraAngulerVelocity;
        if (m_TransformReferenceOfCameraOrigin is not null)
        {
            // Progress toward the origin; no distance to cover counts as arrived there.
            var ratio = m_MaximumDistanceFromNewCameraOrigin > 1e-6f
                ? Vector3.Distance(m_TransformReferenceOfCameraOrigin.Position, cameraContainerTransformReference!.Position) / m_MaximumDistanceFromNewCameraOrigin
                : 0f;
            // The ratio starts at 1 and falls as the container nears the origin. With a linear
            // curve, 4 of 10 units left gives 0.4, so the turn runs at 0.6 of its speed: slow at
            // first, quicker near the end.
            speed *= 1f - m_AngulerVelocityThroughProgression.Evaluate(ratio);
        }
        var camera = cameraTransformReference!;
        camera.Rotation = Quaternion.Slerp(camera.Rotation, Orientation.LookRotation(m_FocusPosition - camera.Position), System.Math.Clamp(speed, 0f, 1f));
    }

    private void Zoom()
    {
        // m_MinZoom is the divisor below; it stays 0 when no camera was set at Awake, and zooming
        // is then skipped.
        if (m_NumberOfCameraFocuses == 0 || cameraReference is null || m_MinZoom <= 0f) return;
        var s = m_NewCameraBounds.Size;
        // The average box side over the base zoom decides the blend: with 60 and 54, an average of
        // 30 gives 0.5 and so 57, and 60 or more gives the full 60.
        m_TargetedZoom = CameraZoom.Lerp(m_MaxZoom, m_MinZoom, (s.X + s.Y + s.Z) / 3f / m_MinZoom);
        m_ModifiedZoom = CameraZoom.Lerp(CameraZoom.Get(cameraReference), m_TargetedZoom, Engine.Time.DeltaTime);
        CameraZoom.Set(cameraReference, m_ModifiedZoom);
    }
}

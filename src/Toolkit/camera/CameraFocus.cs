/*
 * Drives one camera's zoom, rotation and position from a single routine, which the public calls
 * steer through shared fields. Awake records the pose and zoom to come back to, FocusCamera stores
 * a request and starts the routine unless it is already running, and UnfocusCamera flips a flag.
 * On each step the routine reads that flag and either closes in on the group's bounds or eases
 * back toward the recorded values. It ends once the camera is back, or when the camera is gone.
 */
using System.Numerics;
using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.Camera;

/// <summary>
/// Zooms a camera onto a group while the player holds a finger down (and, with non-zero offsets, turns it toward the
/// group and moves it), then eases it back after <see cref="UnfocusCamera"/>: the zoom, the place and the turn return
/// together, and a camera already at its start zoom turns straight back. Steps every <see cref="StepInterval"/> s of
/// game time with the time that passed. An empty group is refused with an error.
/// </summary>
public sealed class CameraFocus : Component
{
    public const float StepInterval = 0.0167f;
    public const float SmoothingTime = 0.5f;

    /// <summary>
    /// Must be set before Awake: the transform and the rest values are read only there, and without
    /// them FocusCamera refuses.
    /// </summary>
    public Kerbside.Engine.Camera? cameraReference;

    private List<Transform> m_ListOfFocusingObjects = new();
    private Transform? m_CameraTransformReference;
    private Quaternion m_InitialRotationOfCamera = Quaternion.Identity;
    private Quaternion m_ModifiedLookAtDirection = Quaternion.Identity;
    private Vector3 m_InitialPositionOfCamera;
    private Vector3 m_CameraFocusingOffSet;
    private Vector3 m_CameraPositionOffSet;
    /// <summary>
    /// Stays true through the easing back as well, so it guards against a second routine;
    /// m_IsCameraFocusing tells which of the two phases runs.
    /// </summary>
    private bool m_IsCameraFocusingControllerRunning;
    private bool m_IsCameraFocusing;
    private bool m_IsOrthographicCamera;
    private bool m_IsCameraLookAtRotationAllowed;
    private bool m_IsCameraFreeDisplacementAllowed;
    private float m_InitialFieldOfView;
    private float m_InitialOrthographicSize;
    private float m_RestoringFocusingValue;
    private float m_FocusingValueWhenUnfocusStart;
    private float m_FocusSpeed;
    private float m_UnFocusSpeed;
    /// <summary>
    /// The rest zoom, used for a large group; m_MaxZoom is the closest zoom, used for a group of no
    /// size. For a perspective camera the "min" is therefore the larger angle.
    /// </summary>
    private float m_MinZoom;
    private float m_MaxZoom;
    private float m_ModifiedZoom;
    private BoundingBox m_Bounds;
    /// <summary>
    /// Velocity that SmoothDamp carries from step to step; both phases share it, so a reversal
    /// starts from the current motion.
    /// </summary>
    private Vector3 m_CameraFollowingSpeed;

    public bool IsRunning => m_IsCameraFocusingControllerRunning;
    public bool IsFocusing => m_IsCameraFocusing;
    /// <summary>
    /// Updated only by focusing steps, so it keeps the last box while the camera eases back.
    /// </summary>
    public BoundingBox Bounds => m_Bounds;

    protected override void Awake()
    {
        if (cameraReference is null) return;
        m_CameraTransformReference = cameraReference.Transform;
        m_InitialPositionOfCamera = m_CameraTransformReference.Position;
        m_InitialRotationOfCamera = m_CameraTransformReference.Rotation;
        m_IsOrthographicCamera = cameraReference.Projection == Projection.Orthographic;
        m_InitialFieldOfView = cameraReference.FieldOfView;
        m_InitialOrthographicSize = cameraReference.OrthographicSize;
    }

    public void FocusCamera(List<Transform> t_ListOfFocusingObjects, Vector3 t_CameraFocusingOffset, float t_FocusingValue, float t_FocusSpeed,
        float t_UnFocusSpeed) =>
        FocusCamera(t_ListOfFocusingObjects, t_CameraFocusingOffset, Vector3.Zero, t_FocusingValue, t_FocusSpeed, t_UnFocusSpeed);

    public void FocusCamera(List<Transform> t_ListOfFocusingObjects, Vector3 t_CameraFocusingOffset, Vector3 t_CameraPositionOffset,
        float t_FocusingValue, float t_FocusSpeed, float t_UnFocusSpeed)
    {
        // A single null entry refuses the whole request and leaves a focus already under way as it
        // was.
        if (t_ListOfFocusingObjects is null || t_ListOfFocusingObjects.Count == 0 || t_ListOfFocusingObjects.Any(t => t is null))
        {
            Engine.Log.Error($"CameraFocus on '{Name}': there is nothing to focus on (the list is empty)");
            return;
        }
        if (cameraReference is null || m_CameraTransformReference is null)
        {
            Engine.Log.Error($"CameraFocus on '{Name}': it has no camera");
            return;
        }
        // A copy, so later changes to the caller's list do not reach the running routine.
        m_ListOfFocusingObjects = new List<Transform>(t_ListOfFocusingObjects);
        m_CameraFocusingOffSet = t_CameraFocusingOffset;
        m_CameraPositionOffSet = t_CameraPositionOffset;
        m_FocusSpeed = t_FocusSpeed;
        m_UnFocusSpeed = t_UnFocusSpeed;
        m_IsCameraFocusing = true;
        m_IsCameraLookAtRotationAllowed = t_CameraFocusingOffset != Vector3.Zero;
        m_IsCameraFreeDisplacementAllowed = t_CameraPositionOffset != Vector3.Zero;
        // The turn starts from the camera's present rotation, so a new focus during the return
        // does not jump.
        m_ModifiedLookAtDirection = m_CameraTransformReference.Rotation;
        m_RestoringFocusingValue = m_IsOrthographicCamera ? m_InitialOrthographicSize : m_InitialFieldOfView;
        m_MinZoom = m_RestoringFocusingValue;
        // With a rest zoom of 60 and a focusing value of 0.3 this gives 42; a value of 0 leaves no
        // zooming in.
        m_MaxZoom = (1f - t_FocusingValue) * m_RestoringFocusingValue;
        // A running routine picks up the new fields on its next step.
        if (m_IsCameraFocusingControllerRunning) return;
        m_IsCameraFocusingControllerRunning = true;
        StartRoutine(Focusing());
    }

    public void UnfocusCamera()
    {
        // The routine does the easing; the zoom stored below is the starting mark from which the
        // turn back is measured.
        m_IsCameraFocusing = false;
        if (cameraReference is not null) m_FocusingValueWhenUnfocusStart = CameraZoom.Get(cameraReference);
    }

    private IEnumerator<Wait> Focusing()
    {
        // Read once per run and used both as a zoom difference and as a world distance; a
        // FocusCamera call during the run changes the speed but not this.
        var tolerance = m_UnFocusSpeed;
        while (m_IsCameraFocusingControllerRunning)
        {
            yield return Wait.ForSeconds(StepInterval);
            if (cameraReference is not { IsDestroyed: false } camera || m_CameraTransformReference is not { } cam)
            {
                m_IsCameraFocusingControllerRunning = false;
                yield break;
            }
            var dt = Engine.Time.DeltaTime;
            if (m_IsCameraFocusing)
            {
                // The box starts at the world origin, so it always holds the origin.
                var min = Vector3.Zero;
                var max = Vector3.Zero;
                foreach (var t in m_ListOfFocusingObjects)
                {
                    // If every object is destroyed, the box shrinks to a point at the origin and
                    // the goal becomes m_MaxZoom.
                    if (t.GameObject.IsDestroyed) continue;
                    min = Vector3.Min(min, t.Position);
                    max = Vector3.Max(max, t.Position);
                }
                m_Bounds = new BoundingBox(min, max);
                var s = m_Bounds.Size;
                // The larger the group, the less the zoom closes in: with a rest zoom of 60, a
                // closest zoom of 42 and a mean box side of 6, the fraction is 0.1 and the goal
                // 43.8. The check on m_MinZoom keeps the division from a zero rest zoom.
                var goal = m_MinZoom > 0f ? CameraZoom.Lerp(m_MaxZoom, m_MinZoom, (s.X + s.Y + s.Z) / 3f / m_MinZoom) : m_MinZoom;
                m_ModifiedZoom = CameraZoom.Lerp(CameraZoom.Get(camera), goal, dt);
                CameraZoom.Set(camera, m_ModifiedZoom);
                if (m_IsCameraLookAtRotationAllowed)
                {
                    var look = Orientation.LookRotation(m_Bounds.Center + m_CameraFocusingOffSet - cam.Position);
                    // At a speed of 1 and a step of 0.0167 s, about a quarter of the remaining
                    // turn is made; the clamp stops a long frame from overshooting.
                    m_ModifiedLookAtDirection = Quaternion.Slerp(m_ModifiedLookAtDirection, look, System.Math.Clamp(dt * m_FocusSpeed * 15f, 0f, 1f));
                    cam.Rotation = m_ModifiedLookAtDirection;
                }
                if (m_IsCameraFreeDisplacementAllowed)
                    cam.Position = MotionMath.SmoothDamp(cam.Position, m_Bounds.Center + m_CameraPositionOffSet, ref m_CameraFollowingSpeed, SmoothingTime, dt);
                continue;
            }
            var current = CameraZoom.Get(camera);
            // Each step covers a share of the remaining gap, so the zoom only approaches its rest
            // value; the tolerance test below is what finishes the return.
            var newZoom = CameraZoom.Lerp(current, m_RestoringFocusingValue, dt * m_UnFocusSpeed);
            if (m_IsCameraFreeDisplacementAllowed)
                cam.Position = MotionMath.SmoothDamp(cam.Position, m_InitialPositionOfCamera, ref m_CameraFollowingSpeed, SmoothingTime, dt);
            // Without a position offset the camera was not moved by this focus, so only the zoom
            // decides when the return is over.
            var placed = !m_IsCameraFreeDisplacementAllowed || Vector3.Distance(cam.Position, m_InitialPositionOfCamera) <= tolerance;
            if (placed && MathF.Abs(newZoom - m_RestoringFocusingValue) <= tolerance)
            {
                CameraZoom.Set(camera, m_RestoringFocusingValue);
                cam.Rotation = m_InitialRotationOfCamera;
                m_IsCameraFocusingControllerRunning = false;
                yield break;
            }
            CameraZoom.Set(camera, newZoom);
            // How far the zoom has come back decides how far the turn has; with no zoom to undo, turn all the way.
            var span = m_RestoringFocusingValue - m_FocusingValueWhenUnfocusStart;
            // With a rest zoom of 60 and a return begun at 40, a new zoom of 45 gives 1 - 15/20 =
            // 0.25. The Slerp below applies that to the current rotation, not the one at the start
            // of the return, so the shares add up over the steps and the turn runs ahead of the
            // zoom.
            var fraction = MathF.Abs(span) > 1e-6f ? 1f - (m_RestoringFocusingValue - newZoom) / span : 1f;
            cam.Rotation = Quaternion.Slerp(cam.Rotation, m_InitialRotationOfCamera, System.Math.Clamp(float.IsFinite(fraction) ? fraction : 1f, 0f, 1f));
        }
    }
}

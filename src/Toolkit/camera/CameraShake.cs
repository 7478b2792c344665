/*
 * Shakes a camera container by writing its local position each frame, then brings it home and goes
 * idle. The component switches itself off in Awake; ShowCameraShake sets the countdown and
 * switches it on. Update has two phases chosen by the remaining time: jitter while it is above
 * zero, easing after that. Awake reads the rest position once and both phases measure from it, so
 * offsets do not add up from frame to frame.
 */
using System.Numerics;
using com.tarnwick.Gameplay;
using Kerbside.Engine;

namespace com.brindlecove.Camera;

/// <summary>
/// Jitters a camera container for a time (or, repeating, until stopped), then eases it back to where it rested. It
/// runs on the frame time without the time scale, so a paused or slowed game still shakes. A shake asked for while one
/// runs is refused with a warning.
/// </summary>
public sealed class CameraShake : Component
{
    public const float RestDistance = 0.1f;

    public Transform? cameraContainerTransformReference;
    public float cameraShakeSpeed = 1f;
    public float defaultDurationOfCameraShake = 2.5f;
    public float cameraShakeOnXAxis = 1f;
    public float cameraShakeOnYAxis = 1f;
    public float cameraShakeOnZAxis = 1f;

    /// <summary>The jitter's draws; a seeded one makes a run repeatable.</summary>
    public Random random = new();

    private TimeController? m_TimeControllerReference;
    private Vector3 m_TargetedPosition;
    private Vector3 m_ModifiedPosition;
    private float m_CurrentDistance;
    private Vector3 m_VarientInitialPositionOfCameraContainer;
    private Vector3 m_InitialPositionOfCameraContainer;
    private bool m_IsCameraShakeControllerRunning;
    private bool m_IsRepetativeShakeEnabled;
    private float m_AbsoluteCameraShakeDuration;
    private float m_RemainingTimeForCameraShake;
    private float m_AbsluteCameraShakingSpeed;

    public bool IsShaking => m_IsCameraShakeControllerRunning;
    public float RemainingTime => m_RemainingTimeForCameraShake;

    protected override void Awake()
    {
        Enabled = false;
        cameraContainerTransformReference ??= Transform;
        m_InitialPositionOfCameraContainer = cameraContainerTransformReference.LocalPosition;
    }

    protected override void Start() => m_TimeControllerReference = TimeController.Instance;

    /// <summary>
    /// Repeats, so the countdown is not run down and the default duration only has to be above
    /// zero.
    /// </summary>
    public void ShowCameraShake() => ShowCameraShake(defaultDurationOfCameraShake, cameraShakeSpeed, true);

    public void ShowCameraShake(float t_Duration, bool t_RepetativeShake) => ShowCameraShake(t_Duration, cameraShakeSpeed, t_RepetativeShake);

    public void ShowCameraShake(float t_Duration, float t_CameraShakeSpeed, bool t_RepetativeShake)
    {
        // The flag stays set through the easing phase too, so a new shake is accepted only once
        // the container has settled.
        if (m_IsCameraShakeControllerRunning)
        {
            Engine.Log.Warning("CameraShake Controller already running");
            return;
        }
        m_AbsoluteCameraShakeDuration = t_Duration;
        m_RemainingTimeForCameraShake = t_Duration;
        m_AbsluteCameraShakingSpeed = t_CameraShakeSpeed;
        m_IsRepetativeShakeEnabled = t_RepetativeShake;
        m_IsCameraShakeControllerRunning = true;
        m_VarientInitialPositionOfCameraContainer = m_InitialPositionOfCameraContainer;
        Enabled = true;
    }

    /// <summary>
    /// Ends the jitter, not the whole run: the next Update finds no time left and starts easing,
    /// and IsShaking stays true until that finishes.
    /// </summary>
    public void StopCameraShake() => m_RemainingTimeForCameraShake = 0f;

    public void ChangeShakingValue(float t_ShakeSpeed) => m_AbsluteCameraShakingSpeed = t_ShakeSpeed;

    protected override void Update()
    {
        var container = cameraContainerTransformReference!;
        var dt = TimeController.AbsoluteDeltaTimeOf(Engine);
        var t = System.Math.Clamp(dt * m_AbsluteCameraShakingSpeed, 0f, 1f);
        if (m_RemainingTimeForCameraShake > 0f)
        {
            m_TargetedPosition = new Vector3(Jitter(cameraShakeOnXAxis), Jitter(cameraShakeOnYAxis), Jitter(cameraShakeOnZAxis));
            // Here t scales the offset from rest: at speed 6 and a frame of 1/60 s it is 0.1, so
            // an axis amount of 1 moves the container at most 0.1.
            m_ModifiedPosition = Vector3.Lerp(m_VarientInitialPositionOfCameraContainer, m_VarientInitialPositionOfCameraContainer + m_TargetedPosition, t);
            container.LocalPosition = m_ModifiedPosition;
            if (!m_IsRepetativeShakeEnabled) m_RemainingTimeForCameraShake -= dt;
            return;
        }
        m_CurrentDistance = Vector3.Distance(container.LocalPosition, m_InitialPositionOfCameraContainer);
        if (m_CurrentDistance >= RestDistance)
        {
            // The floor of 0.05 keeps the return going even at speed 0: from 0.4 away, 5% a frame
            // falls below RestDistance after 28 frames.
            container.LocalPosition = Vector3.Lerp(container.LocalPosition, m_InitialPositionOfCameraContainer, System.Math.Max(t, 0.05f));
            return;
        }
        m_IsCameraShakeControllerRunning = false;
        Enabled = false;
    }

    private float Jitter(float amount) => (random.NextSingle() * 2f - 1f) * amount;
}

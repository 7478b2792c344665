using System.Numerics;
using com.brindlecove.Gameplay;
using com.brindlecove.Math;
using Kerbside.Engine;

namespace com.brindlecove.Camera;

/// <summary>
/// Lets the player steer a camera with the finger: a touch lerp moves a horizontal and a vertical mark along their
/// paths, the camera eases toward (horizontal mark x, vertical mark y, their mean z), and while the finger is down the
/// camera zooms in by a tenth on its focus targets.
/// </summary>
public sealed class TouchCamera : Component
{
    public Transform? verticalMark;
    public Transform? horizontalMark;
    public Transform? cameraTransformReference;
    public Transform? focusPoint;
    public float forwardVelocityOfCamera = 0.1f;
    public CameraFocus? cameraFocusReference;
    public LerpTouchController? lerpTouchControllerReference;

    private bool m_IsTouchCameraControllerRunning;
    private List<Transform> m_CameraFocusingObject = new();
    private Vector3 m_TargetedPosition;
    private Vector3 m_ModifiedPosition;
    private TouchSubscription? m_Touches;

    public bool IsRunning => m_IsTouchCameraControllerRunning;

    protected override void OnDestroy() => Unsubscribe();

    public void PreProcess(List<Transform>? t_CameraFocusingObject = null)
    {
        // A given list is kept by reference, so later changes by the caller count at the next
        // touch. With neither a list nor a focus point the list is empty and a touch does not
        // focus.
        m_CameraFocusingObject = t_CameraFocusingObject ?? (focusPoint is null ? new List<Transform>() : new List<Transform> { focusPoint });
        m_IsTouchCameraControllerRunning = true;
        lerpTouchControllerReference?.EnableLerpTouchController(true, false, false);
        Subscribe();
    }

    public void PostProcess()
    {
        m_IsTouchCameraControllerRunning = false;
        lerpTouchControllerReference?.DisableLerpTouchController();
        Unsubscribe();
    }

    protected override void LateUpdate()
    {
        if (!m_IsTouchCameraControllerRunning || horizontalMark is null || verticalMark is null || cameraTransformReference is null) return;
        m_TargetedPosition = new Vector3(horizontalMark.Position.X, verticalMark.Position.Y, (horizontalMark.Position.Z + verticalMark.Position.Z) / 2f);
        // Covers a share of the remaining gap per call: with 0.1 and a gap of 10 the camera moves
        // 1, then 0.9. The clamp keeps it from passing the target.
        m_ModifiedPosition = Vector3.Lerp(cameraTransformReference.Position, m_TargetedPosition, System.Math.Clamp(forwardVelocityOfCamera, 0f, 1f));
        cameraTransformReference.Position = m_ModifiedPosition;
    }

    private void OnTouchDown(Vector3 t_TouchPosition)
    {
        if (m_CameraFocusingObject.Count > 0) cameraFocusReference?.FocusCamera(m_CameraFocusingObject, Vector3.Zero, 0.1f, 0.75f, 0.825f);
    }

    private void OnTouchUp(Vector3 t_TouchPosition) => cameraFocusReference?.UnfocusCamera();

    private void Subscribe() =>
        (m_Touches ??= new TouchSubscription(down: OnTouchDown, up: OnTouchUp))
        .Subscribe(Engine.Log, $"TouchCamera on '{Name}': there is no GlobalTouchController to take touches from");

    private void Unsubscribe() => m_Touches?.Unsubscribe();
}

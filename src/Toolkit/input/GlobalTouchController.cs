using System.Numerics;
using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

public delegate void OnTouchDownEvent(Vector3 t_TouchPosition);

public delegate void OnTouchEvent(Vector3 t_TouchPosition);

public delegate void OnTouchUpEvent(Vector3 t_TouchPosition);

/// <summary>
/// Reads the first touch each frame and, while running, raises touch-down when it began, touch (held) while it moves
/// or stands still, and touch-up when it ended, each with the screen position as (x, y, 0) in pixels. A scene
/// singleton that survives scene loads: a second controller destroys its own object. It is silent until enabled. A
/// press that lands on a UI control raises nothing.
/// </summary>
public sealed class GlobalTouchController : Component
{
    public event OnTouchDownEvent? OnTouchDown;
    public event OnTouchEvent? OnTouch;
    public event OnTouchUpEvent? OnTouchUp;

    private bool m_IsTouchControllerRunning;
    private Touch m_ActiveTouch;
    private FirstTouch m_FirstTouch;

    /// <summary>The live controller of the running engine, or null.</summary>
    public static GlobalTouchController? Instance => Singleton<GlobalTouchController>.Current;

    public bool IsRunning => m_IsTouchControllerRunning;

    /// <summary>The last touch read.</summary>
    public Touch ActiveTouch => m_ActiveTouch;

    protected override void Awake()
    {
        if (!Engine.Singletons.TryClaim(this))
        {
            GameObject.Destroy();
            return;
        }
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad();
    }

    public void EnableTouchController() => m_IsTouchControllerRunning = true;

    public void DisableTouchController(bool t_ResetTouchEvents)
    {
        m_IsTouchControllerRunning = false;
        if (!t_ResetTouchEvents) return;
        OnTouchDown = null;
        OnTouch = null;
        OnTouchUp = null;
    }

    protected override void Update()
    {
        if (!m_IsTouchControllerRunning) return;
        if (!m_FirstTouch.TryRead(Engine, out var touch)) return;
        m_ActiveTouch = touch;
        var at = new Vector3(touch.Position.X, touch.Position.Y, 0);
        switch (touch.Phase)
        {
            case TouchPhase.Began: OnTouchDown?.Invoke(at); break;
            case TouchPhase.Ended: OnTouchUp?.Invoke(at); break;
            default: OnTouch?.Invoke(at); break;
        }
    }
}

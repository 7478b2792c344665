using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>
/// One component's handlers on the global touch events: <see cref="Subscribe"/> hands them to the live
/// <see cref="GlobalTouchController"/> once, however often it is asked, and <see cref="Unsubscribe"/> takes them back
/// from that same controller, even if another one has become the live controller since.
/// </summary>
public sealed class TouchSubscription(OnTouchDownEvent? down = null, OnTouchEvent? held = null, OnTouchUpEvent? up = null)
{
    private GlobalTouchController? m_Controller;

    public bool IsSubscribed => m_Controller is not null;

    /// <summary>Subscribes to the live controller; without one it logs <paramref name="whenMissing"/> as an error and
    /// returns false.</summary>
    public bool Subscribe(Log log, string whenMissing)
    {
        if (m_Controller is not null) return true;
        if (GlobalTouchController.Instance is not { } controller)
        {
            log.Error(whenMissing);
            return false;
        }
        if (down is not null) controller.OnTouchDown += down;
        if (held is not null) controller.OnTouch += held;
        if (up is not null) controller.OnTouchUp += up;
        m_Controller = controller;
        return true;
    }

    public void Unsubscribe()
    {
        if (m_Controller is not { } controller) return;
        m_Controller = null;
        if (down is not null) controller.OnTouchDown -= down;
        if (held is not null) controller.OnTouch -= held;
        if (up is not null) controller.OnTouchUp -= up;
    }
}

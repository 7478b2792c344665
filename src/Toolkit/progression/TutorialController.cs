using System.Numerics;
using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.Gameplay;

/// <summary>
/// A hint overlay shown on request during the first levels (below <see cref="showTutorialUntillLevel"/> of the
/// toolkit level counter, when one is referenced) that leaves on request or, when asked, on the next touch anywhere
/// (through the global touch controller's touch-down event).
/// </summary>
public sealed class TutorialController : Component
{
    public LevelManager? levelManagerReference;
    public int showTutorialUntillLevel = 3;
    public Animator? tutorialAnimator;

    private bool m_IsTutorialShowing;
    private bool m_IsTutorialDisappearByUserInput;
    private GlobalTouchController? m_Subscribed;
    private OnTouchDownEvent? m_OnTouchDown;

    /// <summary>The first controller made in the running engine that is still there, or null.</summary>
    public static TutorialController? Instance => Singleton<TutorialController>.Current;

    public bool IsTutorialShowing => m_IsTutorialShowing;

    protected override void Awake() => Engine.Singletons.TryClaim(this);

    protected override void OnDisable() => Unsubscribe();

    public void ShowTutorial(bool t_IsTutorialDisappearByUserInput)
    {
        m_IsTutorialDisappearByUserInput = t_IsTutorialDisappearByUserInput;
        if (m_IsTutorialShowing) return;
        if (levelManagerReference is { IsDestroyed: false } levels && levels.GetCurrentLevel() >= showTutorialUntillLevel) return;

        m_IsTutorialShowing = true;
        tutorialAnimator?.SetTrigger("APPEAR");
        if (!t_IsTutorialDisappearByUserInput) return;
        if (GlobalTouchController.Instance is not { } touches)
        {
            Engine.Log.Error("TutorialController: no GlobalTouchController, so a touch cannot hide the overlay");
            return;
        }
        Unsubscribe();
        m_OnTouchDown ??= OnTouchDown;
        touches.OnTouchDown += m_OnTouchDown;
        m_Subscribed = touches;
    }

    public void HideTutorial()
    {
        if (!m_IsTutorialShowing) return;
        m_IsTutorialShowing = false;
        tutorialAnimator?.SetTrigger("DISAPPEAR");
        // Only what was subscribed is removed, whatever a later show asked for meanwhile.
        Unsubscribe();
    }

    public void OnTouchDown(Vector3 t_TouchPosition) => HideTutorial();

    private void Unsubscribe()
    {
        if (m_Subscribed is null) return;
        m_Subscribed.OnTouchDown -= m_OnTouchDown;
        m_Subscribed = null;
    }
}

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
    private TouchSubscription? m_Touches;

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
        (m_Touches ??= new TouchSubscription(down: OnTouchDown))
            .Subscribe(Engine.Log, "TutorialController: no GlobalTouchController, so a touch cannot hide the overlay");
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

    private void Unsubscribe() => m_Touches?.Unsubscribe();
}

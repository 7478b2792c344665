/*
 * Tracks in one flag whether the settings sub-buttons are unfolded and drives their animators with
 * triggers. Awake connects the button's click to OnSettingsButton, which flips the flag, while
 * ShowSettings and HideSettings let other code ask for a definite state. Both routes go through
 * FireOnSubButtons, so the three animators get the same trigger together. UISettingSwitch and
 * UISoundOnOffButton send their triggers through Fire too.
 */
using Kerbside.Engine;

namespace com.brindlecove.UI;

/// <summary>
/// A settings button that folds its three sub-buttons (music, sound effects, haptic feedback) out and in: each press
/// fires "PRESSED" on the button and "APPEAR" or "DISAPPEAR" on the three.
/// </summary>
public sealed class UISettingsController : Component
{
    public Button? settingButtonReference;
    public Animator? animatorReference;
    public Animator? animatorReferenceForMusicFX;
    public Animator? animatorReferenceForSoundFX;
    public Animator? animatorReferenceForHapticFeedback;

    private bool m_ShowingSettingsPanel;

    public bool IsShowingSettings => m_ShowingSettingsPanel;

    protected override void Awake()
    {
        if (settingButtonReference is null) return;
        // Removing first means a repeated Awake leaves one connection, not two, which would fold
        // out and in on one press.
        settingButtonReference.OnClick.RemoveListener(OnSettingsButton);
        settingButtonReference.OnClick.AddListener(OnSettingsButton);
    }

    protected override void OnDestroy() => settingButtonReference?.OnClick.RemoveListener(OnSettingsButton);

    public void ShowSettings()
    {
        // A second APPEAR would replay the growth from nothing.
        if (m_ShowingSettingsPanel) return;
        m_ShowingSettingsPanel = true;
        FireOnSubButtons(UiPanelAnimations.Appear);
    }

    public void HideSettings()
    {
        if (!m_ShowingSettingsPanel) return;
        m_ShowingSettingsPanel = false;
        FireOnSubButtons(UiPanelAnimations.Disappear);
    }

    public void AppearSettingsButton() => Fire(animatorReference, UiPanelAnimations.Appear);

    public void DisappearSettingsButton() => Fire(animatorReference, UiPanelAnimations.Disappear);

    private void OnSettingsButton()
    {
        Fire(animatorReference, UiPanelAnimations.Pressed);
        // The trigger is picked from the state before the press, so the flag must flip after this
        // line.
        FireOnSubButtons(m_ShowingSettingsPanel ? UiPanelAnimations.Disappear : UiPanelAnimations.Appear);
        m_ShowingSettingsPanel = !m_ShowingSettingsPanel;
    }

    private void FireOnSubButtons(string trigger)
    {
        Fire(animatorReferenceForMusicFX, trigger);
        Fire(animatorReferenceForSoundFX, trigger);
        Fire(animatorReferenceForHapticFeedback, trigger);
    }

    internal static void Fire(Animator? animator, string trigger)
    {
        if (animator is { IsDestroyed: false, Controller: not null }) animator.SetTrigger(trigger);
    }
}

using Kerbside.Engine;
using Tolvar;

/// <summary>
/// Keeps the on/off switch of vibration in the preference store and vibrates once on request while it is on. A scene
/// singleton that survives scene loads: a second controller destroys its own object. The switch is read on every call
/// (never cached): 1 is on, anything else off, and a missing entry counts as on.
/// </summary>
public sealed class HapticFeedbackController : Component
{
    /// <summary>The preference key of the switch.</summary>
    public const string IS_HAPTIC_FEEDBACK_ENABLED = "IS_HAPTIC_FEEDBACK_ENABLED";

    /// <summary>The live controller of the running engine, or null.</summary>
    public static HapticFeedbackController? Instance => Singleton<HapticFeedbackController>.Current;

    protected override void Awake()
    {
        if (!Engine.Singletons.TryClaim(this))
        {
            GameObject.Destroy();
            return;
        }
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad();
    }

    private IPreferenceStore Store => ToolkitContext.Of(Engine).Preferences;

    public bool IsHapticFeedbackEnabled() => Store.GetInt(IS_HAPTIC_FEEDBACK_ENABLED, 1) == 1;

    public void EnableHapticFeedback() => Store.SetInt(IS_HAPTIC_FEEDBACK_ENABLED, 1);

    public void DisableHapticFeedback() => Store.SetInt(IS_HAPTIC_FEEDBACK_ENABLED, 0);

    public void TapVibrate()
    {
        if (IsHapticFeedbackEnabled()) Vibration.Vibrate(Engine);
    }

    // The platform has no custom, patterned or cancellable vibrations: these only read the switch.
    public void TapVibrateCustom() => IsHapticFeedbackEnabled();

    public void TapVibratePattern() => IsHapticFeedbackEnabled();

    public void TapCancelVibrate() => IsHapticFeedbackEnabled();

    public void TapPopVibrate() => IsHapticFeedbackEnabled();

    public void TapPeekVibrate() => IsHapticFeedbackEnabled();

    public void TapNopeVibrate() => IsHapticFeedbackEnabled();
}

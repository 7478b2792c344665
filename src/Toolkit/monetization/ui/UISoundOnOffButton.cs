/*
 * Keeps a muted flag and pushes it to music and sound effects together through the AudioManager.
 * Start derives the flag from the manager's two settings and evens them out; after that a press
 * flips the flag, updates the sprite and calls SwitchAll. Without a manager, Audio logs an error
 * and both paths stop before touching the flag or the sprite.
 */
using com.brindlecove.GameplayService;
using Kerbside.Engine;

namespace com.brindlecove.UI;

/// <summary>
/// One button for all sound: muted switches music and sound effects both off, unmuted both on. It starts muted
/// unless both are on (so a half-off state becomes all off) and shows the matching sprite.
/// </summary>
public sealed class UISoundOnOffButton : Component
{
    public Button? buttonReference;
    public Animator? buttonAnimator;
    public Image? imageReference;
    public Sprite? spriteForSoundEnabled;
    public Sprite? spriteForSoundDisabled;

    private bool m_IsSoundMuted;

    public bool IsSoundMuted => m_IsSoundMuted;

    protected override void Awake()
    {
        if (buttonReference is null) return;
        buttonReference.OnClick.RemoveListener(OnPressed);
        buttonReference.OnClick.AddListener(OnPressed);
    }

    protected override void OnDestroy() => buttonReference?.OnClick.RemoveListener(OnPressed);

    protected override void Start()
    {
        if (Audio() is not { } audio) return;
        // With music on and effects off this gives !(true && false) = true, so the next line turns
        // the music off as well.
        m_IsSoundMuted = !(audio.IsMusicEnabled() && audio.IsSoundFXEnabled());
        if (m_IsSoundMuted) SwitchAll(audio, on: false);
        ShowSprite();
    }

    private void OnPressed()
    {
        UISettingsController.Fire(buttonAnimator, UiPanelAnimations.Pressed);
        // The lookup comes before the flip, so a press without a manager still fires the animation
        // but leaves flag and sprite as they were.
        if (Audio() is not { } audio) return;
        m_IsSoundMuted = !m_IsSoundMuted;
        ShowSprite();
        SwitchAll(audio, on: !m_IsSoundMuted);
    }

    private static void SwitchAll(AudioManager audio, bool on)
    {
        if (on)
        {
            audio.EnableMusic();
            audio.EnableSoundFX();
        }
        else
        {
            audio.DisableMusic();
            audio.DisableSoundFX();
        }
    }

    private void ShowSprite()
    {
        if (imageReference is not null) imageReference.Sprite = m_IsSoundMuted ? spriteForSoundDisabled : spriteForSoundEnabled;
    }

    private AudioManager? Audio()
    {
        var audio = AudioManager.Instance;
        if (audio is null) Engine.Log.Error($"UISoundOnOffButton on '{Name}': there is no AudioManager to switch");
        return audio;
    }
}

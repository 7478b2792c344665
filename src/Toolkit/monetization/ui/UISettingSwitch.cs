using Kerbside.Engine;

namespace com.brindlecove.UI;

/// <summary>
/// One sub-button of the settings cog: a persistent on/off switch (music, sound effects, haptic feedback) read and
/// written through the service that owns it. A press fires "PRESSED", flips the switch and shows its new state.
/// </summary>
public sealed class UISettingSwitch : Component
{
    public Button? button;
    public Animator? animator;
    public Image? face;
    public Label? caption;
    public string title = "";
    public Color onColor = new(0.24f, 0.8f, 0.48f);
    public Color offColor = new(0.55f, 0.58f, 0.66f);

    /// <summary>Reads the switch.</summary>
    public Func<bool>? read;

    /// <summary>Writes the switch.</summary>
    public Action<bool>? write;

    /// <summary>Hears the new state after each press.</summary>
    public Action<bool>? changed;

    public bool IsOn => read?.Invoke() ?? false;

    protected override void Awake()
    {
        if (button is null) return;
        button.OnClick.RemoveListener(OnPressed);
        button.OnClick.AddListener(OnPressed);
    }

    protected override void OnDestroy() => button?.OnClick.RemoveListener(OnPressed);

    protected override void Start() => Show();

    private void OnPressed()
    {
        UISettingsController.Fire(animator, UiPanelAnimations.Pressed);
        if (read is null || write is null) return;
        write(!read());
        Show();
        changed?.Invoke(IsOn);
    }

    public void Show()
    {
        var on = IsOn;
        if (caption is not null) caption.Text = title + (on ? " on" : " off");
        if (face is not null) face.Color = on ? onColor : offColor;
    }
}

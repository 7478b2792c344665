using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// An on/off switch of the toolkit gallery: a pill with a knob that slides to the right and turns green when on. A
/// click (through the button on the same object) flips it and tells <see cref="changed"/>; <see cref="Set"/> changes it
/// from code without telling.
/// </summary>
public sealed class ToolkitSwitch : Component
{
    public Image? pill;
    public RectTransform? knob;
    public Label? stateLabel;
    public Action<bool>? changed;
    public bool isOn;

    /// <summary>Reference units the knob travels from off to on.</summary>
    public float knobTravel = 70f;

    private Button? m_Button;

    public bool IsOn => isOn;

    protected override void Awake()
    {
        m_Button = GetComponent<Button>();
        Show();
    }

    protected override void OnEnable() => m_Button?.OnClick.AddListener(Flip);

    protected override void OnDisable() => m_Button?.OnClick.RemoveListener(Flip);

    public void Flip()
    {
        isOn = !isOn;
        Show();
        changed?.Invoke(isOn);
    }

    public void Set(bool on)
    {
        isOn = on;
        Show();
    }

    private void Show()
    {
        if (pill is not null) pill.Color = isOn ? ToolkitUi.Good : ToolkitUi.Track;
        if (knob is not null) knob.AnchoredPosition = new Vector2(isOn ? knobTravel * 0.5f : -knobTravel * 0.5f, 0);
        if (stateLabel is not null)
        {
            stateLabel.Text = isOn ? "ON" : "OFF";
            stateLabel.Color = isOn ? ToolkitUi.Good : ToolkitUi.Muted;
        }
    }
}

using Kerbside.Engine;

/// <summary>A label whose text (and, when given, colour) is asked for every frame: live counts and readiness lights.</summary>
public sealed class ToolkitLiveLabel : Component
{
    public Label? label;
    public Func<string>? text;
    public Image? light;
    public Func<bool>? isOn;
    public Color onColor = ToolkitUi.Good;
    public Color offColor = ToolkitUi.Poor;

    protected override void Update()
    {
        if (label is not null && text is not null) label.Text = text();
        if (light is not null && isOn is not null) light.Color = isOn() ? onColor : offColor;
    }
}

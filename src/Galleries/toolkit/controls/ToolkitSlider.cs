using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// A horizontal slider of the toolkit gallery: pressing or dragging on its track sets the value from where the pointer
/// is along it, between <see cref="min"/> and <see cref="max"/>; the fill and the knob follow and <see cref="changed"/>
/// hears every new value. <see cref="format"/> turns the value into the text beside the slider's name.
/// </summary>
public sealed class ToolkitSlider : Component, IUiPointerHandler
{
    public float min;
    public float max = 1f;
    public float value;
    public Image? fill;
    public RectTransform? knob;
    public Label? valueLabel;
    public Func<float, string>? format;
    public Action<float>? changed;

    private RectTransform? m_Track;

    public float Value => value;

    /// <summary>The value as a fraction of the range (0 at <see cref="min"/>, 1 at <see cref="max"/>).</summary>
    public float Fraction => max > min ? Math.Clamp((value - min) / (max - min), 0f, 1f) : 0f;

    protected override void Awake()
    {
        m_Track = GetComponent<RectTransform>();
        Show();
    }

    /// <summary>Sets the value from code (clamped to the range) and tells the listener.</summary>
    public void SetValue(float v)
    {
        value = Math.Clamp(v, MathF.Min(min, max), MathF.Max(min, max));
        Show();
        changed?.Invoke(value);
    }

    void IUiPointerHandler.OnUiPress(UiPointerEvent e) => Follow(e.Position);

    void IUiPointerHandler.OnUiDrag(UiPointerEvent e) => Follow(e.Position);

    void IUiPointerHandler.OnUiRelease(UiPointerEvent e) { }

    private void Follow(Vector2 screen)
    {
        if (m_Track is null) return;
        var rect = m_Track.ScreenRect;
        if (rect.Width <= 0) return;
        var t = Math.Clamp((screen.X - rect.X) / rect.Width, 0f, 1f);
        SetValue(min + (max - min) * t);
    }

    private void Show()
    {
        var t = Fraction;
        if (fill is not null) fill.FillAmount = t;
        if (knob is not null && m_Track is not null)
        {
            var width = m_Track.SizeDelta.X;
            knob.AnchoredPosition = new Vector2(-width * 0.5f + width * t, 0);
        }
        if (valueLabel is not null) valueLabel.Text = format?.Invoke(value) ?? value.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
    }
}

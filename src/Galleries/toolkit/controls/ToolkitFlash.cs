using System.Numerics;
using Kerbside.Engine;

/// <summary>A label that pops up large with a text and fades away over <see cref="seconds"/> (real time, so it shows
/// at any time scale).</summary>
public sealed class ToolkitFlash : Component
{
    public Label? label;
    public float seconds = 0.7f;
    public float popScale = 1.35f;

    private float m_Left;

    public bool IsShowing => m_Left > 0;

    protected override void Awake()
    {
        if (label is not null) label.Color = label.Color.WithAlpha(0);
    }

    public void Flash(string text)
    {
        if (label is null) return;
        label.Text = text;
        m_Left = seconds;
        Apply();
    }

    protected override void Update()
    {
        if (m_Left <= 0) return;
        m_Left = MathF.Max(0, m_Left - Engine.Time.UnscaledDeltaTime);
        Apply();
    }

    private void Apply()
    {
        if (label is null) return;
        var t = seconds > 0 ? m_Left / seconds : 0;
        label.Color = label.Color.WithAlpha(t);
        var s = 1f + (popScale - 1f) * t;
        label.Transform.LocalScale = new Vector3(s, s, 1);
    }
}

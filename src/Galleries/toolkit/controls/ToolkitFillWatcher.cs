using System.Globalization;
using Kerbside.Engine;

/// <summary>Shows an image's fill amount as a percentage and reports each change of it.</summary>
public sealed class ToolkitFillWatcher : Component
{
    public Image? image;
    public Label? label;
    public Action<float>? report;

    private float m_Last = -1;

    protected override void LateUpdate()
    {
        if (image is null) return;
        var fill = image.FillAmount;
        if (fill == m_Last) return;
        m_Last = fill;
        if (label is not null) label.Text = (fill * 100f).ToString("0", CultureInfo.InvariantCulture) + "%";
        if (fill > 0) report?.Invoke(fill);
    }
}

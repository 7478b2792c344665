using Kerbside.Engine;

/// <summary>Writes what <see cref="read"/> says into <see cref="label"/> each frame, when it changed.</summary>
public sealed class ToolkitReadout : Component
{
    public Label? label;
    public Func<string>? read;

    protected override void LateUpdate()
    {
        if (label is null || read is null) return;
        var text = read();
        if (label.Text != text) label.Text = text;
    }
}

using System.Globalization;
using Kerbside.Engine;

/// <summary>
/// The gallery's log panel: the newest lines at the bottom, each stamped with the game time it was written at. Every
/// line also goes to the engine's log as information ("Toolkit: …"), so a run's output shows the callbacks too.
/// </summary>
public sealed class ToolkitLogPanel : Component
{
    /// <summary>How many lines the history keeps for tests and the panel.</summary>
    public const int HistorySize = 200;

    public List<Label> lines = new();

    private readonly List<string> m_History = new();

    /// <summary>Every line written since the gallery opened (the newest last, at most <see cref="HistorySize"/>), without stamps.</summary>
    public IReadOnlyList<string> History => m_History;

    public void Write(string line)
    {
        line ??= "";
        m_History.Add(line);
        if (m_History.Count > HistorySize) m_History.RemoveAt(0);
        Engine.Log.Info("Toolkit: " + line);
        var stamp = Engine.Time.Time.ToString("0.00", CultureInfo.InvariantCulture);
        // Shift the shown lines up by one and put the new one at the bottom.
        for (var i = 0; i < lines.Count - 1; i++)
        {
            lines[i].Text = lines[i + 1].Text;
            lines[i].Color = ToolkitUi.LogText.WithAlpha(0.55f + 0.45f * i / Math.Max(1, lines.Count - 1));
        }
        if (lines.Count > 0)
        {
            lines[^1].Text = $"{stamp}s  {line}";
            lines[^1].Color = ToolkitUi.LogText;
        }
    }

    /// <summary>Empties the shown lines (a new station starts with a clean panel; the history stays).</summary>
    public void ClearShown()
    {
        foreach (var l in lines) l.Text = "";
    }
}

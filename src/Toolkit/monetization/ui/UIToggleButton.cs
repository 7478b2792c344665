using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.UI;

/// <summary>A two-state button: odd presses raise <see cref="OnFirstPressed"/>, even ones <see cref="OnSecondPressed"/>,
/// while interaction is on.</summary>
public sealed class UIToggleButton : Component
{
    public SceneEvent OnFirstPressed = new();
    public SceneEvent OnSecondPressed = new();

    private bool m_OnFirstPressed = true;
    private bool m_OnInteractionEnabled = true;

    /// <summary>The next press raises <see cref="OnFirstPressed"/>.</summary>
    public bool IsNextPressFirst => m_OnFirstPressed;

    public bool IsInteractionEnabled => m_OnInteractionEnabled;

    public void ToggleButton()
    {
        if (!m_OnInteractionEnabled) return;
        var first = m_OnFirstPressed;
        m_OnFirstPressed = !m_OnFirstPressed;
        (first ? OnFirstPressed : OnSecondPressed).Invoke();
    }

    public void ToggleInteractionConfig() => m_OnInteractionEnabled = !m_OnInteractionEnabled;
}

using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>
/// The first touch of a frame as the toolkit's screen-wide listeners read it. A press that the UI took (it landed on
/// a button or another control, which hears it too) is left out from its start to its lift, so tapping a button never
/// also aims, dents or paints behind it.
/// </summary>
internal struct FirstTouch
{
    private bool m_PressOnUi;

    /// <summary>The touch at index 0 this frame, unless there is none or its press began on the UI.</summary>
    public bool TryRead(EngineCore engine, out Touch touch)
    {
        touch = default;
        var pointer = engine.Pointer;
        if (pointer.TouchCount == 0) return false;
        touch = pointer.GetTouch(0);
        if (touch.Phase == TouchPhase.Began) m_PressOnUi = engine.UiPointerTarget is not null;
        var skip = m_PressOnUi;
        if (touch.Phase == TouchPhase.Ended) m_PressOnUi = false;
        return !skip;
    }
}

using Kerbside.Engine;

/// <summary>A UI element that tells <see cref="pressed"/> when the finger goes down on it and <see cref="released"/> when
/// it lifts (wherever it lifts): a hold-to-act button.</summary>
public sealed class ToolkitHoldPad : Component, IUiPointerHandler
{
    public Action? pressed;
    public Action? released;

    public void OnUiPress(UiPointerEvent e) => pressed?.Invoke();

    public void OnUiDrag(UiPointerEvent e) { }

    public void OnUiRelease(UiPointerEvent e) => released?.Invoke();
}

using Kerbside.Engine;

/// <summary>Runs an action every frame (late, after the controls have moved): a station's live drawing.</summary>
public sealed class ToolkitEveryFrame : Component
{
    public Action? action;

    protected override void LateUpdate() => action?.Invoke();
}

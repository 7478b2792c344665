using Kerbside.Engine;

/// <summary>Runs an action on its first frame, once the components built beside it have woken.</summary>
public sealed class ToolkitStartAction : Component
{
    public Action? action;

    protected override void Start() => action?.Invoke();
}

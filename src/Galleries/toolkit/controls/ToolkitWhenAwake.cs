using Kerbside.Engine;

/// <summary>Runs <see cref="action"/> once on its first frame, when every component built with it is awake (a station
/// builds inside a construction scope, where scene singletons have not registered yet).</summary>
public sealed class ToolkitWhenAwake : Component
{
    public Action? action;

    protected override void Start()
    {
        var a = action;
        action = null;
        a?.Invoke();
    }
}

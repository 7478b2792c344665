using Tolvar;
using Kerbside.Engine;

/// <summary>Keeps a manual wall clock at the machine's time plus a shift (a station that skips minutes).</summary>
public sealed class ToolkitClockFollower : Component
{
    public ManualWallClock? clock;
    public Func<TimeSpan>? shift;

    protected override void Update()
    {
        if (clock is not null) clock.UtcNow = DateTime.UtcNow + (shift?.Invoke() ?? TimeSpan.Zero);
    }
}

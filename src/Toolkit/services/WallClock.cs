namespace Tolvar;

/// <summary>The date and time of day, injectable so that services counting real days can be tested.</summary>
public interface IWallClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public static SystemWallClock Instance { get; } = new();

    private SystemWallClock() { }

    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that stands still until moved (tests, demos that skip days).</summary>
public sealed class ManualWallClock(DateTime utcNow) : IWallClock
{
    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);

    /// <summary>Local time as UTC: the manual clock has no time zone.</summary>
    public DateTime Now => DateTime.SpecifyKind(UtcNow, DateTimeKind.Local);

    public void Advance(TimeSpan by) => UtcNow += by;
}

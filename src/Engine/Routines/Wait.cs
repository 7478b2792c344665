namespace Kerbside.Engine;

public enum WaitKind : byte
{
    /// <summary>Resume in the routine step of the next frame.</summary>
    NextFrame,
    /// <summary>Resume after the current frame has been drawn.</summary>
    EndOfFrame,
    /// <summary>Resume in the first frame at which the game time summed since the wait reaches the value.</summary>
    Seconds,
    /// <summary>As <see cref="Seconds"/>, in real time (ignores the time scale and the delta cap).</summary>
    RealSeconds,
    /// <summary>Tested once per frame from the next frame on; resume in the first frame it holds.</summary>
    Until,
    /// <summary>Tested once per frame from the next frame on; resume in the first frame it no longer holds.</summary>
    While,
    /// <summary>Resume as soon as another routine has ended or was stopped (at once if it already has).</summary>
    Routine,
}

/// <summary>What a routine waits for. <c>yield return default</c> waits one frame.</summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, double seconds = 0, Func<bool>? condition = null, RoutineHandle other = default)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
        Other = other;
    }

    public WaitKind Kind { get; }
    public double Seconds { get; }
    public Func<bool>? Condition { get; }
    public RoutineHandle Other { get; }

    public static Wait NextFrame => default;
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    public static Wait ForSeconds(double seconds) => new(WaitKind.Seconds, CheckSeconds(seconds));
    public static Wait ForRealSeconds(double seconds) => new(WaitKind.RealSeconds, CheckSeconds(seconds));

    public static Wait Until(Func<bool> condition) =>
        new(WaitKind.Until, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    public static Wait While(Func<bool> condition) =>
        new(WaitKind.While, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    public static Wait For(RoutineHandle routine) => new(WaitKind.Routine, other: routine);

    private static double CheckSeconds(double seconds) =>
        double.IsFinite(seconds) && seconds >= 0
            ? seconds
            : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"A wait must be zero or more seconds; {seconds} is not.");

    public override string ToString() => Kind switch
    {
        WaitKind.Seconds or WaitKind.RealSeconds => $"{Kind}({Seconds})",
        WaitKind.Routine => $"Routine({Other})",
        _ => Kind.ToString(),
    };
}

/// <summary>A small handle to a running routine (slot + generation), so a stale handle never stops a recycled routine.</summary>
public readonly record struct RoutineHandle(int Slot, int Generation)
{
    public bool IsValid => Generation > 0;
    public static RoutineHandle None => default;
}

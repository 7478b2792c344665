namespace Kerbside.Engine;

/// <summary>
/// Game and real clocks of the running engine, read by routines, tweens and timers through the engine (there is
/// no static clock). The host feeds the real delta of each frame; the game delta is that delta capped at
/// <see cref="MaxDeltaTime"/> and multiplied by <see cref="TimeScale"/>.
/// </summary>
public sealed class GameTime
{
    /// <summary>The desktop cap: a long stall (a debugger pause, a window drag) never makes the game jump more than this.</summary>
    public const float MaxDelta = 0.1f;

    private float _timeScale = 1f;
    private double _maxDeltaTime = MaxDelta;

    /// <summary>The cap on one frame's game delta, <see cref="MaxDelta"/> unless the host sets another. The headless
    /// host lifts it (its manual clock is exact: one step is one step).</summary>
    public double MaxDeltaTime
    {
        get => _maxDeltaTime;
        set => _maxDeltaTime = value > 0 && !double.IsNaN(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The delta cap must be a positive number of seconds.");
    }

    /// <summary>Game seconds of this frame: the capped real delta × <see cref="TimeScale"/>.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>The capped real delta of this frame, not scaled.</summary>
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since the engine started (the sum of <see cref="DeltaTime"/>).</summary>
    public double Time { get; private set; }
    /// <summary>Real seconds since the engine started (uncapped, unscaled).</summary>
    public double RealTime { get; private set; }
    /// <summary>Frames begun; 1 during the first frame.</summary>
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.");
            _timeScale = value;
        }
    }

    /// <summary>Seconds of one fixed step, for code that steps in fixed slices (0.02 unless set). The engine's
    /// frame loop does not read it; services that bend time scale it with the time scale.</summary>
    public float FixedDeltaTime
    {
        get;
        set => field = value > 0 && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number of seconds.");
    } = 0.02f;

    /// <summary>Counts the frame in; runs first in the frame, so the input step already sees the new number.</summary>
    internal void BeginFrame() => FrameCount++;

    /// <summary>The clock step: this frame's deltas.</summary>
    internal void Advance(double realDelta)
    {
        if (double.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        RealTime += realDelta;
        UnscaledDeltaTime = (float)Math.Min(realDelta, _maxDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        Time += DeltaTime;
    }
}

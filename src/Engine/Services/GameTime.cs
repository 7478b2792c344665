namespace Kerbside.Engine;

/// <summary>
/// Game and real clocks of the running engine. The host feeds the real delta of each frame;
/// the game delta is that delta capped at <see cref="MaxDelta"/> and multiplied by <see cref="TimeScale"/>.
/// </summary>
public sealed class GameTime
{
    /// <summary>A long stall (a debugger pause, a window drag) never makes the game jump more than this.</summary>
    public const float MaxDelta = 0.1f;

    private float _timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double RealTime { get; private set; }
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

    internal void Advance(double realDelta)
    {
        if (double.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        FrameCount++;
        RealTime += realDelta;
        UnscaledDeltaTime = (float)Math.Min(realDelta, MaxDelta);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        Time += DeltaTime;
    }
}

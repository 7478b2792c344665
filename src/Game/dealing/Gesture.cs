using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// One press of the primary pointer, from the moment it went down until it is decided: a swipe once the pointer
/// has travelled <see cref="maxPixels"/> from where it went down, nothing once <see cref="maxTime"/> seconds of
/// game time have passed without that.
/// </summary>
public sealed class Gesture
{
    /// <summary>Seconds of game time allowed to reach the distance.</summary>
    public const float maxTime = 0.4f;

    /// <summary>Undecided, then the result.</summary>
    public GestureType type;

    /// <summary>Pointer position at the press (screen pixels, origin bottom-left, y up).</summary>
    public Vector2 startPos;

    /// <summary>Game time at the press.</summary>
    public float startTime;

    /// <summary>The travel that decides a swipe.</summary>
    public float maxPixels;

    private readonly GameTime m_Clock;

    /// <summary>A gesture in <see cref="GestureType.PROCESSING"/>, started at the clock's current game time.</summary>
    public Gesture(Vector2 startPosition, float maxPixels, GameTime clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        m_Clock = clock;
        type = GestureType.PROCESSING;
        startPos = startPosition;
        startTime = (float)clock.Time;
        this.maxPixels = maxPixels;
    }

    /// <summary>
    /// Classifies the gesture with the pointer at <paramref name="currentPosition"/>. True in the call that decides
    /// it (<see cref="type"/> then holds the result); false while it is undecided, and for a gesture decided before.
    /// The distance is tested before the time, so a frame that does both yields a swipe; the direction comes from the
    /// whole travel since the press, and a perfect diagonal counts as vertical.
    /// </summary>
    public bool ProcessInputAndReturn_IsReady(Vector2 currentPosition)
    {
        if (type != GestureType.PROCESSING)
        {
            return false;
        }
        Vector2 d = currentPosition - startPos;
        if (d.Length() >= maxPixels)
        {
            if (MathF.Abs(d.X) > MathF.Abs(d.Y))
            {
                type = d.X > 0 ? GestureType.SWIPE_RIGHT : GestureType.SWIPE_LEFT;
            }
            else
            {
                type = d.Y > 0 ? GestureType.SWIPE_UP : GestureType.SWIPE_DOWN;
            }
            return true;
        }
        if (m_Clock.Time - startTime > maxTime)
        {
            type = GestureType.UNRECOGNIZED;
            return true;
        }
        return false;
    }
}

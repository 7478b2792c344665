using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// The primary pointer (the mouse, or the first touch) as seen by this frame.
/// Positions are in game pixels with the origin at the bottom-left and y going up.
/// </summary>
public sealed class PointerInput
{
    public Vector2 Position { get; private set; }
    public Vector2 PreviousPosition { get; private set; }
    public Vector2 Delta => Position - PreviousPosition;
    public bool IsHeld { get; private set; }
    public bool WentDown { get; private set; }
    public bool WentUp { get; private set; }
    public bool IsPresent { get; private set; }

    /// <summary>Where the current (or last) press began.</summary>
    public Vector2 PressPosition { get; private set; }

    /// <summary>Number of touches: 1 while held, else 0 (a single pointer).</summary>
    public int TouchCount => IsHeld || WentUp ? 1 : 0;

    /// <summary>
    /// The touch at <paramref name="index"/> (0 to <see cref="TouchCount"/> − 1): the pointer read as a finger. It
    /// began the frame it went down, ended the frame it lifted, and in between moved or stood still by its delta.
    /// </summary>
    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)TouchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index,
                $"Touch {index} does not exist: {TouchCount} touch(es) this frame; ask TouchCount first.");
        var phase = WentDown ? TouchPhase.Began
            : WentUp ? TouchPhase.Ended
            : Delta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        return new Touch(Position, WentDown ? Vector2.Zero : Delta, phase);
    }

    internal void Poll(PointerSample sample)
    {
        PreviousPosition = IsPresent ? Position : sample.Position;
        Position = sample.Position;
        IsPresent = sample.Present;
        WentDown = sample.Down && !IsHeld;
        WentUp = !sample.Down && IsHeld;
        IsHeld = sample.Down;
        if (WentDown) PressPosition = sample.Position;
    }
}

using System.Numerics;

namespace Kerbside.Engine;

public enum SwipeKey { Up, Down, Left, Right }

/// <summary>
/// Turns an arrow key into a finger swipe fed through the ordinary pointer path: the finger goes down in the
/// middle of the game screen, travels a fixed share of the screen in the key's direction over a few frames and
/// lifts. Whatever reads swipes (the game) sees exactly what a mouse swipe would give it; nothing here knows
/// what a swipe means.
/// </summary>
public sealed class KeyboardSwipe
{
    /// <summary>Frames between the press and the lift (the press frame and the lift frame not counted).</summary>
    public const int MoveFrames = 8;

    /// <summary>How far the finger travels, as a share of the screen's shorter side.</summary>
    public const float TravelShare = 0.35f;

    private Vector2 _from;
    private Vector2 _by;
    private int _frame = -1;
    private SwipeKey? _queued;

    /// <summary>True while a swipe is being played; the host then ignores the real pointer.</summary>
    public bool IsActive => _frame >= 0;

    /// <summary>Asks for a swipe. One that arrives while another plays waits for it to end (one at most).</summary>
    public void Press(SwipeKey key)
    {
        if (IsActive) _queued = key;
        else Begin(key);
    }

    /// <summary>
    /// The pointer sample for this frame, for a game screen of <paramref name="screen"/> pixels, or null when no
    /// swipe is playing. Call once per frame.
    /// </summary>
    public PointerSample? NextSample(Vector2 screen)
    {
        if (!IsActive)
        {
            if (_queued is not { } next) return null;
            _queued = null;
            Begin(next);
        }

        if (_frame == 0)
        {
            var travel = MathF.Min(screen.X, screen.Y) * TravelShare;
            _from = screen * 0.5f;
            _by *= travel;
        }

        PointerSample sample;
        if (_frame <= MoveFrames)
        {
            var p = _from + _by * (_frame / (float)MoveFrames);
            sample = new PointerSample(p, Down: true);
            _frame++;
        }
        else
        {
            sample = new PointerSample(_from + _by, Down: false);
            _frame = -1;
        }
        return sample;
    }

    private void Begin(SwipeKey key)
    {
        _by = Direction(key);
        _frame = 0;
    }

    /// <summary>The unit direction of a key in game coordinates (y up).</summary>
    public static Vector2 Direction(SwipeKey key) => key switch
    {
        SwipeKey.Up => new Vector2(0, 1),
        SwipeKey.Down => new Vector2(0, -1),
        SwipeKey.Left => new Vector2(-1, 0),
        SwipeKey.Right => new Vector2(1, 0),
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, null),
    };
}

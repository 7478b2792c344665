using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// A queue of pointer samples, one per frame, in game pixels (origin bottom-left, y up). Gestures are queued whole;
/// while the queue is not empty the host ignores the real device.
/// </summary>
public sealed class PointerScript
{
    private readonly Queue<PointerSample> _samples = new();

    /// <summary>Frames of queued input left.</summary>
    public int Pending => _samples.Count;

    public bool IsPlaying => _samples.Count > 0;

    public void Enqueue(PointerSample sample) => _samples.Enqueue(sample);

    /// <summary>Down at <paramref name="at"/> for <paramref name="holdFrames"/> frames, then up there.</summary>
    public void Tap(Vector2 at, int holdFrames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(holdFrames, 1);
        for (var i = 0; i < holdFrames; i++) _samples.Enqueue(new PointerSample(at, Down: true));
        _samples.Enqueue(new PointerSample(at, Down: false));
    }

    /// <summary>Down at <paramref name="from"/>, moved evenly by <paramref name="by"/> over <paramref name="frames"/>
    /// frames, then up at the end point.</summary>
    public void Swipe(Vector2 from, Vector2 by, int frames = 8)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        _samples.Enqueue(new PointerSample(from, Down: true));
        for (var i = 1; i <= frames; i++) _samples.Enqueue(new PointerSample(from + by * (i / (float)frames), Down: true));
        _samples.Enqueue(new PointerSample(from + by, Down: false));
    }

    /// <summary>Lets the pointer rest (up) at <paramref name="at"/> for <paramref name="frames"/> frames.</summary>
    public void Idle(Vector2 at, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames; i++) _samples.Enqueue(new PointerSample(at, Down: false));
    }

    public bool TryNext(out PointerSample sample) => _samples.TryDequeue(out sample);

    public void Clear() => _samples.Clear();
}

using Kerbside.Engine;

/// <summary>
/// One step of a station's autoplay: a gesture queued on the pointer script (a tap, a drag) or none, then a number of
/// frames to wait once the gesture has played. The gesture is made when the step runs, so it aims at controls where
/// they are then. Steps count frames, not seconds, so a run pages at the same frames on every machine.
/// </summary>
public readonly record struct AutoplayStep(Action<PointerScript>? Gesture, int WaitFrames)
{
    public static AutoplayStep Wait(int frames) => new(null, frames);
}

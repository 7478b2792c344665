namespace Kerbside.Engine.Desktop;

/// <summary>
/// Chooses the share of the image's resolution the 3D pass is drawn at from how long the frames that drew it took, so
/// that a large window keeps its frame rate where the machine cannot fill every pixel of it in time. The UI is always
/// drawn at the image's full resolution; only the scene behind it is drawn smaller and scaled up (smoothed on the way).
/// It steps down when the frames have been over budget for a while and back up when they have been well under it,
/// waiting after each step so that one step shows its effect before the next; it never goes below the share at which
/// the scene would have fewer pixels than the game's design size, so the design-size window always draws it whole.
/// </summary>
public sealed class SceneResolution
{
    /// <summary>Frames averaged before any step, and waited after each.</summary>
    public const int SettleFrames = 30;

    /// <summary>One step down multiplies the share by this (one step up divides by it).</summary>
    public const float Step = 0.85f;

    /// <summary>The smallest share in any window.</summary>
    public const float Least = 0.5f;

    private readonly double _budget;
    private double _average;
    private int _frames;

    /// <param name="budgetSeconds">The time a frame may take (a 60 Hz frame: 1/60 s).</param>
    public SceneResolution(double budgetSeconds)
    {
        if (!(budgetSeconds > 0) || double.IsInfinity(budgetSeconds))
            throw new ArgumentOutOfRangeException(nameof(budgetSeconds), $"A frame budget of {budgetSeconds} s is not a time.");
        _budget = budgetSeconds;
    }

    /// <summary>The share of the image's width and height the 3D pass is drawn at, from <see cref="Least"/> to 1.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// Takes the time a frame that drew the scene took (its work, not the wait for the next refresh) in an image
    /// <paramref name="imageWidth"/> pixels wide whose design width is <paramref name="designWidth"/>; returns the share
    /// to draw the next frames at.
    /// </summary>
    public float Observe(double frameSeconds, int imageWidth, int designWidth)
    {
        var lowest = imageWidth <= 0 ? 1f : Math.Clamp(designWidth / (float)imageWidth, Least, 1f);
        if (Scale < lowest) Scale = lowest;
        if (!double.IsFinite(frameSeconds) || frameSeconds < 0) return Scale;
        // A running average over about the settling frames: one slow frame (a hitch, a load) does not move it.
        _average = _frames == 0 ? frameSeconds : _average + (frameSeconds - _average) / SettleFrames;
        if (++_frames < SettleFrames) return Scale;
        var next = Scale;
        if (_average > _budget * 0.9) next = Math.Max(lowest, Scale * Step);
        else if (_average < _budget * 0.55) next = Scale / Step > 0.97f ? 1f : Scale / Step;
        if (next != Scale)
        {
            Scale = next;
            // Start again: the frames at the new share are what the next step is decided on.
            _frames = 0;
        }
        return Scale;
    }
}

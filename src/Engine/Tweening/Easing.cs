namespace Kerbside.Engine;

/// <summary>
/// How a tween moves between its start and end value. The zero value, <see cref="OutQuad"/>, is the default of
/// every tween that names no easing.
/// </summary>
public enum Ease
{
    /// <summary>Fast start, slowing into the end: 1 − (1 − t)². The default.</summary>
    OutQuad = 0,
    /// <summary>Constant speed: t.</summary>
    Linear,
    /// <summary>Slow start along a quarter sine: 1 − cos(t·π/2).</summary>
    InSine,
    /// <summary>Very fast start, creeping into the end: 1 − 2^(−10t), exactly 1 at t = 1.</summary>
    OutExpo,
    /// <summary>
    /// A flash: the value reaches the end three times, at t = 0.2, 0.6 and 1, and falls back between the
    /// flashes, each fall-back shallower than the one before: 1 − (1 − t)·cos²(5πt/2). The dips bottom out at
    /// t = 0.4 (value 0.4) and t = 0.8 (value 0.8), so the envelope of the fall-backs decays linearly to nothing
    /// at the end; every rise and fall is sine-shaped, easing in and out of each flash. Starts at 0, ends at 1.
    /// </summary>
    InOutFlash,
}

/// <summary>The easing curves: pure functions from progress t in 0..1 to eased progress, 0 at t = 0 and 1 at t = 1.</summary>
public static class Easing
{
    /// <summary>The easing a tween uses when none is set.</summary>
    public const Ease Default = Ease.OutQuad;

    /// <summary>
    /// The eased progress at <paramref name="t"/>. Progress outside 0..1 is clamped to it; NaN and unknown
    /// easings are rejected.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (float.IsNaN(t))
            throw new ArgumentOutOfRangeException(nameof(t), t, "Easing progress must be a number between 0 and 1.");
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.OutQuad:
                var r = 1f - t;
                return 1f - r * r;
            case Ease.Linear:
                return t;
            case Ease.InSine:
                // cos(π/2) is not exactly 0 in floats; pin the end.
                return t >= 1f ? 1f : 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutExpo:
                return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutFlash:
                if (t >= 1f) return 1f;
                var c = MathF.Cos(2.5f * MathF.PI * t);
                return 1f - (1f - t) * c * c;
            default:
                throw new ArgumentOutOfRangeException(nameof(ease), ease, $"Unknown easing {(int)ease}.");
        }
    }
}

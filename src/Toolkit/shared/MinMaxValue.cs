namespace Tolvar;

/// <summary>
/// A designer range of floats: <see cref="min"/> and <see cref="max"/> (kept in that order), with a random pick, a
/// clamp and a blend. A range whose ends are equal is that one value.
/// </summary>
public struct MinMaxValue
{
    public float min;
    public float max;

    public MinMaxValue(float min, float max)
    {
        if (float.IsNaN(min) || float.IsNaN(max)) throw new ArgumentException($"Range ({min}, {max}) has no number in it.");
        (this.min, this.max) = min <= max ? (min, max) : (max, min);
    }

    public readonly float Span => max - min;

    /// <summary>Uniform in [min, max].</summary>
    public readonly float Random(Random random) => min + (max - min) * random.NextSingle();

    public readonly float Random() => Random(System.Random.Shared);

    public readonly float Clamp(float value) => Math.Clamp(value, min, max);

    /// <summary>min at 0, max at 1, the fraction clamped to 0..1.</summary>
    public readonly float Lerp(float t) => min + (max - min) * Math.Clamp(t, 0f, 1f);

    /// <summary>Where <paramref name="value"/> lies in the range, 0 at min and 1 at max (0 for an empty span).</summary>
    public readonly float InverseLerp(float value) => max > min ? Math.Clamp((value - min) / (max - min), 0f, 1f) : 0f;

    public readonly bool Contains(float value) => value >= min && value <= max;

    public override readonly string ToString() => $"[{min}, {max}]";
}

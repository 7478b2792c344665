using Kerbside.Engine;

namespace com.brindlecove.ScriptedParticle;

/// <summary>How a particle parameter picks its value: one constant, or at random between two.</summary>
public enum ParticleMinMaxMode
{
    Constant = 0,
    TwoConstants = 1,
}

/// <summary>
/// A particle parameter as the modules blend it: a mode, a curve multiplier and a minimum and maximum constant (the
/// plain constant is the maximum). The engine's effects keep constants only, so the multiplier travels with the value
/// and is blended and restored with it.
/// </summary>
public readonly record struct ParticleMinMax(ParticleMinMaxMode mode, float curveMultiplier, float constantMin, float constantMax)
{
    public float constant => constantMax;

    public static ParticleMinMax Of(FloatRange range) => new(
        range.Min == range.Max ? ParticleMinMaxMode.Constant : ParticleMinMaxMode.TwoConstants, 1f, range.Min, range.Max);

    public static ParticleMinMax Of(float value) => new(ParticleMinMaxMode.Constant, 1f, value, value);

    /// <summary>The constants and the multiplier times <paramref name="factor"/> (mode kept).</summary>
    public ParticleMinMax Scaled(float factor) => this with
    {
        curveMultiplier = curveMultiplier * factor,
        constantMin = constantMin * factor,
        constantMax = constantMax * factor,
    };

    /// <summary>The constants and the multiplier blended from <paramref name="from"/> to <paramref name="to"/> at
    /// <paramref name="t"/> (clamped to 0..1), the mode of <paramref name="live"/> kept.</summary>
    public static ParticleMinMax Lerp(ParticleMinMax live, ParticleMinMax from, ParticleMinMax to, float t)
    {
        t = System.Math.Clamp(float.IsNaN(t) ? 0f : t, 0f, 1f);
        return live with
        {
            curveMultiplier = from.curveMultiplier + (to.curveMultiplier - from.curveMultiplier) * t,
            constantMin = from.constantMin + (to.constantMin - from.constantMin) * t,
            constantMax = from.constantMax + (to.constantMax - from.constantMax) * t,
        };
    }

    /// <summary>The range the engine takes, ordered and no lower than <paramref name="least"/>.</summary>
    public FloatRange ToRange(float least = 0f)
    {
        var lo = System.Math.Max(least, System.Math.Min(constantMin, constantMax));
        var hi = System.Math.Max(lo, System.Math.Max(constantMin, constantMax));
        return mode == ParticleMinMaxMode.Constant ? new FloatRange(System.Math.Max(least, constantMax)) : new FloatRange(lo, hi);
    }
}

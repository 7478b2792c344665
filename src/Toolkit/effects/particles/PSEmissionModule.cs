/*
 * Reads the effect's emission rate in Initialize, derives a scaled preset from it, and later
 * writes blends of the values handed to Apply. Initialize has to run before a restore, since until
 * then the stored default is an empty struct. Blending and restoring both end in Write, which
 * alone touches the effect's rate.
 */
namespace com.brindlecove.ScriptedParticle;

/// <summary>Drives the effect's emission rate over time (its plain constant, the maximum).</summary>
public sealed class PSEmissionModule : ParticleModule<ParticleMinMax>
{
    public bool manupulateRateOverTime;
    public bool manupulateRateOverDistance;
    public float maxChangeOnRateOverTime = 1f;

    private ParticleMinMax t_DefaultRateOverTime;
    private ParticleMinMax t_DefaultMaxRateOverTime;
    private ParticleMinMax m_ModifiedMinMaxCurve;

    protected override bool IsManipulated => manupulateRateOverTime;
    protected override ParticleMinMax DefaultValue => t_DefaultRateOverTime;
    protected override ParticleMinMax PresetValue => t_DefaultMaxRateOverTime;

    public ParticleMinMax Default => t_DefaultRateOverTime;
    public ParticleMinMax Preset => t_DefaultMaxRateOverTime;

    public override void Initialize()
    {
        if (m_ParticleSystemReference is null) return;
        // Takes whatever rate the effect has now, so a second run after a blend would make the
        // blended rate the new default.
        t_DefaultRateOverTime = ParticleMinMax.Of(m_ParticleSystemReference.RateOverTime);
        t_DefaultMaxRateOverTime = t_DefaultRateOverTime.Scaled(Factor(maxChangeOnRateOverTime));
    }

    public override void RestoreToDefault() => Write(t_DefaultRateOverTime);

    protected override void Apply(float t, ParticleMinMax initial, ParticleMinMax target)
    {
        m_ModifiedMinMaxCurve = ParticleMinMax.Lerp(ParticleMinMax.Of(m_ParticleSystemReference!.RateOverTime), initial, target, t);
        Write(m_ModifiedMinMaxCurve);
    }

    private void Write(ParticleMinMax value)
    {
        // Only the constant reaches the effect, and a negative one is written as 0.
        if (m_ParticleSystemReference is { IsDestroyed: false } e) e.RateOverTime = System.Math.Max(0f, value.constant);
    }
}

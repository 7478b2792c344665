using Kerbside.Engine;

namespace com.brindlecove.ScriptedParticle;

/// <summary>Drives the effect's start lifetime; its preset never falls to 0 (a particle must live).</summary>
public sealed class PSMainModule : ParticleModule<ParticleMinMax>
{
    /// <summary>The shortest lifetime written to the effect, in seconds.</summary>
    public const float LeastLifetime = 1e-3f;

    public bool manupulateStartLifeTime;
    public float maxChangeOfStartLifeTime = 1f;

    private ParticleMinMax t_DefaultStartLifeTime;
    private ParticleMinMax t_DefaultMaxStartLifeTime;
    private ParticleMinMax m_ModifiedMinMaxCurve;

    protected override bool IsManipulated => manupulateStartLifeTime;
    protected override ParticleMinMax DefaultValue => t_DefaultStartLifeTime;
    protected override ParticleMinMax PresetValue => t_DefaultMaxStartLifeTime;

    public ParticleMinMax Default => t_DefaultStartLifeTime;
    public ParticleMinMax Preset => t_DefaultMaxStartLifeTime;

    public override void Initialize()
    {
        if (m_ParticleSystemReference is null) return;
        t_DefaultStartLifeTime = ParticleMinMax.Of(m_ParticleSystemReference.StartLifetime);
        t_DefaultMaxStartLifeTime = t_DefaultStartLifeTime.Scaled(Factor(maxChangeOfStartLifeTime));
    }

    public override void RestoreToDefault() => Write(t_DefaultStartLifeTime);

    protected override void Apply(float t, ParticleMinMax initial, ParticleMinMax target)
    {
        // The engine's range keeps no mode, so the live mode is the one remembered at set-up.
        m_ModifiedMinMaxCurve = ParticleMinMax.Lerp(t_DefaultStartLifeTime, initial, target, t);
        Write(m_ModifiedMinMaxCurve);
    }

    private void Write(ParticleMinMax value)
    {
        if (m_ParticleSystemReference is { IsDestroyed: false } e) e.StartLifetime = value.ToRange(LeastLifetime);
    }
}

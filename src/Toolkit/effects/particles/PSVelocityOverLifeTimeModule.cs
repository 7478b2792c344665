/*
 * Splits the effect's velocity vector into one value per axis, keeps a default and a scaled preset
 * for each, and joins the blended axes into a vector again. Initialize must run before a restore,
 * because the stored defaults are empty structs until then. Apply and RestoreToDefault both hand a
 * full set of axes to Write.
 */
using System.Numerics;

namespace com.brindlecove.ScriptedParticle;

/// <summary>The linear velocity over lifetime on x, y and z.</summary>
public readonly record struct ParticleVelocity(ParticleMinMax x, ParticleMinMax y, ParticleMinMax z);

/// <summary>Drives the effect's linear velocity over lifetime, each axis from its own value.</summary>
public sealed class PSVelocityOverLifeTimeModule : ParticleModule<ParticleVelocity>
{
    public bool manupulateLinearVelocity;
    public float maxChangeOfLinearVelocity = 1f;

    private ParticleMinMax t_DefaultLinearVelocityOnX;
    private ParticleMinMax t_DefaultLinearVelocityOnY;
    private ParticleMinMax t_DefaultLinearVelocityOnZ;
    private ParticleMinMax t_DefaultMaxLinearVelocityOnX;
    private ParticleMinMax t_DefaultMaxLinearVelocityOnY;
    private ParticleMinMax t_DefaultMaxLinearVelocityOnZ;
    private ParticleMinMax m_ModifiedMinMaxCurve;

    protected override bool IsManipulated => manupulateLinearVelocity;
    protected override ParticleVelocity DefaultValue => new(t_DefaultLinearVelocityOnX, t_DefaultLinearVelocityOnY, t_DefaultLinearVelocityOnZ);
    protected override ParticleVelocity PresetValue => new(t_DefaultMaxLinearVelocityOnX, t_DefaultMaxLinearVelocityOnY, t_DefaultMaxLinearVelocityOnZ);

    public ParticleVelocity Default => DefaultValue;
    public ParticleVelocity Preset => PresetValue;

    public override void Initialize()
    {
        // Without an effect the stored values stay as they are.
        if (m_ParticleSystemReference is null) return;
        var v = m_ParticleSystemReference.VelocityOverLifetime;
        // The same factor scales all axes, so the preset changes the speed in proportion rather
        // than favouring one axis.
        var f = Factor(maxChangeOfLinearVelocity);
        t_DefaultLinearVelocityOnX = ParticleMinMax.Of(v.X);
        t_DefaultLinearVelocityOnY = ParticleMinMax.Of(v.Y);
        t_DefaultLinearVelocityOnZ = ParticleMinMax.Of(v.Z);
        t_DefaultMaxLinearVelocityOnX = t_DefaultLinearVelocityOnX.Scaled(f);
        t_DefaultMaxLinearVelocityOnY = t_DefaultLinearVelocityOnY.Scaled(f);
        t_DefaultMaxLinearVelocityOnZ = t_DefaultLinearVelocityOnZ.Scaled(f);
    }

    public override void RestoreToDefault() => Write(DefaultValue);

    protected override void Apply(float t, ParticleVelocity initial, ParticleVelocity target)
    {
        // Read anew on each call, so the first argument of every Lerp reflects the effect's
        // present velocity; the blend itself runs from initial to target. The effect must be set
        // by now, as nothing here checks for null.
        var live = m_ParticleSystemReference!.VelocityOverLifetime;
        var x = ParticleMinMax.Lerp(ParticleMinMax.Of(live.X), initial.x, target.x, t);
        var y = ParticleMinMax.Lerp(ParticleMinMax.Of(live.Y), initial.y, target.y, t);
        m_ModifiedMinMaxCurve = ParticleMinMax.Lerp(ParticleMinMax.Of(live.Z), initial.z, target.z, t);
        Write(new ParticleVelocity(x, y, m_ModifiedMinMaxCurve));
    }

    private void Write(ParticleVelocity v)
    {
        // Unlike the emission rate and size, nothing is floored at 0: a negative component is a
        // valid direction along its axis. The three constants are assigned as one vector, so no
        // axis is left behind.
        if (m_ParticleSystemReference is { IsDestroyed: false } e) e.VelocityOverLifetime = new Vector3(v.x.constant, v.y.constant, v.z.constant);
    }
}

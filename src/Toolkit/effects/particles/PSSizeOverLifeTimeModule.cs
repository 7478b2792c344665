/*
 * Keeps four size multipliers as default, preset and live sets, although the effect itself holds
 * only the overall one. Initialize fills the default and preset sets, Apply blends between two
 * sets, and RestoreToDefault goes back to the default one. Both of the latter pass through Write,
 * which keeps the live set and the effect in step.
 */
namespace com.brindlecove.ScriptedParticle;

/// <summary>The size over lifetime multipliers: the overall one and those of x, y and z.</summary>
public readonly record struct ParticleSize(float overall, float x, float y, float z);

/// <summary>
/// Drives the size over lifetime multipliers. The engine's particles are round, so the overall multiplier is the one
/// the effect shows; the axis multipliers are remembered, blended and restored alongside it.
/// </summary>
public sealed class PSSizeOverLifeTimeModule : ParticleModule<ParticleSize>
{
    public bool manupulateSizeOverLifeTime;
    public float maxChangeOfSizeOverLifeTime = 1f;

    private float t_DefaultSizeOverLifeTime = 1f;
    private float t_DefaultSizeOverLifeTimeOnX = 1f;
    private float t_DefaultSizeOverLifeTimeOnY = 1f;
    private float t_DefaultSizeOverLifeTimeOnZ = 1f;
    private float t_DefaultMaxSizeOverLifeTime = 1f;
    private float t_DefaultMaxSizeOverLifeTimeOnX = 1f;
    private float t_DefaultMaxSizeOverLifeTimeOnY = 1f;
    private float t_DefaultMaxSizeOverLifeTimeOnZ = 1f;
    /// <summary>
    /// The sole record of the current axis multipliers, since the effect cannot be asked for them;
    /// they start at 1.
    /// </summary>
    private ParticleSize m_Live = new(1, 1, 1, 1);

    protected override bool IsManipulated => manupulateSizeOverLifeTime;
    protected override ParticleSize DefaultValue => new(t_DefaultSizeOverLifeTime, t_DefaultSizeOverLifeTimeOnX, t_DefaultSizeOverLifeTimeOnY, t_DefaultSizeOverLifeTimeOnZ);
    protected override ParticleSize PresetValue => new(t_DefaultMaxSizeOverLifeTime, t_DefaultMaxSizeOverLifeTimeOnX, t_DefaultMaxSizeOverLifeTimeOnY, t_DefaultMaxSizeOverLifeTimeOnZ);

    public ParticleSize Default => DefaultValue;
    public ParticleSize Preset => PresetValue;
    public ParticleSize Live => m_Live;

    public override void Initialize()
    {
        if (m_ParticleSystemReference is null) return;
        var f = Factor(maxChangeOfSizeOverLifeTime);
        t_DefaultSizeOverLifeTime = m_ParticleSystemReference.SizeOverLifetimeMultiplier;
        // The axes come from the live set, so running this after a blend adopts the blended values
        // as defaults.
        t_DefaultSizeOverLifeTimeOnX = m_Live.x;
        t_DefaultSizeOverLifeTimeOnY = m_Live.y;
        t_DefaultSizeOverLifeTimeOnZ = m_Live.z;
        // One factor scales all four: with f = 1.5, an overall default of 2 gives a preset of 3,
        // and an axis at 1 gives 1.5.
        t_DefaultMaxSizeOverLifeTime = t_DefaultSizeOverLifeTime * f;
        t_DefaultMaxSizeOverLifeTimeOnX = t_DefaultSizeOverLifeTimeOnX * f;
        t_DefaultMaxSizeOverLifeTimeOnY = t_DefaultSizeOverLifeTimeOnY * f;
        t_DefaultMaxSizeOverLifeTimeOnZ = t_DefaultSizeOverLifeTimeOnZ * f;
    }

    public override void RestoreToDefault() => Write(DefaultValue);

    /// <summary>
    /// Blends each multiplier linearly without limiting t here: from 1 to 3, t = 0.25 gives 1.5 and
    /// t = 1.5 gives 4.
    /// </summary>
    protected override void Apply(float t, ParticleSize initial, ParticleSize target) => Write(new ParticleSize(
        initial.overall + (target.overall - initial.overall) * t,
        initial.x + (target.x - initial.x) * t,
        initial.y + (target.y - initial.y) * t,
        initial.z + (target.z - initial.z) * t));

    private void Write(ParticleSize size)
    {
        // Stored before the effect is checked and without the floor at 0, so an overall of -0.5
        // stays -0.5 here while the effect receives 0.
        m_Live = size;
        if (m_ParticleSystemReference is { IsDestroyed: false } e) e.SizeOverLifetimeMultiplier = System.Math.Max(0f, size.overall);
    }
}

using Kerbside.Engine;

namespace com.brindlecove.ScriptedParticle;

/// <summary>
/// What the four particle modules share: the effect they drive, its default value remembered at set-up and a preset
/// scaled from it by a designer factor (a negative factor counts as 0), and blends of the live effect between the two.
/// A module whose switch is off ignores the blends but still restores its default.
/// </summary>
public abstract class ParticleModule<TValue> : Component
{
    protected ParticleEffect? m_ParticleSystemReference;
    protected bool m_IsAnimationRunning;
    protected float m_AnimationTime;

    /// <summary>The switch: blends are applied only when it is on.</summary>
    protected abstract bool IsManipulated { get; }

    protected abstract TValue DefaultValue { get; }
    protected abstract TValue PresetValue { get; }

    public ParticleEffect? Effect => m_ParticleSystemReference;

    public void PreProcess(ParticleEffect t_ParticleSystemReference)
    {
        m_ParticleSystemReference = t_ParticleSystemReference;
        Initialize();
    }

    public abstract void Initialize();

    public abstract void RestoreToDefault();

    public void LerpOnPreset(float t_RateOfChange) => LerpOnValues(System.Math.Min(t_RateOfChange, 1f), DefaultValue, PresetValue);

    public void LerpOnDefault(float t_RateOfChange) => LerpOnValues(System.Math.Min(t_RateOfChange, 1f), PresetValue, DefaultValue);

    public void LerpOnValues(float t_RateOfChange, TValue t_InitialValues, TValue t_TargetValues)
    {
        if (!IsManipulated || m_ParticleSystemReference is not { IsDestroyed: false }) return;
        Apply(System.Math.Clamp(float.IsNaN(t_RateOfChange) ? 0f : t_RateOfChange, 0f, 1f), t_InitialValues, t_TargetValues);
    }

    public void StopAnimation() => m_IsAnimationRunning = false;

    protected abstract void Apply(float t, TValue initial, TValue target);

    protected static float Factor(float factor) => float.IsFinite(factor) && factor > 0f ? factor : 0f;
}

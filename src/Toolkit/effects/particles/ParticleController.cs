using Kerbside.Engine;

namespace com.brindlecove.ScriptedParticle;

/// <summary>
/// Ties the modules to one particle effect: plays it, stops it at once (stop and restore the defaults) or gracefully
/// (emission off, checked every <see cref="CheckInterval"/> s until the last particle has died, then stopped, restored
/// and hidden), and lets a play during a graceful stop restart it at the next check. The graceful stop clears its
/// flags before it hides the object, so the next stop can run again.
/// </summary>
public sealed class ParticleController : Component
{
    public const float CheckInterval = 0.25f;

    public ParticleEffect? particleSystemReference;
    public PSMainModule? mainModuleReference;
    public PSEmissionModule? emissionModuleReference;
    public PSVelocityOverLifeTimeModule? velocityOverLifeTimeModuleReference;
    public PSSizeOverLifeTimeModule? sizeOverLifeTimeModuleReference;

    private bool m_IsStopingParticleWhenNotAlive;
    private bool m_IsForceStart;

    public bool IsStoppingGracefully => m_IsStopingParticleWhenNotAlive;
    public bool IsRestartRequested => m_IsForceStart;

    protected override void Awake()
    {
        particleSystemReference ??= GetComponent<ParticleEffect>();
        if (particleSystemReference is not { } effect)
        {
            Engine.Log.Error($"ParticleController on '{Name}': there is no particle effect to drive");
            return;
        }
        mainModuleReference?.PreProcess(effect);
        emissionModuleReference?.PreProcess(effect);
        velocityOverLifeTimeModuleReference?.PreProcess(effect);
        sizeOverLifeTimeModuleReference?.PreProcess(effect);
    }

    public void PlayParticle()
    {
        if (particleSystemReference is not { IsDestroyed: false } effect) return;
        if (!effect.GameObject.ActiveSelf) effect.GameObject.SetActive(true);
        if (effect.IsPlaying && m_IsStopingParticleWhenNotAlive) m_IsForceStart = true;
        else if (!effect.IsPlaying) effect.Play();
    }

    public void StopParticle(bool t_StopImmidieate)
    {
        if (particleSystemReference is not { IsDestroyed: false, IsPlaying: true } effect) return;
        if (t_StopImmidieate)
        {
            effect.Stop();
            RestoreToDefault();
            return;
        }
        if (m_IsStopingParticleWhenNotAlive) return;
        m_IsStopingParticleWhenNotAlive = true;
        m_IsForceStart = false;
        StartRoutine(StopWhenNotAlive(effect));
    }

    public void RestoreToDefault()
    {
        mainModuleReference?.RestoreToDefault();
        emissionModuleReference?.RestoreToDefault();
        velocityOverLifeTimeModuleReference?.RestoreToDefault();
        sizeOverLifeTimeModuleReference?.RestoreToDefault();
    }

    public void LerpOnPreset(float t_RateOfChange)
    {
        mainModuleReference?.LerpOnPreset(t_RateOfChange);
        emissionModuleReference?.LerpOnPreset(t_RateOfChange);
        velocityOverLifeTimeModuleReference?.LerpOnPreset(t_RateOfChange);
        sizeOverLifeTimeModuleReference?.LerpOnPreset(t_RateOfChange);
    }

    public void LerpOnDefault(float t_RateOfChange)
    {
        mainModuleReference?.LerpOnDefault(t_RateOfChange);
        emissionModuleReference?.LerpOnDefault(t_RateOfChange);
        velocityOverLifeTimeModuleReference?.LerpOnDefault(t_RateOfChange);
        sizeOverLifeTimeModuleReference?.LerpOnDefault(t_RateOfChange);
    }

    protected override void OnDisable()
    {
        // Hidden or destroyed mid-stop, the routine is gone: nothing must stay marked as stopping.
        m_IsStopingParticleWhenNotAlive = false;
        m_IsForceStart = false;
    }

    private IEnumerator<Wait> StopWhenNotAlive(ParticleEffect effect)
    {
        effect.EmissionEnabled = false;
        // The first check is at once; a restart asked for during the stop is taken from the next check on.
        var first = true;
        while (effect.IsAlive)
        {
            if (!first && m_IsForceStart) break;
            first = false;
            yield return Wait.ForSeconds(CheckInterval);
            if (effect.IsDestroyed) yield break;
        }
        var restart = m_IsForceStart;
        if (restart)
        {
            effect.EmissionEnabled = true;
            RestoreToDefault();
            effect.Play();
        }
        else
        {
            effect.Stop();
            effect.EmissionEnabled = true;
            RestoreToDefault();
        }
        m_IsStopingParticleWhenNotAlive = false;
        m_IsForceStart = false;
        if (!restart && effect.GameObject.ActiveSelf) effect.GameObject.SetActive(false);
    }
}

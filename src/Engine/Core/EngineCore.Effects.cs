namespace Kerbside.Engine;

public sealed partial class EngineCore
{
    /// <summary>The particle effects', world sprites' and video players' system, advanced in the tween step after the
    /// animators (so particles leave from where the pose put their emitter).</summary>
    internal EffectsSystem EffectsSystem { get; }

    /// <summary>Fills <paramref name="into"/> with the enabled particle effects on active objects (for renderers;
    /// the list is cleared first and reused, so listing allocates nothing once it has grown).</summary>
    public void GetParticleEffects(List<ParticleEffect> into) => EffectsSystem.Get(into);

    /// <summary>Fills <paramref name="into"/> with the enabled world sprites on active objects.</summary>
    public void GetWorldSprites(List<WorldSprite> into) => EffectsSystem.Get(into);

    /// <summary>Fills <paramref name="into"/> with the enabled video players on active objects.</summary>
    public void GetVideoPlayers(List<VideoPlayer> into) => EffectsSystem.Get(into);

    public int ActiveParticleEffectCount => EffectsSystem.ParticleEffectCount;
}

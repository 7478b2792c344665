namespace Kerbside.Engine;

public sealed partial class EngineCore
{
    private EffectsSystem? _effectsSystem;

    /// <summary>The particle effects', world sprites' and video players' system; made and registered in the tween
    /// step on first use.</summary>
    internal EffectsSystem EffectsSystem =>
        _effectsSystem ?? RegisterTweenStepSystem(ref _effectsSystem, new EffectsSystem());

    /// <summary>Fills <paramref name="into"/> with the enabled particle effects on active objects (for renderers;
    /// the list is cleared first and reused, so listing allocates nothing once it has grown).</summary>
    public void GetParticleEffects(List<ParticleEffect> into) => EffectsSystem.Get(into);

    /// <summary>Fills <paramref name="into"/> with the enabled world sprites on active objects.</summary>
    public void GetWorldSprites(List<WorldSprite> into) => EffectsSystem.Get(into);

    /// <summary>Fills <paramref name="into"/> with the enabled video players on active objects.</summary>
    public void GetVideoPlayers(List<VideoPlayer> into) => EffectsSystem.Get(into);

    public int ActiveParticleEffectCount => _effectsSystem?.ParticleEffectCount ?? 0;
}

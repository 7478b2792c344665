namespace Kerbside.Engine;

public sealed partial class EngineCore
{
    private TweenRunner? _tweens;

    /// <summary>
    /// The tween runner: tweens and sequences advanced in the tween step of every frame. Made and registered on
    /// first use (first used inside another tween-step system, it is first advanced in the next frame; the timing
    /// rule of <see cref="TweenRunner"/> holds either way).
    /// </summary>
    public TweenRunner Tweens => _tweens ?? RegisterTweenStepSystem(ref _tweens, new TweenRunner(this));
}

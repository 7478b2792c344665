namespace Kerbside.Engine;

public sealed partial class EngineCore
{
    /// <summary>The tween runner: tweens and sequences, advanced first in the tween step of every frame.</summary>
    public TweenRunner Tweens { get; }
}

namespace Kerbside.Engine;

public sealed partial class EngineCore
{
    /// <summary>The animators' system, advanced in the tween step after the tweens (so a pose wins over a tween of the
    /// same part in a frame).</summary>
    internal AnimatorSystem AnimatorSystem { get; }

    /// <summary>Number of enabled animators on active objects.</summary>
    public int ActiveAnimatorCount => AnimatorSystem.Count;
}

namespace Kerbside.Engine;

public sealed partial class EngineCore
{
    private AnimatorSystem? _animatorSystem;

    /// <summary>The animators' system; made and registered in the tween step the first time an animator is enabled.</summary>
    internal AnimatorSystem AnimatorSystem =>
        _animatorSystem ?? RegisterTweenStepSystem(ref _animatorSystem, new AnimatorSystem());

    /// <summary>Number of enabled animators on active objects.</summary>
    public int ActiveAnimatorCount => _animatorSystem?.Count ?? 0;
}

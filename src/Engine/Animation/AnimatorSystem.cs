namespace Kerbside.Engine;

/// <summary>Advances every enabled animator once per frame, in the tween step, with the game delta.</summary>
internal sealed class AnimatorSystem : IFrameSystem
{
    private readonly WalkList<Animator> _animators = new();

    public int Count => _animators.LiveCount;

    public void Add(Animator a) => _animators.Join(a);
    public void Remove(Animator a) => _animators.Leave(a);

    public void Advance(EngineCore engine)
    {
        // One broken pose function must not stop the other rigs.
        _animators.StepAll(engine, engine.Time.DeltaTime, static (a, dt) => a.Advance(dt),
            static a => $"the animator on '{a.GameObject.Name}' ({a.CurrentStateName})");
        _animators.CompactMembers();
    }
}

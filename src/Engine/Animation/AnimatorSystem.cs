namespace Kerbside.Engine;

/// <summary>Advances every enabled animator once per frame, in the tween step, with the game delta.</summary>
internal sealed class AnimatorSystem : IFrameSystem
{
    private readonly FrameRoster<Animator> _animators = new();

    public int Count => _animators.LiveCount;

    public void Add(Animator a) => _animators.Add(a);
    public void Remove(Animator a) => _animators.Remove(a);

    public void Advance(EngineCore engine)
    {
        var dt = engine.Time.DeltaTime;
        var n = _animators.Count;
        for (var i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (a is null) continue;
            try { a.Advance(dt); }
            catch (Exception ex) when (engine.ExceptionPolicy == ExceptionPolicy.Log)
            {
                // One broken pose function must not stop the other rigs.
                engine.ReportException(ex, $"the animator on '{a.GameObject.Name}' ({a.CurrentStateName})");
            }
        }
        _animators.Compact();
    }
}

namespace Kerbside.Engine;

/// <summary>Steps the particle effects and video players in the tween step with the game delta, and knows the
/// enabled world sprites, so a renderer can list all three without walking the scene.</summary>
internal sealed class EffectsSystem : IFrameSystem
{
    private readonly WalkList<ParticleEffect> _particles = new();
    private readonly WalkList<VideoPlayer> _videos = new();
    private readonly WalkList<WorldSprite> _sprites = new();

    public int ParticleEffectCount => _particles.LiveCount;
    public int VideoPlayerCount => _videos.LiveCount;
    public int WorldSpriteCount => _sprites.LiveCount;

    public void Add(ParticleEffect p) => _particles.Join(p);
    public void Remove(ParticleEffect p) => _particles.Leave(p);
    public void Add(VideoPlayer v) => _videos.Join(v);
    public void Remove(VideoPlayer v) => _videos.Leave(v);
    public void Add(WorldSprite s) => _sprites.Join(s);
    public void Remove(WorldSprite s) => _sprites.Leave(s);

    public void Advance(EngineCore engine)
    {
        var dt = engine.Time.DeltaTime;
        _particles.StepAll(engine, dt, static (p, dt) => p.Step(dt),
            static p => $"the particle effect on '{p.GameObject.Name}'");
        // A failing loop-point handler must not stop the other players.
        _videos.StepAll(engine, dt, static (v, dt) => v.Step(dt),
            static v => $"the video player on '{v.GameObject.Name}'");
        _particles.CompactMembers();
        _videos.CompactMembers();
        _sprites.CompactMembers();
    }

    public void Get(List<ParticleEffect> into) => Fill(_particles, into);
    public void Get(List<VideoPlayer> into) => Fill(_videos, into);
    public void Get(List<WorldSprite> into) => Fill(_sprites, into);

    private static void Fill<T>(WalkList<T> list, List<T> into) where T : class, IWalkListMember
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        for (var i = 0; i < list.Count; i++)
            if (list[i] is { } m) into.Add(m);
    }
}

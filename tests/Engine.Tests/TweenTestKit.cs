using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

/// <summary>Runs one-shot actions in the update or late-update step of the next frame.</summary>
public sealed class FrameHook : Component
{
    public Action? update;
    public Action? late;

    protected internal override void Update()
    {
        var a = update;
        update = null;
        a?.Invoke();
    }

    protected internal override void LateUpdate()
    {
        var a = late;
        late = null;
        a?.Invoke();
    }
}

/// <summary>A value the tests tween through a setter.</summary>
public sealed class Dial
{
    public float Value;
}

/// <summary>
/// A headless host at 60 Hz with an event recorder. Events read "name@frame", the frame counted from
/// <see cref="Origin"/>, the frame in whose update step the case built its tweens (so elapsed 0 is "@0").
/// </summary>
public sealed class TweenStage : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly List<string> Events = new();
    public readonly FrameHook Hook;
    public long Origin;

    public TweenStage()
    {
        Hook = new GameObject("hook", Host.Engine).AddComponent<FrameHook>();
        Host.Tick();
    }

    public EngineCore Engine => Host.Engine;
    public TweenRunner Tweens => Host.Engine.Tweens;
    public long At => Host.Frame - Origin;
    public string Timeline => string.Join(" ", Events);

    public Action Mark(string name) => () => Events.Add($"{name}@{At}");

    /// <summary>A linear 0 → 1 tween of a new dial named <paramref name="name"/>, marking "name+" on start and
    /// "name-" on completion.</summary>
    public Tween Item(string name, float seconds, Dial? dial = null)
    {
        dial ??= new Dial();
        return Tweens.FromTo(0f, 1f, seconds, v => dial.Value = v)
            .SetEase(Ease.Linear).OnStart(Mark(name + "+")).OnComplete(Mark(name + "-"));
    }

    /// <summary>A sequence marking "name+" on start and "name-" on completion.</summary>
    public Sequence Seq(string name = "S") => Tweens.Sequence().OnStart(Mark(name + "+")).OnComplete(Mark(name + "-"));

    /// <summary>Runs one frame in whose update step <paramref name="build"/> runs; that frame is the origin.</summary>
    public T Build<T>(Func<TweenStage, T> build)
    {
        T made = default!;
        Hook.update = () =>
        {
            Origin = Host.Frame;
            made = build(this);
        };
        Host.Tick();
        return made;
    }

    /// <summary>Builds a sequence on a fresh stage, plays it until it is gone and checks the events it recorded
    /// against <paramref name="expected"/>; a failure names the case and shows both timelines.</summary>
    public static void AssertTimeline(string name, Func<TweenStage, Sequence> build, string expected)
    {
        using var s = new TweenStage();
        var seq = s.Build(build);
        s.Host.RunUntil(() => !seq.IsActive, 10);
        Assert.True(expected == s.Timeline, $"{name}:\n expected {expected}\n actual   {s.Timeline}");
    }

    /// <summary>Runs frames until the origin-relative frame <paramref name="frame"/> has run.</summary>
    public void RunTo(long frame)
    {
        while (At < frame) Host.Tick();
    }

    public Transform Box(string name = "box", Vector3 position = default)
    {
        var go = new GameObject(name, Host.Engine);
        go.Transform.Position = position;
        return go.Transform;
    }

    public void Dispose() => Host.Dispose();
}

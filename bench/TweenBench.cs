using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kerbside.Engine;

namespace Kerbside.Bench;

/// <summary>
/// One headless frame (one operation) on 10,000 objects: a position tween on each (10,000 tweens); a looping sequence
/// on each (move, joined turn, one-axis scale and a callback: 10,000 sequences holding 30,000 tweens and 10,000
/// callbacks); and a churn of short tweens that each make the next one from their completion, so about 1,700 tweens
/// end and are made again every frame. Allocated bytes per operation are the bytes per frame.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    private const int Count = 10_000;

    private HeadlessHost _host = null!;
    private Transform[] _objects = [];

    private void Make()
    {
        _host = new HeadlessHost();
        _objects = new Transform[Count];
        for (var i = 0; i < Count; i++)
            _objects[i] = new GameObject("o" + i, _host.Engine).Transform;
    }

    [GlobalSetup(Target = nameof(PositionTweens10000))]
    public void SetupPositions()
    {
        Make();
        for (var i = 0; i < Count; i++)
            _objects[i].TweenPosition(new Vector3(i % 100, 1, i / 100), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo);
        Warm();
    }

    [GlobalSetup(Target = nameof(SequencesOf30000Tweens))]
    public void SetupSequences()
    {
        Make();
        var tweens = _host.Engine.Tweens;
        for (var i = 0; i < Count; i++)
        {
            var t = _objects[i];
            tweens.Sequence()
                .AppendInterval(0.2f)
                .Append(t.TweenPosition(new Vector3(i % 100, 0, 1), 0.6f))
                .Join(t.TweenRotation(new Vector3(0, 90, 0), 0.4f).SetEase(Ease.InSine))
                .Append(t.TweenLocalScale(Axis.Y, 1.2f, 0.3f).SetEase(Ease.OutExpo))
                .AppendCallback(static o => ((Counter)o!).Hits++, s_counter)
                .SetLoops(-1, i % 2 == 0 ? LoopType.Restart : LoopType.Yoyo);
        }
        Warm();
    }

    [GlobalSetup(Target = nameof(Churn10000))]
    public void SetupChurn()
    {
        Make();
        for (var i = 0; i < Count; i++) Bob(_objects[i]);
        Warm();
    }

    private static void Bob(Transform t) =>
        t.TweenLocalScale(Axis.Y, t.LocalScale.Y > 1f ? 0.9f : 1.1f, 0.1f)
            .OnComplete(static o => Bob((Transform)o!), t);

    private void Warm() => _host.StepFrames(120);

    [Benchmark(Description = "frame, 10,000 position tweens")]
    public void PositionTweens10000() => _host.Tick();

    [Benchmark(Description = "frame, 10,000 sequences of 30,000 tweens and 10,000 callbacks")]
    public void SequencesOf30000Tweens() => _host.Tick();

    [Benchmark(Description = "frame, 10,000 chained short tweens (about 1,700 remade a frame)")]
    public void Churn10000() => _host.Tick();

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private sealed class Counter
    {
        public long Hits;
    }

    private static readonly Counter s_counter = new();
}

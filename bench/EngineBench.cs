/*
 * Measures the cost of a headless engine frame under three loads: components that move their
 * objects, routines waiting on time, and routines waiting on a condition. Each benchmark only
 * ticks the shared _host; its load comes from the setup tied to it by Target, which must name the
 * right method. The setups finish in Warm, so first-frame work stays out of the figures.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kerbside.Engine;

namespace Kerbside.Bench;

/// <summary>
/// One engine frame on the headless host (the whole frame order: input, clocks, starts, updates, routines, tweens,
/// late updates, end of frame, destruction), measured per frame. Waiting routines must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EngineBench
{
    private HeadlessHost _host = null!;

    /// <summary>
    /// Only SetupUpdating reads this; the routine loads stay at 10,000 whatever its value.
    /// </summary>
    [Params(1_000)]
    public int Components { get; set; }

    /// <summary>Moves its object a little each frame, as a bobbing car or a sliding podium does.</summary>
    public sealed class Bobber : Component
    {
        public float phase;
        protected internal override void Update()
        {
            phase += Engine.Time.DeltaTime;
            // Replaces the whole local position, so the object swings between -1 and 1 on Y around
            // its parent's origin.
            Transform.LocalPosition = new Vector3(0, MathF.Sin(phase), 0);
        }
    }

    /// <summary>Owns routines that wait.</summary>
    public sealed class Waiter : Component
    {
        public bool flag;
        private Func<bool>? _condition;

        /// <summary>
        /// The lambda captures this waiter, so caching it gives its 100 routines one shared
        /// delegate instead of one each.
        /// </summary>
        public Func<bool> Condition => _condition ??= () => flag;

        public IEnumerator<Wait> ForSeconds()
        {
            while (true) yield return Wait.ForSeconds(1e9);
        }

        public IEnumerator<Wait> Until()
        {
            var cond = Condition;
            while (true) yield return Wait.Until(cond);
        }
    }

    [GlobalSetup(Target = nameof(FrameWithUpdatingComponents))]
    public void SetupUpdating()
    {
        _host = new HeadlessHost();
        for (var i = 0; i < Components; i++)
            new GameObject("bobber " + i, _host.Engine).AddComponent<Bobber>(b => b.phase = i);
        Warm();
    }

    [GlobalSetup(Target = nameof(FrameWith10000RoutinesWaitingSeconds))]
    public void SetupSeconds() => SetupRoutines(w => w.ForSeconds());

    [GlobalSetup(Target = nameof(FrameWith10000RoutinesWaitingConditions))]
    public void SetupConditions() => SetupRoutines(w => w.Until());

    private void SetupRoutines(Func<Waiter, IEnumerator<Wait>> routine)
    {
        _host = new HeadlessHost();
        for (var o = 0; o < 100; o++)
        {
            var waiter = new GameObject("waiter " + o, _host.Engine).AddComponent<Waiter>();
            // Each call makes a fresh enumerator, as a routine keeps its own position; 100 waiters
            // with 100 each give 10,000.
            for (var r = 0; r < 100; r++) waiter.StartRoutine(routine(waiter));
        }
        Warm();
    }

    private void Warm()
    {
        _host.StepFrames(10);
        _host.Engine.MakeCurrent();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "frame, N components updating")]
    public void FrameWithUpdatingComponents() => _host.Tick();

    [Benchmark(Description = "frame, 10,000 routines in Wait.ForSeconds")]
    public void FrameWith10000RoutinesWaitingSeconds() => _host.Tick();

    [Benchmark(Description = "frame, 10,000 routines in Wait.Until")]
    public void FrameWith10000RoutinesWaitingConditions() => _host.Tick();
}

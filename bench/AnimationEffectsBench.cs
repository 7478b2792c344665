/*
 * Measures one headless frame in which animators, particles, a video and an audio source run at
 * once. Setup builds two clips and one controller, gives that controller to each character, adds
 * the effects and steps the host until the load is steady. Frame then ticks the same host and now
 * and then fires triggers on the animators kept in m_Animators. The clips address body parts by
 * name, so their strings must match the child names created in Setup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kerbside.Engine;

namespace Kerbside.Bench;

/// <summary>
/// One headless frame of a busy view: animated characters (a ten-part rig each, walking, with a cross-fade
/// into idle and back now and then), smoking particle effects, a looping demo video and an audio source.
/// The memory column shows whether sampling, simulation and playback allocate per frame (they should not).
/// </summary>
[MemoryDiagnoser]
public class AnimationEffectsBench
{
    [Params(5, 20)]
    public int Characters;

    private HeadlessHost m_Host = null!;
    private readonly List<Animator> m_Animators = new();
    private int m_Frame;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var walk = new AnimationClip("walk", 1f, true, (p, t) =>
        {
            // One full sine wave per one-second loop, so the last pose meets the first without a
            // jump. At t = 0.25, s is 1: LegL stands at 30, LegR at -30, and each arm swings
            // against the leg on its side.
            var s = MathF.Sin(t * MathF.Tau);
            p.Rotate("LegL", new Vector3(30 * s, 0, 0));
            p.Rotate("LegR", new Vector3(-30 * s, 0, 0));
            p.Rotate("ArmL", new Vector3(-25 * s, 0, 0));
            p.Rotate("ArmR", new Vector3(25 * s, 0, 0));
            // The absolute value lifts the body twice per loop, once for each step, and never
            // below its rest height.
            p.Offset("Body", new Vector3(0, 0.03f * MathF.Abs(s), 0));
            p.Rotate("Head", new Vector3(0, 5 * s, 0));
        });
        var idle = new AnimationClip("idle", 2f, true, (p, t) =>
        {
            p.Scale("Body", new Vector3(1, 1 + 0.02f * MathF.Sin(t * MathF.PI), 1));
            p.Rotate("Head", new Vector3(3 * MathF.Sin(t * MathF.PI), 0, 0));
        });
        var controller = new AnimatorController("bench")
            .AddState("walk", walk)
            .AddState("idle", idle)
            .AddTransition("walk", "idle", trigger: "wait", duration: 0.2f)
            .AddTransition("idle", "walk", trigger: "walk", duration: 0.2f);

        for (var i = 0; i < Characters; i++)
        {
            var root = new GameObject("Customer " + i, m_Host.Engine);
            var body = root.CreateChild("Body", new Vector3(0, 1, 0));
            body.CreateChild("Head", new Vector3(0, 0.6f, 0));
            body.CreateChild("ArmL", new Vector3(-0.3f, 0.4f, 0)).CreateChild("HandL");
            body.CreateChild("ArmR", new Vector3(0.3f, 0.4f, 0)).CreateChild("HandR");
            root.CreateChild("LegL", new Vector3(-0.15f, 0.9f, 0)).CreateChild("FootL");
            root.CreateChild("LegR", new Vector3(0.15f, 0.9f, 0)).CreateChild("FootR");
            m_Animators.Add(root.AddComponent<Animator>(a => a.Controller = controller));
        }
        for (var i = 0; i < 5; i++)
        {
            new GameObject("Exhaust " + i, m_Host.Engine).AddComponent<ParticleEffect>(e =>
            {
                // 40 particles a second, each living about one second, settle near 40 per effect,
                // or 200 over the five.
                e.RateOverTime = 40;
                e.StartLifetime = new FloatRange(0.8f, 1.2f);
                e.StartSpeed = new FloatRange(0.5f, 1f);
                e.EndSizeFactor = 2.5f;
                e.EndColor = new Color(0.4f, 0.4f, 0.4f, 0);
                e.Gravity = new Vector3(0, 0.5f, 0);
                e.SimulationSpace = ParticleSpace.World;
                e.PlayOnEnable = true;
            });
        }
        var screen = new GameObject("Ad", m_Host.Engine);
        screen.AddComponent<VideoPlayer>(v =>
        {
            v.Clip = new VideoClip("ad", 3, 64, 96, 30, (t, px, w, h) =>
            {
                // 128 plus or minus 127 stays within 1 to 255, so the cast to byte cannot wrap.
                var shade = (byte)(128 + 127 * Math.Sin(t * 4));
                for (var i = 0; i < px.Length; i += 4) { px[i] = shade; px[i + 1] = 64; px[i + 2] = 200; px[i + 3] = 255; }
            });
            v.IsLooping = true;
            v.PlayOnEnable = true;
        });
        var hum = new AudioClip("hum", 8000, new float[8000]);
        screen.AddComponent<AudioSource>(a => { a.Clip = hum; a.Loop = true; a.PlayOnEnable = true; });
        m_Host.StepFrames(240);     // warm up: every part found, particle arrays at their steady count
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark]
    public void Frame()
    {
        // Calls 90, 180 and so on switch the characters together. The trigger depends on the
        // current state because each transition answers only to its own, and it is set before the
        // tick so that the measured frame can act on it.
        if (++m_Frame % 90 == 0)
            foreach (var a in m_Animators) a.SetTrigger(a.IsInState("walk") ? "wait" : "walk");
        m_Host.Tick();
    }
}

/*
 * Makes a one-shot spray of particles: Build creates a new object at Spot in the given engine and
 * returns the effect already configured.
 */
using System.Numerics;
using Kerbside.Engine;
using Kerbside.Art;

/// <summary>The money burst: gold sparks that spray up over the counter when coins are earned.</summary>
public static class MoneyBurst
{
    public static readonly Vector3 Spot = FrontLayout.Counter + new Vector3(0f, 1.2f, 0.6f);

    public static ParticleEffect Build(EngineCore engine)
    {
        var go = new GameObject("MoneyBurst", engine);
        go.Transform.Position = Spot;
        return go.AddComponent<ParticleEffect>(p =>
        {
            p.MaxParticles = 80;
            p.Looping = false;
            p.Duration = 0.6f;
            p.RateOverTime = 0;
            // With a zero rate, the burst at time 0 is the sole source of sparks. Its 60 fit under
            // the cap of 80, and they live up to 1.4 s, longer than the 0.6 s duration.
            p.Bursts = [new ParticleBurst(0f, 60)];
            p.StartLifetime = new FloatRange(0.8f, 1.4f);
            p.StartSpeed = new FloatRange(3f, 6f);
            p.StartSize = new FloatRange(0.18f, 0.3f);
            p.EndSizeFactor = 0.5f;
            p.StartColor = UiPalette.CoinYellow;
            p.EndColor = Color.FromHex("#FFB300");
            p.Gravity = new Vector3(0, -7f, 0);
            p.ConeAngle = 35f;
            p.SimulationSpace = ParticleSpace.World;
        });
    }
}

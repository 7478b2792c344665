/*
 * Checks a controller that steers a particle effect through four modules: lifetime, emission rate,
 * velocity and size. Each module holds a default and a preset, which is the default times a
 * factor, and the controller blends all of them between the two. It also plays and stops the
 * effect; a graceful stop lets live particles die out first and is followed up by a check repeated
 * over time. Make builds the whole set on one object, so the tests read results straight from the
 * effect.
 */
using System.Numerics;
using com.brindlecove.ScriptedParticle;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Effects;

public sealed class ScriptedParticleTests
{
    /// <summary>
    /// Keeps the effect next to the parts that act on it, so that a test can drive the controller
    /// and then read the effect's values.
    /// </summary>
    private sealed record Fountain(ParticleEffect Effect, ParticleController Controller, PSMainModule Main, PSEmissionModule Emission,
        PSVelocityOverLifeTimeModule Velocity, PSSizeOverLifeTimeModule Size);

    /// <summary>
    /// The effect gets its values before the modules are added, since those values are the defaults
    /// the modules later return to: a rate of 40 and a lifetime of 0.5 to 1 second. The factor and
    /// the switch go to all four modules alike.
    /// </summary>
    private static Fountain Make(HeadlessHost host, float factor = 2f, bool switches = true)
    {
        var go = new GameObject("Fountain", host.Engine);
        var effect = go.AddComponent<ParticleEffect>(p =>
        {
            p.RateOverTime = 40;
            p.StartLifetime = new FloatRange(0.5f, 1f);
            p.VelocityOverLifetime = new Vector3(1, 2, -3);
        });
        var main = go.AddComponent<PSMainModule>(m => { m.manupulateStartLifeTime = switches; m.maxChangeOfStartLifeTime = factor; });
        var emission = go.AddComponent<PSEmissionModule>(m => { m.manupulateRateOverTime = switches; m.maxChangeOnRateOverTime = factor; });
        var velocity = go.AddComponent<PSVelocityOverLifeTimeModule>(m => { m.manupulateLinearVelocity = switches; m.maxChangeOfLinearVelocity = factor; });
        var size = go.AddComponent<PSSizeOverLifeTimeModule>(m => { m.manupulateSizeOverLifeTime = switches; m.maxChangeOfSizeOverLifeTime = factor; });
        var controller = go.AddComponent<ParticleController>(c =>
        {
            c.mainModuleReference = main;
            c.emissionModuleReference = emission;
            c.velocityOverLifeTimeModuleReference = velocity;
            c.sizeOverLifeTimeModuleReference = size;
        });
        return new Fountain(effect, controller, main, emission, velocity, size);
    }

    /// <summary>
    /// Each value becomes its default times 1 + (factor - 1) x blend, with the factor held at 0 or
    /// above and the blend within 0 to 1. For factor 2 and blend 0.5 that is 1.5: the rate goes
    /// from 40 to 60 and the size from 1 to 1.5.
    /// </summary>
    public static TheoryData<float, float, float, float> Blends => new()
    {
        // factor, blend toward the preset, rate (default 40), size multiplier (default 1)
        { 2f, 0.5f, 60f, 1.5f },
        { 2f, 3f, 80f, 2f },      // past 1 lands exactly on the preset
        { 2f, 0f, 40f, 1f },
        { 0.5f, 1f, 20f, 0.5f },
        { -1f, 1f, 0f, 0f },      // a negative factor counts as 0
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void Blending_toward_the_preset_scales_each_parameter_by_the_factor(float factor, float blend, float rate, float size)
    {
        using var host = new HeadlessHost();
        var f = Make(host, factor);
        f.Controller.LerpOnPreset(blend);
        Assert.Equal(rate, f.Effect.RateOverTime, 4);
        Assert.Equal(size, f.Effect.SizeOverLifetimeMultiplier, 4);
        // The same formula as the expected multiplier. For the rows above it gives 1.5, 2, 1, 0.5
        // and 0, which floats hold exactly, so the velocity can be compared without a tolerance.
        // At 0 both ends of the lifetime range rest on LeastLifetime.
        var k = 1f + (Math.Max(0f, factor) - 1f) * Math.Clamp(blend, 0f, 1f);
        Assert.Equal(new Vector3(1, 2, -3) * k, f.Effect.VelocityOverLifetime);
        // The lifetime never falls to 0, whatever the factor.
        Assert.Equal(Math.Max(PSMainModule.LeastLifetime, 0.5f * k), f.Effect.StartLifetime.Min, 4);
        Assert.Equal(Math.Max(PSMainModule.LeastLifetime, 1f * k), f.Effect.StartLifetime.Max, 4);

        // After the row with factor -1 the rate is 0, so the way back cannot be computed from the
        // current value: the defaults must have been stored.
        f.Controller.LerpOnDefault(1f);
        Assert.Equal(40f, f.Effect.RateOverTime, 4);
        Assert.Equal(new FloatRange(0.5f, 1f), f.Effect.StartLifetime);
    }

    /// <summary>
    /// The switch governs blending, not restoring. The rate is set to 5 by hand to show that
    /// RestoreToDefault writes the stored 40 even though the module is off.
    /// </summary>
    [Fact]
    public void A_module_switched_off_ignores_blends_but_restores_its_default()
    {
        using var host = new HeadlessHost();
        var f = Make(host, 2f, switches: false);
        f.Controller.LerpOnPreset(1f);
        Assert.Equal(40f, f.Effect.RateOverTime);
        f.Effect.RateOverTime = 5;
        f.Controller.RestoreToDefault();
        Assert.Equal(40f, f.Effect.RateOverTime);
    }

    /// <summary>
    /// No frame runs between play and stop, so no particle exists to wait for. The stop then
    /// completes inside the call: the object is hidden, the defaults are back and no check stays
    /// pending.
    /// </summary>
    [Fact]
    public void A_graceful_stop_with_no_live_particles_finishes_at_once()
    {
        using var host = new HeadlessHost();
        var f = Make(host);
        f.Controller.PlayParticle();
        f.Controller.LerpOnPreset(1f);
        f.Controller.StopParticle(false);
        Assert.False(f.Effect.IsPlaying);
        Assert.False(f.Effect.GameObject.ActiveSelf);
        Assert.Equal(40f, f.Effect.RateOverTime);
        Assert.False(f.Controller.IsStoppingGracefully);
    }

    /// <summary>
    /// During the wait emission is off while the object stays active, so that the remaining
    /// particles can live out their time. The second round fails if the first leaves emission off
    /// or the stop still marked as running.
    /// </summary>
    [Fact]
    public void A_graceful_stop_waits_for_the_last_particle_and_can_run_again()
    {
        using var host = new HeadlessHost();
        var f = Make(host);
        for (var round = 0; round < 2; round++)
        {
            f.Controller.PlayParticle();
            Assert.True(f.Effect.GameObject.ActiveSelf);
            // At 40 particles a second, half a second leaves about 20, enough for the stop to have
            // something to wait for.
            host.RunFor(0.5);
            Assert.True(f.Effect.IsAlive);
            f.Controller.StopParticle(false);
            Assert.True(f.Controller.IsStoppingGracefully);
            Assert.False(f.Effect.EmissionEnabled);
            // Particles live at most 1 second, so 2 seconds are ample for the last to go.
            host.RunUntil(() => !f.Effect.GameObject.ActiveSelf, 2);
            Assert.False(f.Controller.IsStoppingGracefully);
            Assert.True(f.Effect.EmissionEnabled);
        }
    }

    /// <summary>
    /// A play request during the wait does not act at once: it sets IsRestartRequested, and the
    /// next check of the running stop reads it, ends the stop and starts the effect afresh.
    /// </summary>
    [Fact]
    public void A_play_during_a_graceful_stop_restarts_at_the_next_check()
    {
        using var host = new HeadlessHost();
        var f = Make(host);
        f.Controller.PlayParticle();
        // Shorter than the least lifetime of 0.5 seconds, so particles are certainly still alive
        // when the stop begins.
        host.RunFor(0.3);
        f.Controller.StopParticle(false);
        f.Controller.PlayParticle();
        Assert.True(f.Controller.IsRestartRequested);
        // The extra 0.05 seconds make sure that the check falls inside the run.
        host.RunFor(ParticleController.CheckInterval + 0.05);
        Assert.False(f.Controller.IsStoppingGracefully);
        Assert.True(f.Effect.IsEmitting);
        Assert.True(f.Effect.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_immediate_stop_stops_and_restores_the_defaults()
    {
        using var host = new HeadlessHost();
        var f = Make(host);
        f.Controller.PlayParticle();
        f.Controller.LerpOnPreset(1f);
        f.Controller.StopParticle(true);
        Assert.False(f.Effect.IsPlaying);
        Assert.Equal(40f, f.Effect.RateOverTime);
        // Unlike a finished graceful stop, an immediate one leaves the object active.
        Assert.True(f.Effect.GameObject.ActiveSelf);
    }
}

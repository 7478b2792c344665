/*
 * Checks particle effects and world sprites on a headless engine, stepped 60 frames to the
 * simulated second, against counts and positions worked out by hand. The particle tests share
 * ParticleFixture, which builds one host with one emitter: a test passes in its settings, starts
 * emission with Play or Emit, steps the host and reads the live particles back. The sprite tests
 * make their own host and read a sprite's four corners right after setting its properties, with no
 * frame stepped. Rejected input is checked by the message too, which has to name both the value
 * and the object.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

/// <summary>
/// Owns the host, so a test must dispose the fixture. The defaults make a quiet effect: no particle
/// appears until a test sets a rate or bursts, or calls Emit.
/// </summary>
public sealed class ParticleFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly GameObject Emitter;
    public readonly ParticleEffect Effect;

    public ParticleFixture(Action<ParticleEffect>? setup = null)
    {
        // The name matters: the bad-input tests look for 'Smoke' in the exception messages.
        Emitter = new GameObject("Smoke", Host.Engine);
        Effect = Emitter.AddComponent<ParticleEffect>(e =>
        {
            // A fixed seed keeps random directions and speeds the same from run to run.
            e.Seed = 42;
            e.RateOverTime = 0;
            e.StartLifetime = 5f;
            // Runs after the defaults, so a test's settings win over them. They take effect before
            // AddComponent returns: a test that sets PlayOnEnable here finds the effect playing as
            // soon as the fixture exists.
            setup?.Invoke(e);
        });
    }

    public void Dispose() => Host.Dispose();
}

public class ParticleCountTests
{
    /// <summary>"5@0,3@0.5" → bursts of 5 at 0 s and 3 at 0.5 s.</summary>
    private static ParticleBurst[] Bursts(string list) => list.Length == 0 ? [] : list.Split(',').Select(b =>
    {
        // The count comes before the @ and the time after it, while ParticleBurst takes the time
        // first, hence the swapped indexes below.
        var parts = b.Split('@');
        return new ParticleBurst(float.Parse(parts[1]), int.Parse(parts[0]));
    }).ToArray();

    /// <summary>
    /// At 60 frames a second, 10 particles a second for 30 frames gives 5. Once births and deaths
    /// balance, the count is rate × lifetime: 100 × 0.1 = 10. The paired rows pin a boundary to one
    /// frame: 29 and 30 for the burst at 0.5 s, 15 and 16 for the end of a 0.25 s life, 60 and 61
    /// for the start of the second 1 s cycle.
    /// </summary>
    [Theory]
    // rate, bursts, lifetime, duration, looping, frames → live particles
    [InlineData(10f, "", 5f, 5f, true, 30, 5)]
    [InlineData(10f, "", 5f, 5f, true, 60, 10)]
    [InlineData(10f, "", 0.5f, 5f, true, 120, 5)]       // steady: each lives 30 frames, one born every 6
    [InlineData(100f, "", 0.1f, 5f, true, 120, 10)]
    [InlineData(0f, "5@0", 5f, 5f, true, 1, 5)]          // a burst at 0 fires in the first step
    [InlineData(0f, "5@0,3@0.5", 5f, 5f, true, 29, 5)]
    [InlineData(0f, "5@0,3@0.5", 5f, 5f, true, 30, 8)]   // ... and one at 0.5 s in the step that reaches 0.5 s
    [InlineData(0f, "4@0", 0.25f, 5f, true, 15, 4)]
    [InlineData(0f, "4@0", 0.25f, 5f, true, 16, 0)]      // born in frame 1, dead 0.25 s later
    [InlineData(0f, "2@0", 5f, 1f, true, 60, 2)]
    [InlineData(0f, "2@0", 5f, 1f, true, 61, 4)]         // the second cycle's burst
    [InlineData(0f, "2@0", 5f, 1f, false, 300, 2)]       // no second cycle
    [InlineData(10f, "", 5f, 0.5f, false, 120, 5)]       // emission only during the 0.5 s cycle
    [InlineData(10f, "3@0.25", 5f, 5f, true, 30, 8)]     // rate and burst add up
    public void Live_particles_follow_the_bursts_the_rate_and_the_lifetimes(float rate, string bursts, float lifetime,
        float duration, bool looping, int frames, int expected)
    {
        using var f = new ParticleFixture(e =>
        {
            e.RateOverTime = rate;
            e.Bursts = Bursts(bursts);
            e.StartLifetime = lifetime;
            e.Duration = duration;
            e.Looping = looping;
        });
        // The fixture leaves PlayOnEnable alone, so emission has to be started by hand.
        f.Effect.Play();
        f.Host.StepFrames(frames);
        Assert.Equal(expected, f.Effect.ParticleCount);
        // Particles must hold the live ones only, not the whole capacity.
        Assert.Equal(expected, f.Effect.Particles.Length);
    }

    /// <summary>
    /// The burst asks for 20 and the rate for 25 more in 30 frames, against room for 8. With the
    /// fixture's 5 s lifetime nothing dies in that half second, so no slot comes free and the
    /// surplus is dropped without an exception.
    /// </summary>
    [Fact]
    public void A_full_array_drops_new_particles()
    {
        using var f = new ParticleFixture(e =>
        {
            e.MaxParticles = 8;
            e.Bursts = [new ParticleBurst(0, 20)];
            e.RateOverTime = 50;
        });
        f.Effect.Play();
        f.Host.StepFrames(30);
        Assert.Equal(8, f.Effect.ParticleCount);
    }

    /// <summary>
    /// Stop turns IsPlaying off at once, even with particles in the air; IsAlive is what stays true
    /// until the last one is gone.
    /// </summary>
    [Fact]
    public void Stop_ends_emission_and_lets_the_live_particles_finish()
    {
        using var f = new ParticleFixture(e => { e.RateOverTime = 20; e.StartLifetime = 1f; });
        f.Effect.Play();
        f.Host.StepFrames(30);
        Assert.Equal(10, f.Effect.ParticleCount);

        f.Effect.Stop();
        Assert.False(f.Effect.IsPlaying);
        Assert.False(f.Effect.IsEmitting);
        Assert.True(f.Effect.IsAlive);
        // One was born every third frame (3, 6, … 30); each lives 60 frames. At frame 75 the five born by
        // frame 15 are gone, and by frame 90 all of them, with none born since.
        f.Host.StepFrames(45);
        Assert.Equal(5, f.Effect.ParticleCount);
        f.Host.StepFrames(15);
        Assert.Equal(0, f.Effect.ParticleCount);
        Assert.False(f.Effect.IsAlive);
    }

    /// <summary>
    /// The particles would live 5 s, so a count of zero after half a second can only come from the
    /// clearing. The further 30 frames would bring 10 new ones if emission were still running.
    /// </summary>
    [Fact]
    public void Stop_and_clear_removes_every_particle_at_once()
    {
        using var f = new ParticleFixture(e => e.RateOverTime = 20);
        f.Effect.Play();
        f.Host.StepFrames(30);
        f.Effect.StopAndClear();
        Assert.Equal(0, f.Effect.ParticleCount);
        Assert.False(f.Effect.IsPlaying);
        f.Host.StepFrames(30);
        Assert.Equal(0, f.Effect.ParticleCount);
    }

    /// <summary>
    /// Running out differs from Stop: here IsPlaying stays true while particles remain, and turns
    /// false by itself with the last one.
    /// </summary>
    [Fact]
    public void A_cycle_that_does_not_loop_plays_until_its_last_particle_dies()
    {
        using var f = new ParticleFixture(e =>
        {
            e.Looping = false;
            e.Duration = 0.5f;
            e.Bursts = [new ParticleBurst(0, 3)];
            e.StartLifetime = 1f;
        });
        f.Effect.Play();
        // Frame 40 is at 0.67 s, past the 0.5 s cycle but within the 1 s lifetime, so emission is
        // over while the effect still plays.
        f.Host.StepFrames(40);
        Assert.True(f.Effect.IsPlaying);
        Assert.False(f.Effect.IsEmitting);
        f.Host.StepFrames(21);                       // born in frame 1, 1 s of life ends in frame 61
        Assert.Equal(0, f.Effect.ParticleCount);
        Assert.False(f.Effect.IsPlaying);
    }

    /// <summary>
    /// A rate of 60 means one particle a frame, so counts equal emitting frames. The final 20
    /// rather than 30 shows that the time spent switched off is not made up for when emission
    /// resumes.
    /// </summary>
    [Fact]
    public void The_emission_switch_holds_emission_while_the_effect_keeps_playing()
    {
        using var f = new ParticleFixture(e => e.RateOverTime = 60);
        f.Effect.Play();
        f.Host.StepFrames(10);
        f.Effect.EmissionEnabled = false;
        f.Host.StepFrames(10);
        Assert.True(f.Effect.IsPlaying);
        Assert.False(f.Effect.IsEmitting);
        Assert.Equal(10, f.Effect.ParticleCount);
        f.Effect.EmissionEnabled = true;
        f.Host.StepFrames(10);
        Assert.Equal(20, f.Effect.ParticleCount);
    }

    /// <summary>
    /// Deactivating the object also takes the effect off the engine's active count. After
    /// reactivation no Play call is needed, and the 5 particles from 5 frames at 60 a second show
    /// that none of the earlier 10 came back.
    /// </summary>
    [Fact]
    public void Hiding_the_object_stops_and_clears_and_play_on_enable_starts_again()
    {
        using var f = new ParticleFixture(e => { e.RateOverTime = 60; e.PlayOnEnable = true; });
        Assert.True(f.Effect.IsPlaying);
        f.Host.StepFrames(10);
        f.Emitter.SetActive(false);
        Assert.Equal(0, f.Effect.ParticleCount);
        Assert.False(f.Effect.IsPlaying);
        Assert.Equal(0, f.Host.Engine.ActiveParticleEffectCount);
        f.Emitter.SetActive(true);
        f.Host.StepFrames(5);
        Assert.Equal(5, f.Effect.ParticleCount);
    }
}

public class ParticleMotionTests
{
    [Fact]
    public void Particles_fly_at_their_start_speed_fall_with_gravity_and_change_size_and_colour_over_life()
    {
        using var f = new ParticleFixture(e =>
        {
            e.ConeAngle = 0;                     // straight up
            e.StartSpeed = 2f;
            e.Gravity = new Vector3(0, -10, 0);
            e.StartLifetime = 1f;
            e.StartSize = 1f;
            e.EndSizeFactor = 0f;
            e.StartColor = Color.White;
            e.EndColor = Color.Black;
        });
        // Emit works without Play, and its particles still move and age as the host steps.
        f.Effect.Emit(1);
        f.Host.StepFrames(30);
        var p = f.Effect.Particles[0];
        // Velocity first, then position, each frame: y = Σ (2 - 10 k dt) dt for k = 1..30.
        var dt = 1 / 60.0;
        // The sum of k from 1 to 30 is 30 × 31 / 2 = 465, so y = 1 - 465 / 360 ≈ -0.292. The order
        // of the steps shows: moving before updating the velocity would sum k from 0 to 29 and
        // give about -0.208.
        var y = 2 * 30 * dt - 10 * dt * dt * 30 * 31 / 2;
        Assert.Equal(y, p.Position.Y, 3);
        Assert.Equal(0f, p.Position.X, 5);
        // After 30 of 60 frames the particle is halfway through its life, so size 1→0 and red 1→0
        // both read 0.5. Alpha stays at 1 because both end colours are opaque.
        Assert.Equal(0.5f, p.Size, 3);
        Assert.Equal(0.5f, p.Color.R, 3);
        Assert.Equal(1f, p.Color.A, 5);
    }

    /// <summary>
    /// With a start speed of 0, only the emitter's move to x = 5 can shift the particle.
    /// Multiplying by ParticleToWorld puts both spaces on the same footing before comparing.
    /// </summary>
    [Theory]
    [InlineData(ParticleSpace.Local, 5f)]
    [InlineData(ParticleSpace.World, 0f)]
    public void Local_particles_follow_their_object_and_world_particles_stay(ParticleSpace space, float expectedX)
    {
        using var f = new ParticleFixture(e => { e.SimulationSpace = space; e.StartSpeed = 0f; });
        f.Effect.Emit(1);
        f.Emitter.Transform.Position = new Vector3(5, 0, 0);
        f.Host.StepFrames(3);
        var world = Vector3.Transform(f.Effect.Particles[0].Position, f.Effect.ParticleToWorld);
        Assert.Equal(expectedX, world.X, 4);
    }

    /// <summary>
    /// Read straight after Emit with no frame stepped, so the start values must come from the
    /// transform as it stands at that moment. Speed 3 along the turned up axis gives a velocity of
    /// (-3, 0, 0).
    /// </summary>
    [Fact]
    public void World_particles_start_at_the_object_and_fly_along_its_up_axis()
    {
        using var f = new ParticleFixture(e => { e.SimulationSpace = ParticleSpace.World; e.ConeAngle = 0; e.StartSpeed = 3f; });
        f.Emitter.Transform.Position = new Vector3(1, 2, 3);
        f.Emitter.Transform.LocalEulerAngles = new Vector3(0, 0, 90);    // up turned onto -X
        f.Effect.Emit(1);
        var p = f.Effect.Particles[0];
        Assert.Equal(new Vector3(1, 2, 3), p.Position);
        Assert.Equal(-3f, p.Velocity.X, 4);
        Assert.Equal(0f, p.Velocity.Y, 4);
    }

    /// <summary>
    /// The sphere row passes a cone angle of 0 and still expects directions up to 180°, so the
    /// angle must have no effect on that shape.
    /// </summary>
    [Theory]
    [InlineData(ParticleShape.Cone, 30f, 30f)]
    [InlineData(ParticleShape.Cone, 90f, 90f)]
    [InlineData(ParticleShape.Sphere, 0f, 180f)]
    public void Start_directions_keep_within_the_shape(ParticleShape shape, float angle, float maxFromUp)
    {
        using var f = new ParticleFixture(e =>
        {
            e.Shape = shape;
            e.ConeAngle = angle;
            e.StartSpeed = 1f;
            e.Radius = 0.5f;
            // Must be at least the number emitted below, or the surplus would be dropped and the
            // sample shrink.
            e.MaxParticles = 400;
        });
        f.Effect.Emit(400);
        var widest = 0f;
        foreach (var p in f.Effect.Particles)
        {
            // The Y of a unit vector is the cosine of its angle from straight up. Rounding can
            // push it just past 1, where Acos returns NaN, hence the clamp.
            var a = MathF.Acos(Math.Clamp(Vector3.Normalize(p.Velocity).Y, -1f, 1f)) * 180f / MathF.PI;
            widest = Math.Max(widest, a);
            Assert.True(p.Position.Length() <= 0.5f + 1e-4f);
        }
        Assert.True(widest <= maxFromUp + 0.01f, $"a particle left at {widest}°");
        // The lower bound catches a shape that emits too narrowly, such as straight up only: a 30°
        // cone must reach at least 24°, the sphere 144°.
        Assert.True(widest >= maxFromUp * 0.8f, $"the widest was only {widest}° of {maxFromUp}°");
    }

    /// <summary>
    /// Comparing one play with three shows that Play rewinds the random sequence instead of
    /// continuing it. The last assertion guards against a seed that is ignored, which would pass
    /// the first two.
    /// </summary>
    [Fact]
    public void The_same_seed_gives_the_same_particles_and_every_play_starts_it_over()
    {
        static Vector3[] Positions(int seed, int plays)
        {
            using var f = new ParticleFixture(e =>
            {
                e.Seed = seed;
                e.Shape = ParticleShape.Sphere;
                e.StartSpeed = new FloatRange(0.5f, 2f);
                e.RateOverTime = 30;
            });
            for (var i = 0; i < plays; i++)
            {
                // Without the clearing, particles from the earlier plays would still be alive and
                // add to the result.
                f.Effect.StopAndClear();
                f.Effect.Play();
                f.Host.StepFrames(20);
            }
            // The positions are copied out here, before the host is disposed on return.
            return f.Effect.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        Assert.Equal(Positions(7, 1), Positions(7, 1));
        Assert.Equal(Positions(7, 1), Positions(7, 3));
        Assert.NotEqual(Positions(7, 1), Positions(8, 1));
    }
}

public class ParticleBadInputTests
{
    /// <summary>
    /// Each row holds a label for the failure text, the call that must throw, and a piece of text
    /// its message must contain. The setters themselves have to refuse the value, since no row
    /// plays the effect or steps a frame.
    /// </summary>
    public static TheoryData<string, Action<ParticleEffect>, string> Cases => new()
    {
        { "capacity", e => e.MaxParticles = 0, "capacity 0" },
        { "negative rate", e => e.RateOverTime = -1, "rate -1" },
        { "zero duration", e => e.Duration = 0, "duration 0" },
        { "negative lifetime", e => e.StartLifetime = -1f, "lifetime -1" },
        { "lifetime range reversed", e => e.StartLifetime = new FloatRange(2, 1), "2..1" },
        { "speed NaN", e => e.StartSpeed = float.NaN, "NaN" },
        { "negative burst", e => e.Bursts = [new ParticleBurst(0.5f, -3)], "-3" },
        { "burst before the start", e => e.Bursts = [new ParticleBurst(-1, 3)], "-1 s" },
        { "cone angle", e => e.ConeAngle = 200, "200" },
        { "negative radius", e => e.Radius = -2, "-2" },
        { "negative end size", e => e.EndSizeFactor = -0.5f, "-0.5" },
        { "negative emit", e => e.Emit(-4), "-4" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bad_settings_are_refused_with_a_message_naming_the_value_and_the_object(string what,
        Action<ParticleEffect> act, string named)
    {
        using var f = new ParticleFixture();
        // ThrowsAny also accepts types derived from ArgumentException, such as
        // ArgumentOutOfRangeException.
        var ex = Assert.ThrowsAny<ArgumentException>(() => act(f.Effect));
        Assert.True(ex.Message.Contains(named) && ex.Message.Contains("'Smoke'"), $"{what}: \"{ex.Message}\"");
    }

    /// <summary>
    /// Destroy takes effect without a frame being stepped, and the object's name has to outlive it
    /// to appear in the message.
    /// </summary>
    [Fact]
    public void A_destroyed_effect_refuses_to_play()
    {
        using var f = new ParticleFixture();
        f.Emitter.Destroy();
        var ex = Assert.Throws<ObjectDisposedException>(() => f.Effect.Play());
        Assert.Contains("'Smoke'", ex.Message);
    }
}

public class WorldSpriteTests
{
    /// <summary>
    /// Corners come as bottom-left, bottom-right, top-right, top-left. The camera may be left out
    /// for a Fixed sprite, which does not turn towards one.
    /// </summary>
    private static Vector3[] Corners(WorldSprite s, Camera? c = null)
    {
        var corners = new Vector3[4];
        s.GetWorldCorners(c, corners);
        return corners;
    }

    /// <summary>
    /// Allows for rounding in the transform maths, where exact equality would be too strict.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Pivot (0, 0) puts the bottom-left corner on the object, so a width of 2 from x = 1 ends at
    /// 3. With width 4 and a Y scale of 0.5 the far corner lands on (5, 0.5).
    /// </summary>
    [Fact]
    public void A_fixed_sprite_stretches_from_its_pivot()
    {
        using var host = new HeadlessHost();
        var bar = new GameObject("PowerBar", host.Engine);
        bar.Transform.Position = new Vector3(1, 0, 0);
        var s = bar.AddComponent<WorldSprite>(w =>
        {
            w.Facing = SpriteFacing.Fixed;
            w.Pivot = new Vector2(0, 0);
            w.Width = 2;
            w.Height = 1;
        });
        var c = Corners(s);
        Near(new Vector3(1, 0, 0), c[0]);
        Near(new Vector3(3, 0, 0), c[1]);
        Near(new Vector3(3, 1, 0), c[2]);
        Near(new Vector3(1, 1, 0), c[3]);

        s.Width = 4;
        bar.Transform.LocalScale = new Vector3(1, 0.5f, 1);
        c = Corners(s);
        Near(new Vector3(1, 0, 0), c[0]);                 // the left edge stays on the pivot
        Near(new Vector3(5, 0.5f, 0), c[2]);
        // Equivalent to an active effect count of 0.
        Assert.Equal(1, host.Engine.ActiveParticleEffectCount + 1);   // sprites are not effects
        var listed = new List<WorldSprite>();
        host.Engine.GetWorldSprites(listed);
        Assert.Same(s, Assert.Single(listed));
    }

    /// <summary>
    /// Corners are compared in view space, so a mirrored or upside-down quad fails. Fixed is tried
    /// only from +Z, the side from which its +X edge appears on the right.
    /// </summary>
    [Theory]
    [InlineData(SpriteFacing.Camera, 0f, 0f, 10f)]
    [InlineData(SpriteFacing.Camera, 10f, 0f, 0f)]
    [InlineData(SpriteFacing.Camera, -6f, 8f, -6f)]
    [InlineData(SpriteFacing.Upright, 10f, 0f, 0f)]
    [InlineData(SpriteFacing.Upright, -6f, 8f, -6f)]
    [InlineData(SpriteFacing.Fixed, 0f, 0f, 10f)]
    public void The_quad_reads_left_to_right_and_bottom_to_top_in_the_cameras_picture(SpriteFacing facing,
        float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var camObject = new GameObject("Camera", host.Engine);
        var cam = camObject.AddComponent<Camera>();
        camObject.Transform.Position = new Vector3(x, y, z);
        // Look at the origin: forward = -position, up as close to +Y as it can be.
        var f = Vector3.Normalize(-camObject.Transform.Position);
        // For the camera at (-6, 8, -6) this gives a yaw of 45° and a pitch of about 43°, where
        // positive pitch looks down.
        var yaw = MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
        var pitch = -MathF.Asin(f.Y) * 180f / MathF.PI;
        camObject.Transform.LocalEulerAngles = new Vector3(pitch, yaw, 0);
        // Confirms the angles first, so that a wrong camera is not mistaken for a wrong sprite.
        Near(f, camObject.Transform.Forward);

        var s = new GameObject("Sign", host.Engine).AddComponent<WorldSprite>(w => { w.Facing = facing; w.Width = 2; w.Height = 1; });
        var view = cam.ViewMatrix;
        var c = Corners(s, cam).Select(p => Vector3.Transform(p, view)).ToArray();
        Assert.True(c[1].X > c[0].X + 1f, $"bottom-right {c[1]} is not right of bottom-left {c[0]}");
        // The margin is well below the height of 1 because an upright quad looks shorter from
        // above: about 0.73 from the raised camera.
        Assert.True(c[3].Y > c[0].Y + 0.3f, $"top-left {c[3]} is not above bottom-left {c[0]}");
        if (facing == SpriteFacing.Camera)
            Assert.Equal(c[0].Z, c[2].Z, 3);                 // face on: every corner at one depth
        // Measured in world space, where tilting towards the camera would make the difference less
        // than the full height of 1.
        if (facing == SpriteFacing.Upright)
            Assert.Equal(1f, Corners(s, cam)[3].Y - Corners(s, cam)[0].Y, 4);   // stays upright
    }

    /// <summary>
    /// NaN has its own row because it compares false with everything, so a plain "less than zero"
    /// check would let it through.
    /// </summary>
    [Theory]
    [InlineData("width", -1f)]
    [InlineData("height", float.NaN)]
    public void Bad_sizes_are_refused_naming_the_value(string which, float value)
    {
        using var host = new HeadlessHost();
        var s = new GameObject("Sign", host.Engine).AddComponent<WorldSprite>();
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            if (which == "width") s.Width = value;
            else s.Height = value;
        });
        Assert.Contains($"{which} {value}", ex.Message);
        Assert.Contains("'Sign'", ex.Message);
    }
}

using System.Numerics;

namespace Kerbside.Engine;

/// <summary>Where new particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleEffect.Radius"/> across the object's up axis, within
    /// <see cref="ParticleEffect.ConeAngle"/> of up (+Y).</summary>
    Cone,
    /// <summary>From a ball of <see cref="ParticleEffect.Radius"/>, in every direction.</summary>
    Sphere,
}

/// <summary>Whether live particles follow the effect's object (local) or stay where they were born (world).</summary>
public enum ParticleSpace { Local, World }

/// <summary><paramref name="Count"/> particles at once when the effect's cycle reaches <paramref name="Time"/> seconds.</summary>
public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>A value picked at random between <see cref="Min"/> and <see cref="Max"/> for each new particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }

    public static implicit operator FloatRange(float value) => new(value);

    internal FloatRange Checked(string what, string owner, float least = 0f)
    {
        if (!float.IsFinite(Min) || !float.IsFinite(Max) || Min < least || Max < Min)
            throw new ArgumentOutOfRangeException(what, this,
                $"Particle effect on '{owner}': {what} {Min}..{Max} must be finite, at least {least}, and min ≤ max.");
        return this;
    }
}

/// <summary>One live particle. <see cref="Position"/> and <see cref="Velocity"/> are in the effect's simulation space
/// (see <see cref="ParticleEffect.ParticleToWorld"/>); <see cref="Size"/> is in world units.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color Color;
}

/// <summary>
/// A CPU particle effect. While it plays, its cycle runs for <see cref="Duration"/> seconds (again and again when
/// <see cref="Looping"/>): <see cref="Bursts"/> fire when the cycle passes their times and <see cref="RateOverTime"/>
/// particles a second stream out. Each particle lives its lifetime, falls with <see cref="Gravity"/>, and goes from
/// its start size and <see cref="StartColor"/> to start size × <see cref="EndSizeFactor"/> and <see cref="EndColor"/>.
/// Effects advance in the tween step with the game delta; new particles are born at the end of a step (age 0).
///
/// <see cref="Stop"/> stops emitting and lets live particles finish; <see cref="StopAndClear"/> also removes them.
/// Particles live in a fixed array of <see cref="MaxParticles"/> that renderers read through <see cref="Particles"/>;
/// a full array drops new particles. Every play starts the effect's own seeded random over, so two plays look alike.
/// Disabling the component stops and clears it.
/// </summary>
public sealed class ParticleEffect : Component, IWalkListMember
{
    private const double Epsilon = 1e-6;

    private Particle[] _particles = new Particle[128];
    private int _count;
    private bool _playing;
    private bool _cycleDone;
    private double _cycleTime;
    private double _rateCarry;
    private SeededRandom _rng;
    private ParticleBurst[] _bursts = [];
    private float _duration = 5f;
    private float _rate = 10f;
    private FloatRange _lifetime = 1f;
    private FloatRange _speed = 1f;
    private FloatRange _size = 0.2f;
    private float _endSizeFactor = 1f;
    private float _sizeMultiplier = 1f;
    private float _coneAngle = 25f;
    private float _radius;
    private int _walkSlot = -1;

    int IWalkListMember.WalkSlot { get => _walkSlot; set => _walkSlot = value; }

    // ---- designer values ------------------------------------------------------------------------

    /// <summary>Size of the particle array (1..65536). Changing it clears the live particles.</summary>
    public int MaxParticles
    {
        get => _particles.Length;
        set
        {
            if (value is < 1 or > 65536)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Particle effect on '{Owner}': capacity {value} is outside 1..65536.");
            if (value == _particles.Length) return;
            _particles = new Particle[value];
            _count = 0;
        }
    }

    /// <summary>Seconds of one cycle.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > 0 ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"Particle effect on '{Owner}': duration {value} s must be more than 0.");
    }

    public bool Looping { get; set; } = true;

    /// <summary>Particles a second while emitting.</summary>
    public float RateOverTime
    {
        get => _rate;
        set => _rate = float.IsFinite(value) && value >= 0 ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"Particle effect on '{Owner}': rate {value} a second must be zero or more.");
    }

    /// <summary>The emission switch: off, a playing effect emits nothing (rate and bursts) but stays playing.</summary>
    public bool EmissionEnabled { get; set; } = true;

    public ParticleBurst[] Bursts
    {
        get => _bursts;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            foreach (var b in value)
                if (!float.IsFinite(b.Time) || b.Time < 0 || b.Count < 0)
                    throw new ArgumentOutOfRangeException(nameof(value), b,
                        $"Particle effect on '{Owner}': burst of {b.Count} at {b.Time} s needs a time and a count of zero or more.");
            _bursts = value;
        }
    }

    /// <summary>Seconds each particle lives (more than 0).</summary>
    public FloatRange StartLifetime
    {
        get => _lifetime;
        set => _lifetime = value.Checked("lifetime", Owner, least: 1e-4f);
    }

    /// <summary>Units a second along the particle's start direction.</summary>
    public FloatRange StartSpeed
    {
        get => _speed;
        set => _speed = value.Checked("start speed", Owner);
    }

    public FloatRange StartSize
    {
        get => _size;
        set => _size = value.Checked("start size", Owner);
    }

    /// <summary>Size at the end of a particle's life as a factor of its start size (1 = constant, 0 = shrinks away).</summary>
    public float EndSizeFactor
    {
        get => _endSizeFactor;
        set => _endSizeFactor = float.IsFinite(value) && value >= 0 ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"Particle effect on '{Owner}': end size factor {value} must be zero or more.");
    }

    /// <summary>Multiplies every live particle's size over its whole life (1 = as born and grown, 0 = gone).</summary>
    public float SizeOverLifetimeMultiplier
    {
        get => _sizeMultiplier;
        set => _sizeMultiplier = float.IsFinite(value) && value >= 0 ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"Particle effect on '{Owner}': size multiplier {value} must be zero or more.");
    }

    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Acceleration in world units a second squared (e.g. (0, -9.81, 0)).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>A constant velocity added to every particle's own (wind, a drift), in simulation space.</summary>
    public Vector3 VelocityOverLifetime { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees (0 = straight up, 90 = a flat fan).</summary>
    public float ConeAngle
    {
        get => _coneAngle;
        set => _coneAngle = value is >= 0 and <= 180 ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"Particle effect on '{Owner}': cone angle {value}° is outside 0..180.");
    }

    /// <summary>Radius of the disc (cone) or ball (sphere) particles start in.</summary>
    public float Radius
    {
        get => _radius;
        set => _radius = float.IsFinite(value) && value >= 0 ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"Particle effect on '{Owner}': radius {value} must be zero or more.");
    }

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>Starts playing each time the component becomes enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Seed of the effect's random; null takes one from the object's id.</summary>
    public int? Seed { get; set; }

    // ---- state ------------------------------------------------------------------------------------

    /// <summary>From <see cref="Play"/> until stopped, or until a cycle that does not loop has ended and its last particle died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing, the emission switch on, and the cycle not over.</summary>
    public bool IsEmitting => _playing && EmissionEnabled && !_cycleDone;

    /// <summary>Whether any particle lives.</summary>
    public bool IsAlive => _count > 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => (float)_cycleTime;

    /// <summary>The live particles, for renderers. Valid until the next step.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Maps particle positions to the world: the object's placement for local simulation, identity for world.</summary>
    public Matrix4x4 ParticleToWorld => SimulationSpace == ParticleSpace.Local ? Transform.LocalToWorld : Matrix4x4.Identity;

    // ---- control ----------------------------------------------------------------------------------

    /// <summary>Starts the cycle from 0 (nothing when already playing). Live particles from an earlier play stay.</summary>
    public void Play()
    {
        ThrowIfDestroyed("play");
        if (_playing) return;
        _playing = true;
        _cycleDone = false;
        _cycleTime = 0;
        _rateCarry = 0;
        _rng = new SeededRandom(Seed ?? GameObject.Id * 7919 + 17);
    }

    /// <summary>Stops emitting; live particles fly on until their lifetimes end.</summary>
    public void Stop() => _playing = false;

    /// <summary>Stops and removes every particle at once.</summary>
    public void StopAndClear()
    {
        _playing = false;
        _count = 0;
    }

    /// <summary>Removes every particle; a playing effect goes on emitting.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (playing or not).</summary>
    public void Emit(int count)
    {
        ThrowIfDestroyed("emit from");
        if (count < 0)
            throw new ArgumentOutOfRangeException(nameof(count), count, $"Particle effect on '{Name}': cannot emit {count} particles.");
        if (!_playing && _count == 0 && count > 0) _rng = new SeededRandom(Seed ?? GameObject.Id * 7919 + 17);
        EmitNow(count);
    }

    protected internal override void OnEnable()
    {
        Engine.EffectsSystem.Add(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        StopAndClear();
        Engine.EffectsSystem.Remove(this);
    }

    /// <summary>One step of <paramref name="dt"/> seconds: age and move the live particles, then emit.</summary>
    internal void Step(float dt)
    {
        if (!_playing && _count == 0) return;
        Simulate(dt);
        if (!_playing) return;
        RunCycle(dt);
        if (_cycleDone && _count == 0) _playing = false;
    }

    private void Simulate(float dt)
    {
        var g = Gravity;
        if (SimulationSpace == ParticleSpace.Local && g != Vector3.Zero)
            g = Vector3.Transform(g, Quaternion.Inverse(Transform.Rotation));
        var drift = VelocityOverLifetime;
        var endFactor = _endSizeFactor;
        var multiplier = _sizeMultiplier;
        var c0 = StartColor;
        var c1 = EndColor;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime - Epsilon)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += g * dt;
            p.Position += (p.Velocity + drift) * dt;
            var u = p.Age / p.Lifetime;
            p.Size = p.StartSize * (1f + (endFactor - 1f) * u) * multiplier;
            p.Color = Color.Lerp(c0, c1, u);
        }
    }

    private void RunCycle(float dt)
    {
        var start = _cycleTime;
        var left = (double)dt;
        while (left > Epsilon && !_cycleDone)
        {
            var end = Math.Min(start + left, _duration);
            if (EmissionEnabled)
            {
                // A burst fires in the step whose end reaches its time; a cycle's first step also takes time 0.
                foreach (var b in _bursts)
                    if ((start == 0 || b.Time >= start + Epsilon) && b.Time < end + Epsilon) EmitNow(b.Count);
                _rateCarry += _rate * (end - start);
                var n = (int)Math.Floor(_rateCarry + Epsilon);
                if (n > 0)
                {
                    _rateCarry -= n;
                    EmitNow(n);
                }
            }
            left -= end - start;
            start = end;
            if (start >= _duration - Epsilon)
            {
                if (Looping) start = 0;
                else _cycleDone = true;
            }
        }
        _cycleTime = Math.Min(start, _duration);
    }

    private void EmitNow(int count)
    {
        if (count <= 0) return;
        var world = SimulationSpace == ParticleSpace.World;
        var rotation = world ? Transform.Rotation : Quaternion.Identity;
        var toWorld = world ? Transform.LocalToWorld : Matrix4x4.Identity;
        var cosMax = MathF.Cos(_coneAngle * (MathF.PI / 180f));
        for (var k = 0; k < count && _count < _particles.Length; k++)
        {
            Vector3 dir, pos;
            if (Shape == ParticleShape.Cone)
            {
                // Uniform over the cap of the cone: cos θ uniform in [cos max, 1].
                var cos = 1f - _rng.NextFloat() * (1f - cosMax);
                var sin = MathF.Sqrt(Math.Max(0f, 1f - cos * cos));
                var phi = _rng.NextFloat() * MathF.Tau;
                dir = new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
                var r = _radius * MathF.Sqrt(_rng.NextFloat());
                var a = _rng.NextFloat() * MathF.Tau;
                pos = new Vector3(r * MathF.Cos(a), 0, r * MathF.Sin(a));
            }
            else
            {
                var cos = _rng.NextFloat() * 2f - 1f;
                var sin = MathF.Sqrt(Math.Max(0f, 1f - cos * cos));
                var phi = _rng.NextFloat() * MathF.Tau;
                dir = new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
                pos = dir * (_radius * MathF.Cbrt(_rng.NextFloat()));
            }
            if (world)
            {
                pos = Vector3.Transform(pos, toWorld);
                dir = Vector3.Transform(dir, rotation);
            }
            var size = _rng.Range(_size.Min, _size.Max);
            _particles[_count++] = new Particle
            {
                Position = pos,
                Velocity = dir * _rng.Range(_speed.Min, _speed.Max),
                Age = 0,
                Lifetime = _rng.Range(_lifetime.Min, _lifetime.Max),
                StartSize = size,
                Size = size * _sizeMultiplier,
                Color = StartColor,
            };
        }
    }

    private string Owner => GameObject?.Name ?? "?";

    private void ThrowIfDestroyed(string what)
    {
        if (IsDestroyed || GameObject.IsDestroyed)
            throw new ObjectDisposedException($"Particle effect on '{GameObject.Name}'",
                $"The particle effect on '{GameObject.Name}' was destroyed; cannot {what} it.");
    }
}

namespace Kerbside.Engine;

public enum Waveform { Sine, Square, Triangle, Saw }

/// <summary>
/// Loudness over a sound's life: a rise over <see cref="Attack"/> seconds, a fall over <see cref="Decay"/> seconds to
/// the <see cref="Sustain"/> level (0..1), held, and a fade to silence over the last <see cref="Release"/> seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Even loudness with short fades at both ends (no clicks).</summary>
    public static Envelope Flat => new(0.005f, 0f, 1f, 0.01f);

    /// <summary>A struck sound: a fast rise, then a straight fall to silence over <paramref name="decay"/> seconds.</summary>
    public static Envelope Hit(float decay) => new(0.002f, decay, 0f, 0f);

    public float At(float t, float duration)
    {
        float level;
        if (Attack > 0 && t < Attack) level = t / Attack;
        else
        {
            var sinceAttack = t - Attack;
            level = Decay > 0 && sinceAttack < Decay ? 1f + (Sustain - 1f) * (sinceAttack / Decay) : Sustain;
        }
        if (Release > 0 && t > duration - Release) level *= Math.Max(0f, (duration - t) / Release);
        return level;
    }

    internal void Check(string clip)
    {
        if (!(Attack >= 0 && Decay >= 0 && Release >= 0 && float.IsFinite(Attack) && float.IsFinite(Decay) && float.IsFinite(Release)))
            throw new ArgumentOutOfRangeException(nameof(Envelope), this, $"Clip '{clip}': envelope times must be zero or more seconds ({this}).");
        if (!(Sustain is >= 0 and <= 1))
            throw new ArgumentOutOfRangeException(nameof(Envelope), Sustain, $"Clip '{clip}': sustain level {Sustain} is outside 0..1.");
    }
}

/// <summary>
/// Makes clips in code: tones, noise bursts, pitch sweeps, silence, and mixes or chains of those. Every helper
/// is deterministic (noise takes a seed), so the same call gives the same samples.
/// <code>
/// var coin = AudioClipSynth.Concat("coin",
///     AudioClipSynth.Tone("c1", 988, 0.06f, Envelope.Hit(0.06f), Waveform.Square, gain: 0.3f),
///     AudioClipSynth.Tone("c2", 1319, 0.2f, Envelope.Hit(0.2f), Waveform.Square, gain: 0.3f));
/// </code>
/// </summary>
public static class AudioClipSynth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>Longest clip the helpers make, so a slip of the finger cannot allocate gigabytes.</summary>
    public const float MaxSeconds = 120f;

    public static AudioClip Tone(string name, float frequency, float seconds, Envelope? envelope = null,
        Waveform wave = Waveform.Sine, float gain = 0.8f, int sampleRate = DefaultSampleRate) =>
        Sweep(name, frequency, frequency, seconds, envelope, wave, gain, sampleRate);

    /// <summary>A tone gliding from one pitch to another (exponentially, so each octave takes the same time).</summary>
    public static AudioClip Sweep(string name, float fromFrequency, float toFrequency, float seconds,
        Envelope? envelope = null, Waveform wave = Waveform.Sine, float gain = 0.8f, int sampleRate = DefaultSampleRate)
    {
        var env = envelope ?? Envelope.Flat;
        var samples = Buffer(name, seconds, sampleRate, gain, env);
        CheckFrequency(name, fromFrequency, sampleRate);
        CheckFrequency(name, toFrequency, sampleRate);
        var ratio = Math.Log(toFrequency / fromFrequency);
        double phase = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / sampleRate;
            var f = fromFrequency * Math.Exp(ratio * t / seconds);
            samples[i] = Shape(wave, phase) * env.At(t, seconds) * gain;
            phase += f / sampleRate;
            phase -= Math.Floor(phase);
        }
        return new AudioClip(name, sampleRate, samples);
    }

    /// <summary>
    /// A burst of noise. <paramref name="brightness"/> 1 is white noise; lower values run it through a one-pole
    /// low-pass filter (0.1 is a dull thud, 0.5 a hiss).
    /// </summary>
    public static AudioClip Noise(string name, float seconds, Envelope? envelope = null, float brightness = 1f,
        int seed = 1, float gain = 0.8f, int sampleRate = DefaultSampleRate)
    {
        var env = envelope ?? Envelope.Flat;
        var samples = Buffer(name, seconds, sampleRate, gain, env);
        if (!(brightness is > 0 and <= 1))
            throw new ArgumentOutOfRangeException(nameof(brightness), brightness, $"Clip '{name}': brightness {brightness} is outside (0, 1].");
        var rng = new SeededRandom(seed);
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var white = rng.NextFloat() * 2f - 1f;
            low += brightness * (white - low);
            samples[i] = low * env.At((float)i / sampleRate, seconds) * gain;
        }
        return new AudioClip(name, sampleRate, samples);
    }

    public static AudioClip Silence(string name, float seconds, int sampleRate = DefaultSampleRate) =>
        new(name, sampleRate, Buffer(name, seconds, sampleRate, 0f, Envelope.Flat));

    /// <summary>Plays the clips together from the same start (as long as the longest), clipped to -1..1.</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        var rate = CommonRate(name, clips);
        var samples = new float[clips.Max(c => c.SampleCount)];
        foreach (var c in clips)
            for (var i = 0; i < c.SampleCount; i++) samples[i] += c.Samples[i];
        for (var i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1f, 1f);
        return new AudioClip(name, rate, samples);
    }

    /// <summary>Plays the clips one after another.</summary>
    public static AudioClip Concat(string name, params AudioClip[] clips)
    {
        var rate = CommonRate(name, clips);
        var samples = new float[clips.Sum(c => c.SampleCount)];
        var at = 0;
        foreach (var c in clips)
        {
            Array.Copy(c.Samples, 0, samples, at, c.SampleCount);
            at += c.SampleCount;
        }
        return new AudioClip(name, rate, samples);
    }

    private static float Shape(Waveform wave, double phase) => wave switch
    {
        Waveform.Sine => (float)Math.Sin(phase * Math.Tau),
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Saw => (float)(2 * phase - 1),
        _ => throw new ArgumentOutOfRangeException(nameof(wave), wave, $"Unknown waveform {wave}."),
    };

    private static float[] Buffer(string name, float seconds, int sampleRate, float gain, Envelope env)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!float.IsFinite(seconds) || seconds <= 0 || seconds > MaxSeconds)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds,
                $"Clip '{name}': length {seconds} s must be more than 0 and at most {MaxSeconds} s.");
        if (sampleRate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate,
                $"Clip '{name}': sample rate {sampleRate} Hz is outside {AudioClip.MinSampleRate}..{AudioClip.MaxSampleRate} Hz.");
        if (!(gain is >= 0 and <= 1))
            throw new ArgumentOutOfRangeException(nameof(gain), gain, $"Clip '{name}': gain {gain} is outside 0..1.");
        env.Check(name);
        return new float[Math.Max(1, (int)Math.Round(seconds * sampleRate))];
    }

    private static void CheckFrequency(string name, float hz, int sampleRate)
    {
        if (!float.IsFinite(hz) || hz <= 0 || hz > sampleRate / 2f)
            throw new ArgumentOutOfRangeException(nameof(hz), hz,
                $"Clip '{name}': frequency {hz} Hz must be above 0 and at most half the sample rate ({sampleRate / 2} Hz).");
    }

    private static int CommonRate(string name, AudioClip[] clips)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(clips);
        if (clips.Length == 0) throw new ArgumentException($"Clip '{name}': nothing to combine.", nameof(clips));
        foreach (var c in clips)
        {
            ArgumentNullException.ThrowIfNull(c, nameof(clips));
            if (c.SampleRate != clips[0].SampleRate)
                throw new ArgumentException(
                    $"Clip '{name}': '{c.Name}' is at {c.SampleRate} Hz but '{clips[0].Name}' at {clips[0].SampleRate} Hz.", nameof(clips));
        }
        return clips[0].SampleRate;
    }
}

namespace Kerbside.Engine;

/// <summary>
/// Turns a <see cref="Song"/> into samples. Each note is rendered on its own (oscillator phase, noise and low-pass
/// start fresh with it) and added into the loop at its place, wrapping round the end; so the loop is one circle of
/// sound and its last sample leads into its first as any two neighbours do. Oscillators with corners (saw and square)
/// are band-limited where they jump, which keeps high notes clean at low sample rates. At the end the whole loop is
/// scaled so that its loudest sample is the song's <see cref="Song.Peak"/>.
/// </summary>
internal static class SongRenderer
{
    public static float[] Render(Song song, int sampleRate)
    {
        if (sampleRate is < AudioClip.MinSampleRate or > AudioClip.MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate,
                $"Song '{song.Name}': sample rate {sampleRate} Hz is outside {AudioClip.MinSampleRate}..{AudioClip.MaxSampleRate} Hz.");
        if (!(song.Peak is > 0 and <= 1))
            throw new ArgumentOutOfRangeException(nameof(song), song.Peak, $"Song '{song.Name}': peak {song.Peak} is outside (0, 1].");
        var loop = new float[Math.Max(1, song.SampleCount(sampleRate))];
        for (var p = 0; p < song.Parts.Count; p++)
        {
            var part = song.Parts[p];
            for (var i = 0; i < part.Notes.Count; i++)
            {
                var note = part.Notes[i];
                var seed = NoteSeed(song.Seed, p, i);
                AddNote(loop, song, part.Instrument, note, note.Beat, 1f, seed, sampleRate);
                if (part.Echo is not { } echo) continue;
                var gain = 1f;
                for (var r = 1; r <= echo.Repeats; r++)
                {
                    gain *= echo.Feedback;
                    AddNote(loop, song, part.Instrument, note, note.Beat + r * echo.DelayBeats, gain, seed, sampleRate);
                }
            }
        }
        Normalise(loop, song.Peak);
        return loop;
    }

    private static void AddNote(float[] loop, Song song, Instrument instrument, Note note, double beat, float scale, int seed, int sampleRate)
    {
        var frequency = note.Frequency;
        var highest = frequency * Math.Pow(2, instrument.PitchDrop / 12.0) * Math.Pow(2, instrument.DetuneCents / 1200.0);
        if (highest >= sampleRate / 2.0)
            throw new ArgumentOutOfRangeException(nameof(song), note,
                $"Song '{song.Name}', part '{instrument.Name}': key {note.Key} reaches {highest:0} Hz, above half the sample rate ({sampleRate / 2} Hz).");

        var env = instrument.Envelope;
        var sounding = instrument.SoundingSeconds(note.Length * song.SecondsPerBeat);
        // A note longer than the loop would play over itself; it is cut to one pass (its release still ends it).
        var count = (int)Math.Min(loop.Length, Math.Ceiling(sounding * sampleRate));
        sounding = Math.Min(sounding, (double)count / sampleRate);
        var start = (long)Math.Round(beat * song.SecondsPerBeat * sampleRate) % loop.Length;
        var gain = instrument.Gain * note.Velocity * scale;
        var second = instrument.DetuneCents > 0 ? Math.Pow(2, instrument.DetuneCents / 1200.0) : 0;
        var noise = instrument.Noise;
        var brightness = instrument.Brightness;
        var rng = new SeededRandom(seed);
        double phase = 0, phase2 = 0;
        var low = 0f;
        for (var k = 0; k < count; k++)
        {
            var t = (double)k / sampleRate;
            var f = instrument.PitchDrop > 0
                ? frequency * Math.Pow(2, instrument.PitchDrop * Math.Exp(-t / instrument.DropSeconds) / 12.0)
                : frequency;
            var step = f / sampleRate;
            var s = Oscillator(instrument.Wave, phase, step);
            phase = Wrap(phase + step);
            if (second > 0)
            {
                s = 0.5f * (s + Oscillator(instrument.Wave, phase2, step * second));
                phase2 = Wrap(phase2 + step * second);
            }
            if (noise > 0) s = s * (1 - noise) + (rng.NextFloat() * 2f - 1f) * noise;
            low += brightness * (s - low);
            var index = (int)((start + k) % loop.Length);
            loop[index] += low * env.At((float)t, (float)sounding) * gain;
        }
    }

    // One sample of a wave at a phase in [0, 1) advancing by step a sample. The saw's fall and the square's edges are
    // smoothed over a sample either side (a polynomial band-limited step), which removes most of their aliasing.
    internal static float Oscillator(Waveform wave, double phase, double step) => wave switch
    {
        Waveform.Sine => (float)Math.Sin(phase * Math.Tau),
        Waveform.Triangle => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
        Waveform.Saw => (float)(2 * phase - 1 - Blep(phase, step)),
        Waveform.Square => (float)((phase < 0.5 ? 1 : -1) + Blep(phase, step) - Blep(Wrap(phase + 0.5), step)),
        _ => throw new ArgumentOutOfRangeException(nameof(wave), wave, $"Unknown waveform {wave}."),
    };

    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    // The same on every run and machine (the framework's hash codes are not).
    private static int NoteSeed(int songSeed, int part, int note) =>
        unchecked((int)new SeededRandom(songSeed ^ (part * 7919) ^ (note * 104729)).NextULong());

    private static double Wrap(double phase) => phase - Math.Floor(phase);

    private static void Normalise(float[] loop, float peak)
    {
        var loudest = 0f;
        foreach (var s in loop) loudest = Math.Max(loudest, Math.Abs(s));
        if (loudest == 0) return;
        var k = peak / loudest;
        for (var i = 0; i < loop.Length; i++) loop[i] *= k;
    }
}

namespace Kerbside.Engine;

/// <summary>
/// How a <see cref="SongPart"/> sounds. Each note is an oscillator of <see cref="Wave"/> (with a second one
/// <see cref="DetuneCents"/> above it for a fuller sound), blended with seeded noise by <see cref="Noise"/>, through a
/// one-pole low-pass of <see cref="Brightness"/>, shaped by <see cref="Envelope"/> and scaled by <see cref="Gain"/> and the
/// note's velocity. <see cref="PitchDrop"/> starts a note that many semitones high and lets it fall to its pitch
/// (a kick drum). The envelope's attack, decay and sustain run while the note is held and its release after it; an
/// envelope with no sustain (a struck sound) ends with its decay, however long the note is held.
/// </summary>
public sealed record Instrument(string Name)
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    public Envelope Envelope { get; init; } = new(0.01f, 0.1f, 0.7f, 0.1f);

    /// <summary>Loudness of a note at full velocity, 0..1.</summary>
    public float Gain { get; init; } = 0.3f;

    /// <summary>A second oscillator this many cents above the first, mixed in equally; 0 for one oscillator.</summary>
    public float DetuneCents { get; init; }

    /// <summary>Share of seeded white noise in the sound, 0 (pure tone) to 1 (noise only).</summary>
    public float Noise { get; init; }

    /// <summary>The low-pass's coefficient, above 0 to 1: 1 leaves the sound open, 0.1 makes it dull.</summary>
    public float Brightness { get; init; } = 1f;

    /// <summary>Semitones above its pitch that a note starts at, falling away over <see cref="DropSeconds"/>.</summary>
    public float PitchDrop { get; init; }

    public float DropSeconds { get; init; } = 0.05f;

    /// <summary>Seconds a note of <paramref name="heldSeconds"/> sounds for, its release included.</summary>
    public double SoundingSeconds(double heldSeconds) =>
        (Envelope.Sustain > 0 ? Math.Max(heldSeconds, Envelope.Attack) : Envelope.Attack + Envelope.Decay) + Envelope.Release;

    internal void Check(string song)
    {
        Envelope.Check($"{song}/{Name}");
        if (!(Gain is >= 0 and <= 1))
            throw new ArgumentOutOfRangeException(nameof(Gain), Gain, $"Song '{song}', instrument '{Name}': gain {Gain} is outside 0..1.");
        if (!(Noise is >= 0 and <= 1))
            throw new ArgumentOutOfRangeException(nameof(Noise), Noise, $"Song '{song}', instrument '{Name}': noise {Noise} is outside 0..1.");
        if (!(Brightness is > 0 and <= 1))
            throw new ArgumentOutOfRangeException(nameof(Brightness), Brightness, $"Song '{song}', instrument '{Name}': brightness {Brightness} is outside (0, 1].");
        if (!(DetuneCents is >= 0 and <= 100) || !(PitchDrop is >= 0 and <= 48) || !(DropSeconds > 0 && float.IsFinite(DropSeconds)))
            throw new ArgumentOutOfRangeException(nameof(DetuneCents), this,
                $"Song '{song}', instrument '{Name}': detune must be 0..100 cents, pitch drop 0..48 semitones over more than 0 s.");
        if (Envelope.Sustain == 0 && Envelope.Attack + Envelope.Decay <= 0)
            throw new ArgumentException($"Song '{song}', instrument '{Name}': an envelope with no sustain needs an attack or a decay, or its notes are silent.");
    }
}

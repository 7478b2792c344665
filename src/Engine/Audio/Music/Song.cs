namespace Kerbside.Engine;

/// <summary>
/// A piece of music as a loop: a tempo, a length in beats and the parts that play in it. <see cref="Render"/> makes it
/// into one streamed clip whose end flows into its start: every note that rings past the end of the loop sounds on at
/// its beginning, so the clip plays round and round with no seam. The same song gives the same samples on every
/// machine (the noise of each note comes from <see cref="Seed"/>).
/// </summary>
public sealed class Song
{
    public const double MinTempo = 20;
    public const double MaxTempo = 300;

    /// <summary>Longest loop a song may make, so a slip in its length cannot ask for gigabytes.</summary>
    public const double MaxSeconds = 600;

    public Song(string name, double tempo, int beats, IReadOnlyList<SongPart> parts, int seed = 1)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(parts);
        if (!(tempo is >= MinTempo and <= MaxTempo))
            throw new ArgumentOutOfRangeException(nameof(tempo), tempo, $"Song '{name}': tempo {tempo} beats a minute is outside {MinTempo}..{MaxTempo}.");
        if (beats <= 0 || beats * 60 / tempo > MaxSeconds)
            throw new ArgumentOutOfRangeException(nameof(beats), beats,
                $"Song '{name}': {beats} beats at {tempo} a minute must be more than none and at most {MaxSeconds} s.");
        Name = name;
        Tempo = tempo;
        Beats = beats;
        Parts = parts;
        Seed = seed;
        foreach (var part in parts) Check(part);
    }

    public string Name { get; }

    /// <summary>Beats a minute.</summary>
    public double Tempo { get; }

    /// <summary>Length of the loop in beats.</summary>
    public int Beats { get; }

    public IReadOnlyList<SongPart> Parts { get; }

    public int Seed { get; }

    /// <summary>The loudest sample of a rendered song, below full scale so that the device's mixing of it with the
    /// game's effects keeps some room.</summary>
    public float Peak { get; init; } = 0.8f;

    public double SecondsPerBeat => 60 / Tempo;

    /// <summary>Seconds of one pass of the loop.</summary>
    public double Seconds => Beats * SecondsPerBeat;

    /// <summary>Samples of one pass at <paramref name="sampleRate"/>.</summary>
    public int SampleCount(int sampleRate) => (int)Math.Round(Seconds * sampleRate);

    /// <summary>Renders the loop into a streamed clip named after the song, its loudest sample at <see cref="Peak"/>.</summary>
    public AudioClip Render(int sampleRate) =>
        new(Name, sampleRate, SongRenderer.Render(this, sampleRate)) { Streamed = true };

    private void Check(SongPart part)
    {
        ArgumentNullException.ThrowIfNull(part, nameof(Parts));
        ArgumentNullException.ThrowIfNull(part.Instrument, nameof(Parts));
        ArgumentNullException.ThrowIfNull(part.Notes, nameof(Parts));
        var instrument = part.Instrument;
        instrument.Check(Name);
        if (part.Echo is { } echo && !(echo.DelayBeats > 0 && double.IsFinite(echo.DelayBeats) && echo.Feedback is >= 0 and < 1 && echo.Repeats is >= 1 and <= 8))
            throw new ArgumentOutOfRangeException(nameof(Parts), echo,
                $"Song '{Name}', part '{instrument.Name}': an echo needs a delay above 0 beats, feedback in 0..1 (not 1) and 1..8 repeats.");
        for (var i = 0; i < part.Notes.Count; i++)
        {
            var n = part.Notes[i];
            if (!(n.Beat >= 0 && n.Beat < Beats) || !(n.Length > 0 && double.IsFinite(n.Length))
                || n.Key is < Note.MinKey or > Note.MaxKey || !(n.Velocity is >= 0 and <= 1))
                throw new ArgumentOutOfRangeException(nameof(Parts), n,
                    $"Song '{Name}', part '{instrument.Name}', note {i} ({n}): it must start within the loop's {Beats} beats, " +
                    $"last more than 0 beats, have a key in {Note.MinKey}..{Note.MaxKey} and a velocity in 0..1.");
        }
    }
}

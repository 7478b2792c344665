namespace Kerbside.Engine;

/// <summary>
/// A sound: mono float samples in -1..1 at a sample rate. Clips are made in code (see <see cref="AudioClipSynth"/>
/// and <see cref="Song"/>); the desktop backend turns one into a device sound the first time it plays and keeps it in
/// <see cref="BackendHandle"/>, or, for a <see cref="Streamed"/> clip, feeds the device from the samples a little at a
/// time. The samples are not to be changed once the clip has played.
/// </summary>
public sealed class AudioClip
{
    public const int MinSampleRate = 1000;
    public const int MaxSampleRate = 192000;

    public AudioClip(string name, int sampleRate, float[] samples)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is < MinSampleRate or > MaxSampleRate)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate,
                $"Clip '{name}': sample rate {sampleRate} Hz is outside {MinSampleRate}..{MaxSampleRate} Hz.");
        if (samples.Length == 0)
            throw new ArgumentException($"Clip '{name}' has no samples.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public float[] Samples { get; }
    public int SampleCount => Samples.Length;

    /// <summary>
    /// Played through a stream fed from <see cref="Samples"/> while it sounds, instead of being copied whole into the
    /// device's own format (which for minutes of music is several times the clip's size). A streamed loop also wraps
    /// at the sample, with no gap at its seam. For long clips such as music; short effects play best unstreamed.
    /// </summary>
    public bool Streamed { get; init; }

    /// <summary>Seconds of one play.</summary>
    public double Length => (double)Samples.Length / SampleRate;

    /// <summary>Backend-owned device sound; the engine never touches it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Largest absolute sample (1 = full scale).</summary>
    public float Peak()
    {
        var peak = 0f;
        foreach (var s in Samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public override string ToString() => $"clip '{Name}' ({Length:0.###} s at {SampleRate} Hz)";
}

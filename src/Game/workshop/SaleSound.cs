using Kerbside.Engine;

/// <summary>The till's ring of a sale: a short synthesised "ka-ching", played by the workshop screen when a car is
/// sold, quickly or to the buyer.</summary>
public sealed class SaleSound : Component
{
    public static AudioClip Clip { get; } = AudioClipSynth.Concat("sale",
        AudioClipSynth.Noise("drawer", 0.07f, Envelope.Hit(0.07f), brightness: 0.5f, gain: 0.35f),
        AudioClipSynth.Mix("bell",
            AudioClipSynth.Tone("bell high", 1568, 0.45f, Envelope.Hit(0.45f), Waveform.Sine, 0.3f),
            AudioClipSynth.Tone("bell low", 1175, 0.45f, Envelope.Hit(0.45f), Waveform.Triangle, 0.2f)));

    /// <summary>The source the sound plays on (designer-set; the component's own object when none).</summary>
    public AudioSource? source;

    /// <summary>Sales heard so far (tests read it; the headless host plays nothing).</summary>
    public int plays;

    protected override void Awake() => source ??= GetComponent<AudioSource>();

    public void Play()
    {
        plays++;
        source?.PlayOneShot(Clip);
    }
}

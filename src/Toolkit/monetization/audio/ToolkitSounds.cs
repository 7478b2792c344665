using Kerbside.Engine;

namespace com.brindlecove.GameplayService;

/// <summary>
/// The toolkit's own sounds, synthesized once: short effects (a coin, a swipe, a stamp, an engine hum to loop) and two
/// pieces of music (a looping theme and a short jingle), and a clip table for the audio manager that uses them.
/// </summary>
public static class ToolkitSounds
{
    private static readonly Lazy<AudioClip> s_Coin = new(() => AudioClipSynth.Concat("Coin",
        AudioClipSynth.Tone("Coin-a", 988, 0.07f, Envelope.Hit(0.07f), Waveform.Square, 0.35f),
        AudioClipSynth.Tone("Coin-b", 1319, 0.25f, Envelope.Hit(0.25f), Waveform.Square, 0.35f)));

    private static readonly Lazy<AudioClip> s_Swipe = new(() =>
        AudioClipSynth.Sweep("Swipe", 300, 1200, 0.18f, new Envelope(0.01f, 0.17f, 0f, 0f), Waveform.Triangle, 0.5f));

    private static readonly Lazy<AudioClip> s_Stamp = new(() =>
        AudioClipSynth.Mix("Stamp", AudioClipSynth.Noise("Stamp-noise", 0.2f, Envelope.Hit(0.18f), 0.4f),
            AudioClipSynth.Tone("Stamp-thud", 90, 0.2f, Envelope.Hit(0.2f), Waveform.Sine, 0.7f)));

    private static readonly Lazy<AudioClip> s_Engine = new(() =>
        AudioClipSynth.Tone("EngineHum", 70, 1f, Envelope.Flat, Waveform.Saw, 0.25f));

    private static readonly Lazy<AudioClip> s_Theme = new(() => AudioClipSynth.Concat("Theme",
        Note("Theme-1", 262), Note("Theme-2", 330), Note("Theme-3", 392), Note("Theme-4", 330),
        Note("Theme-5", 294), Note("Theme-6", 349), Note("Theme-7", 440), Note("Theme-8", 349)));

    private static readonly Lazy<AudioClip> s_Jingle = new(() => AudioClipSynth.Concat("Jingle",
        Note("Jingle-1", 523, 0.12f), Note("Jingle-2", 659, 0.12f), Note("Jingle-3", 784, 0.12f), Note("Jingle-4", 1047, 0.4f)));

    public static AudioClip Coin => s_Coin.Value;
    public static AudioClip Swipe => s_Swipe.Value;
    public static AudioClip Stamp => s_Stamp.Value;
    public static AudioClip EngineHum => s_Engine.Value;
    public static AudioClip Theme => s_Theme.Value;
    public static AudioClip Jingle => s_Jingle.Value;

    /// <summary>A table of every sound: the jingle on a preloaded source, the rest on the pool.</summary>
    public static AudioClipAttribute[] Table() =>
    [
        new() { audioClip = Coin, IsSoundFX = true, volumn = 0.8f },
        new() { audioClip = Swipe, IsSoundFX = true, volumn = 0.8f },
        new() { audioClip = Stamp, IsSoundFX = true },
        new() { audioClip = EngineHum, IsSoundFX = true, volumn = 0.6f },
        new() { audioClip = Theme, IsMusic = true, volumn = 0.5f },
        new() { audioClip = Jingle, IsMusic = true, usePreloadedAudioSource = true, volumn = 0.7f },
    ];

    private static AudioClip Note(string name, float frequency, float seconds = 0.25f) =>
        AudioClipSynth.Tone(name, frequency, seconds, new Envelope(0.01f, 0.08f, 0.6f, 0.05f), Waveform.Triangle, 0.4f);
}

using Kerbside.Engine;

namespace Kerbside.Art;

/// <summary>
/// The workshop's short synthesised sounds, made once and shared: the hammer's knocks and the drill's whine (loops
/// played while the tools work), the clank of a seated engine ball and the buzz of a missed one, the click of a fitted
/// gear, the snap of a connected wire, and the chimes of a repair done.
/// </summary>
public static class WorkshopSounds
{
    private static readonly Lazy<AudioClip> s_Hammering = new(() => AudioClipSynth.Concat("hammering",
        Knock("knock 1", 0),
        AudioClipSynth.Silence("gap 1", 0.17f),
        Knock("knock 2", 1),
        AudioClipSynth.Silence("gap 2", 0.17f)));

    private static readonly Lazy<AudioClip> s_Drilling = new(() => AudioClipSynth.Mix("drilling",
        AudioClipSynth.Sweep("drill whine", 520, 610, 0.8f, Envelope.Flat, Waveform.Saw, gain: 0.12f),
        AudioClipSynth.Tone("drill body", 130, 0.8f, Envelope.Flat, Waveform.Square, gain: 0.06f),
        AudioClipSynth.Noise("drill grit", 0.8f, Envelope.Flat, brightness: 0.35f, seed: 7, gain: 0.1f)));

    private static readonly Lazy<AudioClip> s_Clank = new(() => AudioClipSynth.Mix("clank",
        AudioClipSynth.Tone("clank ring", 880, 0.35f, Envelope.Hit(0.35f), Waveform.Triangle, gain: 0.35f),
        AudioClipSynth.Tone("clank body", 233, 0.2f, Envelope.Hit(0.2f), Waveform.Square, gain: 0.18f),
        AudioClipSynth.Noise("clank hit", 0.06f, Envelope.Hit(0.06f), brightness: 0.8f, seed: 3, gain: 0.4f)));

    private static readonly Lazy<AudioClip> s_GearClick = new(() => AudioClipSynth.Concat("gear click",
        AudioClipSynth.Mix("gear seat",
            AudioClipSynth.Noise("gear snap", 0.04f, Envelope.Hit(0.04f), brightness: 0.9f, seed: 5, gain: 0.5f),
            AudioClipSynth.Tone("gear ping", 1320, 0.12f, Envelope.Hit(0.12f), Waveform.Sine, gain: 0.3f)),
        Tick("tick 1", 11), Tick("tick 2", 12), Tick("tick 3", 13)));

    private static readonly Lazy<AudioClip> s_WireConnect = new(() => AudioClipSynth.Concat("wire connect",
        AudioClipSynth.Noise("plug in", 0.03f, Envelope.Hit(0.03f), brightness: 0.7f, seed: 9, gain: 0.45f),
        AudioClipSynth.Sweep("power up", 600, 1400, 0.14f, Envelope.Hit(0.14f), Waveform.Square, gain: 0.15f)));

    private static readonly Lazy<AudioClip> s_MissBuzz = new(() => AudioClipSynth.Mix("miss buzz",
        AudioClipSynth.Tone("buzz low", 82, 0.26f, new Envelope(0.01f, 0.05f, 0.7f, 0.08f), Waveform.Square, gain: 0.22f),
        AudioClipSynth.Tone("buzz beat", 87, 0.26f, new Envelope(0.01f, 0.05f, 0.7f, 0.08f), Waveform.Saw, gain: 0.14f)));

    private static readonly Lazy<AudioClip> s_TunedUp = new(() => AudioClipSynth.Concat("tuned up",
        AudioClipSynth.Tone("tuned 1", 784, 0.09f, Envelope.Hit(0.09f), Waveform.Triangle, gain: 0.3f),
        AudioClipSynth.Tone("tuned 2", 988, 0.09f, Envelope.Hit(0.09f), Waveform.Triangle, gain: 0.3f),
        AudioClipSynth.Mix("tuned 3",
            AudioClipSynth.Tone("tuned 3 high", 1319, 0.4f, Envelope.Hit(0.4f), Waveform.Sine, gain: 0.32f),
            AudioClipSynth.Tone("tuned 3 low", 659, 0.4f, Envelope.Hit(0.4f), Waveform.Triangle, gain: 0.18f))));

    private static readonly Lazy<AudioClip> s_AlreadyTuned = new(() => AudioClipSynth.Concat("already tuned",
        AudioClipSynth.Tone("flat 1", 523, 0.12f, Envelope.Hit(0.12f), Waveform.Triangle, gain: 0.28f),
        AudioClipSynth.Tone("flat 2", 523, 0.22f, Envelope.Hit(0.22f), Waveform.Triangle, gain: 0.24f)));

    private static readonly Lazy<AudioClip> s_ValueUp = new(() => AudioClipSynth.Concat("value up",
        AudioClipSynth.Tone("value 1", 1047, 0.07f, Envelope.Hit(0.07f), Waveform.Square, gain: 0.16f),
        AudioClipSynth.Tone("value 2", 1568, 0.28f, Envelope.Hit(0.28f), Waveform.Square, gain: 0.16f)));

    /// <summary>Two hammer knocks, about half a second: loop it while the hammer works.</summary>
    public static AudioClip Hammering => s_Hammering.Value;

    /// <summary>The drill's whine, loopable.</summary>
    public static AudioClip Drilling => s_Drilling.Value;

    /// <summary>An engine ball seating.</summary>
    public static AudioClip Clank => s_Clank.Value;

    /// <summary>A gear locking onto its axle, then a ratchet as it starts turning.</summary>
    public static AudioClip GearClick => s_GearClick.Value;

    /// <summary>A low buzz: an engine ball stopped outside its window.</summary>
    public static AudioClip MissBuzz => s_MissBuzz.Value;

    /// <summary>A rising three-note chime: a performance puzzle solved and the car tuned up.</summary>
    public static AudioClip TunedUp => s_TunedUp.Value;

    /// <summary>Two level notes: a puzzle solved on a car that was already at full performance.</summary>
    public static AudioClip AlreadyTuned => s_AlreadyTuned.Value;

    /// <summary>A bright two-note ding: a repair has added to a car's value.</summary>
    public static AudioClip ValueUp => s_ValueUp.Value;

    /// <summary>A wire plugged into its socket.</summary>
    public static AudioClip WireConnect => s_WireConnect.Value;

    private static AudioClip Knock(string name, int seed) => AudioClipSynth.Mix(name,
        AudioClipSynth.Noise(name + " thud", 0.08f, Envelope.Hit(0.08f), brightness: 0.25f, seed: seed + 20, gain: 0.6f),
        AudioClipSynth.Tone(name + " ring", 1750, 0.08f, Envelope.Hit(0.08f), Waveform.Triangle, gain: 0.12f));

    private static AudioClip Tick(string name, int seed) => AudioClipSynth.Concat(name,
        AudioClipSynth.Silence(name + " wait", 0.06f),
        AudioClipSynth.Noise(name + " click", 0.015f, Envelope.Hit(0.015f), brightness: 1f, seed: seed, gain: 0.3f));
}

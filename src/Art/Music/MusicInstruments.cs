/*
 * Holds the fixed sound settings for the pitched and drum voices, with no notes or timing of its
 * own. FrontSong pairs seven of them with the note lists SongWriter fills, one instrument to a
 * SongPart. The instances are static and shared, so a changed value alters every song that plays
 * that instrument.
 */
using Kerbside.Engine;

namespace Kerbside.Art;

/// <summary>The instruments the game's music is played on: a round bass, chords and a lead, a soft pad, and a small kit.</summary>
internal static class MusicInstruments
{
    /// <summary>
    /// BassBar writes notes that do not overlap, so this gain serves one note at a time.
    /// </summary>
    public static readonly Instrument Bass = new("bass")
    {
        Wave = Waveform.Triangle,
        Envelope = new(0.005f, 0.25f, 0.45f, 0.06f),
        Gain = 0.5f,
        Brightness = 0.5f,
    };

    /// <summary>
    /// Triad adds three notes at once, so the gains sum to 3 × 0.09 = 0.27 per chord.
    /// </summary>
    public static readonly Instrument Keys = new("keys")
    {
        Wave = Waveform.Square,
        Envelope = new(0.004f, 0.12f, 0.35f, 0.08f),
        Gain = 0.09f,
        DetuneCents = 8,
        Brightness = 0.22f,
    };

    /// <summary>
    /// Doubles the keys' triads at the same pitches, held for the whole bar.
    /// </summary>
    public static readonly Instrument Pad = new("pad")
    {
        Wave = Waveform.Saw,
        Envelope = new(0.35f, 0.4f, 0.8f, 0.6f),
        Gain = 0.06f,
        DetuneCents = 12,
        Brightness = 0.1f,
    };

    /// <summary>
    /// The tune is a single line, so its gain can exceed that of the chord voices.
    /// </summary>
    public static readonly Instrument Lead = new("lead")
    {
        Wave = Waveform.Square,
        Envelope = new(0.01f, 0.18f, 0.6f, 0.12f),
        Gain = 0.13f,
        DetuneCents = 5,
        Brightness = 0.3f,
    };

    /// <summary>A bell-like pluck (the workshop's tune).</summary>
    public static readonly Instrument Bell = new("bell")
    {
        Wave = Waveform.Sine,
        Envelope = new(0.003f, 0.5f, 0.15f, 0.2f),
        Gain = 0.25f,
        DetuneCents = 3,
    };

    /// <summary>A soft electric piano for the workshop's chords.</summary>
    public static readonly Instrument Piano = new("piano")
    {
        Wave = Waveform.Triangle,
        Envelope = new(0.006f, 0.6f, 0.3f, 0.25f),
        Gain = 0.12f,
        DetuneCents = 4,
        Brightness = 0.45f,
    };

    /// <summary>
    /// SongWriter gives each kick key 36 and varies only the velocity.
    /// </summary>
    public static readonly Instrument Kick = new("kick")
    {
        Wave = Waveform.Sine,
        Envelope = Envelope.Hit(0.22f),
        Gain = 0.75f,
        PitchDrop = 24,
        DropSeconds = 0.03f,
    };

    /// <summary>
    /// A fill strikes every quarter beat, 0.125 s at 120 beats a minute, so a longer hit blurs its
    /// eight strokes together.
    /// </summary>
    public static readonly Instrument Snare = new("snare")
    {
        Wave = Waveform.Triangle,
        Envelope = Envelope.Hit(0.14f),
        Gain = 0.3f,
        Noise = 0.75f,
        Brightness = 0.55f,
    };

    /// <summary>
    /// Full sections play it every half beat, 0.25 s at 120 beats a minute.
    /// </summary>
    public static readonly Instrument Hat = new("hat")
    {
        Wave = Waveform.Sine,
        Envelope = Envelope.Hit(0.035f),
        Gain = 0.09f,
        Noise = 1f,
    };

    /// <summary>A soft shaker (the workshop's hat).</summary>
    public static readonly Instrument Shaker = new("shaker")
    {
        Wave = Waveform.Sine,
        Envelope = new(0.012f, 0.05f, 0f, 0f),
        Gain = 0.06f,
        Noise = 1f,
        Brightness = 0.7f,
    };
}

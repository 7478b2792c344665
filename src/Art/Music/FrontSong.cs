using Kerbside.Engine;
using static Kerbside.Art.Texture;

namespace Kerbside.Art;

/// <summary>
/// The front's music: a bright, bouncy loop in F major at 120 beats a minute, 96 bars (3 min 12 s). It starts and ends
/// light (bass, chords on the half bar, a soft beat), so the end leads into the start; in between, two verses, choruses
/// and a bridge with the tune on a square lead with an echo, chords on the off-beats and a full kit.
/// </summary>
public static class FrontSong
{
    public const string Name = "front music";

    private static readonly int[] Verse = [0, 5, 3, 4, 0, 5, 3, 4];
    private static readonly int[] Chorus = [3, 4, 2, 5, 3, 4, 0, 0];
    private static readonly int[] Bridge = [5, 3, 0, 4, 5, 3, 1, 4];

    public static Song Build()
    {
        var w = new SongWriter(tonic: 41, seed: 7);
        Section[] sections =
        [
            new(Verse, Light),
            new(Verse, Full, Tune: 1),
            new(Chorus, Full, Tune: 2, Pad: true),
            new(Verse, Full, Tune: 1),
            new(Chorus, Full, Tune: 2, Pad: true),
            new(Bridge, Full, Tune: 3, Pad: true),
            new(Verse, Breakdown, Tune: 4),
            new(Chorus, Full, Tune: 2, Pad: true),
            new(Chorus, Full, Tune: 2, Pad: true, TuneOctave: 1),
            new(Bridge, Full, Tune: 3, Pad: true),
            new(Verse, Full, Tune: 1),
            new(Verse, Light, Pad: true),
        ];
        foreach (var s in sections) w.Write(s);
        return new Song(Name, 120, w.Beats,
        [
            new SongPart(MusicInstruments.Bass, w.Bass),
            new SongPart(MusicInstruments.Keys, w.Chords),
            new SongPart(MusicInstruments.Pad, w.Pad),
            new SongPart(MusicInstruments.Lead, w.Lead) { Echo = new Echo(0.75, 0.35f) },
            new SongPart(MusicInstruments.Kick, w.Kick),
            new SongPart(MusicInstruments.Snare, w.Snare),
            new SongPart(MusicInstruments.Hat, w.Hat),
        ], seed: 7);
    }
}

using Kerbside.Engine;
using static Kerbside.Art.Texture;

namespace Kerbside.Art;

/// <summary>
/// The workshop's music: an easy, sunny loop in G major at 104 beats a minute, 80 bars (3 min 5 s) to work to. A bell
/// carries the tune over a soft electric piano, a round bass and a kit with a shaker for its hat; it too starts and
/// ends light.
/// </summary>
public static class WorkshopSong
{
    public const string Name = "workshop music";

    private static readonly int[] Verse = [0, 3, 5, 4, 0, 3, 1, 4];
    private static readonly int[] Chorus = [3, 0, 4, 5, 3, 0, 1, 4];
    private static readonly int[] Bridge = [5, 2, 3, 0, 5, 2, 3, 4];

    public static Song Build()
    {
        var w = new SongWriter(tonic: 43, seed: 11);
        Section[] sections =
        [
            new(Verse, Light),
            new(Verse, Full, Tune: 1),
            new(Chorus, Full, Tune: 2, Pad: true),
            new(Verse, Full, Tune: 1),
            new(Bridge, Breakdown, Tune: 3, Pad: true),
            new(Chorus, Full, Tune: 2, Pad: true),
            new(Verse, Full, Tune: 4),
            new(Chorus, Full, Tune: 2, Pad: true, TuneOctave: 1),
            new(Verse, Full, Tune: 1),
            new(Verse, Light, Pad: true),
        ];
        foreach (var s in sections) w.Write(s);
        return new Song(Name, 104, w.Beats,
        [
            new SongPart(MusicInstruments.Bass, w.Bass),
            new SongPart(MusicInstruments.Piano, w.Chords),
            new SongPart(MusicInstruments.Pad, w.Pad),
            new SongPart(MusicInstruments.Bell, w.Lead) { Echo = new Echo(1.5, 0.3f) },
            new SongPart(MusicInstruments.Kick, w.Kick),
            new SongPart(MusicInstruments.Snare, w.Snare),
            new SongPart(MusicInstruments.Shaker, w.Hat),
        ], seed: 11);
    }
}

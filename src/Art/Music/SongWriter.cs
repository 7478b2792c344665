using Kerbside.Engine;

namespace Kerbside.Art;

/// <summary>How busy a section of a song is.</summary>
internal enum Texture
{
    /// <summary>Bass, chords on the half bar and light drums: the start and the end of a loop, which meet at its seam.</summary>
    Light,

    /// <summary>Everything: bass, chords on the off-beats, full drums, the tune.</summary>
    Full,

    /// <summary>Chords and the tune over a kick on the beat; no bass.</summary>
    Breakdown,
}

/// <summary>
/// Eight bars of a song: a chord a bar (degrees of the major scale, 0 the home chord), how busy it is, and which tune
/// the lead plays over it (none for 0). The same tune number over the same chords is the same tune.
/// </summary>
internal sealed record Section(int[] Chords, Texture Texture, int Tune = 0, bool Pad = false, int TuneOctave = 0);

/// <summary>
/// Writes the notes of a cheerful loop in a major key, section by section: a bass line on each chord's root, chords,
/// a lead tune grown from a short seeded motif that follows the harmony, and drums; the last bar of a busy section
/// ends on a snare fill. Everything comes from the sections and the seed, so the same arguments write the same song.
/// </summary>
internal sealed class SongWriter
{
    public const int BeatsPerBar = 4;
    public const int BarsPerSection = 8;

    private static readonly int[] s_Major = [0, 2, 4, 5, 7, 9, 11];

    // Rhythms of a two-bar motif in eighths; a negative length is a rest.
    private static readonly int[][] s_Rhythms =
    [
        [2, 1, 1, 2, 2, 2, 1, 1, 4],
        [1, 1, 2, 1, 1, 2, 2, 2, -1, 3],
        [3, 1, 2, 2, 3, 1, 4],
        [2, 2, 1, 1, 2, 1, 1, 2, 4],
        [-1, 1, 1, 1, 2, 2, -1, 1, 1, 1, 4],
    ];

    private readonly int m_Tonic;
    private readonly int m_Seed;
    private readonly Dictionary<int, (int[] Rhythm, int[] Steps)> m_Motifs = new();

    /// <param name="tonic">The key number of the home note in the bass's octave (36 to 47).</param>
    public SongWriter(int tonic, int seed)
    {
        m_Tonic = tonic;
        m_Seed = seed;
    }

    public List<Note> Bass { get; } = new();
    public List<Note> Chords { get; } = new();
    public List<Note> Pad { get; } = new();
    public List<Note> Lead { get; } = new();
    public List<Note> Kick { get; } = new();
    public List<Note> Snare { get; } = new();
    public List<Note> Hat { get; } = new();

    /// <summary>Beats written so far: the song's length once every section is in.</summary>
    public int Beats { get; private set; }

    /// <summary>The key number of a degree of the scale (any whole number: 7 is the home note an octave up), counted from
    /// the tonic <paramref name="octaves"/> octaves up.</summary>
    public int Key(int degree, int octaves = 0)
    {
        var octave = (int)Math.Floor(degree / 7.0);
        return m_Tonic + 12 * (octaves + octave) + s_Major[degree - 7 * octave];
    }

    public void Write(Section section)
    {
        if (section.Chords.Length != BarsPerSection)
            throw new ArgumentException($"A section has {BarsPerSection} chords, one a bar; this one has {section.Chords.Length}.", nameof(section));
        for (var bar = 0; bar < BarsPerSection; bar++)
        {
            var at = Beats + bar * BeatsPerBar;
            var chord = section.Chords[bar];
            var next = bar + 1 < BarsPerSection ? section.Chords[bar + 1] : 0;
            var last = bar == BarsPerSection - 1;
            if (section.Texture != Texture.Breakdown) BassBar(at, chord, next, section.Texture == Texture.Light);
            ChordBar(at, chord, section.Texture != Texture.Full);
            if (section.Pad) Pad.AddRange(Triad(at, BeatsPerBar, chord, 2, 0.7f));
            DrumBar(at, section.Texture, fill: last && section.Texture == Texture.Full);
        }
        if (section.Tune > 0) TuneOver(Beats, section.Chords, section.Tune, section.TuneOctave);
        Beats += BarsPerSection * BeatsPerBar;
    }

    private void BassBar(int at, int chord, int next, bool light)
    {
        var root = Key(chord);
        if (light)
        {
            Bass.Add(new Note(at, 2, root, 0.9f));
            Bass.Add(new Note(at + 2, 2, root, 0.8f));
            return;
        }
        var fifth = Key(chord + 4);
        Bass.Add(new Note(at, 0.9, root, 1f));
        Bass.Add(new Note(at + 1.5, 0.4, root, 0.7f));
        Bass.Add(new Note(at + 2, 0.9, fifth, 0.85f));
        Bass.Add(new Note(at + 3, 0.4, root + 12, 0.75f));
        // A step towards the next chord's root leads the ear on.
        var approach = Key(next) + (Key(next) > root ? -1 : 1) * (next == chord ? 0 : 1);
        Bass.Add(new Note(at + 3.5, 0.4, next == chord ? fifth : approach, 0.7f));
    }

    private void ChordBar(int at, int chord, bool sustained)
    {
        if (sustained)
        {
            // Held to the next chord, so that the release of one overlaps the start of the next.
            Chords.AddRange(Triad(at, 2, chord, 2, 0.8f));
            Chords.AddRange(Triad(at + 2, 2, chord, 2, 0.7f));
            return;
        }
        for (var beat = 0; beat < BeatsPerBar; beat++)
            Chords.AddRange(Triad(at + beat + 0.5, 0.3, chord, 2, beat % 2 == 1 ? 0.9f : 0.75f));
    }

    // The chord's three notes, its root near the middle of the keyboard.
    private IEnumerable<Note> Triad(double at, double length, int chord, int octaves, float velocity)
    {
        var lift = chord >= 4 ? -7 : 0;
        for (var i = 0; i < 3; i++) yield return new Note(at, length, Key(chord + lift + 2 * i, octaves), velocity);
    }

    private void DrumBar(int at, Texture texture, bool fill)
    {
        switch (texture)
        {
            case Texture.Light:
                Kick.Add(new Note(at, 0.25, 36, 0.75f));
                Kick.Add(new Note(at + 2, 0.25, 36, 0.65f));
                for (var beat = 0; beat < BeatsPerBar; beat++) Hat.Add(new Note(at + beat + 0.5, 0.1, 84, 0.6f));
                Snare.Add(new Note(at + 3, 0.2, 55, 0.35f));
                break;
            case Texture.Breakdown:
                for (var beat = 0; beat < BeatsPerBar; beat++) Kick.Add(new Note(at + beat, 0.25, 36, 0.7f));
                for (var beat = 0; beat < BeatsPerBar; beat++) Hat.Add(new Note(at + beat + 0.5, 0.1, 84, 0.5f));
                break;
            default:
                Kick.Add(new Note(at, 0.25, 36, 1f));
                Kick.Add(new Note(at + 2, 0.25, 36, 0.9f));
                Kick.Add(new Note(at + 2.5, 0.25, 36, 0.6f));
                Snare.Add(new Note(at + 1, 0.2, 55, 0.9f));
                for (var eighth = 0; eighth < 2 * BeatsPerBar; eighth++)
                    Hat.Add(new Note(at + eighth * 0.5, 0.1, 84, eighth % 2 == 1 ? 0.8f : 0.5f));
                if (fill)
                    for (var i = 0; i < 8; i++) Snare.Add(new Note(at + 2 + i * 0.25, 0.15, 55, 0.45f + i * 0.07f));
                else Snare.Add(new Note(at + 3, 0.2, 55, 0.9f));
                break;
        }
    }

    // Eight bars of tune: a two-bar motif, the same again over the next two chords, once more, and an ending that
    // comes to rest on a note of the last chord.
    private void TuneOver(int at, int[] chords, int tune, int octaves)
    {
        var (rhythm, steps) = Motif(tune);
        for (var pair = 0; pair < BarsPerSection / 2; pair++)
        {
            var start = at + pair * 2 * BeatsPerBar;
            var closing = pair == BarsPerSection / 2 - 1;
            var degree = NearestChordTone(chords[2 * pair], 7);
            var slot = 0;
            for (var i = 0; i < rhythm.Length; i++)
            {
                var length = Math.Abs(rhythm[i]);
                var bar = 2 * pair + slot / 8;
                if (rhythm[i] > 0)
                {
                    if (i > 0) degree += steps[i];
                    // Notes on a bar's first beat, and the closing note, land on the chord.
                    if (slot % 8 == 0 || (closing && i == rhythm.Length - 1))
                        degree = NearestChordTone(closing && i == rhythm.Length - 1 ? chords[^1] : chords[bar], degree);
                    degree = Math.Clamp(degree, 4, 13);
                    var velocity = slot % 4 == 0 ? 0.95f : 0.8f;
                    Lead.Add(new Note(start + slot * 0.5, length * 0.5 * 0.9, Key(degree, 2 + octaves), velocity));
                }
                slot += length;
            }
        }
    }

    private (int[] Rhythm, int[] Steps) Motif(int tune)
    {
        if (m_Motifs.TryGetValue(tune, out var motif)) return motif;
        var rng = new SeededRandom(m_Seed * 31 + tune);
        var rhythm = s_Rhythms[(int)(rng.NextFloat() * s_Rhythms.Length)];
        var steps = new int[rhythm.Length];
        for (var i = 1; i < steps.Length; i++)
        {
            // Mostly steps of the scale, sometimes a leap of a third, rarely a repeat.
            var r = rng.NextFloat();
            var size = r < 0.6f ? 1 : r < 0.9f ? 2 : 0;
            steps[i] = rng.NextFloat() < 0.5f ? size : -size;
        }
        m_Motifs[tune] = motif = (rhythm, steps);
        return motif;
    }

    // The degree of the chord's root, third or fifth (in any octave) nearest to the one given.
    private static int NearestChordTone(int chord, int near)
    {
        var best = near;
        var distance = int.MaxValue;
        for (var octave = -2; octave <= 2; octave++)
            for (var i = 0; i < 3; i++)
            {
                var d = chord + 2 * i + 7 * octave;
                if (Math.Abs(d - near) < distance)
                {
                    distance = Math.Abs(d - near);
                    best = d;
                }
            }
        return best;
    }
}

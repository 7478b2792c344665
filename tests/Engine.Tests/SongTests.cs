/*
 * Tests that songs given as parts and notes render to seamless loops, scaled to a set peak and
 * repeatable for a seed, and that bad input is refused. Songs are rendered at a low sample rate
 * and their samples compared directly. Errors come at two moments: the Song constructor rejects
 * bad tempos, notes and instruments, while a key too high for the sample rate is found only in
 * Render, where the rate is known.
 */
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

public class SongRenderTests
{
    /// <summary>
    /// Keeps the arrays small: four beats at tempo 120 last 2 s, which is 16000 samples.
    /// </summary>
    private const int Rate = 8000;

    /// <summary>
    /// Must stay above Plain, which is built from it: static fields are initialised in the order
    /// they are written, and Plain would otherwise receive null.
    /// </summary>
    private static readonly Instrument Organ = new("organ")
    {
        Wave = Waveform.Sine,
        Envelope = new(0.02f, 0.1f, 0.6f, 0.2f),
        Gain = 0.5f,
    };

    private static readonly Instrument Kick = new("kick")
    {
        Wave = Waveform.Sine,
        Envelope = Envelope.Hit(0.3f),
        Gain = 0.8f,
        PitchDrop = 24,
        DropSeconds = 0.03f,
    };

    /// <summary>
    /// Has noise mixed in, which makes it the instrument for the test that compares seeds.
    /// </summary>
    private static readonly Instrument Buzz = new("buzz")
    {
        Wave = Waveform.Saw,
        Envelope = new(0.01f, 0.05f, 0.7f, 0.1f),
        Noise = 0.3f,
        DetuneCents = 10,
        Brightness = 0.4f,
    };

    // Parts whose sound runs past the end of a 4-beat loop: a held note across the end, an echo whose repeats fall
    // after it, and a struck note on the last half beat.
    public static TheoryData<string, SongPart> PastTheEnd => new()
    {
        { "held note", new SongPart(Organ, [new Note(3, 2, 69)]) },
        { "echo", new SongPart(Buzz, [new Note(3, 0.5, 57)]) { Echo = new Echo(1, 0.5f, 2) } },
        { "struck note", new SongPart(Kick, [new Note(3.5, 0.25, 36)]) },
    };

    [Theory]
    [MemberData(nameof(PastTheEnd))]
    public void Sound_past_the_end_goes_on_at_the_start_as_it_would_on_the_next_pass(string what, SongPart part)
    {
        // The same part in a loop twice as long, where nothing reaches its end: folding its second half onto its first
        // is what playing the short loop round and round sounds like.
        var loop = new Song("loop", 120, 4, [part]).Render(Rate).Samples;
        var open = new Song("open", 120, 8, [part]).Render(Rate).Samples;
        // The folding below pairs sample i with sample i + loop.Length, so the longer render has
        // to be exactly twice as long.
        Assert.Equal(2 * loop.Length, open.Length);
        // Guards the test itself: a part that fell silent before beat 4 would pass the comparison
        // without any sound wrapping round.
        Assert.True(open.Skip(loop.Length).Any(s => Math.Abs(s) > 0.01f), $"{what}: the sound should reach past beat 4");

        for (var i = 0; i < loop.Length; i++)
        {
            // With 16000 samples in the loop, sample 0 must equal sample 0 plus sample 16000 of
            // the long render, the tail that spills over beat 4.
            var folded = open[i] + open[i + loop.Length];
            Assert.True(Math.Abs(loop[i] - folded) < 1e-5f, $"{what}: sample {i} is {loop[i]}, not {folded}");
        }
    }

    [Fact]
    public void A_note_held_across_the_seam_has_no_jump_or_dip_there()
    {
        // Starts at beat 2 and lasts four beats, so it crosses the end at beat 4 and goes on to
        // beat 2 of the next pass. The seam falls in the middle of the held note.
        var loop = new Song("drone", 120, 4, [new SongPart(Organ, [new Note(2, 4, 57)])]).Render(Rate).Samples;
        var steps = Enumerable.Range(1, loop.Length - 1).Select(i => Math.Abs(loop[i] - loop[i - 1])).ToArray();
        // A waveform moves from sample to sample anyway, so the step across the seam is measured
        // against the largest step found inside the loop.
        Assert.True(Math.Abs(loop[0] - loop[^1]) <= steps.Max(), "the step from the last sample to the first is larger than any other");
        // Compares the loudness of the 400 samples (50 ms) on either side of the seam. A dip or a
        // doubled note could pass the step check but would move this ratio away from 1.
        var before = Rms(loop, loop.Length - Rate / 20, Rate / 20);
        var after = Rms(loop, 0, Rate / 20);
        Assert.InRange(after / before, 0.9, 1.1);
    }

    [Fact]
    public void The_loudest_sample_is_the_songs_peak_however_many_notes_pile_up()
    {
        // Twelve loud notes at once add up to several times full scale before the loop is scaled.
        var chord = Enumerable.Range(0, 12).Select(k => new Note(0, 1, 60 + k)).ToArray();
        var part = new SongPart(Organ with { Gain = 1 }, chord);
        // Two different peaks show that the level follows the song's setting and is not a fixed
        // ceiling.
        foreach (var peak in new[] { 0.8f, 0.5f })
        {
            var samples = new Song("stack", 120, 4, [part]) { Peak = peak }.Render(Rate).Samples;
            Assert.Equal(peak, samples.Max(Math.Abs), 4);
        }
        // Without notes the largest sample is 0, so there is nothing to scale by; the result must
        // be silence and not NaN.
        Assert.All(new Song("silent", 120, 4, [new SongPart(Organ, [])]).Render(Rate).Samples, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_song_renders_the_same_samples_every_time_and_a_streamed_clip_of_its_length()
    {
        SongPart[] parts = [new SongPart(Buzz, [new Note(0, 1, 45), new Note(1, 1, 52)]), new SongPart(Kick, [new Note(0, 0.25, 36)])];
        var first = new Song("noisy", 100, 4, parts, seed: 3).Render(Rate);
        var again = new Song("noisy", 100, 4, parts, seed: 3).Render(Rate);
        // Same notes, different seed: this shows that the match above comes from the seed and not
        // from the seed being ignored.
        var other = new Song("noisy", 100, 4, parts, seed: 4).Render(Rate);
        Assert.Equal(first.Samples, again.Samples);
        Assert.NotEqual(first.Samples, other.Samples);
        Assert.True(first.Streamed);
        Assert.Equal("noisy", first.Name);
        // Four beats at 100 beats a minute take 4 × 60 / 100 = 2.4 s.
        Assert.Equal(2.4, first.Length, 3);
    }

    private static readonly SongPart Plain = new(Organ, [new Note(0, 1, 60)]);

    /// <summary>
    /// Each row holds a function, so the faulty song is built inside the test, where the exception
    /// is expected, and not while the rows are listed. Notes are numbered from 0 in the messages,
    /// and a note may sound past the end but must start before it: beat 4 of a 4-beat song is
    /// refused.
    /// </summary>
    public static TheoryData<string, Func<Song>, string> Bad => new()
    {
        { "tempo", () => new Song("s", 10, 4, [Plain]), "tempo 10" },
        { "no beats", () => new Song("s", 120, 0, [Plain]), "0 beats" },
        { "too long", () => new Song("s", 60, 601, [Plain]), "601 beats" },
        { "note after the end", () => new Song("s", 120, 4, [new SongPart(Organ, [new Note(4, 1, 60)])]), "note 0" },
        { "no length", () => new Song("s", 120, 4, [new SongPart(Organ, [new Note(0, 0, 60)])]), "note 0" },
        { "key", () => new Song("s", 120, 4, [new SongPart(Organ, [new Note(0, 1, 60), new Note(1, 1, 128)])]), "note 1" },
        { "velocity", () => new Song("s", 120, 4, [new SongPart(Organ, [new Note(0, 1, 60, 1.5f)])]), "velocity" },
        { "gain", () => new Song("s", 120, 4, [new SongPart(Organ with { Gain = 2 }, [])]), "gain 2" },
        { "silent hit", () => new Song("s", 120, 4, [new SongPart(Organ with { Envelope = new(0, 0, 0, 0.1f) }, [])]), "silent" },
        { "echo", () => new Song("s", 120, 4, [Plain with { Echo = new Echo(1, 1f) }]), "echo" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_song_that_cannot_be_played_is_refused_naming_what_is_wrong(string what, Func<Song> make, string named)
    {
        // Accepts types derived from ArgumentException too, so out-of-range errors count.
        var e = Assert.ThrowsAny<ArgumentException>(make);
        Assert.True(e.Message.Contains(named) && e.Message.Contains("'s"), $"{what}: {e.Message}");
    }

    [Fact]
    public void A_note_too_high_for_the_sample_rate_is_refused_at_render()
    {
        // Building the song succeeds. In MIDI numbering key 108 is about 4186 Hz, above the 4000
        // Hz limit of 8000 samples a second, so only the render at that rate fails.
        var song = new Song("whistle", 120, 4, [new SongPart(Buzz, [new Note(0, 1, 108)])]);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => song.Render(Rate));
        Assert.Contains("key 108", e.Message);
        // The same song renders at 48000, which shows that the refusal depends on the rate and
        // that the failed attempt did not spoil the song.
        Assert.Equal(song.SampleCount(48000), song.Render(48000).SampleCount);
    }

    /// <summary>
    /// Root mean square of count samples starting at from. The range must lie inside the array, and
    /// count must be above zero because Average throws on an empty sequence. Squaring is done in
    /// double to limit rounding.
    /// </summary>
    private static double Rms(float[] s, int from, int count) =>
        Math.Sqrt(Enumerable.Range(from, count).Average(i => (double)s[i] * s[i]));
}

using Kerbside.Art;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>The game's two music loops as they are rendered for play.</summary>
public sealed class SoundtrackTests
{
    public static TheoryData<string, Func<Song>> Songs => new()
    {
        { FrontSong.Name, FrontSong.Build },
        { WorkshopSong.Name, WorkshopSong.Build },
    };

    [Theory]
    [MemberData(nameof(Songs))]
    public void Each_loop_lasts_a_few_minutes_stays_under_full_scale_and_meets_its_start_smoothly(string name, Func<Song> build)
    {
        Song song = build();
        float[] s = song.Render(Soundtrack.SampleRate).Samples;
        int rate = Soundtrack.SampleRate;

        Assert.InRange(s.Length / (double)rate, 150, 240);
        float peak = s.Max(Math.Abs);
        Assert.True(peak <= 0.8f + 1e-4f, $"{name}: the loudest sample is {peak}");
        Assert.InRange(Rms(s, 0, s.Length), 0.05, 0.3);

        // The last sample steps into the first no further than the ordinary steps of the music around the seam do.
        float[] around = [.. s[^rate..], .. s[..rate]];
        float[] steps = [.. Enumerable.Range(1, around.Length - 1).Select(i => Math.Abs(around[i] - around[i - 1])).Order()];
        float seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= steps[(int)(steps.Length * 0.99)], $"{name}: the seam steps {seam}");

        // Nor does the music fall silent or burst in there: the loudness of the bar before the seam and of the bar after.
        int bar = (int)(4 * song.SecondsPerBeat * rate);
        double before = Rms(s, s.Length - bar, bar), after = Rms(s, 0, bar);
        Assert.InRange(after / before, 0.6, 1.6);
    }

    private static double Rms(float[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / count);
    }
}

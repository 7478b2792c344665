using Kerbside.Engine;
using Kerbside.Engine.Desktop;

namespace Kerbside.Desktop.Tests;

/// <summary>What a streamed clip hands its device stream, buffer by buffer (no sound device needed).</summary>
public sealed class StreamFeedTests
{
    // A clip of 5 distinct samples, so a skipped, doubled or zeroed one shows.
    private static readonly AudioClip Five = new("five", 8000, [0.1f, 0.2f, 0.3f, 0.4f, 0.5f]);

    private static float[] Buffers(StreamFeed feed, int count, int size)
    {
        var all = new float[count * size];
        for (var i = 0; i < count; i++) feed.Fill(all.AsSpan(i * size, size));
        return all;
    }

    // Buffer sizes shorter than the clip, as long, longer, and more than twice as long.
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(12)]
    public void A_loop_runs_on_sample_after_sample_across_its_seam_and_the_buffers_edges(int size)
    {
        var feed = new StreamFeed(Five, loop: true);
        var played = Buffers(feed, 7, size);
        for (var i = 0; i < played.Length; i++) Assert.Equal(Five.Samples[i % 5], played[i]);
        Assert.False(feed.Ended);
    }

    [Fact]
    public void A_clip_that_does_not_loop_plays_once_then_silence_and_has_ended_after_one_more_buffer()
    {
        var feed = new StreamFeed(Five, loop: false);
        var buffer = new float[4];
        Assert.Equal(4, feed.Fill(buffer));
        Assert.Equal(1, feed.Fill(buffer));           // the last sample, then silence
        Assert.Equal([0.5f, 0, 0, 0], buffer);
        Assert.False(feed.Ended);                     // the buffer with the last sample is still to be played
        Assert.Equal(0, feed.Fill(buffer));
        Assert.False(feed.Ended);
        Assert.Equal(0, feed.Fill(buffer));
        Assert.True(feed.Ended);
        Assert.All(buffer, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_loop_switched_off_finishes_its_pass_and_switched_on_again_goes_round()
    {
        var feed = new StreamFeed(Five, loop: true);
        var buffer = new float[4];
        feed.Fill(buffer);
        feed.Fill(buffer);                            // 0.5, 0.1, 0.2, 0.3: round once
        feed.Loop = false;
        Assert.Equal(2, feed.Fill(buffer));
        Assert.Equal([0.4f, 0.5f, 0, 0], buffer);
        Assert.Equal(0, feed.Fill(buffer));
        feed.Loop = true;
        Assert.Equal(4, feed.Fill(buffer));
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f], buffer);
        Assert.False(feed.Ended);
    }
}

/*
 * Checks video playback against the host's game clock, without a real display or real waiting.
 * VideoFixture builds one player on a headless host and records, from its events, the frame of
 * each loop point and the number of preparations. Tests start the player, advance time with
 * StepFrames or Tick, then read the player's state and those records. Unless a test changes Step,
 * 60 host frames make one second, so a pass of the default clip ends after 60 frames. The logging
 * test builds its own host because it needs two players side by side.
 */
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

public sealed class VideoFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly GameObject Screen;
    public readonly VideoPlayer Player;
    /// <summary>
    /// Holds one host frame number per loop point, so several passes finished in one tick add the
    /// same number several times.
    /// </summary>
    public readonly List<long> LoopFrames = new();
    public int PreparedCount;

    /// <summary>1 s, red fading to blue, 10 pictures a second.</summary>
    public static VideoClip Fade(double length = 1.0) =>
        VideoClip.Solid("ad", length, t => Color.Lerp(new Color(1, 0, 0), new Color(0, 0, 1), (float)(t / length)), frameRate: 10);

    /// <summary>
    /// The handlers are attached before a test can call Play, which matters because Play can raise
    /// Prepared within the call itself.
    /// </summary>
    public VideoFixture(bool looping, VideoClip? clip = null)
    {
        Screen = new GameObject("AdScreen", Host.Engine);
        Player = Screen.AddComponent<VideoPlayer>(p =>
        {
            p.Clip = clip ?? Fade();
            p.IsLooping = looping;
        });
        Player.LoopPointReached += _ => LoopFrames.Add(Host.Frame);
        Player.Prepared += _ => PreparedCount++;
    }

    public void Dispose() => Host.Dispose();
}

public class VideoPlayerTests
{
    /// <summary>
    /// 210 frames are 3.5 s. A looping one-second clip ends passes at frames 60, 120 and 180 and is
    /// then 30 frames, or 0.5 s, into the fourth. Without looping it ends once at frame 60 and
    /// rests at 1.0.
    /// </summary>
    [Theory]
    [InlineData(true, 210, new long[] { 60, 120, 180 }, true)]
    [InlineData(false, 210, new long[] { 60 }, false)]
    public void The_loop_point_fires_at_the_end_of_every_pass_on_the_game_clock(bool looping, int frames,
        long[] expectedFrames, bool stillPlaying)
    {
        using var f = new VideoFixture(looping);
        f.Player.Play();
        f.Host.StepFrames(frames);
        Assert.Equal(expectedFrames, f.LoopFrames);
        Assert.Equal(stillPlaying, f.Player.IsPlaying);
        Assert.Equal(looping ? 30 / 60.0 : 1.0, f.Player.Time, 4);
    }

    [Fact]
    public void A_finished_clip_plays_again_from_the_start()
    {
        using var f = new VideoFixture(looping: false);
        f.Player.Play();
        f.Host.StepFrames(70);
        // Compared without a tolerance: the ten frames after the end must leave the time exactly
        // at the clip's length.
        Assert.Equal(1.0, f.Player.Time);
        f.Player.Play();
        Assert.Equal(0, f.Player.Time);
        f.Host.StepFrames(60);
        // The second pass starts at frame 70, after the idle frames, so it ends at 70 + 60 = 130.
        Assert.Equal(new long[] { 60, 130 }, f.LoopFrames);
    }

    [Fact]
    public void A_frame_longer_than_the_clip_reports_every_pass_it_finished()
    {
        // One 0.1 s tick covers three passes of 0.03 s, 0.09 s in total, and the remaining 0.01 s
        // is carried into the fourth. Rounding the time to zero at a loop point would lose that
        // remainder.
        using var f = new VideoFixture(looping: true, VideoClip.Solid("blink", 0.03, _ => Color.White));
        f.Host.Step = 0.1;
        f.Player.Play();
        f.Host.Tick();
        Assert.Equal(3, f.LoopFrames.Count);
        Assert.Equal(0.01, f.Player.Time, 6);
    }

    [Fact]
    public void A_loop_point_handler_that_stops_the_player_ends_the_looping()
    {
        using var f = new VideoFixture(looping: true);
        // This runs beside the fixture's recording handler, so the first pass is still logged. Of
        // the three loop points that 200 frames could hold, the later two must not come, and the
        // time must stay at 0 after the stop.
        f.Player.LoopPointReached += p => p.Stop();
        f.Player.Play();
        f.Host.StepFrames(200);
        Assert.Equal(new long[] { 60 }, f.LoopFrames);
        Assert.False(f.Player.IsPlaying);
        Assert.Equal(0, f.Player.Time);
    }

    [Fact]
    public void Prepared_fires_once_per_clip_before_it_plays()
    {
        using var f = new VideoFixture(looping: false);
        Assert.False(f.Player.IsPrepared);
        f.Player.Play();
        // No frame has been stepped yet, so preparation has to finish inside Play. Pausing,
        // stopping and playing again below keep the clip prepared.
        Assert.Equal(1, f.PreparedCount);
        Assert.True(f.Player.IsPrepared);
        f.Player.Pause();
        f.Player.Play();
        f.Player.Stop();
        f.Player.Play();
        Assert.Equal(1, f.PreparedCount);

        // A new clip drops both the playing and the prepared state, and Prepare then readies it
        // without starting playback.
        f.Player.Clip = VideoFixture.Fade(2.0);
        Assert.False(f.Player.IsPlaying);
        Assert.False(f.Player.IsPrepared);
        f.Player.Prepare();
        Assert.Equal(2, f.PreparedCount);
        Assert.False(f.Player.IsPlaying);
        Assert.Equal(2.0, f.Player.Length);
    }

    [Fact]
    public void Pause_holds_the_time_and_stop_goes_back_to_the_start()
    {
        using var f = new VideoFixture(looping: false);
        f.Player.Play();
        f.Host.StepFrames(30);
        f.Player.Pause();
        f.Host.StepFrames(60);
        Assert.True(f.Player.IsPaused);
        Assert.Equal(0.5, f.Player.Time, 4);
        Assert.Empty(f.LoopFrames);
        f.Player.Play();
        // The 30 frames before the pause and these 30 add up to the full second; had the 60 paused
        // frames counted, a loop point would already have been recorded above.
        f.Host.StepFrames(30);
        Assert.Single(f.LoopFrames);
        f.Player.Stop();
        Assert.Equal(0, f.Player.Time);
        Assert.False(f.Player.IsPaused);
    }

    [Fact]
    public void The_picture_follows_the_time_and_is_painted_only_when_it_changes()
    {
        using var f = new VideoFixture(looping: false);
        f.Player.Play();
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, f.Player.Frame.ToArray());
        var version = f.Player.FrameVersion;
        f.Host.StepFrames(5);                      // 10 pictures a second: still the first
        Assert.Equal(version, f.Player.FrameVersion);
        f.Host.StepFrames(25);                     // 0.5 s: the picture of 0.5 s
        // A picture lasts six host frames, so 30 frames reach picture 5, with one paint for each
        // picture passed since picture 0.
        Assert.Equal(version + 5, f.Player.FrameVersion);
        // Halfway through the fade, red and blue are both 0.5 × 255 = 127.5, stored as 128. At 0.9
        // s below, they are 25.5 and 229.5, stored as 26 and 230.
        Assert.Equal(new byte[] { 128, 0, 128, 255 }, f.Player.Frame.ToArray());
        f.Player.Time = 0.9;                       // seeking paints too
        Assert.Equal(new byte[] { 26, 0, 230, 255 }, f.Player.Frame.ToArray());
    }

    [Fact]
    public void Playing_without_a_clip_warns_and_a_disabled_player_does_not_advance()
    {
        using var f = new VideoFixture(looping: false);
        f.Player.Play();
        f.Host.StepFrames(6);
        f.Player.Enabled = false;
        f.Host.StepFrames(60);
        // Six frames gave 0.1 s, and the 60 frames spent disabled add nothing.
        Assert.Equal(0.1, f.Player.Time, 4);
        Assert.False(f.Player.IsPlaying);

        using var log = f.Host.Log.Capture();
        f.Player.Clip = null;
        f.Player.Enabled = true;
        // With no clip, Play logs a warning that names the object and returns, whereas Prepare
        // throws in the same state.
        f.Player.Play();
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("'AdScreen'") && m.Contains("no clip"));
        Assert.Equal(0, f.Player.Length);
    }

    [Fact]
    public void A_throwing_loop_point_handler_is_logged_and_the_players_after_it_go_on_under_the_logging_policy()
    {
        using var host = new HeadlessHost();
        host.Engine.ExceptionPolicy = ExceptionPolicy.Log;
        VideoPlayer Looping(string name, double length) =>
            new GameObject(name, host.Engine).AddComponent<VideoPlayer>(p => { p.Clip = VideoFixture.Fade(length); p.IsLooping = true; });
        var broken = Looping("Broken", 0.5);
        var good = Looping("Good", 1.0);
        broken.LoopPointReached += _ => throw new InvalidOperationException("handler failed");
        var goodLoops = new List<long>();
        good.LoopPointReached += _ => goodLoops.Add(host.Frame);
        using var log = host.Log.Capture();
        broken.Play();
        good.Play();

        host.StepFrames(120);

        // The broken player's half-second clip ends at frames 30, 60, 90 and 120, giving four
        // logged errors. Two of those frames are also the good player's loop points, so its events
        // must get through in the very frames where the other handler throws.
        Assert.Equal(4, log.Messages(LogLevel.Error).Count(m =>
            m.StartsWith("Exception in the video player on 'Broken': System.InvalidOperationException: handler failed")));
        Assert.True(broken.IsPlaying);
        Assert.Equal(new long[] { 60, 120 }, goodLoops);
    }

    /// <summary>
    /// Each row holds an action and a fragment its message must contain. The actions are delegates,
    /// so the exceptions are raised inside the test and not while the table is being built.
    /// </summary>
    public static TheoryData<string, Action<VideoFixture>, string> BadInput => new()
    {
        { "negative length", _ => VideoClip.Solid("neg", -1, _ => Color.Black), "-1" },
        { "zero length", _ => VideoClip.Solid("flat", 0, _ => Color.Black), "'flat'" },
        { "frame size", f => { _ = new VideoClip("big", 1, 5000, 10, 30, (_, _, _, _) => { }); }, "5000x10" },
        { "frame rate", _ => VideoClip.Solid("fast", 1, _ => Color.Black, frameRate: 0), "rate 0" },
        { "seek past the end", f => f.Player.Time = 3, "3 s" },
        { "seek before the start", f => f.Player.Time = -0.5, "-0.5" },
        { "small buffer", _ => VideoFixture.Fade().Paint(0, new byte[2]), "2" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_is_refused_with_a_message_naming_the_bad_value(string what, Action<VideoFixture> act, string named)
    {
        using var f = new VideoFixture(looping: false);
        // ThrowsAny also accepts types derived from ArgumentException, so a row may raise the more
        // specific ArgumentOutOfRangeException.
        var ex = Assert.ThrowsAny<ArgumentException>(() => act(f));
        Assert.True(ex.Message.Contains(named), $"{what}: \"{ex.Message}\" does not name {named}");
    }

    [Fact]
    public void A_destroyed_player_refuses_to_play_and_prepare_needs_a_clip()
    {
        using var f = new VideoFixture(looping: false);
        f.Player.Clip = null;
        Assert.Contains("'AdScreen'", Assert.Throws<InvalidOperationException>(() => f.Player.Prepare()).Message);
        f.Screen.Destroy();
        // The clip is still null here, yet destruction must win: Play throws instead of giving the
        // no-clip warning.
        Assert.Contains("'AdScreen'", Assert.Throws<ObjectDisposedException>(() => f.Player.Play()).Message);
    }
}

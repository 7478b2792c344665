using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

public enum BuildPoint
{
    BetweenFrames,
    Update,
    LateUpdate,
    EndOfFrame,
    TweenCallback,
}

/// <summary>The exact frame rule: a tween takes the delta of every frame whose clock step came after it was made.</summary>
public class TweenTimingTests
{
    // Built in frame F (the frame count when the build ran): it starts in F's tween step if that step is still to
    // come, else (that step is running or over) in F + 1's; either way a 3 s sequence ends in the tween step of
    // F + 180, the frame in which a Wait.ForSeconds(3) started at the same point resumes.
    [Theory]
    [InlineData(BuildPoint.BetweenFrames, 1)]
    [InlineData(BuildPoint.Update, 0)]
    [InlineData(BuildPoint.LateUpdate, 1)]
    [InlineData(BuildPoint.EndOfFrame, 1)]
    [InlineData(BuildPoint.TweenCallback, 1)]
    public void A_three_second_sequence_ends_180_frames_after_the_frame_it_was_built_in(BuildPoint where, int startOffset)
    {
        using var s = new TweenStage();
        var box = s.Box();
        long built = -1, started = -1, completed = -1, routineDone = -1;
        var completedIn = (FramePhase)0;

        IEnumerator<Wait> Seconds()
        {
            yield return Wait.ForSeconds(3);
            routineDone = s.Host.Frame;
        }

        void Build()
        {
            built = s.Host.Frame;
            s.Tweens.Sequence()
                .AppendInterval(1f)
                .Append(box.TweenPosition(new(1, 0, 0), 1f))
                .Append(box.TweenPosition(new(2, 0, 0), 1f))
                .OnStart(() => started = s.Host.Frame)
                .OnComplete(() =>
                {
                    completed = s.Host.Frame;
                    completedIn = s.Engine.Phase;
                });
            s.Hook.StartRoutine(Seconds());
        }

        IEnumerator<Wait> AtEndOfFrame()
        {
            yield return Wait.EndOfFrame;
            Build();
        }

        switch (where)
        {
            case BuildPoint.BetweenFrames: Build(); break;
            case BuildPoint.Update: s.Hook.update = Build; break;
            case BuildPoint.LateUpdate: s.Hook.late = Build; break;
            case BuildPoint.EndOfFrame: s.Hook.StartRoutine(AtEndOfFrame()); break;
            case BuildPoint.TweenCallback: s.Tweens.FromTo(0f, 1f, 0f, _ => { }).OnComplete(Build); break;
        }

        s.Host.RunUntil(() => completed >= 0, 5);
        Assert.Equal(startOffset, started - built);
        Assert.Equal(180, completed - built);
        Assert.Equal(FramePhase.Tweens, completedIn);
        Assert.Equal(routineDone, completed);
        Assert.Equal(new(2, 0, 0), box.Position);
    }

    [Fact]
    public void A_tween_built_in_update_has_elapsed_zero_in_that_frame_and_one_step_per_frame_after()
    {
        using var s = new TweenStage();
        var dial = new Dial { Value = -1 };
        var t = s.Build(st => st.Tweens.FromTo(0f, 10f, 1f, v => dial.Value = v).SetEase(Ease.Linear));
        Assert.Equal(0, t.Elapsed);
        Assert.Equal(0f, dial.Value); // started and set in the frame it was made
        s.RunTo(30);
        Assert.Equal(0.5, t.Elapsed, 6);
        Assert.Equal(5f, dial.Value, 4);
        s.RunTo(59);
        Assert.True(t.IsActive);
        s.RunTo(60);
        Assert.Equal(10f, dial.Value);
        Assert.False(t.IsActive);
    }

    // A frame time such as 1/50 s is not exact in binary: the deltas of a whole cycle add up to a hair under its length
    // on the frame that completes it, and that frame must still show the next cycle's start value, not the end value.
    [Theory]
    [InlineData(50)]
    [InlineData(100)]
    [InlineData(60)]
    public void A_looping_tween_reads_its_start_value_on_the_frame_each_cycle_ends_at_common_frame_rates(int fps)
    {
        using var s = new TweenStage();
        s.Host.Step = 1.0 / fps;
        var dial = new Dial { Value = -1 };
        s.Build(st => st.Tweens.FromTo(0f, 1f, 1f, v => dial.Value = v).SetEase(Ease.Linear).SetLoops(-1));

        for (var cycle = 1; cycle <= 3; cycle++)
        {
            s.RunTo(cycle * fps - 1);
            Assert.Equal((fps - 1) / (float)fps, dial.Value, 3);
            s.RunTo(cycle * fps);
            Assert.True(Math.Abs(dial.Value) < 1e-3f, $"{fps} fps, the end of cycle {cycle}: {dial.Value}, not the start value 0");
            s.RunTo(cycle * fps + 1);
            Assert.Equal(1f / fps, dial.Value, 3);
        }
    }

    [Theory]
    [InlineData(false, 0.5f, 120)]
    [InlineData(true, 0.5f, 60)]
    [InlineData(false, 2f, 30)]
    [InlineData(true, 0f, 60)]
    public void Game_time_follows_the_time_scale_unscaled_time_does_not(bool unscaled, float timeScale, int frames)
    {
        using var s = new TweenStage();
        long done = -1;
        s.Engine.Time.TimeScale = timeScale;
        s.Build(st => st.Tweens.FromTo(0f, 1f, 1f, _ => { }).SetUpdate(unscaled).OnComplete(() => done = st.At));
        s.RunTo(200);
        Assert.Equal(frames, done);
    }

    // Paused after frame 30; resumed after frame 60 (between frames), or within the update of frame 31.
    [Theory]
    [InlineData(false, 90)]
    [InlineData(true, 60)]
    public void A_paused_tween_takes_no_time_and_resumes_with_the_next_delta(bool sameFrame, int completes)
    {
        using var s = new TweenStage();
        long done = -1;
        var t = s.Build(st => st.Tweens.FromTo(0f, 1f, 1f, _ => { }).OnComplete(() => done = st.At));
        s.RunTo(30);
        if (sameFrame)
        {
            s.Hook.update = () => t.Pause().Play();
        }
        else
        {
            t.Pause();
            Assert.False(t.IsPlaying);
            s.RunTo(60);
            Assert.Equal(0.5, t.Elapsed, 6);
            t.Play();
        }
        s.RunTo(200);
        Assert.Equal(completes, done);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_value_when_the_delay_is_over()
    {
        using var s = new TweenStage();
        var box = s.Box();
        s.Build(st => box.TweenPosition(new(10, 0, 0), 1f).SetDelay(1f).SetEase(Ease.Linear));
        s.RunTo(30);
        box.Position = new(4, 0, 0); // moved by someone else during the delay
        s.RunTo(60);
        Assert.Equal(4f, box.Position.X, 4); // starts here, at elapsed 1 s
        s.RunTo(90);
        Assert.Equal(7f, box.Position.X, 4);
    }

    [Fact]
    public void OnStart_runs_before_the_start_values_are_read()
    {
        using var s = new TweenStage();
        var box = s.Box();
        s.Build(st => box.TweenPosition(new(10, 0, 0), 1f).SetEase(Ease.Linear).OnStart(() => box.Position = new(6, 0, 0)));
        s.RunTo(30);
        Assert.Equal(8f, box.Position.X, 4);
    }

    [Fact]
    public void A_tween_made_by_a_completion_ends_on_time_so_a_chain_has_no_gap()
    {
        // The car's bobbing: each step's completion starts the next, cycling through the entries.
        using var s = new TweenStage();
        var body = s.Box("body");
        float[] sizes = [1.1f, 0.9f, 1f];
        var index = 0;
        var played = new List<string>();

        void Next()
        {
            if (index >= sizes.Length) index = 0;
            var size = sizes[index];
            body.TweenLocalScale(Axis.Y, size, 0.5f).OnComplete(() =>
            {
                played.Add($"{size}@{s.At}");
                Next();
            });
            index++;
        }

        s.Build(_ =>
        {
            Next();
            return 0;
        });
        s.RunTo(150);
        Assert.Equal(["1.1@30", "0.9@60", "1@90", "1.1@120", "0.9@150"], played);
        Assert.Equal(1f, body.LocalScale.X);
    }
}

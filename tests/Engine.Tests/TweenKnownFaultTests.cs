/*
 * Pins the hard edges of the tween runner: zero lengths, joins, empty nested sequences, and
 * callbacks that move, complete or kill the tween that is playing. A table row pairs a name with a
 * delegate that builds on a TweenStage and a string of expected events. Build plays frame 0, RunTo
 * plays on to a given frame, and what fired is compared as one string. The other tests drive a
 * stage by hand for what such a string cannot show: values, live counts, refused arguments and
 * logged errors.
 */
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

/// <summary>Faults tween libraries are known to have had, each pinned as a case.</summary>
public class TweenKnownFaultTests
{
    public static TheoryData<string, Func<TweenStage, Sequence>, string> Timelines => new()
    {
        { "a zero duration with a delay waits for the delay", s => s.Seq().Append(s.Item("Z", 0).SetDelay(1)).Join(s.Item("J", 0.5f)),
            "S+@0 J+@0 J-@30 Z+@60 Z-@60 S-@60" },
        { "a join after a callback starts at the callback, not at the item before it",
            s => s.Seq().Append(s.Item("A", 1)).AppendCallback(s.Mark("c")).Join(s.Item("B", 0.5f)),
            "S+@0 A+@0 A-@60 c@60 B+@60 B-@90 S-@90" },
        { "a join longer than the item it joins pushes the next append",
            s => s.Seq().Append(s.Item("A", 0.5f)).Join(s.Item("B", 1.5f)).Append(s.Item("C", 0.5f)),
            "S+@0 A+@0 B+@0 A-@30 B-@90 C+@90 C-@120 S-@120" },
        { "the sequence completes after its last child's completion",
            s => s.Seq().Append(s.Item("A", 1)).Join(s.Item("B", 1)),
            "S+@0 A+@0 B+@0 A-@60 B-@60 S-@60" },
        { "empty nested sequences start and end where they stand",
            s => s.Seq().Append(s.Seq("E")).Append(s.Item("A", 0.5f)).Append(s.Seq("F")).Join(s.Seq("G")),
            "S+@0 E+@0 E-@0 A+@0 A-@30 F+@30 F-@30 G+@30 G-@30 S-@30" },
        { "a callback that moves its sequence back replays from there",
            s =>
            {
                var seq = s.Seq().Append(s.Item("A", 1));
                seq.InsertCallback(1f, () =>
                {
                    s.Events.Add($"back@{s.At}");
                    // Frames 60 and 120 are below 150 and jump back to 0; frame 180 is not, so
                    // play goes on into B. The replays report A's completion again but not its
                    // start.
                    if (s.At < 150) seq.Goto(0);
                });
                return seq.Append(s.Item("B", 1));
            },
            "S+@0 A+@0 A-@60 back@60 A-@120 back@120 A-@180 back@180 B+@180 B-@240 S-@240" },
        { "a callback that completes its sequence plays the rest once",
            s =>
            {
                var seq = s.Seq().Append(s.Item("A", 1)).InsertCallback(1.5f, s.Mark("late"));
                return seq.InsertCallback(0.5f, () => seq.Kill(complete: true));
            },
            "S+@0 A+@0 A-@30 late@30 S-@30" },
        { "completing goes on to the end past a callback that moves the play head",
            s =>
            {
                var seq = s.Seq().Append(s.Item("A", 1));
                // Completion begins at 0.25 s, so the rest is expected in frame 15, with A's
                // completion ahead of the callback at 0.5 s although A ends at 1 s. That
                // callback's jump to 0 must not rewind a sequence being completed.
                seq.InsertCallback(0.25f, () => seq.Kill(complete: true));
                seq.InsertCallback(0.5f, () =>
                {
                    s.Events.Add($"back@{s.At}");
                    seq.Goto(0);
                });
                return seq.InsertCallback(0.8f, s.Mark("later"));
            },
            "S+@0 A+@0 A-@15 back@15 later@15 S-@15" },
        { "a callback that kills its sequence stops everything after it",
            s =>
            {
                var seq = s.Seq().Append(s.Item("A", 1));
                // Both callbacks stand at 0.5 s and fire in the order they were inserted, so this
                // one ends the sequence before the other's turn. A kill without completion also
                // leaves out A- and S-.
                seq.InsertCallback(0.5f, () => seq.Kill());
                return seq.InsertCallback(0.5f, s.Mark("same time, later"));
            },
            "S+@0 A+@0" },
        { "a callback that jumps ahead plays what it passes",
            s =>
            {
                var seq = s.Seq().Append(s.Item("A", 1)).Append(s.Item("B", 1)).InsertCallback(1.5f, s.Mark("passed"));
                // The jump at frame 30 goes from 0.5 s to 1.75 s, past A's end, B's start and the
                // mark at 1.5 s, which fire in that frame. B then has 0.25 s left, or 15 frames,
                // and ends at 45.
                return seq.InsertCallback(0.5f, () => seq.Goto(1.75));
            },
            "S+@0 A+@0 A-@30 B+@30 passed@30 B-@45 S-@45" },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void Timeline(string name, Func<TweenStage, Sequence> build, string expected) =>
        TweenStage.AssertTimeline(name, build, expected);

    /// <summary>A chain of <paramref name="links"/> tweens "L1", "L2", … of <paramref name="seconds"/> each, every link
    /// made from the previous one's callback (<paramref name="from"/>), the first built by the case.</summary>
    private static Tween MakeChain(TweenStage s, int links, float seconds, string from, int link = 1)
    {
        var t = s.Item($"L{link}", seconds);
        if (link == links) return t;
        Action next = () => MakeChain(s, links, seconds, from, link + 1);
        // The handler set here takes the place of the one Item set for that event, so it has to
        // log the event itself before making the next link. The last link, returned above, keeps
        // Item's handlers.
        return from switch
        {
            "OnComplete" => t.OnComplete(() => { s.Events.Add($"L{link}-@{s.At}"); next(); }),
            "OnStart" => t.OnStart(() => { s.Events.Add($"L{link}+@{s.At}"); next(); }),
            _ => throw new ArgumentException(from),
        };
    }

    // Tweens made from another tween's callback start in the next frame's tween step: a chain of zero-length tweens
    // moves one link per frame instead of running on inside one step, and links with a length still end on time.
    public static TheoryData<string, Func<TweenStage, Tween>, long, string> Chains => new()
    {
        { "a zero-length chain made on completion takes a frame per link", s => MakeChain(s, 4, 0, "OnComplete"), 5,
            "L1+@0 L1-@0 L2+@1 L2-@1 L3+@2 L3-@2 L4+@3 L4-@3" },
        { "a zero-length chain made on start takes a frame per link", s => MakeChain(s, 3, 0, "OnStart"), 5,
            "L1+@0 L1-@0 L2+@1 L2-@1 L3+@2 L3-@2" },
        { "a chain of half seconds ends on time: each link takes the delta of the frame after its maker ended", s => MakeChain(s, 3, 0.5f, "OnComplete"), 100,
            "L1+@0 L1-@30 L2+@31 L2-@60 L3+@61 L3-@90" },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Chained_tweens(string name, Func<TweenStage, Tween> build, long frames, string expected)
    {
        using var s = new TweenStage();
        s.Build(build);
        s.RunTo(frames);
        Assert.True(expected == s.Timeline, $"{name}:\n expected {expected}\n actual   {s.Timeline}");
    }

    /// <summary>
    /// Frame 0 completes the first link inside Build and frames 1 to 3 one more each, which gives
    /// 4. The one tween still counted is the fifth link, made in frame 3 and waiting for frame 4.
    /// </summary>
    [Fact]
    public void A_zero_length_chain_that_never_ends_moves_one_link_per_frame_and_the_frame_returns()
    {
        using var s = new TweenStage();
        var links = 0;
        void Link() => s.Tweens.FromTo(0f, 1f, 0f, _ => { }).OnComplete(() =>
        {
            // A bound, so that a step that runs chained tweens at once fails here instead of never returning.
            if (++links < 1000) Link();
        });
        s.Build(_ => { Link(); return 0; });
        Assert.Equal(1, links);
        s.RunTo(3);
        Assert.Equal(4, links);
        Assert.Equal(1, s.Tweens.Count);
    }

    /// <summary>
    /// The box stands at x = 2, so halfway to 10 is 2 + 8 * 0.5 = 6, which holds only if the start
    /// value is read before OnStart moves the play head. The other half second takes 30 frames.
    /// </summary>
    [Fact]
    public void A_tween_moved_from_its_own_OnStart_still_starts_from_where_the_object_was()
    {
        using var s = new TweenStage();
        var box = s.Box("box", new(2, 0, 0));
        Tween t = default;
        // The handle is assigned inside the delegate because OnStart already fires during Build,
        // before Build could return it.
        s.Build(_ => t = box.TweenPosition(new(10, 0, 0), 1f).SetEase(Ease.Linear).OnStart(() => t.Goto(0.5)));
        Assert.Equal(6f, box.Position.X, 4);
        s.RunTo(30);
        Assert.Equal(10f, box.Position.X, 4);
    }

    /// <summary>
    /// NaN has its own row because ordered comparisons with it are false, so a plain test for less
    /// than zero would let it pass.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, "-0.5")]
    [InlineData(float.NaN, "NaN")]
    [InlineData(float.NegativeInfinity, "-Infinity")]
    public void Insertion_at_a_negative_time_is_rejected(float at, string named)
    {
        using var s = new TweenStage();
        var seq = s.Tweens.Sequence();
        var item = s.Tweens.FromTo(0f, 1f, 1f, _ => { });
        var count = s.Tweens.Count;
        var insert = Assert.Throws<ArgumentOutOfRangeException>(() => seq.Insert(at, item));
        var callback = Assert.Throws<ArgumentOutOfRangeException>(() => seq.InsertCallback(at, () => { }));
        Assert.Contains(named, insert.Message);
        Assert.Contains("Insert", insert.Message);
        Assert.Contains(named, callback.Message);
        Assert.Equal(count, s.Tweens.Count); // nothing was made for the refused callback
        Assert.Equal(0, seq.Duration);
    }

    /// <summary>
    /// The getter gives 3 and the delay lasts 60 frames, so nothing may be written by frame 59.
    /// Frame 60 starts the tween, writes 9 and completes it.
    /// </summary>
    [Fact]
    public void A_zero_duration_tween_with_a_delay_keeps_its_value_until_the_delay_ends()
    {
        using var s = new TweenStage();
        var dial = new Dial { Value = 3 };
        var t = s.Build(st => st.Tweens.To(() => dial.Value, v => dial.Value = v, 9f, 0f).SetDelay(1f).OnStart(st.Mark("start")).OnComplete(st.Mark("end")));
        s.RunTo(59);
        Assert.Equal(3f, dial.Value);
        Assert.True(t.IsActive);
        s.RunTo(60);
        Assert.Equal(9f, dial.Value);
        Assert.Equal("start@60 end@60", s.Timeline);
    }

    // Completion must see every child's final value, even when one long step jumps far past the end.
    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(0.7)]
    [InlineData(5.0)]
    public void Completion_sees_the_final_values_of_all_children(double step)
    {
        using var s = new TweenStage();
        s.Host.Step = step;
        Dial a = new(), b = new(), c = new();
        var seen = "";
        var childDone = false;
        // The children end at 1 s, 1.5 s and 1.5 s, and a step of 5 s passes them all at once. The
        // string is put together inside OnComplete to catch the values at that moment, not after
        // the frame.
        s.Build(st => st.Tweens.Sequence()
            .Append(st.Tweens.FromTo(0f, 1f, 1f, v => a.Value = v))
            .Append(st.Tweens.FromTo(0f, 2f, 0.5f, v => b.Value = v).OnComplete(() => childDone = true))
            .Insert(0.2f, st.Tweens.FromTo(0f, 3f, 1.3f, v => c.Value = v))
            .OnComplete(() => seen = $"{a.Value} {b.Value} {c.Value} {childDone}"));
        s.Host.RunUntil(() => seen != "", 10);
        Assert.Equal("1 2 3 True", seen);
    }

    [Fact]
    public void A_kept_sequence_restarted_from_its_own_completion_loops_without_hanging_the_frame()
    {
        using var s = new TweenStage();
        var completions = new List<long>();
        Sequence seq = default;
        // Auto-kill is off so that the handle still works for Restart in its own completion. The
        // outer variable is set when Build returns, well before the first completion at frame 30.
        seq = s.Build(st => st.Tweens.Sequence().Append(st.Item("A", 0.5f)).SetAutoKill(false)
            .OnComplete(() =>
            {
                completions.Add(st.At);
                seq.Restart();
            }));
        s.RunTo(100);
        Assert.Equal([30L, 60L, 90L], completions);
        Assert.True(seq.IsPlaying);
    }

    /// <summary>
    /// Endless cycles of no length would never use up a step's time, so the loop count is
    /// overruled: one start, one completion and a single logged error, all in frame 0.
    /// </summary>
    [Fact]
    public void An_endless_loop_of_an_empty_sequence_plays_once_with_an_error()
    {
        using var s = new TweenStage();
        using var log = s.Engine.Log.Capture();
        var seq = s.Build(st => st.Seq().SetLoops(-1));
        Assert.False(seq.IsActive);
        Assert.Equal("S+@0 S-@0", s.Timeline);
        Assert.Contains("cannot loop endlessly", Assert.Single(log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void A_callback_that_keeps_moving_its_tween_is_stopped_with_an_error()
    {
        using var s = new TweenStage();
        using var log = s.Engine.Log.Capture();
        var hits = 0;
        Tween t = default;
        // Endless loops keep the tween from completing however far the jumps carry it. The
        // variable is still default during Build's frame 0, so the Goto there reaches no tween.
        t = s.Build(st => st.Tweens.FromTo(0f, 1f, 1f, _ => { }).SetLoops(-1).OnUpdate(() =>
        {
            hits++;
            t.Goto(t.Elapsed + 0.1); // every move updates it again, which moves it again
        }));
        // Drops what frame 0 counted, so that the bounds below judge frame 1 alone.
        hits = 0;
        s.RunTo(1);
        Assert.True(hits is > 1 and < 100, $"{hits} updates in one frame");
        Assert.Contains("keep moving its play head", Assert.Single(log.Messages(LogLevel.Error)));
        Assert.True(t.IsActive);
    }
}

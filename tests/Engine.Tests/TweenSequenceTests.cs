/*
 * Checks how a sequence places its children in time, what its loops do to them and which values
 * they leave behind. The Timelines table serves two tests: one compares the events that fire, the
 * other reads the expected length out of the same strings. The remaining tests build on a
 * TweenStage, run to a chosen frame at 60 frames a second and compare values, mostly with linear
 * easing so that the numbers can be worked out by hand. Build itself plays frame 0, so a sequence
 * has already started when its handle comes back.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

public class TweenSequenceTests
{
    // Each case builds a sequence in frame 0's update step; the timeline lists what fired, in order, with the frame.
    // "X+" is an item's start, "X-" its completion; S is the sequence, I a nested one; lower-case names are callbacks.
    public static TheoryData<string, Func<TweenStage, Sequence>, string> Timelines => new()
    {
        { "append", s => s.Seq().Append(s.Item("A", 1)).Append(s.Item("B", 0.5f)),
            "S+@0 A+@0 A-@60 B+@60 B-@90 S-@90" },
        { "join a longer item: the next append waits for the longer one",
            s => s.Seq().Append(s.Item("A", 1)).Join(s.Item("B", 2)).Append(s.Item("C", 0.5f)),
            "S+@0 A+@0 B+@0 A-@60 B-@120 C+@120 C-@150 S-@150" },
        { "join a shorter item", s => s.Seq().Append(s.Item("A", 2)).Join(s.Item("B", 1)).Append(s.Item("C", 0.5f)),
            "S+@0 A+@0 B+@0 B-@60 A-@120 C+@120 C-@150 S-@150" },
        { "insert overlapping", s => s.Seq().Append(s.Item("A", 1)).Insert(0.5f, s.Item("B", 1)),
            "S+@0 A+@0 B+@30 A-@60 B-@90 S-@90" },
        { "insert before later items", s => s.Seq().Append(s.Item("A", 1)).Append(s.Item("B", 1)).Insert(0.25f, s.Item("C", 0.25f)),
            "S+@0 A+@0 C+@15 C-@30 A-@60 B+@60 B-@120 S-@120" },
        { "insert past the end makes the sequence longer", s => s.Seq().Append(s.Item("A", 0.5f)).Insert(1.5f, s.Item("B", 0.5f)),
            "S+@0 A+@0 A-@30 B+@90 B-@120 S-@120" },
        { "intervals", s => s.Seq().AppendInterval(1).Append(s.Item("A", 0.5f)).AppendInterval(0.5f),
            "S+@0 A+@60 A-@90 S-@120" },
        { "prepend interval moves everything", s => s.Seq().Append(s.Item("A", 0.5f)).PrependInterval(0.5f),
            "S+@0 A+@30 A-@60 S-@60" },
        { "callbacks", s => s.Seq().AppendCallback(s.Mark("c0")).Append(s.Item("A", 1)).AppendCallback(s.Mark("c1"))
                .InsertCallback(0.25f, s.Mark("cq")),
            "S+@0 c0@0 A+@0 cq@15 A-@60 c1@60 S-@60" },
        { "join after a callback starts at the callback", s => s.Seq().Append(s.Item("A", 1)).AppendCallback(s.Mark("c"))
                .Join(s.Item("B", 0.5f)),
            "S+@0 A+@0 A-@60 c@60 B+@60 B-@90 S-@90" },
        { "join after an interval starts at the interval", s => s.Seq().Append(s.Item("A", 1)).AppendInterval(1).Join(s.Item("B", 0.5f)),
            "S+@0 A+@0 A-@60 B+@60 B-@90 S-@120" },
        { "join after an insert starts at the insert", s => s.Seq().Append(s.Item("A", 2)).Insert(0.5f, s.Item("B", 0.5f))
                .Join(s.Item("C", 0.25f)),
            "S+@0 A+@0 B+@30 C+@30 C-@45 B-@60 A-@120 S-@120" },
        { "join on an empty sequence starts at 0", s => s.Seq().Join(s.Item("A", 1)),
            "S+@0 A+@0 A-@60 S-@60" },
        { "restart loops", s => s.Seq().Append(s.Item("A", 0.5f)).AppendCallback(s.Mark("c")).SetLoops(3),
            "S+@0 A+@0 A-@30 c@30 A-@60 c@60 A-@90 c@90 S-@90" },
        { "back-and-forth loops fire nothing on the way back", s => s.Seq().Append(s.Item("A", 0.5f)).InsertCallback(0.25f, s.Mark("c"))
                .SetLoops(4, LoopType.Yoyo),
            "S+@0 A+@0 c@15 A-@30 c@75 A-@90 S-@120" },
        { "delay", s => s.Seq().Append(s.Item("A", 1)).SetDelay(0.5f),
            "S+@30 A+@30 A-@90 S-@90" },
        { "zero-length item with a delay", s => s.Seq().Append(s.Item("Z", 0).SetDelay(1)),
            "S+@0 Z+@60 Z-@60 S-@60" },
        { "nested", s => s.Seq().Append(s.Item("A", 0.5f)).Append(s.Seq("I").Append(s.Item("B", 0.5f)).Append(s.Item("C", 0.5f))),
            "S+@0 A+@0 A-@30 I+@30 B+@30 B-@60 C+@60 C-@90 I-@90 S-@90" },
        { "nested with its own loops", s => s.Seq().Append(s.Seq("I").Append(s.Item("B", 0.25f)).SetLoops(2)).Append(s.Item("C", 0.5f)),
            "S+@0 I+@0 B+@0 B-@15 B-@30 I-@30 C+@30 C-@60 S-@60" },
        { "empty nested sequence takes no time", s => s.Seq().Append(s.Item("A", 1)).Append(s.Seq("I")).Append(s.Item("B", 1)),
            "S+@0 A+@0 A-@60 I+@60 I-@60 B+@60 B-@120 S-@120" },
        { "empty sequence completes in its first step", s => s.Seq(),
            "S+@0 S-@0" },
        { "zero-length sequence with loops", s => s.Seq().AppendCallback(s.Mark("c")).SetLoops(3),
            "S+@0 c@0 c@0 c@0 S-@0" },
    };

    /// <summary>
    /// The rows carry a delegate instead of a ready sequence because the table is made without a
    /// stage, and a sequence can only be made on one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timelines))]
    public void Timeline(string name, Func<TweenStage, Sequence> build, string expected) =>
        TweenStage.AssertTimeline(name, build, expected);

    [Theory]
    [MemberData(nameof(Timelines))]
    public void Duration_is_the_latest_end(string name, Func<TweenStage, Sequence> build, string expected)
    {
        using var s = new TweenStage();
        var seq = s.Build(build);
        var end = expected.Split(' ').Last(); // "S-@frame"
        var frames = int.Parse(end[(end.IndexOf('@') + 1)..]);
        Assert.True(Math.Abs(seq.TotalDuration - frames / 60.0) < 1e-6, $"{name}: {seq.TotalDuration} s");
    }

    /// <summary>
    /// Stop and Complete end the sequence by a call at frame 30. The other two let it run to frame
    /// 120 and differ only in whether the handle outlives the end.
    /// </summary>
    public enum Ending
    {
        Stop,
        Complete,
        AutoKill,
        KeepAlive,
    }

    // A (0 → 1 over 1 s) then B (0 → 1 over 1 s), ended at frame 30.
    [Theory]
    [InlineData(Ending.Stop, "S+@0 A+@0", 0.5f, 0f, false)]
    [InlineData(Ending.Complete, "S+@0 A+@0 A-@30 B+@30 B-@30 S-@30", 1f, 1f, false)]
    [InlineData(Ending.AutoKill, "S+@0 A+@0 A-@60 B+@60 B-@120 S-@120", 1f, 1f, false)]
    [InlineData(Ending.KeepAlive, "S+@0 A+@0 A-@60 B+@60 B-@120 S-@120", 1f, 1f, true)]
    public void Ending_a_sequence(Ending ending, string expected, float a, float b, bool aliveAfter)
    {
        using var s = new TweenStage();
        Dial da = new(), db = new();
        var seq = s.Build(st => st.Seq().Append(st.Item("A", 1, da)).Append(st.Item("B", 1, db)));
        // Setting this after frame 0 is early enough, since it only matters when the sequence
        // reaches its end at frame 120.
        if (ending == Ending.KeepAlive) seq.SetAutoKill(false);
        s.RunTo(30);
        if (ending == Ending.Stop) seq.Kill();
        if (ending == Ending.Complete) seq.Kill(complete: true);
        // A kill takes effect on the handle at once, while the two cases without one are still
        // playing at frame 30.
        Assert.Equal(ending != Ending.Stop && ending != Ending.Complete, seq.IsActive);
        s.RunTo(200);
        Assert.Equal(expected, s.Timeline);
        Assert.Equal(a, da.Value, 5);
        Assert.Equal(b, db.Value, 5);
        Assert.Equal(aliveAfter, seq.IsActive);
        // A sequence killed with completion has played to its end, yet its handle no longer
        // reports IsComplete. Only the kept one does, because its handle is still active.
        Assert.Equal(aliveAfter, seq.IsComplete);
        Assert.False(seq.IsPlaying);
    }

    /// <summary>
    /// Restart writes the start value at once: the dial reads 0 before another frame has run. The
    /// second play begins at frame 90, so it is halfway at 120 and done at 150, and it reports
    /// completions again but no starts.
    /// </summary>
    [Fact]
    public void A_kept_sequence_restarts_from_its_start_values()
    {
        using var s = new TweenStage();
        var dial = new Dial();
        var seq = s.Build(st => st.Seq().Append(st.Item("A", 1, dial)).SetAutoKill(false));
        s.RunTo(90);
        Assert.Equal(1f, dial.Value);
        seq.Restart();
        Assert.Equal(0f, dial.Value);
        s.RunTo(120);
        Assert.Equal(0.5f, dial.Value, 4);
        s.RunTo(150);
        Assert.Equal("S+@0 A+@0 A-@60 S-@60 A-@150 S-@150", s.Timeline);
    }

    // The dealing screen's three-direction hint: every element returns to its start value when the loop restarts.
    [Theory]
    [InlineData(45, 200f, -550f, 0.5f, 0f)]
    [InlineData(90, 0f, -550f, 0f, 0f)]
    [InlineData(135, -200f, -550f, 0f, 0.5f)]
    [InlineData(225, 0f, -425f, 0f, 0f)]
    [InlineData(270, 0f, -550f, 0f, 0f)]
    [InlineData(315, 200f, -550f, 0.5f, 0f)]
    [InlineData(495, 0f, -425f, 0f, 0f)]
    public void Restart_loop_puts_every_element_back(int frame, float x, float y, float rightFill, float leftFill)
    {
        using var s = new TweenStage();
        var hand = new Vector2(0, -550);
        Dial right = new(), left = new();
        // The start value comes from the getter and not from an argument, so a later cycle is
        // right only if the loop puts back what the first cycle read.
        Tween HandX(float to, float d) => s.Tweens.To(() => hand.X, v => hand.X = v, to, d).SetEase(Ease.Linear);
        Tween Fill(Dial dial, float to, float d) => s.Tweens.To(() => dial.Value, v => dial.Value = v, to, d).SetEase(Ease.Linear);

        // Three moves of 1.5 s make a cycle of 4.5 s, or 270 frames; the zero-length tweens
        // between them reset x and the fill without taking time. Frame 225 is halfway through the
        // last move, so y = -550 + 250 * 0.5 = -425. Frame 270 already shows the next cycle's
        // start, with y back at -550, and frame 495 is frame 225 of the second cycle.
        s.Build(st => st.Tweens.Sequence()
            .Append(HandX(400, 1.5f)).Join(Fill(right, 1, 1.5f))
            .Append(HandX(0, 0)).Join(Fill(right, 0, 0))
            .Append(HandX(-400, 1.5f)).Join(Fill(left, 1, 1.5f))
            .Append(HandX(0, 0)).Join(Fill(left, 0, 0))
            .Append(st.Tweens.To(() => hand.Y, v => hand.Y = v, -300, 1.5f).SetEase(Ease.Linear))
            .SetLoops(-1));
        s.RunTo(frame);
        Assert.Equal(x, hand.X, 3);
        Assert.Equal(y, hand.Y, 3);
        Assert.Equal(rightFill, right.Value, 4);
        Assert.Equal(leftFill, left.Value, 4);
    }

    // A: x 0 → 1 over 0..1 s, B: y 0 → 1 over 1..2 s, two back-and-forth cycles.
    [Theory]
    [InlineData(30, 0.5f, 0f)]
    [InlineData(90, 1f, 0.5f)]
    [InlineData(120, 1f, 1f)]
    [InlineData(150, 1f, 0.5f)]
    [InlineData(210, 0.5f, 0f)]
    [InlineData(240, 0f, 0f)]
    public void Back_and_forth_sequence_plays_its_timeline_backwards(int frame, float x, float y)
    {
        // The way back starts at frame 120. Frame 150 is 0.5 s into it, so the play head stands at
        // 2 - 0.5 = 1.5 s: A is still at 1 and B is at 0.5. At frame 240 both have returned to 0,
        // and the sequence ends on its start values.
        using var s = new TweenStage();
        Dial a = new(), b = new();
        s.Build(st => st.Tweens.Sequence().Append(st.Item("A", 1, a)).Append(st.Item("B", 1, b)).SetLoops(2, LoopType.Yoyo));
        s.RunTo(frame);
        Assert.Equal(x, a.Value, 4);
        Assert.Equal(y, b.Value, 4);
    }

    // One long frame (a high time scale, a slow machine) passes over a hundred cycles of a short endless loop: the
    // cycles in between are skipped, and the children stand where the play head is, forward or backward.
    [Theory]
    [InlineData(LoopType.Restart, 2.005, 0.5f, 0f)]   // cycle 100, 5 ms in
    [InlineData(LoopType.Restart, 2.025, 0.5f, 0f)]   // cycle 101, 5 ms in
    [InlineData(LoopType.Yoyo, 2.005, 0.5f, 0f)]      // cycle 100 runs forward
    [InlineData(LoopType.Yoyo, 2.025, 1f, 0.5f)]      // cycle 101 runs backward: 15 ms from the start
    [InlineData(LoopType.Yoyo, 2.0133333, 1f, 0.3333f)]
    public void A_long_frame_over_many_cycles_lands_where_the_play_head_is(LoopType type, double elapsed, float a, float b)
    {
        // One cycle lasts 0.02 s. At 2.025 s, 101 cycles have passed and 5 ms remain; cycle 101 is
        // odd, so back and forth it runs backward and stands at 15 ms, with the first child at 1
        // and the second at 0.5. At 2.0133333 s, cycle 100 runs forward and is 3.333 ms into the
        // second child, hence 0.3333.
        using var s = new TweenStage();
        Dial da = new(), db = new();
        s.Build(st => st.Tweens.Sequence()
            .Append(st.Tweens.FromTo(0f, 1f, 0.01f, v => da.Value = v).SetEase(Ease.Linear))
            .Append(st.Tweens.FromTo(0f, 1f, 0.01f, v => db.Value = v).SetEase(Ease.Linear))
            .SetLoops(-1, type));
        s.Host.Step = 0.015; // a short frame first, so the children have played when the long one comes
        s.Host.Tick();
        // The short frame's 0.015 s is taken off so that the two frames add up to the elapsed time
        // of the row.
        s.Host.Step = elapsed - 0.015;
        s.Host.Tick();
        Assert.Equal(a, da.Value, 3);
        Assert.Equal(b, db.Value, 3);
    }

    /// <summary>
    /// At frame 90 the second move is halfway. It must have started from (10, 0, 0), where the
    /// first one ended, to give x = 10 and y = 5; a start value read while building would make x
    /// lag behind 10.
    /// </summary>
    [Fact]
    public void A_child_reads_its_start_value_when_the_play_head_reaches_it()
    {
        using var s = new TweenStage();
        var box = s.Box();
        s.Build(st => st.Tweens.Sequence()
            .Append(box.TweenPosition(new(10, 0, 0), 1).SetEase(Ease.Linear))
            .Append(box.TweenPosition(new(10, 10, 0), 1).SetEase(Ease.Linear)));
        s.RunTo(90);
        Assert.Equal(10f, box.Position.X, 4);
        Assert.Equal(5f, box.Position.Y, 4);
    }

    /// <summary>
    /// Frame 75 is 1.25 s, where the first child alone would give 6.25, but the inserted one is
    /// halfway from 100 to 200 and writes last. It ends at 1.5 s, so at frame 105, or 1.75 s, the
    /// first one's 8.75 shows again.
    /// </summary>
    [Fact]
    public void Where_two_children_touch_one_value_the_later_start_wins()
    {
        using var s = new TweenStage();
        var dial = new Dial();
        s.Build(st => st.Tweens.Sequence()
            .Append(st.Tweens.FromTo(0f, 10f, 2f, v => dial.Value = v).SetEase(Ease.Linear))
            .Insert(1f, st.Tweens.FromTo(100f, 200f, 0.5f, v => dial.Value = v).SetEase(Ease.Linear)));
        s.RunTo(75);
        Assert.Equal(150f, dial.Value, 3);
        s.RunTo(105);
        Assert.Equal(8.75f, dial.Value, 3); // the later one is done; the first plays on
    }
}

/*
 * Checks when a tween stops being alive and what its handle does afterwards. Tweens end here
 * through a destroyed object, a kill by handle or by target, a normal end, or an exception in a
 * callback, and the tests look at IsActive, the live count and the events to see that nothing more
 * fires. Nodes go back to a pool at the end of a tween step, so several tests run a frame between
 * ending one tween and making the next.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

public class TweenLifetimeTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_whose_object_is_destroyed_is_killed_silently(bool duringFrame)
    {
        using var s = new TweenStage();
        var box = s.Box();
        var updates = 0;
        var t = s.Build(st => box.TweenPosition(new(10, 0, 0), 1f).OnUpdate(() => updates++).OnComplete(st.Mark("done")));
        s.RunTo(30);
        var before = updates;
        if (duringFrame) s.Hook.update = () => box.GameObject.Destroy(); // removed at the end of the next frame
        else box.GameObject.Destroy();                                    // between frames: removed at once
        // Two frames are run so that both cases settle: frame 31 may still add one update when the
        // hook destroys the box in it, and frame 32 would raise the count further if the tween
        // lived on.
        s.RunTo(32);
        Assert.False(t.IsActive);
        Assert.Equal(duringFrame ? before + 1 : before, updates); // pending removal: it still plays that frame
        s.RunTo(90);
        Assert.Empty(s.Events);
        Assert.Equal(0, s.Tweens.Count);
    }

    /// <summary>
    /// A tween that only calls a setter knows no object of its own; SetTarget is what lets the
    /// owner's destruction end it.
    /// </summary>
    [Fact]
    public void A_setter_tween_tied_to_an_object_dies_with_it()
    {
        using var s = new TweenStage();
        var owner = new GameObject("owner", s.Engine);
        var dial = new Dial();
        var t = s.Build(st => st.Tweens.FromTo(0f, 1f, 1f, v => dial.Value = v).SetTarget(owner));
        s.RunTo(10);
        owner.Destroy();
        s.RunTo(11);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// A is lost at frame 30, so its completion is missing from the timeline, yet the sequence
    /// neither ends early nor closes the gap: B's 2 s still end at frame 120.
    /// </summary>
    [Fact]
    public void A_child_whose_object_is_destroyed_stops_while_its_sequence_plays_on()
    {
        using var s = new TweenStage();
        var a = s.Box("a");
        var b = s.Box("b");
        var seq = s.Build(st => st.Seq()
            .Append(a.TweenPosition(new(10, 0, 0), 1f).OnComplete(st.Mark("A-")))
            .Join(b.TweenPosition(new(10, 0, 0), 2f).OnComplete(st.Mark("B-"))));
        s.RunTo(30);
        a.GameObject.Destroy();
        s.RunTo(200);
        Assert.Equal("S+@0 B-@120 S-@120", s.Timeline);
        Assert.Equal(10f, b.Position.X, 4);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_sequence_tied_to_an_object_dies_with_it_without_completing()
    {
        using var s = new TweenStage();
        var owner = new GameObject("owner", s.Engine);
        var seq = s.Build(st => st.Seq().Append(st.Item("A", 1)).SetTarget(owner));
        s.RunTo(10);
        owner.Destroy();
        s.RunTo(100);
        Assert.False(seq.IsActive);
        Assert.Equal("S+@0 A+@0", s.Timeline);
    }

    /// <summary>
    /// The kill goes by GameObject, so it takes both the position and the scale tween of a and
    /// returns 2. The handles must read inactive at once, with no frame run in between.
    /// </summary>
    [Fact]
    public void Killing_by_target_ends_only_that_objects_tweens()
    {
        using var s = new TweenStage();
        var a = s.Box("a");
        var b = s.Box("b");
        Tween ta1 = default, ta2 = default, tb = default;
        s.Build(_ =>
        {
            ta1 = a.TweenPosition(new(1, 0, 0), 1f);
            ta2 = a.TweenLocalScale(Vector3.Zero, 1f);
            tb = b.TweenPosition(new(1, 0, 0), 1f);
            return 0;
        });
        Assert.Equal(2, s.Tweens.Kill(a.GameObject));
        Assert.False(ta1.IsActive);
        Assert.False(ta2.IsActive);
        Assert.True(tb.IsActive);
    }

    [Fact]
    public void A_stale_handle_never_steers_the_tween_that_reuses_its_node()
    {
        using var s = new TweenStage();
        var first = new Dial();
        var old = s.Build(st => st.Tweens.FromTo(0f, 1f, 1f, v => first.Value = v));
        old.Kill();
        Assert.False(old.IsActive);
        s.RunTo(1); // the node goes back to the pool at the end of the tween step
        var pool = s.Tweens.PoolSize;

        long done = -1;
        var second = new Dial();
        var fresh = s.Tweens.FromTo(0f, 1f, 1f, v => second.Value = v).SetEase(Ease.Linear).OnComplete(() => done = s.At);
        Assert.Equal(pool, s.Tweens.PoolSize); // the same node, reused
        // Handles compare unequal even though both tweens used the same node, so equality rests on
        // more than the node.
        Assert.NotEqual(old, fresh);

        // Each call would leave a trace if it reached the new tween: Pause would hold the value at
        // its start, OutExpo would bend the halfway value away from 0.5, and five loops would move
        // completion from frame 61 to 301.
        old.Pause().SetEase(Ease.OutExpo).SetLoops(5).Goto(0.9).Kill(complete: true);
        old.Restart().SetAutoKill(false).SetTarget(null).Kill();
        Assert.False(old.IsActive);
        Assert.False(old.IsPlaying);
        Assert.Equal(0, old.Elapsed);
        Assert.Equal(0, old.Duration);

        s.RunTo(31);
        Assert.True(fresh.IsPlaying);
        Assert.Equal(0.5f, second.Value, 4);
        s.RunTo(100);
        Assert.Equal(61, done);
    }

    /// <summary>
    /// Adding a default handle to a live sequence must not lengthen it, not even through Insert at
    /// 1 s, so its duration stays 0. Chained calls on a default sequence must also run through
    /// without throwing.
    /// </summary>
    [Fact]
    public void Default_handles_do_nothing()
    {
        using var s = new TweenStage();
        Tween t = default;
        Sequence q = default;
        var live = s.Tweens.Sequence();
        live.Append(t).Join(t).Insert(1f, t).Append(q);
        q.Append(s.Tweens.FromTo(0f, 1f, 1f, _ => { })).AppendInterval(1).AppendCallback(() => { }).Kill(complete: true);
        t.Kill(complete: true);
        Assert.False(t.IsActive);
        Assert.False(q.IsActive);
        Assert.Equal(0, live.Duration);
    }

    /// <summary>
    /// Ten sequences, each with a position tween and a callback, take 30 nodes. They last 0.1 s, or
    /// 6 frames, so 7 frames see them gone. RunTo gets the same 7 in each round, so it has to count
    /// from that round's Build. A pool still at 30 after 30 rounds shows that ended nodes were
    /// reused.
    /// </summary>
    [Fact]
    public void The_pool_is_reused_and_the_count_returns_to_zero()
    {
        using var s = new TweenStage();
        var box = s.Box();
        for (var round = 0; round < 30; round++)
        {
            s.Build(st =>
            {
                for (var i = 0; i < 10; i++)
                    st.Tweens.Sequence().Append(box.TweenPosition(new(i, 0, 0), 0.1f)).AppendCallback(() => { });
                return 0;
            });
            Assert.Equal(30, s.Tweens.Count);
            s.RunTo(7);
            Assert.Equal(0, s.Tweens.Count);
        }
        Assert.Equal(30, s.Tweens.PoolSize);
    }

    // Stop keeps the current value; complete jumps to the end (of the current cycle when endless) and fires once.
    [Theory]
    [InlineData(false, 1, 30, 5f, false)]
    [InlineData(true, 1, 30, 10f, true)]
    [InlineData(true, -1, 30, 10f, true)]
    [InlineData(true, -1, 90, 0f, true)]
    [InlineData(false, -1, 90, 5f, false)]
    public void Stop_or_complete_a_tween(bool complete, int loops, int atFrame, float value, bool completed)
    {
        // At frame 90 the endless back-and-forth tween is halfway through its second cycle,
        // running from 10 down to 0: stopping leaves 5, while completing goes to that cycle's end,
        // 0. At frame 30 the cycle runs forward, so completing gives 10.
        using var s = new TweenStage();
        var dial = new Dial();
        var completions = 0;
        var t = s.Build(st => st.Tweens.FromTo(0f, 10f, 1f, v => dial.Value = v).SetEase(Ease.Linear)
            .SetLoops(loops, LoopType.Yoyo).OnComplete(() => completions++));
        s.RunTo(atFrame);
        t.Kill(complete);
        Assert.False(t.IsActive);
        s.RunTo(atFrame + 120);
        Assert.Equal(value, dial.Value, 4);
        Assert.Equal(completed ? 1 : 0, completions);
    }

    /// <summary>
    /// The callback would throw on every update, so a single logged error over 60 frames shows that
    /// the first throw ended the tween. The other tween must still reach 1.
    /// </summary>
    [Fact]
    public void A_failing_callback_ends_its_own_tween_only()
    {
        using var s = new TweenStage();
        s.Engine.ExceptionPolicy = ExceptionPolicy.Log;
        using var log = s.Engine.Log.Capture();
        var box = s.Box("crate");
        var other = new Dial();
        Tween bad = default, good = default;
        s.Build(st =>
        {
            bad = box.TweenPosition(new(1, 0, 0), 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
            good = st.Tweens.FromTo(0f, 1f, 1f, v => other.Value = v);
            return 0;
        });
        s.RunTo(60);
        Assert.False(bad.IsActive);
        Assert.Equal(1f, other.Value);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("position tween on 'crate'", error);
        Assert.Contains("boom", error);
    }

    /// <summary>
    /// Without the Log policy the exception leaves Tick wrapped in an EngineCallbackException. The
    /// tween must be ended by then, or the second Tick would throw again.
    /// </summary>
    [Fact]
    public void Under_the_test_policy_a_failing_callback_fails_the_frame()
    {
        using var s = new TweenStage();
        var t = s.Tweens.FromTo(0f, 1f, 1f, _ => throw new InvalidOperationException("boom"));
        Assert.Throws<EngineCallbackException>(() => s.Host.Tick());
        Assert.False(t.IsActive);
        s.Host.Tick(); // the runner is still sound
    }
}

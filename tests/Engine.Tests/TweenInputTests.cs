/*
 * Checks that the tween and sequence calls refuse bad values, late changes and impossible nesting,
 * and that the message tells the caller what was wrong. Three tables hold a row name, a delegate
 * that makes the bad call and the text to look for; each theory runs its row on a fresh
 * TweenStage. Timing matters throughout: what TweenStage.Build returns has already started
 * playing, while items made directly on the stage in a test have not, so they can still be put
 * into a sequence.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

public class TweenInputTests
{
    // Each bad call throws the named exception with a message that names the bad value.
    public static TheoryData<string, Action<TweenRunner, Transform>, Type, string> BadInput => new()
    {
        { "negative duration", (r, t) => t.TweenPosition(Vector3.One, -1f), typeof(ArgumentOutOfRangeException), "got -1" },
        { "NaN duration", (r, t) => r.FromTo(0f, 1f, float.NaN, _ => { }), typeof(ArgumentOutOfRangeException), "got NaN" },
        { "endless duration", (r, t) => t.TweenLocalScale(Vector3.One, float.PositiveInfinity), typeof(ArgumentOutOfRangeException), "got Infinity" },
        { "negative delay", (r, t) => t.TweenPosition(Vector3.One, 1f).SetDelay(-0.25f), typeof(ArgumentOutOfRangeException), "got -0.25" },
        { "NaN target", (r, t) => t.TweenPosition(new Vector3(float.NaN, 0, 0), 1f), typeof(ArgumentException), "NaN" },
        { "NaN rotation", (r, t) => t.TweenRotation(new Vector3(0, float.NaN, 0), 1f), typeof(ArgumentException), "NaN" },
        { "zero quaternion", (r, t) => t.TweenRotation(default(Quaternion), 1f), typeof(ArgumentException), "non-zero" },
        { "infinite float target", (r, t) => r.FromTo(0f, float.PositiveInfinity, 1f, _ => { }), typeof(ArgumentException), "got Infinity" },
        { "no loops", (r, t) => t.TweenPosition(Vector3.One, 1f).SetLoops(0), typeof(ArgumentOutOfRangeException), "got 0" },
        { "loop count below -1", (r, t) => t.TweenPosition(Vector3.One, 1f).SetLoops(-2), typeof(ArgumentOutOfRangeException), "got -2" },
        { "endless loop of nothing", (r, t) => t.TweenPosition(Vector3.One, 0f).SetLoops(-1), typeof(ArgumentException), "lasts 0 s" },
        { "unknown easing", (r, t) => t.TweenPosition(Vector3.One, 1f).SetEase((Ease)9), typeof(ArgumentOutOfRangeException), "9" },
        { "unknown axis", (r, t) => t.TweenLocalScale((Axis)5, 1f, 1f), typeof(ArgumentOutOfRangeException), "5" },
        { "negative interval", (r, t) => r.Sequence().AppendInterval(-1f), typeof(ArgumentOutOfRangeException), "got -1" },
        { "NaN prepended interval", (r, t) => r.Sequence().PrependInterval(float.NaN), typeof(ArgumentOutOfRangeException), "got NaN" },
        { "negative goto", (r, t) => t.TweenPosition(Vector3.One, 1f).Goto(-3), typeof(ArgumentOutOfRangeException), "got -3" },
        { "no setter", (r, t) => r.FromTo(0f, 1f, 1f, null!), typeof(ArgumentNullException), "setter" },
        { "no getter", (r, t) => r.To((Func<float>)null!, _ => { }, 1f, 1f), typeof(ArgumentNullException), "getter" },
        { "no callback", (r, t) => r.Sequence().AppendCallback((Action)null!), typeof(ArgumentNullException), "AppendCallback" },
    };

    /// <summary>
    /// Some rows are refused only for a combination: a duration of 0 is accepted, and so is -1 for
    /// endless loops, but together they would repeat forever without taking any time. Loop counts
    /// of 0 and below -1 are refused on their own.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadInput))]
    public void Bad_input_is_refused_with_the_value_named(string name, Action<TweenRunner, Transform> call, Type exception, string named)
    {
        using var s = new TweenStage();
        var box = s.Box();
        // Assert.Throws wants the exact type, so a row that lists ArgumentException fails if the
        // narrower ArgumentOutOfRangeException is thrown.
        var ex = Assert.Throws(exception, () => call(s.Tweens, box));
        // Uses Assert.True with a message so that a failure prints the row's name beside the text
        // that was thrown.
        Assert.True(ex.Message.Contains(named), $"{name}: {ex.Message}");
    }

    [Fact]
    public void Tweening_a_destroyed_object_is_refused()
    {
        using var s = new TweenStage();
        var box = s.Box("gone");
        box.GameObject.Destroy();
        // The refusal comes from the call that makes the tween, not from a later frame, so the
        // caller's own line shows in the stack trace.
        var ex = Assert.Throws<InvalidOperationException>(() => box.TweenPosition(Vector3.One, 1f));
        Assert.Contains("'gone'", ex.Message);
    }

    // A sequence that has started playing is frozen: every change throws and names what was asked.
    public static TheoryData<string, Action<TweenStage, Sequence>> FrozenEdits => new()
    {
        { "Append", (s, q) => q.Append(s.Item("X", 1)) },
        { "Join", (s, q) => q.Join(s.Item("X", 1)) },
        { "Insert", (s, q) => q.Insert(0.5f, s.Item("X", 1)) },
        { "AppendInterval", (s, q) => q.AppendInterval(1) },
        { "PrependInterval", (s, q) => q.PrependInterval(1) },
        { "AppendCallback", (s, q) => q.AppendCallback(() => { }) },
        { "InsertCallback", (s, q) => q.InsertCallback(0.5f, () => { }) },
        { "SetLoops", (s, q) => q.SetLoops(2) },
        { "SetDelay", (s, q) => q.SetDelay(1) },
    };

    [Theory]
    [MemberData(nameof(FrozenEdits))]
    public void A_started_sequence_is_frozen(string operation, Action<TweenStage, Sequence> edit)
    {
        using var s = new TweenStage();
        // By the time Build returns, the sequence is playing with one child of 1 second.
        var seq = s.Build(st => st.Tweens.Sequence().Append(st.Item("A", 1)));
        var ex = Assert.Throws<InvalidOperationException>(() => edit(s, seq));
        // The colon matters: without it \"Append\" would also accept a message from AppendInterval
        // or AppendCallback.
        Assert.StartsWith(operation + ":", ex.Message);
        Assert.Contains("already started playing", ex.Message);
        // Still the length of its single child, so the refused edit added no time before it threw.
        Assert.Equal(1.0, seq.TotalDuration);
    }

    [Fact]
    public void A_started_tween_keeps_its_timing()
    {
        using var s = new TweenStage();
        var t = s.Build(st => st.Item("A", 1));
        // Delay and loops set how long a tween lasts, so they are locked once it plays, just as
        // for a sequence.
        Assert.Contains("already started playing", Assert.Throws<InvalidOperationException>(() => t.SetDelay(1)).Message);
        Assert.Contains("already started playing", Assert.Throws<InvalidOperationException>(() => t.SetLoops(2)).Message);
        t.SetEase(Ease.InSine).OnComplete(() => { }); // easing and callbacks may change while it plays
        // This tween already plays by itself, so a sequence can no longer take it over; the new
        // sequence is empty and not at fault.
        var ex = Assert.Throws<InvalidOperationException>(() => s.Tweens.Sequence().Append(t));
        Assert.Contains("in the frame they are made", ex.Message);
    }

    /// <summary>
    /// In each row the last call is the one meant to throw; the steps before it are legal and only
    /// set up the nesting.
    /// </summary>
    public static TheoryData<string, Action<TweenStage>, string> BadNesting => new()
    {
        { "an endless tween", s => s.Tweens.Sequence().Append(s.Item("A", 1).SetLoops(-1)), "loops endlessly" },
        { "a tween in two sequences", s =>
            {
                var a = s.Item("A", 1);
                s.Tweens.Sequence().Append(a);
                // The first Append made the tween a child; a second owner would leave two
                // sequences driving the same tween.
                s.Tweens.Sequence().Append(a);
            }, "already part of a sequence" },
        { "a sequence in itself", s =>
            {
                var q = s.Tweens.Sequence();
                // A sequence that held itself would have no finite length.
                q.Append(q);
            }, "cannot contain itself" },
        { "a sequence in its own child", s =>
            {
                var outer = s.Tweens.Sequence();
                var inner = s.Tweens.Sequence();
                outer.Append(inner);
                // The loop is caught because inner already has a parent and so takes no more
                // children; the same rule, with the same message, refuses the next row.
                inner.Append(outer);
            }, "already inside another sequence" },
        { "filling a sequence after nesting it", s =>
            {
                var inner = s.Tweens.Sequence();
                s.Tweens.Sequence().Append(inner);
                inner.Append(s.Item("A", 1));
            }, "already inside another sequence" },
        { "the delay of a child", s =>
            {
                var a = s.Item("A", 1);
                s.Tweens.Sequence().Append(a);
                // Refused although nothing has started playing yet: being a child is enough to
                // lock the delay.
                a.SetDelay(1);
            }, "part of a sequence" },
        { "killing a child", s =>
            {
                var a = s.Item("A", 1);
                s.Tweens.Sequence().Append(a);
                // A child is not stopped or paused on its own; as the message says, the caller
                // must act on the sequence that holds it.
                a.Kill();
            }, "control the sequence" },
        { "pausing a child", s =>
            {
                var a = s.Item("A", 1);
                s.Tweens.Sequence().Append(a);
                a.Pause();
            }, "control the sequence" },
    };

    [Theory]
    [MemberData(nameof(BadNesting))]
    public void Bad_nesting_is_refused(string name, Action<TweenStage> build, string message)
    {
        using var s = new TweenStage();
        var ex = Assert.Throws<InvalidOperationException>(() => build(s));
        Assert.True(ex.Message.Contains(message), $"{name}: {ex.Message}");
    }

    [Fact]
    public void A_child_takes_its_easing_and_callbacks_from_before_the_sequence_starts()
    {
        using var s = new TweenStage();
        var dial = new Dial();
        // Build's callback has to return something; the 0 is not used.
        s.Build(st =>
        {
            var child = st.Tweens.FromTo(0f, 1f, 1f, v => dial.Value = v);
            st.Tweens.Sequence().Append(child);
            // Set after Append but before the first frame plays, and it must still count, unlike a
            // child's delay, which is locked from the moment it is appended.
            child.SetEase(Ease.Linear).OnComplete(st.Mark("child"));
            return 0;
        });
        s.RunTo(30);
        // The child lasts 1 second, which is 60 frames here, so frame 30 is halfway and linear
        // easing gives 0.5.
        Assert.Equal(0.5f, dial.Value, 4);
        s.RunTo(60);
        // Mark writes its name and the frame, so this shows the callback ran once, at frame 60
        // where the child ends.
        Assert.Equal("child@60", s.Timeline);
    }
}

/*
 * Checks when the engine resumes a routine after it yields a wait, using a headless host whose
 * clock advances by a set step per frame. The first test is table driven: each named case supplies
 * a wait, a time scale and the frame and phase expected, and one shared routine records where it
 * really resumes. The tests after it cover condition polling, summing of frame times, nested
 * starts, waits on other routines and end-of-frame waits by logging events and comparing the whole
 * list. Several rely on a new host standing at frame 0, so that the first frame run is frame 1,
 * and on a routine's first step running inside the StartRoutine call.
 */
namespace Kerbside.Engine.Tests;

/// <summary>When each kind of wait resumes. The clock steps 0.25 s (exact in binary), the routine starts in the
/// Update step of frame 2 and records the frame and the step it resumes in.</summary>
public class RoutineWaitTests
{
    /// <summary>
    /// One row of the table. It says how to build the wait and where the routine must be when it
    /// goes on; the defaults describe an ordinary wait at normal speed that ends in the Routines
    /// phase.
    /// </summary>
    private sealed class Case
    {
        /// <summary>
        /// A function rather than a ready wait, because it must be built inside the running
        /// routine: some cases read the host's frame in their condition, and others start a second
        /// routine whose own clock has to begin at that moment.
        /// </summary>
        public required Func<HeadlessHost, Wait> Wait { get; init; }
        /// <summary>A second wait right after the first; the case's frame is where that one resumes.</summary>
        public Func<HeadlessHost, Wait>? Then { get; init; }
        /// <summary>
        /// Scales the 0.25 s step for game-time waits. At 0.5 each frame adds 0.125 s, so a 0.5 s
        /// wait begun in frame 2 needs four frames and ends in frame 6; a real-time wait ignores
        /// the scale, and so still ends when it is 0.
        /// </summary>
        public float TimeScale { get; init; } = 1f;
        public required long Frame { get; init; }
        /// <summary>
        /// Differs from Routines in two situations: a wait for the end of the frame, and a wait for
        /// a routine that is over or absent, which does not suspend and so goes on in the Update
        /// step where it was yielded.
        /// </summary>
        public FramePhase Phase { get; init; } = FramePhase.Routines;
    }

    /// <summary>
    /// The frame in which a wait begins adds nothing to it. For 0.6 s begun in frame 2 the sums are
    /// 0.25 in frame 3, 0.5 in frame 4 and 0.75 in frame 5, so it ends in frame 5. A following 0.4
    /// s wait counts from there, giving 0.25 and then 0.5, and ends in frame 7; carrying over the
    /// 0.15 s overshoot would have ended it in frame 6.
    /// </summary>
    private static readonly Dictionary<string, Case> s_cases = new()
    {
        ["next frame"] = new() { Wait = _ => Wait.NextFrame, Frame = 3 },
        ["default (one frame)"] = new() { Wait = _ => default, Frame = 3 },
        ["end of frame"] = new() { Wait = _ => Wait.EndOfFrame, Frame = 2, Phase = FramePhase.EndOfFrame },
        ["0 s"] = new() { Wait = _ => Wait.ForSeconds(0), Frame = 3 },
        ["0.5 s: two steps after the wait"] = new() { Wait = _ => Wait.ForSeconds(0.5), Frame = 4 },
        ["0.6 s: the first frame past it"] = new() { Wait = _ => Wait.ForSeconds(0.6), Frame = 5 },
        ["0.5 s, then 0.5 s from its own start"] = new() { Wait = _ => Wait.ForSeconds(0.5), Then = _ => Wait.ForSeconds(0.5), Frame = 6 },
        ["0.6 s, then 0.4 s from its own start, not from the first one's end"] =
            new() { Wait = _ => Wait.ForSeconds(0.6), Then = _ => Wait.ForSeconds(0.4), Frame = 7 },
        ["0.5 s at half speed"] = new() { Wait = _ => Wait.ForSeconds(0.5), TimeScale = 0.5f, Frame = 6 },
        ["0.5 s at double speed"] = new() { Wait = _ => Wait.ForSeconds(0.5), TimeScale = 2f, Frame = 3 },
        ["0.5 real s while paused"] = new() { Wait = _ => Wait.ForRealSeconds(0.5), TimeScale = 0f, Frame = 4 },
        ["until: already true is still tested next frame"] = new() { Wait = _ => Wait.Until(() => true), Frame = 3 },
        ["until frame 5"] = new() { Wait = h => Wait.Until(() => h.Frame >= 5), Frame = 5 },
        ["while before frame 6"] = new() { Wait = h => Wait.While(() => h.Frame < 6), Frame = 6 },
        ["for a routine of 0.5 s"] = new() { Wait = h => Wait.For(StartOther(h, 0.5)), Frame = 4 },
        ["for a routine already over"] = new() { Wait = h => Wait.For(StartOther(h, -1)), Frame = 2, Phase = FramePhase.Update },
        ["for no routine"] = new() { Wait = _ => Wait.For(RoutineHandle.None), Frame = 2, Phase = FramePhase.Update },
    };

    /// <summary>
    /// Hands the theory just the names, since Case is private and holds delegates; the test looks
    /// its case up again by name.
    /// </summary>
    public static TheoryData<string> Cases => new(s_cases.Keys);

    /// <summary>A routine that waits the seconds (none if negative) then ends.</summary>
    private static RoutineHandle StartOther(HeadlessHost host, double seconds)
    {
        // The second routine gets an object of its own, so it does not depend on the component
        // that runs the waiting one.
        var owner = host.Make("other").AddComponent<QuietProbe>();
        return owner.StartRoutine(Other(seconds));

        static IEnumerator<Wait> Other(double s)
        {
            // With -1 the body ends without yielding, so the routine is over before StartRoutine
            // returns its handle. Zero would still yield and last until the next frame.
            if (s >= 0) yield return Wait.ForSeconds(s);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_wait_resumes_in_the_frame_and_step_it_should(string name)
    {
        var c = s_cases[name];
        using var host = new HeadlessHost { Step = 0.25 };
        host.Engine.Time.TimeScale = c.TimeScale;
        (long frame, FramePhase phase)? resumed = null;
        host.Make("starter").AddComponent<Driver>(d => d.onUpdate = x =>
        {
            // Update runs in each frame, so the check on the frame keeps this to a single start.
            // Beginning in frame 2 also means that an ordinary frame has gone by before the wait.
            if (host.Frame == 2) x.StartRoutine(Routine());
        });

        IEnumerator<Wait> Routine()
        {
            yield return c.Wait(host);
            // The second wait is built only after the first has ended, so its time counts from the
            // frame in which the first one resumed.
            if (c.Then is { } then) yield return then(host);
            resumed = (host.Frame, host.Engine.Phase);
        }

        // The latest frame expected in the table is 7, so eight frames leave one to spare and a
        // wait that ends one frame late is reported with its real frame.
        host.StepFrames(8);

        Assert.Equal((c.Frame, c.Phase), resumed);
    }

    [Fact]
    public void A_condition_is_tested_once_per_frame_from_the_frame_after_the_wait_began()
    {
        using var host = new HeadlessHost();
        var tests = new List<long>();
        var owner = host.Make("o").AddComponent<QuietProbe>();
        // Frame 1 passes before the start, so the wait begins between frames and its first test is
        // due in frame 2.
        host.Tick();
        owner.StartRoutine(Waiting());
        IEnumerator<Wait> Waiting()
        {
            // The condition logs the frame each time it is called, so a second call in the same
            // frame would show up as a repeated number.
            yield return Wait.Until(() => { tests.Add(host.Frame); return host.Frame == 5; });
        }
        // Runs frames 2 to 7. The condition turns true in frame 5, and the two frames after that
        // show that it is not called again once the wait is over.
        host.StepFrames(6);

        Assert.Equal([2L, 3, 4, 5], tests);
    }

    [Fact]
    public void Seconds_add_up_the_deltas_of_the_frames_after_the_wait_even_when_they_vary()
    {
        using var host = new HeadlessHost();
        var owner = host.Make("o").AddComponent<QuietProbe>();
        long? resumed = null;
        // Started before the first frame, so the first delta, 0.5, counts in full and frame
        // numbers match positions in the list of steps.
        owner.StartRoutine(Waiting());
        IEnumerator<Wait> Waiting()
        {
            yield return Wait.ForSeconds(1.0);
            resumed = host.Frame;
        }

        // After three frames the sum is 0.9999, which must not pass for one second: the allowance
        // for rounding that the frame-rate test below depends on has to be smaller than 0.0001 s.
        // The fifth step lets a late wait end in frame 5 and show that number.
        foreach (var step in new[] { 0.5, 0.3, 0.1999, 0.0002, 0.5 })
        {
            host.Step = step;
            host.Tick();
        }

        Assert.Equal(4, resumed); // 0.5 + 0.3 + 0.1999 falls short; + 0.0002 reaches it
    }

    /// <summary>
    /// Run for game time and for real time, because both clocks add up inexact deltas and both need
    /// the same tolerance.
    /// </summary>
    [Theory]
    [InlineData(50, false)]
    [InlineData(100, false)]
    [InlineData(60, false)]
    [InlineData(50, true)]
    [InlineData(100, true)]
    public void A_one_second_wait_resumes_on_the_exact_frame_at_common_frame_rates(int fps, bool realTime)
    {
        // A frame time such as 1/50 s is not exact in binary: the deltas add up to a hair under one second on the
        // frame that completes it, and the wait must still end there rather than one frame late.
        using var host = new HeadlessHost { Step = 1.0 / fps };
        var owner = host.Make("o").AddComponent<QuietProbe>();
        host.Tick();
        // The wait begins between frames, after frame 1 has run. At 50 frames a second it must
        // therefore end in frame 51.
        var started = host.Frame;
        long? resumed = null;
        owner.StartRoutine(Waiting());
        IEnumerator<Wait> Waiting()
        {
            yield return realTime ? Wait.ForRealSeconds(1) : Wait.ForSeconds(1);
            resumed = host.Frame;
        }

        // The three extra frames let a late wait finish, so a failure shows the frame it reached
        // and not just null.
        host.StepFrames(fps + 3);

        Assert.Equal(started + fps, resumed);
    }

    // ---- first steps and nesting ----------------------------------------------------------------

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_a_nested_start_finishes_its_first_step_first()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var owner = host.Make("o").AddComponent<QuietProbe>();

        IEnumerator<Wait> Inner()
        {
            j.Add("inner.1");
            yield return Wait.NextFrame;
            j.Add("inner.2");
        }

        IEnumerator<Wait> Outer()
        {
            j.Add("outer.1");
            // Inner runs up to its yield inside this call, so it is already waiting before Outer
            // gets to its own yield. That decides their order in the next frame.
            owner.StartRoutine(Inner());
            j.Add("outer.after-start");
            yield return Wait.NextFrame;
            j.Add("outer.2");
        }

        var handle = owner.StartRoutine(Outer());
        j.Add("returned");
        // Outer has run its first step but is parked at its yield, so its handle still counts as
        // running after the start call has returned.
        Assert.True(host.Engine.Routines.IsRunning(handle));
        host.Tick();

        // Next frame they resume in the order they began to wait: the inner one first.
        Assert.Equal(["outer.1", "inner.1", "outer.after-start", "returned", "inner.2", "outer.2"], j.Lines);
    }

    [Fact]
    public void A_routine_that_waits_for_another_resumes_in_the_step_where_the_other_ends()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var owner = host.Make("o").AddComponent<QuietProbe>();

        IEnumerator<Wait> Child()
        {
            yield return Wait.EndOfFrame;
            j.Add($"child.end@{host.Frame}:{host.Engine.Phase}");
        }

        IEnumerator<Wait> Parent()
        {
            // The child stops at its own wait before this call returns, so the parent really does
            // have something to wait for. A child that was already over would not suspend it.
            var child = owner.StartRoutine(Child());
            yield return Wait.For(child);
            j.Add($"parent.resumed@{host.Frame}:{host.Engine.Phase}");
        }

        // Runs one complete frame with the start in its Update step, so both log lines must come
        // from frame 1. Had the parent been looked at only in the next Routines step, its line
        // would read 2:Routines.
        host.InUpdate(() => owner.StartRoutine(Parent()));

        Assert.Equal(["child.end@1:EndOfFrame", "parent.resumed@1:EndOfFrame"], j.Lines);
    }

    // ---- the end of the frame ------------------------------------------------------------------

    [Fact]
    public void Routines_started_in_the_routine_step_reach_the_end_of_that_frame_and_a_wait_begun_there_the_next()
    {
        // The level controller's shape: an ending routine resumed by a condition destroys the level, starts the next
        // level's routine (which starts another) and waits for the end of the frame; all of them resume at the end of
        // this same frame, and what they wait for from there comes in the next.
        using var host = new HeadlessHost();
        var j = new Journal();
        var owner = host.Make("controller").AddComponent<QuietProbe>();
        var go = false;

        IEnumerator<Wait> Initializing()
        {
            j.Add($"init.1@{host.Frame}");
            yield return Wait.EndOfFrame;
            j.Add($"init.2@{host.Frame}:{host.Engine.Phase}");
            // Started during the end-of-frame step, so Starting's first part runs at once, ahead
            // of Idle and Leaving, which are still waiting for their turn in this same step.
            owner.StartRoutine(Starting());
        }

        IEnumerator<Wait> Starting()
        {
            j.Add($"starting.1@{host.Frame}:{host.Engine.Phase}");
            // This wait begins while the end-of-frame step of frame 3 is running, so it must be
            // left for frame 4. Resuming it in the same pass would let a routine that keeps
            // yielding this wait hold the frame open.
            yield return Wait.EndOfFrame;
            j.Add($"starting.2@{host.Frame}:{host.Engine.Phase}");
            // Begun at the end of frame 4, so the condition is first tested in the Routines step
            // of frame 5 although it is true from the start.
            yield return Wait.Until(() => true);
            j.Add($"starting.3@{host.Frame}:{host.Engine.Phase}");
        }

        IEnumerator<Wait> Idle()
        {
            j.Add($"idle.1@{host.Frame}");
            // Starts nest three deep here: Leaving starts Idle, which starts Initializing. The
            // innermost reaches its wait first, so at the end of the frame they resume as init,
            // idle, ending.
            owner.StartRoutine(Initializing());
            yield return Wait.EndOfFrame;
            j.Add($"idle.2@{host.Frame}:{host.Engine.Phase}");
        }

        IEnumerator<Wait> Leaving()
        {
            yield return Wait.Until(() => go);
            j.Add($"ending.1@{host.Frame}:{host.Engine.Phase}");
            owner.StartRoutine(Idle());
            yield return Wait.EndOfFrame;
            j.Add($"ending.2@{host.Frame}:{host.Engine.Phase}");
        }

        owner.StartRoutine(Leaving());
        // Frames 1 and 2 pass with the condition false, so Leaving goes on in frame 3, the first
        // frame after the flag is set.
        host.StepFrames(2);
        go = true;
        host.StepFrames(3);

        Assert.Equal([
            "ending.1@3:Routines", "idle.1@3", "init.1@3",
            "init.2@3:EndOfFrame", "starting.1@3:EndOfFrame", "idle.2@3:EndOfFrame", "ending.2@3:EndOfFrame",
            "starting.2@4:EndOfFrame", "starting.3@5:Routines",
        ], j.Lines);
    }

    [Fact]
    public void Two_end_of_frame_waits_in_a_row_take_two_frames()
    {
        using var host = new HeadlessHost();
        var frames = new List<long>();
        var owner = host.Make("o").AddComponent<QuietProbe>();

        IEnumerator<Wait> Arriving()
        {
            yield return Wait.EndOfFrame;
            frames.Add(host.Frame);
            yield return Wait.EndOfFrame;
            frames.Add(host.Frame);
        }

        // The first wait begins in the Update step of frame 1 and ends in that same frame. The
        // second begins in the end-of-frame step and so belongs to frame 2.
        host.InUpdate(() => owner.StartRoutine(Arriving()));
        host.StepFrames(2);

        Assert.Equal([1L, 2], frames);
    }

    [Fact]
    public void A_wait_for_the_next_frame_begun_inside_the_routine_step_resumes_in_the_next_frame_not_again_in_this_one()
    {
        using var host = new HeadlessHost();
        var frames = new List<long>();
        var owner = host.Make("o").AddComponent<QuietProbe>();

        IEnumerator<Wait> Looping()
        {
            while (true)
            {
                // Each pass asks for the next frame from inside the Routines step. If waits added
                // during that step were served in it too, this endless loop would keep the step
                // from finishing.
                yield return Wait.NextFrame;
                frames.Add(host.Frame);
            }
        }

        owner.StartRoutine(Looping());
        host.StepFrames(4);

        Assert.Equal([1L, 2, 3, 4], frames);
    }

    /// <summary>
    /// The value is checked when the wait is created, so the error comes up where the bad number
    /// was passed and needs no running routine.
    /// </summary>
    [Theory]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_wait_of_a_bad_number_of_seconds_names_the_value(double seconds)
    {
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => Wait.ForSeconds(seconds));
        // The values are compared with double.Equals, which treats NaN as equal to NaN, so this
        // holds in the NaN case as well.
        Assert.Equal(seconds, ex.ActualValue);
        Assert.Contains("zero or more seconds", ex.Message);
    }
}

/*
 * Checks how routines stop, which starts are refused, and what a fault does to the routines beside
 * it. Each test builds a HeadlessHost, puts iterators on QuietProbe components and moves time by
 * hand with Tick, StepFrames or InUpdate, which runs one frame with an action in its Update step.
 * StartRoutine runs the iterator's first step before it returns, so the expected counts are one
 * higher than the frames stepped. Many tests drive Ticking, whose list shows both the steps taken
 * and the moment of disposal.
 */
namespace Kerbside.Engine.Tests;

public class RoutineStopTests
{
    /// <summary>Counts a step every frame for ever; its finally block notes the stop.</summary>
    private static IEnumerator<Wait> Ticking(List<string> into, string name)
    {
        // The loop has no exit of its own, so the finally block runs when the iterator is disposed
        // at its yield. An entry such as "r.disposed" thus proves that the engine disposed the
        // enumerator and did not merely drop it.
        try
        {
            while (true)
            {
                into.Add(name);
                yield return Wait.NextFrame;
            }
        }
        finally
        {
            into.Add(name + ".disposed");
        }
    }

    /// <summary>
    /// Three steps come before the stop: one inside StartRoutine and two from StepFrames(2). The
    /// stop falls in the Update step of frame 3, ahead of that frame's routine step, so the four
    /// immediate ways leave the count at 3.
    /// </summary>
    [Theory]
    [InlineData("stop by handle", 3)]
    [InlineData("stop all of the component", 3)]
    [InlineData("deactivate the object", 3)]
    [InlineData("deactivate the parent", 3)]
    [InlineData("destroy the object", 4)] // it goes at the end of the frame, so it still steps in this one
    public void A_routine_stops_for_good_and_runs_its_finally_block(string how, int stepsTaken)
    {
        using var host = new HeadlessHost();
        var steps = new List<string>();
        var parent = host.Make("parent");
        var go = parent.CreateChild("owner");
        var owner = go.AddComponent<QuietProbe>();
        var handle = owner.StartRoutine(Ticking(steps, "r"));
        host.StepFrames(2);

        host.InUpdate(() =>
        {
            switch (how)
            {
                case "stop by handle": owner.StopRoutine(handle); break;
                case "stop all of the component": owner.StopAllRoutines(); break;
                case "destroy the object": go.Destroy(); break;
                case "deactivate the object": go.SetActive(false); break;
                case "deactivate the parent": parent.SetActive(false); break;
            }
        });
        var countAtStop = steps.Count;
        host.StepFrames(3);

        // Take(countAtStop) covers the whole list as it stood when InUpdate returned, so the
        // finally block must have run once, last, and within the frame of the stop.
        Assert.Equal(Enumerable.Repeat("r", stepsTaken).Append("r.disposed"), steps.Take(countAtStop));
        Assert.Equal(countAtStop, steps.Count);
        Assert.False(host.Engine.Routines.IsRunning(handle));
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    /// <summary>
    /// Enabled = false does not act like SetActive(false) on the object: the routine goes on, with
    /// one step at the start and three from the frames.
    /// </summary>
    [Fact]
    public void Switching_only_the_component_off_keeps_its_routines_running()
    {
        using var host = new HeadlessHost();
        var steps = new List<string>();
        var owner = host.Make("o").AddComponent<QuietProbe>();
        owner.StartRoutine(Ticking(steps, "r"));
        owner.Enabled = false;
        host.StepFrames(3);

        Assert.Equal(4, steps.Count);
    }

    [Fact]
    public void Stopping_all_of_one_component_leaves_the_routines_of_another_on_the_same_object()
    {
        using var host = new HeadlessHost();
        var steps = new List<string>();
        var go = host.Make("o");
        var a = go.AddComponent<QuietProbe>();
        var b = go.AddComponent<QuietProbe>();
        a.StartRoutine(Ticking(steps, "a1"));
        b.StartRoutine(Ticking(steps, "b"));
        a.StartRoutine(Ticking(steps, "a2"));
        // The three first steps are cleared away, which leaves the stop and one frame to look at.
        // StopAllRoutines disposes a's two routines before it returns, in the order they were
        // started, although b's was started between them.
        steps.Clear();

        a.StopAllRoutines();
        host.Tick();

        Assert.Equal(["a1.disposed", "a2.disposed", "b"], steps);
    }

    [Fact]
    public void A_stale_handle_does_not_stop_the_routine_that_now_uses_its_slot()
    {
        using var host = new HeadlessHost();
        var steps = new List<string>();
        var owner = host.Make("o").AddComponent<QuietProbe>();
        // Once ends in its first step, so the handle returned here is already over and its slot is
        // free for the next start.
        var first = owner.StartRoutine(Once());
        Assert.False(host.Engine.Routines.IsRunning(first));
        var second = owner.StartRoutine(Ticking(steps, "second"));
        // Guards the setup: if the slot were not reused, the stops below would prove nothing. Both
        // handles carry the same Slot, so the engine must tell them apart by more than that
        // number.
        Assert.Equal(first.Slot, second.Slot);

        owner.StopRoutine(first);
        owner.StopRoutine(RoutineHandle.None);
        owner.StopRoutine(default);
        host.Tick();

        Assert.True(host.Engine.Routines.IsRunning(second));
        Assert.Equal(["second", "second"], steps);

        static IEnumerator<Wait> Once() { yield break; }
    }

    [Fact]
    public void A_routine_that_stops_itself_finishes_the_step_and_takes_no_more()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var owner = host.Make("o").AddComponent<QuietProbe>();
        // Declared ahead of the iterator so that its body can capture it. During the first step
        // StartRoutine has not returned yet and this still holds None, so the routine can stop
        // itself from its second step on.
        var handle = RoutineHandle.None;

        IEnumerator<Wait> SelfStopping()
        {
            j.Add("1");
            yield return Wait.NextFrame;
            // The stop takes hold at the next yield: the code up to there still runs, and the wait
            // it returns is not resumed, so "3" stays out.
            owner.StopRoutine(handle);
            j.Add("2 (rest of the step)");
            yield return Wait.NextFrame;
            j.Add("3");
        }

        handle = owner.StartRoutine(SelfStopping());
        host.StepFrames(3);

        Assert.Equal(["1", "2 (rest of the step)"], j.Lines);
        Assert.False(host.Engine.Routines.IsRunning(handle));
    }

    [Fact]
    public void Stopping_a_routine_that_another_waits_for_lets_the_waiter_go_on()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var owner = host.Make("o").AddComponent<QuietProbe>();
        var steps = new List<string>();
        var endless = owner.StartRoutine(Ticking(steps, "endless"));

        IEnumerator<Wait> Waiter()
        {
            // The awaited routine has no end of its own, so the stop alone can release the waiter.
            // It resumes within frame 3, where the stop happens, and not a frame later.
            yield return Wait.For(endless);
            j.Add($"waiter went on @{host.Frame}");
        }

        owner.StartRoutine(Waiter());
        host.StepFrames(2);
        host.InUpdate(() => owner.StopRoutine(endless));

        Assert.Equal(["waiter went on @3"], j.Lines);
    }

    [Fact]
    public void A_stop_sequence_can_stop_handles_of_routines_that_already_ended()
    {
        // The repair tools' stop: four handles, some of them over.
        using var host = new HeadlessHost { Step = 0.25 };
        var steps = new List<string>();
        var owner = host.Make("workshop").AddComponent<QuietProbe>();
        var shortOne = owner.StartRoutine(Seconds(0.5));
        var tools = new[] { owner.StartRoutine(Ticking(steps, "hammer")), owner.StartRoutine(Ticking(steps, "drill")), shortOne };
        host.StepFrames(3);
        Assert.False(host.Engine.Routines.IsRunning(shortOne));

        // The array holds shortOne too, so its ended handle is stopped here and again below;
        // neither call may throw or disturb the count.
        foreach (var h in tools) owner.StopRoutine(h);
        owner.StopRoutine(shortOne);

        Assert.Equal(0, host.Engine.Routines.Count);
        Assert.Equal(["hammer.disposed", "drill.disposed"], steps.Where(s => s.EndsWith(".disposed")));

        static IEnumerator<Wait> Seconds(double s) { yield return Wait.ForSeconds(s); }
    }

    [Fact]
    public void Ten_thousand_routines_on_many_owners_stop_with_their_owner_only()
    {
        using var host = new HeadlessHost();
        var owners = Enumerable.Range(0, 100).Select(i => host.Make("o" + i).AddComponent<QuietProbe>()).ToArray();
        foreach (var o in owners)
            for (var i = 0; i < 100; i++) o.StartRoutine(Forever());
        Assert.Equal(10_000, host.Engine.Routines.Count);

        // No frame is running, so Destroy takes effect at once and the count can be read without a
        // tick. The even indexes go, 50 owners with 100 routines each, which leaves 5,000.
        for (var i = 0; i < 100; i += 2) owners[i].GameObject.Destroy();

        Assert.Equal(5_000, host.Engine.Routines.Count);
        Assert.All(owners.Where((_, i) => i % 2 == 1), o => Assert.Equal(100, o.RoutineCount));

        static IEnumerator<Wait> Forever() { while (true) yield return Wait.ForSeconds(1000); }
    }

    // ---- starting: bad input -------------------------------------------------------------------

    [Fact]
    public void Starting_on_an_inactive_object_logs_an_error_runs_nothing_and_answers_no_handle()
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        var go = host.Make("Hidden Panel");
        var owner = go.AddComponent<QuietProbe>();
        go.SetActive(false);
        var ran = false;

        // Body() merely builds the enumerator; ran would turn true on the first MoveNext. The
        // refusal comes back as a log entry and RoutineHandle.None, not as an exception.
        var handle = owner.StartRoutine(Body());

        Assert.False(ran);
        Assert.Equal(RoutineHandle.None, handle);
        Assert.Equal(["Routine could not be started on QuietProbe on 'Hidden Panel': its object is inactive."], log.Messages(LogLevel.Error));

        IEnumerator<Wait> Body() { ran = true; yield break; }
    }

    [Fact]
    public void Starting_with_a_missing_or_destroyed_owner_names_what_is_wrong()
    {
        using var host = new HeadlessHost();
        var owner = host.Make("Gone Car").AddComponent<QuietProbe>();
        owner.GameObject.Destroy();

        var nullOwner = Assert.Throws<ArgumentNullException>(() => host.Engine.Routines.Start(null!, Empty()));
        // The owner is already destroyed here, yet the null routine is what gets reported: that
        // check comes before the one for a destroyed owner.
        var nullRoutine = Assert.Throws<ArgumentNullException>(() => host.Engine.Routines.Start(owner, null!));
        var destroyed = Assert.Throws<InvalidOperationException>(() => host.Engine.Routines.Start(owner, Empty()));

        Assert.Equal("owner", nullOwner.ParamName);
        Assert.Equal("routine", nullRoutine.ParamName);
        Assert.Equal("Cannot start a routine on QuietProbe on 'Gone Car': it was destroyed.", destroyed.Message);

        static IEnumerator<Wait> Empty() { yield break; }
    }

    // ---- faults -------------------------------------------------------------------------------

    [Fact]
    public void Under_the_logging_policy_a_throwing_routine_ends_with_an_error_and_the_others_go_on()
    {
        using var host = new HeadlessHost();
        host.Engine.ExceptionPolicy = ExceptionPolicy.Log;
        using var log = host.Log.Capture();
        var steps = new List<string>();
        var owner = host.Make("Shop").AddComponent<QuietProbe>();
        // Started first, so it comes ahead of the good routine in frame 1, where it throws. The
        // good one must still step in that frame to reach 4: its first step plus three frames.
        var bad = owner.StartRoutine(Failing());
        owner.StartRoutine(Ticking(steps, "good"));
        host.StepFrames(3);

        Assert.False(host.Engine.Routines.IsRunning(bad));
        Assert.Equal(4, steps.Count);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("Exception in a routine on QuietProbe on 'Shop': System.InvalidOperationException: second step", error);

        static IEnumerator<Wait> Failing()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("second step");
        }
    }

    [Fact]
    public void Under_the_throwing_policy_a_faulty_condition_fails_the_frame_and_leaves_the_others_stepping_once_per_frame()
    {
        using var host = new HeadlessHost();
        var steps = new List<string>();
        var owner = host.Make("o").AddComponent<QuietProbe>();
        owner.StartRoutine(Ticking(steps, "before"));
        // Wait.Until does not call its condition during the start, so StartRoutine returns
        // normally and the fault comes out of the next Tick.
        var bad = owner.StartRoutine(BadCondition());
        owner.StartRoutine(Ticking(steps, "after"));
        steps.Clear();

        var ex = Assert.Throws<EngineCallbackException>(host.Tick);
        Assert.Contains("a wait condition of a routine on QuietProbe on 'o'", ex.Message);
        Assert.False(host.Engine.Routines.IsRunning(bad));
        Assert.Equal(["before"], steps); // the walk stopped at the fault

        // The broken-off walk must leave nothing behind: "after" missed its step in the failed
        // frame and must not make up for it, and "before" must not step twice. Two frames give two
        // entries of each.
        steps.Clear();
        host.StepFrames(2);
        Assert.Equal(2, steps.Count(s => s == "before"));
        Assert.Equal(2, steps.Count(s => s == "after"));

        static IEnumerator<Wait> BadCondition() { yield return Wait.Until(() => throw new InvalidOperationException("bad flag")); }
    }
}

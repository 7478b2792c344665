/*
 * Checks the Centralizer, which runs repeating actions for an owner component and one-shot delayed
 * acts for an engine. Add_Update gives back a key that Remove_Update takes, or -1 for a refusal,
 * and with no initial gap it makes the first call itself, before any frame has run. After that the
 * calls come as the host steps its frames, 60 to the second, so the tests count frames instead of
 * waiting. The centralizer is made on first need and belongs to one engine, so each test opens a
 * fresh host.
 */
using Kerbside.Engine;
using Tolvar;

namespace Kerbside.Toolkit.Tests;

public sealed class CentralizerTests
{
    /// <summary>
    /// An empty component is enough, because an owner counts here just for being enabled, active
    /// and alive.
    /// </summary>
    private sealed class Owner : Component;

    private static (HeadlessHost Host, Owner Owner) Open()
    {
        var host = new HeadlessHost();
        var owner = new GameObject("Owner", host.Engine).AddComponent<Owner>();
        return (host, owner);
    }

    // time gap, initial gap; the frames (60 a second) in which the action is called over one second and a half
    public static TheoryData<float, float, int[]> Timings => new()
    {
        { 0f, 0f, Enumerable.Range(0, 91).ToArray() },        // at once, then every frame
        { 0.5f, 0f, [0, 30, 60, 90] },                         // at once, then every half second
        { 0.5f, 0.25f, [15, 45, 75] },                         // first after the initial gap
        { 2f, 0.5f, [30] },                                    // 0.5 s, then not again within the window
        { 0.3f, -1f, [0, 18, 36, 54, 72, 90] },                // a negative initial gap counts as 0
    };

    /// <summary>
    /// Gaps turn into frames at 60 a second: 0.5 s is 30 frames, so an initial gap of 0.25 s gives
    /// frame 15 and then 45 and 75. With a gap of 2 s after frame 30 the next call would fall on
    /// frame 150, outside the window.
    /// </summary>
    [Theory]
    [MemberData(nameof(Timings))]
    public void Repeating_actions_run_on_game_time_at_their_interval(float gap, float initial, int[] frames)
    {
        var (host, owner) = Open();
        using (host)
        {
            var calls = new List<int>();
            // The frame number is 0 while this runs, so a 0 in the list stands for the call made
            // inside Add_Update itself.
            var key = Centralizer.Add_Update(owner, () => calls.Add((int)host.Frame), gap, initial);
            Assert.Equal(0, key);
            host.StepFrames(90);
            Assert.Equal(frames, calls);
        }
    }

    [Fact]
    public void A_disabled_or_inactive_owner_is_skipped_and_kept_and_resumes_when_back()
    {
        var (host, owner) = Open();
        using (host)
        {
            var calls = 0;
            Centralizer.Add_Update(owner, () => calls++, 0f, 0f);
            // Called once during the add. The ten frames spent disabled or inactive below must
            // leave this count as it is.
            Assert.Equal(1, calls);
            owner.Enabled = false;
            host.StepFrames(5);
            owner.Enabled = true;
            owner.GameObject.SetActive(false);
            host.StepFrames(5);
            Assert.Equal(1, calls);
            owner.GameObject.SetActive(true);
            host.StepFrames(3);
            // One call from the add plus three from the frames since the owner came back. The
            // skipped frames are not made up for.
            Assert.Equal(4, calls);
            owner.GameObject.Destroy();
            // An entry whose owner is destroyed is dropped as frames run, with no call to
            // Remove_Update.
            host.StepFrames(2);
            Assert.Empty(Centralizer.InstanceIn(host.Engine)!.updateableActionDictionary);
        }
    }

    [Fact]
    public void Keys_only_grow_and_removing_answers_whether_there_was_one()
    {
        var (host, owner) = Open();
        using (host)
        {
            Assert.False(Centralizer.Remove_Update(host.Engine, 0)); // no centralizer yet
            // An initial gap of 1 s keeps these actions from being called while the keys are
            // examined.
            var keys = Enumerable.Range(0, 4).Select(_ => Centralizer.Add_Update(owner, () => { }, 1f, 1f)).ToList();
            Assert.Equal([0, 1, 2, 3], keys);
            Assert.True(Centralizer.Remove_Update(host.Engine, 3));
            Assert.False(Centralizer.Remove_Update(host.Engine, 3));
            // Key 3 is free again but is not reused, so a caller still holding an old key cannot
            // remove somebody else's action.
            Assert.Equal(4, Centralizer.Add_Update(owner, () => { }, 1f, 1f));
        }
    }

    [Fact]
    public void Refusals_log_their_error_and_give_minus_1_and_a_first_call_that_throws_is_not_stored()
    {
        var (host, owner) = Open();
        using (host)
        {
            using var log = host.Log.Capture();
            Assert.Equal(-1, Centralizer.Add_Update(null!, () => { }, 0, 0));
            Assert.Equal(-1, Centralizer.Add_Update(owner, null!, 0, 0));
            // An initial gap of 0 means the action is called during the add. The exception is
            // caught there and logged, and the caller gets -1 instead of a throw.
            Assert.Equal(-1, Centralizer.Add_Update(owner, () => throw new InvalidOperationException("first call broke"), 1, 0));
            Centralizer.Add_DelayedAct(host.Engine, null!, 1, false);
            // The null-owner message comes first and is left out of this exact comparison; the
            // next assertion checks it by a part of its text.
            Assert.Equal(["Tried to add null action on unified update manager!", "first call broke", "Tried to add null action on delayed act manager!"],
                log.Messages(LogLevel.Error).Skip(1));
            Assert.Contains("null owner", log.Messages(LogLevel.Error).First());
            Assert.Empty(Centralizer.InstanceIn(host.Engine)!.updateableActionDictionary);
            // The refused calls used up no key, so the first accepted action still gets 0.
            Assert.Equal(0, Centralizer.Add_Update(owner, () => { }, 1, 1));
        }
    }

    [Fact]
    public void Actions_may_add_and_remove_actions_and_one_that_throws_goes_while_the_others_run()
    {
        var (host, owner) = Open();
        using (host)
        {
            var log = host.Log.Capture();
            var calls = new List<string>();
            // The lambda below captures the variable and not its value, so it sees the key
            // assigned after it was added. The first calls come in frame 1, when that key is
            // known.
            var b = -1;
            Centralizer.Add_Update(owner, () =>
            {
                calls.Add("a");
                if (b >= 0) Centralizer.Remove_Update(host.Engine, b);   // removes the one after it in this walk
                Centralizer.Add_Update(owner, () => calls.Add("added"), 10f, 10f);
            }, 0f, 1f / 60f);
            b = Centralizer.Add_Update(owner, () => calls.Add("b"), 0f, 1f / 60f);
            Centralizer.Add_Update(owner, () => { calls.Add("c"); throw new InvalidOperationException("c broke"); }, 0f, 1f / 60f);
            Centralizer.Add_Update(owner, () => calls.Add("d"), 0f, 1f / 60f);
            host.StepFrames(2);
            // In frame 1 a removes b before its turn, c throws and is dropped, and d still runs.
            // In frame 2 just a and d are left, and removing b again does no harm.
            Assert.Equal(["a", "c", "d", "a", "d"], calls);
            Assert.Equal(["c broke"], log.Messages(LogLevel.Error));
            // 'a' added one action each frame; none was called in the frame it was added.
            Assert.Equal(2 + 2, Centralizer.InstanceIn(host.Engine)!.updateableActionDictionary.Count);
        }
    }

    // time scale, real time; whether the action has run after one second of frames
    [Theory]
    [InlineData(1f, false, true)]
    [InlineData(0f, false, false)]
    [InlineData(0f, true, true)]
    [InlineData(0.25f, false, false)]
    [InlineData(0.25f, true, true)]
    public void A_delayed_act_on_real_time_runs_at_time_scale_0_and_one_on_game_time_waits(float scale, bool real, bool ran)
    {
        var (host, _) = Open();
        using (host)
        {
            host.Engine.Time.TimeScale = scale;
            var calls = 0;
            Centralizer.Add_DelayedAct(host.Engine, () => calls++, 0.9f, real);
            // One second of frames is 1 s of real time but only 0.25 s of game time at scale 0.25,
            // and none at scale 0. The 0.9 s delay is then reached on the real clock alone.
            host.RunFor(1.0);
            Assert.Equal(ran ? 1 : 0, calls);
        }
    }

    [Fact]
    public void Delayed_acts_run_once_in_order_and_an_owner_act_is_dropped_with_its_owner()
    {
        var (host, owner) = Open();
        using (host)
        {
            var log = host.Log.Capture();
            var calls = new List<string>();
            Centralizer.Add_DelayedAct(host.Engine, () =>
            {
                calls.Add("first");
                // A delay of 0 still waits for the next frame, even though the act is added while
                // the due acts are being run.
                Centralizer.Add_DelayedAct(host.Engine, () => calls.Add($"added at {host.Frame}"), 0f, false);
            }, 0.1f, false);
            Centralizer.Add_DelayedAct(host.Engine, () => throw new InvalidOperationException("delayed broke"), 0.1f, false);
            Centralizer.Add_DelayedAct(host.Engine, () => calls.Add("second"), 0.1f, false);
            Centralizer.Add_DelayedOwnerAct(owner, () => calls.Add("owned"), 0.1f, false);
            // Destroyed before the 0.1 s are over, so the owned act must be dropped without
            // running.
            owner.GameObject.Destroy();
            host.RunFor(0.1);
            Assert.Equal(["first", "second"], calls);
            host.Tick();
            // The frame number in the text is read when the act runs. A match with the current
            // frame shows that it ran in exactly this tick.
            Assert.Equal(["first", "second", $"added at {host.Frame}"], calls);
            Assert.Contains("delayed broke", Assert.Single(log.Messages(LogLevel.Error)));
            Assert.Contains("at ", Assert.Single(log.Messages(LogLevel.Error))); // the stack trace
            host.RunFor(1);
            // A further second adds nothing, so none of the acts is repeated.
            Assert.Equal(3, calls.Count);
            Assert.Empty(Centralizer.InstanceIn(host.Engine)!.delayedActions);
        }
    }

    [Fact]
    public void The_centralizer_makes_its_object_survives_scene_loads_and_comes_back_empty_after_a_destroy()
    {
        var (host, owner) = Open();
        using (host)
        {
            host.Engine.Scenes.Register("next", _ => { });
            Centralizer.Add_DelayedAct(host.Engine, () => { }, 5, false);
            var first = Centralizer.InstanceIn(host.Engine)!;
            Assert.Equal(Centralizer.ObjectName, first.GameObject.Name);
            host.Tick();
            host.Engine.Scenes.LoadScene("next");
            Assert.Same(first, Centralizer.InstanceIn(host.Engine));
            first.GameObject.Destroy();
            Assert.Null(Centralizer.InstanceIn(host.Engine));
            Centralizer.Add_DelayedAct(host.Engine, () => { }, 5, false);
            // A single entry: the new centralizer did not take over the act that was still waiting
            // in the destroyed one.
            Assert.Single(Centralizer.InstanceIn(host.Engine)!.delayedActions);
            using var other = new HeadlessHost();
            Assert.Null(Centralizer.InstanceIn(other.Engine));
        }
    }
}

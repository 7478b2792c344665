/*
 * Covers the general helpers of the toolkit: time text, list helpers, state switching, delayed
 * calls, component search, and behaviours that forward frames. Tests that need a scene build a
 * headless host, step it by frames or seconds, and compare frame numbers, active flags or captured
 * log lines. Calls with a missing argument are gathered in one table, s_nullCalls, which a single
 * theory runs by name. Several helpers are static and hand back or use shared state, so the order
 * of calls inside a test matters.
 */
using com.brindlecove.Gameplay;
using Kerbside.Engine;
using Tolvar;

namespace Kerbside.Toolkit.Tests;

public sealed class UtilityTests
{
    /// <summary>
    /// Seconds are rounded first and split afterwards, so 59.5 becomes 60 and reads 1:00. There is
    /// no hour part. Negative values and NaN give 0:00, and large values stop at 2147483647
    /// seconds, which is 35791394 × 60 + 7.
    /// </summary>
    [Theory]
    [InlineData(75.4f, "1:15")]
    [InlineData(59.5f, "1:00")]
    [InlineData(0.5f, "0:00")]     // halves go to the even neighbour
    [InlineData(1.5f, "0:02")]
    [InlineData(2.5f, "0:02")]
    [InlineData(-3f, "0:00")]
    [InlineData(0f, "0:00")]
    [InlineData(3600f, "60:00")]
    [InlineData(float.NaN, "0:00")]
    [InlineData(float.PositiveInfinity, "35791394:07")]
    [InlineData(float.MaxValue, "35791394:07")]
    [InlineData(3e9f, "35791394:07")]  // past a 32-bit count of seconds
    public void The_time_text_is_minutes_and_two_digit_seconds(float seconds, string text) =>
        Assert.Equal(text, TimeString.FromSeconds_0toMAX(seconds));

    /// <summary>
    /// The two indexes lie just outside a list of three, one before the first element and one after
    /// the last.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void SafeIndex_out_of_range_logs_and_gives_the_default(int index)
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        Assert.Null(Handy.SafeIndex(new List<string> { "a", "b", "c" }, index));
        Assert.Equal(0, Handy.SafeIndex<int>(null, 0));
        // One message comes from the index and one from the null list, so a missing list is
        // reported in the same way as a bad index.
        Assert.Equal(["Index out of bounds! Default is returned", "Index out of bounds! Default is returned"], log.Messages(LogLevel.Error));
        Assert.Equal("b", Handy.SafeIndex(new List<string> { "a", "b" }, 1));
    }

    // new size; the list afterwards (from a, b, c); whether a warning is logged
    [Theory]
    [InlineData(5, new[] { "a", "b", "c", null, null }, false)]
    [InlineData(1, new[] { "a" }, false)]
    [InlineData(3, new[] { "a", "b", "c" }, false)]
    [InlineData(0, new string[0], false)]
    [InlineData(-2, new string[0], true)]
    public void Resize_grows_with_defaults_shrinks_from_the_end_and_clamps_a_negative_size(int size, string?[] after, bool warned)
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        var list = new List<string?> { "a", "b", "c" };
        Handy.Resize(list, size);
        Assert.Equal(after, list);
        Assert.Equal(warned, log.Messages(LogLevel.Warning).Any());
        // A null list has nothing to resize, and the call must simply return.
        Handy.Resize<int>(null, 4);
    }

    [Fact]
    public void Shuffle_gives_every_order_about_equally_often_and_keeps_the_elements()
    {
        // A fixed seed replaces a fresh one, so the tally below does not depend on a new random
        // start.
        Handy.Random = new Random(7);
        var counts = new Dictionary<string, int>();
        const int runs = 6000;
        for (var i = 0; i < runs; i++)
        {
            var list = new List<int> { 1, 2, 3 };
            Handy.Shuffle(list);
            // The joined digits name the order, for example 213, so each of the six possible
            // orders has its own counter.
            var key = string.Join("", list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, counts.Count);
        // Each order is expected 6000 / 6 = 1000 times and may lie between 880 and 1120. That is
        // about four standard deviations, wide enough for chance and narrow enough to show a
        // strong bias.
        Assert.All(counts.Values, n => Assert.InRange(n, runs / 6 * 0.88, runs / 6 * 1.12));
        Handy.Shuffle<int>(null);
    }

    private enum Screen { None, Menu, Play, Pause }

    [Fact]
    public void Switching_state_shows_its_objects_hides_the_rest_and_shared_objects_end_shown()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var (menu, play, shared, gone) = (new GameObject("menu", e), new GameObject("play", e), new GameObject("shared", e), new GameObject("gone", e));
        var board = new StateSwitchController<Screen>();
        board.AddState(Screen.Menu, [menu, shared, gone]);
        board.AddState(Screen.Play, [play, shared]);
        // Destroyed while still listed under Menu, so the switches below also show that a dead
        // object in a list does no harm.
        gone.Destroy();
        board.SwtichState(Screen.Play);
        Assert.Equal((Screen.Play, false, true, true), (board.currentState, menu.ActiveSelf, play.ActiveSelf, shared.ActiveSelf));
        // Switching in both directions matters for the shared object. If lists were shown and
        // hidden in the order they were added, one of the two switches would leave it hidden; the
        // old objects must be hidden before the new ones are shown.
        board.SwtichState(Screen.Menu);
        Assert.Equal((true, false, true), (menu.ActiveSelf, play.ActiveSelf, shared.ActiveSelf));
        board.SwtichState(Screen.Pause); // never added: everything listed is hidden
        Assert.Equal((false, false, false), (menu.ActiveSelf, play.ActiveSelf, shared.ActiveSelf));
        // A state may be added with no list at all, and switching to it must not throw.
        board.AddState(Screen.Pause, null);
        board.SwtichState(Screen.Pause);
    }

    /// <summary>
    /// An empty component, needed only as something on which routines can be started.
    /// </summary>
    private sealed class Owner : Component;

    [Fact]
    public void DoAfter_waits_for_its_condition_then_its_delay_and_starts_nothing_on_an_inactive_object()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Owner", host.Engine).AddComponent<Owner>();
        var hold = true;
        // -1 means not called yet, since a frame number is never negative.
        var calledAt = -1L;
        Handy.DoAfter(owner, () => calledAt = host.Frame, 0.5f, () => hold);
        // The action is held back while the condition returns true. Thirty frames is as long as
        // the delay itself, so this also shows that the delay does not run during the wait.
        host.StepFrames(30);
        Assert.Equal(-1, calledAt);
        hold = false;
        host.RunFor(0.6);
        // The condition is first seen to be false on frame 31, and half a second is 30 frames at
        // 60 per second, so the call is due at about frame 61. One frame of slack is allowed on
        // each side.
        Assert.InRange(calledAt, 31 + 29, 31 + 31);

        var sleeping = new GameObject("Sleeping", host.Engine).AddComponent<Owner>();
        sleeping.GameObject.SetActive(false);
        var called = false;
        Handy.DoAfter(sleeping, () => called = true, 0f);
        // Waking the object after the call must not start what was refused while it slept.
        sleeping.GameObject.SetActive(true);
        host.RunFor(1);
        Assert.False(called);
        Handy.DoAfter(null, () => called = true, 0f);
    }

    private sealed class Mark : Component;

    [Fact]
    public void GetAllOfType_lists_the_root_then_depth_first_in_child_order()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("root", host.Engine);
        root.AddComponent<Mark>();
        var a = root.CreateChild("a");
        a.AddComponent<Mark>();
        var a1 = a.CreateChild("a1");
        a1.AddComponent<Mark>();
        // The object b has no Mark, yet b1 below it must be found: the search goes on through
        // children that do not match.
        root.CreateChild("b").CreateChild("b1").AddComponent<Mark>();
        // The names are copied out with ToList at once, because the search can hand back its
        // shared list, which the next call fills again.
        var names = Handy.GetAllOfType(root.Transform, typeof(Mark), getRoot: true).Select(c => c.Name).ToList();
        Assert.Equal(["root", "a", "a1", "b1"], names);
        Assert.Equal(["a", "a1", "b1"], Handy.GetAllOfType(root.Transform, typeof(Mark), getRoot: false).Select(c => c.Name));
    }

    private sealed class Ticker : ExtendedBehaviour
    {
        public int ticks;

        protected override void Awake()
        {
            base.Awake();
            // Counts frames through the event and not through an update method of its own, so the
            // count shows what the base class forwards. The base Awake runs first.
            OnUpdateEvent += () => ticks++;
        }
    }

    [Fact]
    public void An_extended_behaviour_starts_disabled_and_forwards_frames_once_enabled()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("T", host.Engine).AddComponent<Ticker>();
        host.StepFrames(3);
        Assert.Equal(0, t.ticks);
        t.EnableBehaviour();
        host.StepFrames(3);
        t.DisableBehaviour();
        host.StepFrames(3);
        // Of the nine frames only the middle three may count: three before enabling and three
        // after disabling must add nothing.
        Assert.Equal(3, t.ticks);
    }

    [Fact]
    public void A_routine_cycle_calls_start_main_and_end_after_their_delays_and_stops_when_forced()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Owner", host.Engine).AddComponent<Owner>();
        var calls = new List<string>();
        // Created before the events because the second one captures it in order to stop the cycle
        // from inside.
        var cycle = new ExtendedBehaviour.UpdateCycleUsingRoutine();
        ExtendedBehaviour.RoutineEvent[] events =
        [
            new(() => calls.Add($"main1 {host.Frame}"), 0.5f, () => calls.Add($"start1 {host.Frame}"), 0.25f, () => calls.Add($"end1 {host.Frame}")),
            new(() => { calls.Add("main2"); cycle.isForceQuit = true; }),
            new(() => calls.Add("main3")),
        ];
        owner.StartRoutine(cycle.RoutineForThisUpdateCycle(events, isUnscaledDelay: false));
        host.RunFor(2);
        // At 60 frames per second the 0.5 second delay ends on frame 30, where start and main run
        // together, and end follows 0.25 seconds or 15 frames later. The second event sets
        // isForceQuit, so main3 is not reached although two seconds leave time for it.
        Assert.Equal(["start1 30", "main1 30", "end1 45", "main2"], calls);
    }

    /// <summary>Calls a toolkit operation with a missing argument on a small scene (a root with one marked child) and
    /// answers whether what it left is the neutral outcome.</summary>
    private delegate bool NullCall(HeadlessHost host, GameObject root);

    private sealed class Marked : Component;

    /// <summary>
    /// Each entry pairs a call with the exact error text it must log. The call answers true when
    /// the result is neutral, and the key serves as the name of the test case.
    /// </summary>
    private static readonly Dictionary<string, (NullCall Call, string Message)> s_nullCalls = new()
    {
        ["Add_DelayedOwnerAct without an owner"] = ((host, _) =>
        {
            var called = false;
            Centralizer.Add_DelayedOwnerAct(null, () => called = true, 0.1f, false);
            // Runs well past the 0.1 second delay, so an action that had been queued would have
            // been called by now.
            host.RunFor(0.5);
            // Either no manager was made or it has nothing queued; both count as neutral.
            return !called && Centralizer.InstanceIn(host.Engine) is null or { delayedActions.Count: 0 };
        }, "Tried to add a delayed act with a null owner on delayed act manager!"),
        ["GetAllOfType without a root"] = ((host, root) =>
        {
            // A search that succeeds first puts results in the shared list, so the empty result
            // afterwards proves that old entries are cleared.
            Assert.NotEmpty(Handy.GetAllOfType(root.Transform, typeof(Marked), getRoot: true));
            var found = Handy.GetAllOfType(null, typeof(Marked), getRoot: true);
            return found.Count == 0 && ReferenceEquals(found, Handy.trlist);
        }, "Invalid root : null, Should be a transform to search! An empty list is returned"),
        ["GetAllOfType without a type"] = ((_, root) =>
        {
            Assert.NotEmpty(Handy.GetAllOfType(root.Transform, typeof(Marked), getRoot: true));
            return Handy.GetAllOfType(root.Transform, null, getRoot: true).Count == 0;
        }, "Invalid type : null, Should be a component type! An empty list is returned"),
        ["SetLayer by number without a parent"] = ((_, root) =>
        {
            Handy.SetLayer(null, 5, includeChildren: true);
            // The root began on layer 0 and must still be there, so the missing parent did not
            // send the change elsewhere.
            return root.Layer == 0;
        }, "Invalid parent : null, Should be a scene object! No layer is set"),
        ["SetLayer by name without a parent"] = ((_, root) =>
        {
            Handy.SetLayer(null, "UI", includeChildren: true);
            return root.Layer == 0;
        }, "Invalid parent : null, Should be a scene object! No layer is set"),
        ["Duplicate_WithLocalVals without a sample"] = ((host, root) =>
        {
            // Counting the scene's objects before and after catches a copy that was made but not
            // returned.
            var before = host.Engine.AllObjects().Count();
            return Handy.Duplicate_WithLocalVals(null, root.Transform, isEmpty: true) is null && host.Engine.AllObjects().Count() == before;
        }, "Invalid sample : null, Should be a transform to copy! Nothing is made"),
        ["Duplicate_WithLocalVals without a parent"] = ((host, root) =>
        {
            var before = host.Engine.AllObjects().Count();
            return Handy.Duplicate_WithLocalVals(root.Transform, null, isEmpty: true) is null && host.Engine.AllObjects().Count() == before;
        }, "Invalid nuparent : null, Should be a transform to place the copy under! Nothing is made"),
        ["ProcessTextureForDecyle without a texture"] = ((host, root) =>
        {
            var decals = root.AddComponent<DecyleForTexture>();
            decals.ProcessTextureForDecyle(null, DecyleForTexture.DecyleShape.circle, true, -1, -1, -1);
            // Half a second gives any processing that had been started the time to show itself.
            host.RunFor(0.5);
            return !decals.IsProcessing;
        }, "DecyleForTexture on 'Root': Invalid texture : null, Should be a texture to process! Nothing is processed"),
    };

    /// <summary>
    /// Only the names go to xUnit as test data; the test looks up the delegate by name, since a
    /// delegate does not serialise as a case argument.
    /// </summary>
    public static TheoryData<string> NullCalls => new(s_nullCalls.Keys);

    [Theory]
    [MemberData(nameof(NullCalls))]
    public void A_missing_argument_is_logged_with_the_toolkits_message_and_answered_with_the_neutral_value(string name)
    {
        var (call, message) = s_nullCalls[name];
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        var root = new GameObject("Root", host.Engine);
        root.AddComponent<Marked>();
        root.CreateChild("Child").AddComponent<Marked>();
        host.Tick();

        Assert.True(call(host, root), name);
        // The whole list is compared, so a second error fails the case just as a missing one does.
        Assert.Equal([message], log.Messages(LogLevel.Error));
    }
}

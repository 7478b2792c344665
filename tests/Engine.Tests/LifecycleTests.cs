/*
 * Pins down when the engine calls a component's lifecycle methods and in what order. Each scene
 * test builds objects on its own HeadlessHost, attaches probes that write their callbacks to a
 * Journal, changes switches, parents or lifetimes, steps frames and compares the recorded lines
 * with the exact expected sequence. Several tests clear the journal after the setup, so that only
 * the callbacks caused by the change under test are compared. The later tests cover exceptions
 * thrown in callbacks, use of destroyed or unattached objects, and which engine a thread sees as
 * its current one.
 */
namespace Kerbside.Engine.Tests;

public class LifecycleTests
{
    // ---- active in hierarchy ------------------------------------------------------------------

    [Theory]
    [InlineData(true, true, true, true, true, true)]
    [InlineData(false, true, true, false, false, false)]
    [InlineData(true, false, true, true, false, false)]
    [InlineData(true, true, false, true, true, false)]
    [InlineData(false, false, false, false, false, false)]
    [InlineData(true, false, false, true, false, false)]
    public void An_object_is_active_only_if_it_and_all_its_parents_are(
        bool root, bool child, bool grandchild, bool rootActive, bool childActive, bool grandchildActive)
    {
        using var host = new HeadlessHost();
        var r = host.Make("root");
        var c = r.CreateChild("child");
        var g = c.CreateChild("grandchild");
        var probe = g.AddComponent<QuietProbe>();
        // The switches are set after the hierarchy and the probe exist, so the states must follow
        // later changes. With (true, false, true) the grandchild's own switch stays on while the
        // child above it makes it inactive.
        r.SetActive(root);
        c.SetActive(child);
        g.SetActive(grandchild);

        Assert.Equal((rootActive, childActive, grandchildActive), (r.ActiveInHierarchy, c.ActiveInHierarchy, g.ActiveInHierarchy));
        // A parent's state must not leak into ActiveSelf; each object still reports just the value
        // it was given.
        Assert.Equal((root, child, grandchild), (r.ActiveSelf, c.ActiveSelf, g.ActiveSelf));
        Assert.Equal(grandchildActive, probe.IsActiveAndEnabled);
    }

    // ---- enable / disable only on a real change -------------------------------------------------

    public static TheoryData<string, string[]> Toggles => new()
    {
        { "object off,off,on,on", ["p.OnDisable", "p.OnEnable"] },
        { "component off,off,on,on", ["p.OnDisable", "p.OnEnable"] },
        { "parent off, object off, parent on", ["p.OnDisable"] },
        { "parent off, object off, object on, parent on", ["p.OnDisable", "p.OnEnable"] },
        { "parent off, component off, component on", ["p.OnDisable"] },
        { "object off, component off, object on", ["p.OnDisable"] },
        { "reparent under inactive, back to root", ["p.OnDisable", "p.OnEnable"] },
        { "reparent under active", [] },
    };

    /// <summary>
    /// In "parent off, object off, parent on" the first step stops the probe, the second changes
    /// nothing because it has already stopped, and the third cannot restart it because the object's
    /// own switch is off. One OnDisable is therefore the whole record.
    /// </summary>
    [Theory]
    [MemberData(nameof(Toggles))]
    public void Enable_and_disable_fire_only_when_the_running_state_really_changes(string script, string[] expected)
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var parent = host.Make("parent");
        var other = host.Make("other");
        var go = parent.CreateChild("object");
        var p = go.AddComponent<QuietProbe>(x => x.journal = j);
        // Adding the probe has already written its Awake and OnEnable; dropping them leaves the
        // callbacks of the script alone.
        j.Clear();

        // The separator is a comma with a space, so "object off,off,on,on" stays a single step
        // that repeats each switch.
        foreach (var step in script.Split(", "))
        {
            switch (step)
            {
                case "object off,off,on,on": go.SetActive(false); go.SetActive(false); go.SetActive(true); go.SetActive(true); break;
                case "component off,off,on,on": p.Enabled = false; p.Enabled = false; p.Enabled = true; p.Enabled = true; break;
                case "parent off": parent.SetActive(false); break;
                case "parent on": parent.SetActive(true); break;
                case "object off": go.SetActive(false); break;
                case "object on": go.SetActive(true); break;
                case "component off": p.Enabled = false; break;
                case "component on": p.Enabled = true; break;
                // The new parent is switched off before the move, while the object is still under
                // the active one, so the move itself is what causes OnDisable.
                case "reparent under inactive": other.SetActive(false); go.Transform.SetParent(other.Transform); break;
                case "back to root": go.Transform.SetParent(null); break;
                case "reparent under active": go.Transform.SetParent(other.Transform); break;
                // A misspelt step in the table fails here instead of passing silently as a step
                // that does nothing.
                default: throw new ArgumentException(step);
            }
        }

        Assert.Equal(expected, j.Lines);
    }

    // ---- wake-up and first frame ----------------------------------------------------------------

    [Fact]
    public void A_component_on_an_inactive_object_wakes_only_when_the_object_becomes_active()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var parent = host.Make("parent");
        parent.SetActive(false);
        var go = parent.CreateChild("child");
        go.AddComponent<Probe>(x => x.journal = j);
        host.StepFrames(2);
        Assert.Empty(j.Lines);

        parent.SetActive(true);
        // No frame has run since SetActive, so Awake and OnEnable must happen inside that call;
        // Start waits for the next Tick.
        Assert.Equal(["p.Awake", "p.OnEnable"], j.Lines);
        host.Tick();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], j.Lines);
    }

    [Fact]
    public void A_component_whose_own_switch_is_off_wakes_but_starts_only_once_it_is_enabled()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        // The initialiser runs before Awake: the journal set in it already catches p.Awake, and
        // the switch turned off in it prevents the first OnEnable.
        var p = host.Make("o").AddComponent<Probe>(x => { x.journal = j; x.Enabled = false; });
        host.StepFrames(2);
        Assert.Equal(["p.Awake"], j.Lines);

        p.Enabled = true;
        host.Tick();
        Assert.Equal(["p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate"], j.Lines);
    }

    [Fact]
    public void A_component_added_during_Update_starts_and_updates_in_the_next_frame_start_first()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        j.RecordPhases(host.Engine);
        host.Make("spawner").AddComponent<Driver>(d => d.onUpdate = x =>
        {
            // The equality makes the spawner add one probe over the three frames, early enough to
            // leave a further frame in which it can start.
            if (x.Engine.Time.FrameCount == 2) host.Make("new").AddComponent<Probe>(p => p.journal = j);
        });
        host.StepFrames(3);

        var lines = j.Lines.ToList();
        var frame2 = lines.IndexOf("p.Awake");
        var frame3Start = lines.IndexOf("#FirstFrame", frame2);
        // #Routines directly after OnEnable shows that the step which created the probe ended
        // without starting or updating it.
        Assert.Equal(["p.Awake", "p.OnEnable", "#Routines"], lines.Skip(frame2).Take(3));
        // Searching for #FirstFrame from the probe's Awake onwards finds the start of the
        // following frame, where Start has to come before the Update step opens.
        Assert.Equal(["#FirstFrame", "p.Start", "#Update", "p.Update"], lines.Skip(frame3Start).Take(4));
        Assert.DoesNotContain("p.Update", lines.Take(frame3Start));
    }

    [Fact]
    public void A_component_enabled_by_another_Start_waits_a_frame_for_its_own_Start()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        // Created before the other object and switched off in its initialiser, so it has had its
        // Awake but is not yet waiting for Start when the frame begins.
        var later = host.Make("later").AddComponent<Probe>(x => { x.journal = j; x.tag = "b"; x.Enabled = false; });
        host.Make("first").AddComponent<QuietProbe>(x => { x.journal = j; x.tag = "a"; x.onStart = _ => later.Enabled = true; });
        j.Clear();

        host.Tick();
        // OnEnable comes at once, inside the Start of "a", but "b" gets neither Start nor Update
        // in that frame.
        Assert.Equal(["a.Start", "b.OnEnable"], j.Lines);
        host.Tick();
        Assert.Equal(["a.Start", "b.OnEnable", "b.Start", "b.Update", "b.LateUpdate"], j.Lines);
    }

    [Fact]
    public void Start_runs_once_however_often_the_component_is_switched()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var p = host.Make("o").AddComponent<QuietProbe>(x => x.journal = j);
        p.Enabled = false; // before its first frame: Start waits
        host.Tick();
        p.Enabled = true;
        host.Tick();
        // Start has run in the Tick above, so this off and on through the object may add just one
        // OnDisable and one OnEnable.
        p.GameObject.SetActive(false);
        p.GameObject.SetActive(true);
        host.StepFrames(2);

        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable", "p.OnEnable", "p.Start", "p.OnDisable", "p.OnEnable"], j.Lines);
    }

    [Fact]
    public void Awake_that_switches_its_component_off_gets_no_OnEnable()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        // The engine has to look at the switch again after Awake returns; relying on its earlier
        // value would add p.OnEnable here, and p.Start in the Tick.
        host.Make("o").AddComponent<QuietProbe>(x => { x.journal = j; x.onAwake = c => c.Enabled = false; });
        host.Tick();

        Assert.Equal(["p.Awake"], j.Lines);
    }

    [Fact]
    public void Only_types_that_override_the_per_frame_callbacks_are_walked()
    {
        using var host = new HeadlessHost();
        for (var i = 0; i < 5; i++) host.Make("q" + i).AddComponent<QuietProbe>();
        var updating = host.Make("u").AddComponent<Probe>();
        host.Tick();
        // The five QuietProbe objects do not override Update or LateUpdate and are not counted.
        // Probe overrides both and still counts once.
        Assert.Equal(1, host.Engine.UpdatingComponentCount);

        updating.GameObject.Destroy();
        // The count drops as soon as the object is destroyed, with no Tick in between.
        Assert.Equal(0, host.Engine.UpdatingComponentCount);
    }

    [Fact]
    public void Components_update_in_the_order_they_started_keeping_their_place_through_a_disable_and_a_removal()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var probes = new Dictionary<string, Probe>();
        void Add(string tag) => probes[tag] = host.Make(tag).AddComponent<Probe>(x => { x.journal = j; x.tag = tag; });
        // Runs one frame and returns the tags in update order. The dot in ".Update" keeps
        // LateUpdate lines out, and l[..1] takes the first character, so tags must be one letter
        // long.
        string[] Frame()
        {
            j.Clear();
            host.Tick();
            return j.Lines.Where(l => l.EndsWith(".Update")).Select(l => l[..1]).ToArray();
        }
        foreach (var tag in new[] { "a", "b", "c" }) Add(tag);

        Assert.Equal(["a", "b", "c"], Frame());
        probes["a"].Enabled = false;
        probes["a"].Enabled = true;          // enabled again: its old place, not the end
        Add("d");                            // starts later: after every earlier one
        Assert.Equal(["a", "b", "c", "d"], Frame());
        probes["b"].GameObject.Destroy();    // the hole is closed keeping the order of the rest
        Assert.Equal(["a", "c", "d"], Frame());
        // A second frame with no changes shows that the order also holds once the removal has been
        // dealt with.
        Assert.Equal(["a", "c", "d"], Frame());
    }

    // ---- faults and bad input -------------------------------------------------------------------

    [Fact]
    public void Under_the_logging_policy_a_throwing_Update_is_logged_with_its_place_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        // Without this line the fault would come out of the frame as an exception, as in the
        // throwing-policy test below, which leaves the policy as the host sets it.
        host.Engine.ExceptionPolicy = ExceptionPolicy.Log;
        using var log = host.Log.Capture();
        var j = new Journal();
        host.Make("bad").AddComponent<Driver>(d => d.onUpdate = _ => throw new InvalidOperationException("boom"));
        host.Make("good").AddComponent<Probe>(x => x.journal = j);
        host.StepFrames(2);

        Assert.Equal(2, j.Lines.Count(l => l == "p.Update"));
        var errors = log.Messages(LogLevel.Error).ToList();
        // One error for each of the two frames: a component that throws is not switched off and is
        // called again in the next frame.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("Exception in Driver.Update on 'bad': System.InvalidOperationException: boom", errors[0]);
    }

    [Fact]
    public void Under_the_throwing_policy_a_fault_fails_the_frame_and_the_next_frame_still_runs_cleanly()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        // The lambda captures the variable, not its value, so clearing it later lets the same
        // component's Start pass if it is called again.
        var fail = true;
        host.Make("bad").AddComponent<QuietProbe>(x => x.onStart = _ => { if (fail) throw new InvalidOperationException("start failed"); });
        host.Make("next").AddComponent<Probe>(x => x.journal = j);
        j.Clear();

        var ex = Assert.Throws<EngineCallbackException>(host.Tick);
        Assert.Contains("QuietProbe.Start on 'bad'", ex.Message);
        // The frame must be closed even though an exception left it; otherwise the engine would
        // still count as being inside a frame when the next Tick begins.
        Assert.False(host.Engine.InFrame);
        // The fault in "bad" ends the frame before "next" gets its Start. That Start is postponed,
        // not lost: the second Tick delivers it, followed by the updates.
        Assert.Empty(j.Lines);

        fail = false;
        host.Tick();
        Assert.Equal(["p.Start", "p.Update", "p.LateUpdate"], j.Lines);
    }

    [Fact]
    public void Using_a_destroyed_object_names_it_in_the_message()
    {
        using var host = new HeadlessHost();
        var go = host.Make("Old Car");
        go.Destroy();

        var add = Assert.Throws<ObjectDisposedException>(() => go.AddComponent<Probe>());
        var show = Assert.Throws<ObjectDisposedException>(() => go.SetActive(false));
        // Here the object being moved is alive and the new parent is the destroyed one, so the
        // message has to name the argument and not "x".
        var parent = Assert.Throws<ObjectDisposedException>(() => host.Make("x").Transform.SetParent(go.Transform));
        Assert.All(new[] { add, show, parent }, e => Assert.Contains("'Old Car' was destroyed", e.Message));
    }

    [Fact]
    public void A_component_made_without_AddComponent_says_how_to_make_one()
    {
        var loose = new Probe();
        var ex = Assert.Throws<InvalidOperationException>(() => loose.Engine);
        Assert.Contains("Probe is not attached to a scene object", ex.Message);
    }

    [Fact]
    public void Asking_for_the_running_engine_on_a_thread_with_no_engine_says_to_create_a_host()
    {
        // A fresh thread has never had a host, whatever other tests did on theirs. The exception
        // is carried out in a variable because one left unhandled on a plain thread would end the
        // test process.
        Exception? caught = null;
        var t = new Thread(() =>
        {
            try { _ = EngineCore.Current; }
            catch (Exception e) { caught = e; }
        });
        t.Start();
        // Join must come before caught is read, or the assertions could run while it is still
        // null.
        t.Join();

        Assert.IsType<InvalidOperationException>(caught);
        Assert.Contains("create a host first", caught!.Message);
    }

    [Fact]
    public void A_disposed_host_stops_being_the_threads_engine()
    {
        // Disposed by hand and not with using, because the state after Dispose is what is checked.
        var host = new HeadlessHost();
        Assert.Same(host.Engine, EngineCore.CurrentOrNull);
        host.Dispose();
        Assert.Null(EngineCore.CurrentOrNull);
    }
}

/*
 * Checks when destroyed objects leave the engine and which callbacks they get on the way out. A
 * HeadlessHost steps frames on demand, probe components write their callbacks to a Journal under
 * their tag, and the tests compare its lines with the expected order. Destroy called inside a
 * frame only marks the object, which stays until the destruction step; between frames it removes
 * the object at once. Tests clear the journal after setup, where callbacks from the setup would
 * otherwise mix with those under test.
 */
namespace Kerbside.Engine.Tests;

public class DestructionTests
{
    [Fact]
    public void An_object_destroyed_in_Update_lives_to_the_end_of_the_frame_and_goes_in_the_destruction_step()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        j.RecordPhases(host.Engine);
        var victim = host.Make("victim");
        var probe = victim.AddComponent<Probe>(p => { p.journal = j; p.tag = "v"; });
        // Counted with the victim present and the killer not yet made, so one arrival and one
        // removal bring the count back to this number.
        var objects = host.Engine.ObjectCount;
        bool? pendingSeenLate = null;
        host.Tick();
        host.Make("killer").AddComponent<Driver>(d => d.onUpdate = x =>
        {
            // The first tick runs before the killer exists and the second is frame 2, so the third
            // tick, after the journal is cleared, is the one that destroys.
            if (x.Engine.Time.FrameCount == 3) victim.Destroy();
        });
        // Overwritten in each late update. Frame 2 leaves false and frame 3 leaves true, and no
        // later frame can change it because the victim is gone.
        probe.onLateUpdate = p => pendingSeenLate = p.GameObject.IsDestroyPending && !p.GameObject.IsDestroyed;
        host.Tick();
        j.Clear();
        host.Tick(); // frame 3

        Assert.True(pendingSeenLate);
        Assert.Equal(["#InputPoll", "#Clocks", "#FirstFrame", "#Update", "v.Update", "#Routines", "#Tweens", "#LateUpdate", "v.LateUpdate",
            "#Render", "#EndOfFrame", "#Destruction", "v.OnDisable", "v.OnDestroy"], j.Lines);
        Assert.True(victim.IsDestroyed);
        Assert.True(probe.IsDestroyed);
        Assert.Equal(objects, host.Engine.ObjectCount); // the killer came, the victim went
        Assert.DoesNotContain(victim, host.Engine.Scenes.ActiveScene.Roots);
        Assert.Null(victim.GetComponent<Probe>());
    }

    [Fact]
    public void A_destroyed_tree_is_switched_off_first_then_each_object_gets_OnDestroy_parent_before_children()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var root = host.Make("root");
        root.AddComponent<QuietProbe>(p => { p.journal = j; p.tag = "root"; });
        var a = root.CreateChild("a");
        a.AddComponent<QuietProbe>(p => { p.journal = j; p.tag = "a"; });
        a.CreateChild("a1").AddComponent<QuietProbe>(p => { p.journal = j; p.tag = "a1"; });
        root.CreateChild("b").AddComponent<QuietProbe>(p => { p.journal = j; p.tag = "b"; });
        // The count includes root, a, a1 and b, the four objects that must disappear.
        var before = host.Engine.ObjectCount;
        host.Tick();
        j.Clear();

        host.InUpdate(() => root.Destroy());

        // Both passes go depth first: a1 comes before b because the whole branch under a is
        // finished before its sibling. OnDestroy starts only when the entire tree has been
        // switched off.
        Assert.Equal(["root.OnDisable", "a.OnDisable", "a1.OnDisable", "b.OnDisable",
            "root.OnDestroy", "a.OnDestroy", "a1.OnDestroy", "b.OnDestroy"], j.Lines);
        Assert.Equal(before - 4, host.Engine.ObjectCount);
        Assert.True(a.IsDestroyed);
        Assert.True(root.ActiveSelf); // its own flag is left as it was
    }

    [Fact]
    public void Destroying_a_child_takes_it_out_of_its_parent_and_leaves_the_parent()
    {
        using var host = new HeadlessHost();
        var parent = host.Make("parent");
        var first = parent.CreateChild("first");
        var second = parent.CreateChild("second");

        // The first child is the one removed, so the second has to move from index 1 to index 0.
        host.InUpdate(() => first.Destroy());

        Assert.False(parent.IsDestroyed);
        Assert.Equal(1, parent.Transform.ChildCount);
        Assert.Same(second.Transform, parent.Transform.GetChild(0));
    }

    [Theory]
    [InlineData(true)]  // inside a frame: the whole chain goes in that frame's destruction step
    [InlineData(false)] // between frames: Destroy removes at once and follows the chain there and then
    public void A_chain_of_OnDestroy_calls_is_followed_in_the_same_destruction(bool duringAFrame)
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var second = host.Make("second");
        second.AddComponent<QuietProbe>(p => { p.journal = j; p.tag = "second"; });
        var first = host.Make("first");
        // The second object was made before the first, so the expected order can only come from
        // the chain, not from the order of creation.
        first.AddComponent<QuietProbe>(p => { p.journal = j; p.tag = "first"; p.onDestroy = _ => second.Destroy(); });
        // Without this tick the objects have not been through any frame, yet OnDisable and
        // OnDestroy are still expected from both.
        if (duringAFrame) host.Tick();
        j.Clear();

        if (duringAFrame) host.InUpdate(() => first.Destroy());
        else first.Destroy();

        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Equal(["first.OnDisable", "first.OnDestroy", "second.OnDisable", "second.OnDestroy"], j.Lines);
    }

    [Fact]
    public void Destroying_twice_or_destroying_nothing_does_nothing()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var go = host.Make("o");
        go.AddComponent<QuietProbe>(p => p.journal = j);
        host.Tick();
        j.Clear();

        // Covers a second call on an object already marked, and null. The call after the frame
        // covers an object that is already gone.
        host.InUpdate(() => { go.Destroy(); go.Destroy(); host.Engine.Destroy(null); });
        go.Destroy();

        // No tag is set on this probe, so its lines carry the default "p".
        Assert.Equal(["p.OnDisable", "p.OnDestroy"], j.Lines);
    }

    [Fact]
    public void A_component_destroyed_before_its_first_frame_never_starts_or_updates()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        host.Make("spawner").AddComponent<Driver>(d => d.onUpdate = x =>
        {
            // Frame 2 has passed its first-frame step by the time Update runs, so the new object
            // would have to wait until frame 3 to start, and it is removed before that.
            if (x.Engine.Time.FrameCount != 2) return;
            var go = host.Make("short-lived");
            go.AddComponent<Probe>(p => p.journal = j);
            go.Destroy();
        });
        // Frames 3 and 4 give a wrongly queued Start or Update the chance to show up in the
        // journal.
        host.StepFrames(4);

        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable", "p.OnDestroy"], j.Lines);
    }

    [Fact]
    public void An_object_marked_for_destruction_before_its_first_frame_does_not_start_in_that_frame()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        // Declared before the judge because its lambda captures the variable. The lambda runs only
        // during the tick, when doomed has been assigned.
        GameObject? doomed = null;
        // Queued first, the judge starts first and marks the other object in the same first-frame step.
        host.Make("judge").AddComponent<QuietProbe>(p => p.onStart = _ => doomed!.Destroy());
        doomed = host.Make("doomed");
        doomed.AddComponent<Probe>(p => { p.journal = j; p.tag = "d"; });
        // Drops the lines from adding the component, so only what happens during the tick is
        // compared.
        j.Clear();
        host.Tick();

        Assert.DoesNotContain("d.Start", j.Lines);
        Assert.DoesNotContain("d.Update", j.Lines);
        Assert.Equal(["d.OnDisable", "d.OnDestroy"], j.Lines);
        Assert.True(doomed.IsDestroyed);
    }

    [Fact]
    public void A_component_that_never_woke_gets_no_OnDestroy()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var go = host.Make("sleeping");
        // Must come before AddComponent: on an active object the probe would wake as soon as it is
        // added, and would then be owed OnDisable and OnDestroy.
        go.SetActive(false);
        go.AddComponent<Probe>(p => p.journal = j);

        host.InUpdate(() => go.Destroy());

        Assert.Empty(j.Lines);
        Assert.True(go.IsDestroyed);
    }
}

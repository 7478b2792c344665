/*
 * Fixes when a scene switch happens and what it does to the objects around it. Scenes are
 * registered by name with a builder callback; LoadScene switches at once between frames, or in the
 * destruction step when called during one, while LoadSceneAsync first spends its preparation
 * frames and then waits for AllowSceneActivation. A switch takes the old scene down, builds the
 * new one and then wakes its components. Many tests read this from a Journal in which probes write
 * lines such as front.Awake, and they clear it after the setup.
 */
namespace Kerbside.Engine.Tests;

public class SceneLoadingTests
{
    /// <summary>
    /// The builders run at load time and not here; what host.Make creates in them lands in the
    /// scene being built. preparationFrames matters to async loads, as a plain LoadScene between
    /// frames switches at once whatever its value. The caller owns the returned host and has to
    /// dispose it.
    /// </summary>
    private static HeadlessHost HostWithScenes(Journal j, int preparationFrames = 3)
    {
        var host = new HeadlessHost();
        host.Engine.Scenes.Register("front", scene =>
        {
            host.Make("Shop Front").AddComponent<QuietProbe>(p => { p.journal = j; p.tag = "front"; });
        }, preparationFrames);
        host.Engine.Scenes.Register("workshop", scene =>
        {
            host.Make("Workshop").AddComponent<QuietProbe>(p => { p.journal = j; p.tag = "workshop"; });
        }, preparationFrames);
        return host;
    }

    [Fact]
    public void Loading_between_frames_switches_before_the_call_returns()
    {
        var j = new Journal();
        using var host = HostWithScenes(j);
        host.Engine.Scenes.LoadScene("front");
        // Kept before the switch, since ActiveScene answers with the new scene afterwards and the
        // old one could no longer be asked for IsLoaded.
        var front = host.Engine.Scenes.ActiveScene;

        host.Engine.Scenes.LoadScene("workshop");

        Assert.Equal(["front.Awake", "front.OnEnable", "front.OnDisable", "front.OnDestroy", "workshop.Awake", "workshop.OnEnable"], j.Lines);
        Assert.Equal("workshop", host.Engine.Scenes.ActiveScene.Name);
        Assert.False(front.IsLoaded);
        Assert.NotNull(host.Engine.Scenes.ActiveScene.Find("Workshop"));
        Assert.Null(host.Engine.Scenes.ActiveScene.Find("Shop Front"));
    }

    [Fact]
    public void Loading_during_a_frame_switches_in_that_frames_destruction_step()
    {
        var j = new Journal();
        using var host = HostWithScenes(j);
        host.Engine.Scenes.LoadScene("front");
        host.Tick();
        j.Clear();
        j.RecordPhases(host.Engine);

        host.InUpdate(() => host.Engine.Scenes.LoadScene("workshop"));

        // Dropping the lines before #Destruction leaves what that step did. No later phase and no
        // workshop.Start follow, so the new components are awake when the frame ends but start in
        // a later one.
        var lines = j.Lines.SkipWhile(l => l != "#Destruction").ToArray();
        Assert.Equal(["#Destruction", "front.OnDisable", "front.OnDestroy", "workshop.Awake", "workshop.OnEnable"], lines);
    }

    /// <summary>
    /// Public because the public theory method takes it as a parameter. With AcrossLoads the
    /// manager would outlive the switch, so its own Destroy has to remove it.
    /// </summary>
    public enum Kept { InTheScene, AcrossLoads }

    // An object destroyed during a frame is gone (OnDestroy done, not found) before that frame's scene switch builds
    // the next scene: a manager destroyed on its way out cannot be mistaken for the one already running.
    [Theory]
    [InlineData(Kept.InTheScene, false)]
    [InlineData(Kept.AcrossLoads, false)]
    [InlineData(Kept.InTheScene, true)]
    [InlineData(Kept.AcrossLoads, true)]
    public void Objects_destroyed_in_a_frame_are_gone_before_that_frames_scene_switch_builds(Kept where, bool async)
    {
        var j = new Journal();
        using var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        scenes.Register("front", _ => { });
        scenes.Register("workshop", scene =>
        {
            // The manager carries the one QuietProbe in this test, so finding none means that it
            // is gone by the time the builder runs.
            j.Add($"build, manager found: {scene.Engine.FindObjectOfType<QuietProbe>() is not null}");
            new GameObject("Workshop", scene.Engine);
        }, preparationFrames: 0);
        scenes.LoadScene("front");
        var manager = host.Make("Manager");
        manager.AddComponent<QuietProbe>(p => { p.journal = j; p.tag = "manager"; });
        if (where == Kept.AcrossLoads) manager.DontDestroyOnLoad();
        host.Tick();
        j.Clear();

        host.InUpdate(() =>
        {
            manager.Destroy();
            // The workshop needs zero preparation frames, so the async load is ready in the frame
            // that asks for it and both branches switch at the same point.
            if (async) scenes.LoadSceneAsync("workshop");
            else scenes.LoadScene("workshop");
        });

        Assert.Equal(["manager.OnDisable", "manager.OnDestroy", "build, manager found: False"], j.Lines);
        Assert.Equal("workshop", scenes.ActiveScene.Name);
    }

    [Fact]
    public void An_async_load_grows_its_progress_each_frame_waits_at_0_9_while_held_back_and_switches_once_allowed()
    {
        var j = new Journal();
        using var host = HostWithScenes(j, preparationFrames: 3);
        host.Engine.Scenes.LoadScene("front");
        host.Tick();
        j.Clear();

        var load = host.Engine.Scenes.LoadSceneAsync("workshop");
        // Set before the first tick, so the load cannot switch before it is held back.
        load.AllowSceneActivation = false;
        var progress = new List<float> { load.Progress };
        for (var i = 0; i < 5; i++)
        {
            host.Tick();
            progress.Add(load.Progress);
        }

        // Each of the three preparation frames adds 0.9 / 3 = 0.3; ticks 4 and 5 change nothing
        // while activation is held back. Rounding removes the float error of the sums.
        Assert.Equal([0f, 0.3f, 0.6f, 0.9f, 0.9f, 0.9f], progress.Select(p => MathF.Round(p, 4)));
        Assert.False(load.IsDone);
        Assert.Empty(j.Lines);
        Assert.Equal("front", host.Engine.Scenes.ActiveScene.Name);

        load.AllowSceneActivation = true;
        host.Tick();

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("workshop", host.Engine.Scenes.ActiveScene.Name);
        Assert.Same(host.Engine.Scenes.ActiveScene, load.Scene);
        Assert.Equal(["front.OnDisable", "front.OnDestroy", "workshop.Awake", "workshop.OnEnable"], j.Lines);
    }

    [Fact]
    public void A_progress_bar_routine_polling_every_tenth_of_a_second_fills_to_full_and_then_lets_the_scene_in()
    {
        // The scene-load component's routine: wait, start the held-back load, show p / 0.9 every 0.1 s until 0.9,
        // then allow activation. With two preparation frames the bar sees 0.45 / 0.9 = half.
        var j = new Journal();
        // The 20 frames apply to front and workshop. Front is loaded without preparation, so the
        // bar depends on garage's 12 frames alone.
        using var host = HostWithScenes(j, preparationFrames: 20);
        host.Engine.Scenes.Register("garage", _ => host.Make("Garage"), preparationFrames: 12);
        host.Engine.Scenes.LoadScene("front");
        var fills = new List<float>();
        var loader = host.Make("Loader");
        loader.DontDestroyOnLoad(); // so the routine can watch the switch
        var owner = loader.AddComponent<QuietProbe>();

        IEnumerator<Wait> ProgressBar()
        {
            yield return Wait.ForSeconds(0.2);
            var load = host.Engine.Scenes.LoadSceneAsync("garage");
            load.AllowSceneActivation = false;
            while (!load.IsDone)
            {
                fills.Add(MathF.Round(load.Progress / 0.9f, 3));
                // A held-back load does not become done, so a loop on IsDone alone would not end.
                // Leaving at 0.9 leads to the line that allows activation.
                if (load.Progress >= 0.9f) break;
                yield return Wait.ForSeconds(0.1);
            }
            load.AllowSceneActivation = true;
        }

        owner.StartRoutine(ProgressBar());
        host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == "garage", 3);

        // 12 frames of preparation, read every 6 frames: 0, then 6/12 = half, then full.
        Assert.Equal([0f, 0.5f, 1f], fills);
    }

    [Fact]
    public void Objects_that_survive_scene_loads_stay_with_their_children_and_keep_running()
    {
        var j = new Journal();
        using var host = HostWithScenes(j);
        host.Engine.Scenes.LoadScene("front");
        var manager = host.Make("Game Manager");
        manager.AddComponent<Probe>(p => { p.journal = j; p.tag = "gm"; });
        var child = manager.CreateChild("Counters");
        manager.DontDestroyOnLoad();
        // Uses up the first frame's lines, among them any Start of gm, so that the list below
        // begins with the switch.
        host.Tick();
        j.Clear();

        host.Engine.Scenes.LoadScene("workshop");
        host.Tick();

        Assert.False(manager.IsDestroyed);
        // The child was not marked itself; it moved to the persistent scene along with its root.
        Assert.Same(host.Engine.Scenes.PersistentScene, child.Scene);
        // There is no gm.OnDisable, gm.OnDestroy or second gm.Awake, so the manager was carried
        // over and not rebuilt.
        Assert.Equal(["front.OnDisable", "front.OnDestroy", "workshop.Awake", "workshop.OnEnable", "workshop.Start", "gm.Update", "gm.LateUpdate"], j.Lines);
        Assert.Contains(manager, host.Engine.AllObjects());
    }

    [Fact]
    public void Only_a_root_object_can_survive_scene_loads()
    {
        using var host = new HeadlessHost();
        var parent = host.Make("Canvas");
        var button = parent.CreateChild("Start Button");

        var ex = Assert.Throws<InvalidOperationException>(button.DontDestroyOnLoad);
        Assert.Equal("'Start Button' is not a root object; only roots can survive scene loads.", ex.Message);
    }

    [Fact]
    public void An_unknown_scene_name_is_refused_listing_the_known_ones()
    {
        var j = new Journal();
        using var host = HostWithScenes(j);

        // An unknown name fails in the call itself, for the async load too. StartsWith leaves room
        // for the parameter name that ArgumentException appends when it has one.
        var ex = Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadScene("Garage"));
        Assert.StartsWith("No scene named 'Garage'. Known scenes: front, workshop.", ex.Message);
        Assert.Throws<ArgumentException>(() => host.Engine.Scenes.LoadSceneAsync("Garage"));
    }

    [Fact]
    public void A_builder_that_throws_leaves_an_empty_scene_with_nothing_woken_and_the_fault_logged()
    {
        using var host = new HeadlessHost();
        host.Engine.ExceptionPolicy = ExceptionPolicy.Log;
        using var log = host.Log.Capture();
        var j = new Journal();
        host.Engine.Scenes.Register("broken", _ =>
        {
            // Made before the builder throws, so there is something to clean up. Had the component
            // been woken, its Awake would stand in the journal.
            host.Make("half").AddComponent<QuietProbe>(p => p.journal = j);
            throw new FormatException("row 3 is bad");
        });
        // Taken before the load, so that an equal count afterwards shows "half" to be gone from
        // the engine and not just from the scene's roots.
        var objects = host.Engine.ObjectCount;

        host.Engine.Scenes.LoadScene("broken");

        Assert.Empty(j.Lines);
        Assert.Empty(host.Engine.Scenes.ActiveScene.Roots);
        Assert.Equal(objects, host.Engine.ObjectCount);
        Assert.StartsWith("Exception in the builder of scene 'broken': System.FormatException: row 3 is bad", Assert.Single(log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void A_later_load_replaces_one_still_pending()
    {
        var j = new Journal();
        using var host = HostWithScenes(j, preparationFrames: 2);
        var slow = host.Engine.Scenes.LoadSceneAsync("front");
        host.Engine.Scenes.LoadScene("workshop"); // between frames: at once

        // Three frames are more than the two that the first load needed, so it would have switched
        // by now if it were still pending. Its IsDone stays false, so a loop that polls a replaced
        // load needs another way out.
        host.StepFrames(3);

        Assert.Equal("workshop", host.Engine.Scenes.ActiveScene.Name);
        Assert.False(slow.IsDone);
        Assert.DoesNotContain("front.Awake", j.Lines);
    }
}

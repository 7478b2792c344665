/*
 * Exercises UISceneLoadController on a headless host whose frames are stepped by the test, so
 * delays, progress and scene switches are checked without waiting in real time. Open registers a
 * start and a target scene, enters the first and hands back the host, the loader and its bar; the
 * caller then owns the host and disposes it. The tests call one of the load methods, advance the
 * host and use Arrived to see whether the target has become the active scene. The start event test
 * builds its own host, because it has to look at the loader before a frame has run.
 */
using com.brindlecove.UI;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests;

public sealed class SceneLoadTests
{
    private const string Start = "start";
    private const string Target = "target";

    /// <summary>A host in the start scene, with a loader and its bar; the target scene prepares over 12 frames.</summary>
    private static (HeadlessHost Host, UISceneLoadController Loader, Image Bar) Open(float delay = 0f)
    {
        var host = new HeadlessHost();
        var scenes = host.Engine.Scenes;
        scenes.Register(Target, _ => new GameObject("Arrived", host.Engine), preparationFrames: 12);
        UISceneLoadController? loader = null;
        Image? bar = null;
        // This callback fills the two locals when the start scene is built, so the scene has to be
        // entered before the return below, where both are taken as non-null. The bar is added
        // before the loader because the loader's setup reads it.
        scenes.Register(Start, _ =>
        {
            var go = new GameObject("Loader", host.Engine);
            go.AddComponent<Canvas>();
            go.AddComponent<RectTransform>();
            bar = go.AddComponent<Image>(i => i.FillMethod = FillMethod.Horizontal);
            loader = go.AddComponent<UISceneLoadController>(l =>
            {
                l.progressionBar = bar;
                l.defaultDelay = delay;
            });
        });
        scenes.LoadScene(Start);
        host.Tick();
        return (host, loader!, bar!);
    }

    private static bool Arrived(HeadlessHost host) => host.Engine.Scenes.ActiveScene.Name == Target;

    [Fact]
    public void The_bar_shows_the_held_back_progress_over_0_9_and_the_scene_switches_when_it_is_full()
    {
        var (host, loader, bar) = Open();
        using (host)
        {
            loader.LoadSceneWithProgressBar(Target);
            // Holds each distinct fill once, in order, since a value equal to the last one is
            // skipped. The cap of 120 frames turns a load that never ends into a failed assertion
            // instead of an endless loop.
            var seen = new List<float>();
            while (!Arrived(host) && host.Frame < 120)
            {
                host.Tick();
                if (seen.Count == 0 || seen[^1] != bar.FillAmount) seen.Add(bar.FillAmount);
            }
            Assert.True(Arrived(host));
            // Polled every 0.1 s: progress 0, 0.45 (half full) and 0.9 (full), and the switch follows at once.
            Assert.Equal([0f, 0.5f, 1f], seen.Select(f => MathF.Round(f, 4)));
        }
    }

    [Fact]
    public void At_time_scale_0_delayed_loads_and_the_progress_polling_wait()
    {
        var (host, loader, _) = Open(delay: 0.5f);
        using (host)
        {
            // Three seconds of frames pass against a delay of 0.5 s, so only a delay that follows
            // the time scale keeps the scene from switching. Restoring the scale must let the same
            // pending load finish; it is not requested again.
            host.Engine.Time.TimeScale = 0;
            loader.LoadSceneWithProgressBar(Target);
            host.RunFor(3);
            Assert.False(Arrived(host));
            host.Engine.Time.TimeScale = 1;
            host.RunUntil(() => Arrived(host), 2);
        }
    }

    [Fact]
    public void A_delayed_load_waits_its_delay_of_game_time()
    {
        var (host, loader, _) = Open();
        using (host)
        {
            // At 60 frames a second the delay is 30 frames: 0.45 s stops at 27 and the further 0.1
            // s reaches 33. The 12 preparation frames are not added on this path, or arrival would
            // fall near frame 42.
            loader.LoadSceneWithDelay(Target, 0.5f);
            host.RunFor(0.45);
            Assert.False(Arrived(host));
            host.RunFor(0.1);
            Assert.True(Arrived(host));
        }
    }

    [Fact]
    public void An_unknown_scene_is_logged_not_thrown_and_a_later_load_still_works()
    {
        var (host, loader, _) = Open();
        using (host)
        {
            using var log = host.Log.Capture();
            loader.LoadScene("nowhere");
            loader.LoadSceneWithProgressBar("");
            // Neither requested name contains the target's, so a match on it shows that the
            // message names a scene that is registered.
            Assert.Equal(2, log.Messages(LogLevel.Error).Count(m => m.Contains("there is no scene named") && m.Contains(Target)));
            Assert.Equal(Start, host.Engine.Scenes.ActiveScene.Name);
            // No frame is stepped before the check, so a plain load has to switch within the call.
            // It also proves that the failed requests did not leave the loader busy.
            loader.LoadScene(Target);
            Assert.True(Arrived(host));
        }
    }

    [Fact]
    public void Presses_while_a_load_runs_are_ignored()
    {
        var (host, loader, _) = Open(delay: 0.2f);
        using (host)
        {
            // Goes up only if the other scene is built, so zero at the end means neither request
            // for it ran or was queued behind the first load. IsLoading is already true here,
            // during the 0.2 s delay.
            var built = 0;
            host.Engine.Scenes.Register("other", _ => built++);
            loader.LoadSceneWithProgressBar(Target);
            loader.LoadSceneWithProgressBar(Target);
            loader.LoadScene("other");
            loader.LoadSceneWithDelay("other");
            Assert.True(loader.IsLoading);
            host.RunUntil(() => Arrived(host), 2);
            Assert.Equal(0, built);
        }
    }

    [Fact]
    public void The_start_event_runs_on_the_first_frame()
    {
        using var host = new HeadlessHost();
        var calls = 0;
        // The listener is attached in the setup callback, ahead of the first frame. Two frames are
        // stepped so that an event raised on each frame would count 2 and fail.
        var loader = new GameObject("L", host.Engine).AddComponent<UISceneLoadController>(l => l.OnStartEvent.AddListener(() => calls++));
        Assert.Equal(0, calls);
        host.StepFrames(2);
        Assert.Equal(1, calls);
    }
}

/*
 * Drives the tutorial manager and the tutorial overlay on a headless host, with pointer input and
 * frames under the test's control. TutorialFixture builds the scene for step tests and gives each
 * step it receives the same hand, menu, label and call log. A step test starts a step, sends a
 * tap, swipe or callback, lets two frames pass with Settle, and then reads the manager's state,
 * the log or the recorded calls. The overlay tests build a smaller scene of their own, in which
 * the stored level and the presence of a touch controller decide what happens.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Progression;

/// <summary>A tutorial manager on the headless host with an orthographic camera of 96 pixels per world unit.</summary>
internal sealed class TutorialFixture : IDisposable
{
    /// <summary>
    /// Tied to OrthographicSize = 5 in the constructor: the view is 10 units high, so 960 / 10 =
    /// 96. Change one without the other and the swipe lengths in the tests no longer mean world
    /// units.
    /// </summary>
    public const float PixelsPerUnit = 96f; // 960 pixels show 2 × 5 units
    public readonly HeadlessHost Host;
    public readonly LogCapture Log;
    public readonly TutorialManager Manager;
    public readonly GameObject Hand;
    public readonly GameObject Menu;
    public readonly Label Text;
    public readonly CallLog Calls = new();

    /// <summary>
    /// A non-empty folder puts the host on disk, so that a second fixture on the same folder can
    /// find what the first one stored. Tests that need no folder pass their steps by the name
    /// steps, because the folder comes first.
    /// </summary>
    public TutorialFixture(string dataFolder = "", params TutorialManager.Tutorial[] steps)
    {
        Host = dataFolder.Length > 0 ? HeadlessHost.OnDisk(dataFolder) : new HeadlessHost();
        Log = Host.Log.Capture();
        var cameraObject = new GameObject("Camera", Host.Engine);
        // Looking down −z, so +x is to the right on screen.
        cameraObject.Transform.Position = new Vector3(0, 0, 10);
        cameraObject.Transform.EulerAngles = new Vector3(0, 180, 0);
        var camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.Projection = Projection.Orthographic;
            c.OrthographicSize = 5;
        });
        // Throws for a camera that is not orthographic, so a wrong scene fails here and not later
        // inside a swipe.
        TutorialManager.CheckInputCamera(camera);
        Hand = new GameObject("Hand", Host.Engine);
        // The hand starts hidden and the menu shown, the reverse of their state during a step, so
        // both changes can be observed.
        Hand.SetActive(false);
        Menu = new GameObject("Menu", Host.Engine);
        var canvas = new GameObject("Canvas", Host.Engine);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var textObject = canvas.CreateChild("Text");
        textObject.AddComponent<RectTransform>();
        Text = textObject.AddComponent<Label>();
        // The lists of a step grow here, so a step belongs to one fixture: passing it to a second
        // one would leave it holding objects of the first scene as well.
        foreach (var s in steps)
        {
            s.tutorialTextReference = Text;
            s.activeObject.Add(Hand);
            s.deactiveObject.Add(Menu);
            s.OnTutorialStart.AddListener(Calls.Record("start " + s.name));
            s.OnTutorialEnd.AddListener(Calls.Record("end " + s.name));
        }
        // The steps and the camera are set in the callback, and the single tick below takes the
        // manager through its first frame before a test touches it.
        Manager = new GameObject("Tutorials", Host.Engine).AddComponent<TutorialManager>(m =>
        {
            m.tutorial = steps;
            m.inputCamera = camera;
        });
        Host.Tick();
    }

    /// <summary>
    /// With both axes left at 0 the step ends on a tap; a non-zero axis makes it a swipe step, and
    /// callback: true overrides both, so that only CompleteTutorialByCallback ends it.
    /// </summary>
    public static TutorialManager.Tutorial Step(string name, float x = 0, float y = 0, bool callback = false, float delay = 0) =>
        new() { name = name, tutorialText = "Do " + name, swipeDirection = new Vector2(x, y), breakByCallback = callback, initialDelay = delay };

    /// <summary>
    /// Runs frames until the manager accepts input, because input sent earlier would not reach the
    /// step. It suits only steps that are expected to start; tests of refusals or delays call
    /// StartTutorial directly.
    /// </summary>
    public void Start(int index)
    {
        Manager.StartTutorial(index);
        Host.RunUntil(() => Manager.IsWaitingForInput, 2);
    }

    /// <summary>A swipe from the middle of the screen by a movement in world units.</summary>
    public void Swipe(Vector2 units) => Host.Pointer.Swipe(new Vector2(270, 480), units * PixelsPerUnit);

    public void Tap() => Host.Pointer.Tap(270, 480);

    /// <summary>Two frames, for the step's end-of-frame wait to see the cleared flag.</summary>
    public void Settle() => Host.StepFrames(2);

    public bool Done(int index) => Manager.IsTutorialComplete(index);

    /// <summary>
    /// The capture listens to the host's log, so it is released before the host.
    /// </summary>
    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}

public sealed class TutorialTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own folder
    /// and stored completions cannot leak from one to another.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("toolkit-tutorials-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // the step's direction, the swipe in world units, whether it ends the step
    [Theory]
    [InlineData(1, 0, 1.52f, 0f, true)]
    [InlineData(1, 0, 1.52f, -3f, true)]      // whatever the vertical movement
    [InlineData(1, 0, 1.4f, 0f, false)]
    [InlineData(1, 0, -2f, 0f, false)]
    [InlineData(-1, 0, -1.52f, 0.2f, true)]
    [InlineData(-1, 0, -1.45f, 0f, false)]
    [InlineData(0, -1, 0f, -0.47f, true)]
    [InlineData(0, -1, 0.3f, -0.42f, false)]
    [InlineData(0, 1, 0f, 0.47f, true)]
    [InlineData(0, 1, 0f, -0.6f, false)]
    [InlineData(1, 1, 1.52f, 0.47f, true)]
    [InlineData(1, 1, 1.52f, 0.42f, false)]
    public void A_swipe_step_ends_on_a_swipe_just_over_its_length_and_not_under(float x, float y, float dx, float dy, bool ends)
    {
        // The rows bracket two different limits: sideways 1.45 units (139.2 pixels) is too short
        // and 1.52 (145.92) is enough, while vertically 0.42 (40.32) fails and 0.47 (45.12)
        // passes. An axis that is 0 in the step's direction is ignored, and a diagonal step needs
        // both axes to pass.
        using var f = new TutorialFixture(steps: TutorialFixture.Step("swipe", x, y));
        f.Start(0);
        Assert.Equal("Do swipe", f.Text.Text);
        Assert.True(f.Hand.ActiveSelf);
        Assert.False(f.Menu.ActiveSelf);

        f.Swipe(new Vector2(dx, dy));
        f.Settle();

        // A swipe that fails leaves the step running with its hand still shown, so the player can
        // try again.
        Assert.Equal(ends, f.Done(0));
        Assert.Equal(!ends, f.Manager.IsWaitingForInput);
        Assert.Equal(!ends, f.Hand.ActiveSelf);
    }

    [Fact]
    public void A_tap_step_ends_on_a_tap_and_a_swipe_step_does_not()
    {
        using var f = new TutorialFixture(steps: [TutorialFixture.Step("tap"), TutorialFixture.Step("swipe", 1)]);
        f.Start(1);
        f.Tap();
        f.Settle();
        Assert.False(f.Done(1));

        // The swipe step is still running at this point, and starting index 0 takes its place.
        f.Start(0);
        f.Tap();
        f.Settle();
        Assert.True(f.Done(0));
        Assert.Contains("Complete By Tap", f.Log.Messages(LogLevel.Information));
        // Completion is kept as the number 1 under a key that ends in the step's name and index,
        // here tap(0).
        Assert.Equal(1, f.Host.Preferences.GetInt("TRACE_ID_FOR_COMPLETE_tap(0)"));
    }

    [Fact]
    public void A_callback_step_ignores_taps_and_swipes_and_ends_on_its_own_index()
    {
        // The waiting step also has the direction (1, 0), so without its callback flag the swipe
        // of 3 units below would end it.
        using var f = new TutorialFixture(steps: [TutorialFixture.Step("other"), TutorialFixture.Step("wait", 1, 0, callback: true)]);
        f.Start(1);
        f.Tap();
        f.Swipe(new Vector2(3, 0));
        // Index 0 is a valid step but not the running one, so this call must leave step 1 alone.
        f.Manager.CompleteTutorialByCallback(0);
        f.Settle();
        Assert.False(f.Done(1));

        f.Manager.CompleteTutorialByCallback(1);
        f.Settle();
        Assert.True(f.Done(1));
        Assert.Equal(["Breaked By Callback"], f.Log.Messages(LogLevel.Information).Where(m => m.StartsWith("Breaked")));
    }

    [Fact]
    public void A_completed_step_is_refused_until_reset_then_runs_again_even_after_a_restart()
    {
        // The inner block disposes the first host before a second one opens the same folder. That
        // stands for a restart, so the completion can only come from what was stored.
        using (var f = new TutorialFixture(_data, TutorialFixture.Step("tap")))
        {
            f.Start(0);
            f.Tap();
            f.Settle();
            Assert.Equal(["start tap", "end tap"], f.Calls.Calls);
        }
        using var again = new TutorialFixture(_data, TutorialFixture.Step("tap"));
        again.Manager.StartTutorial("tap");
        // Plain frames instead of the fixture's Start, which would wait for an input state that a
        // refused step never reaches.
        again.Host.StepFrames(3);
        Assert.False(again.Manager.IsWaitingForInput);
        Assert.Equal(["You have already completed the tutorial, please reset to see it again"], again.Log.Messages(LogLevel.Warning));

        again.Manager.ResetTutorial("tap");
        again.Start(0);
        again.Tap();
        again.Settle();
        Assert.True(again.Done(0));
        // This fixture has its own call log, so a listener fired by the refused start would show
        // up as an additional entry.
        Assert.Equal(["start tap", "end tap"], again.Calls.Calls);
    }

    [Fact]
    public void Starting_a_step_while_another_runs_ends_the_first_unfinished_so_one_input_ends_only_the_second()
    {
        using var f = new TutorialFixture(steps: [TutorialFixture.Step("first"), TutorialFixture.Step("second")]);
        f.Start(0);
        f.Start(1);
        Assert.Equal(1, f.Manager.RunningTutorialIndex);
        // Both steps use the same hand, so ending the first must not leave it hidden while the
        // second runs.
        Assert.True(f.Hand.ActiveSelf);

        f.Tap();
        f.Settle();

        Assert.True(f.Done(1));
        Assert.False(f.Done(0));
        // There is no "end first": the end event belongs to completion, and a step that is pushed
        // aside does not raise it.
        Assert.Equal(["start first", "start second", "end second"], f.Calls.Calls);
        Assert.False(f.Hand.ActiveSelf);
        Assert.True(f.Menu.ActiveSelf);
        f.Start(0); // still to be seen
        Assert.True(f.Manager.IsWaitingForInput);
    }

    [Fact]
    public void A_step_waits_its_delay_before_it_shows()
    {
        using var f = new TutorialFixture(steps: TutorialFixture.Step("late", delay: 0.5f));
        // Called directly because the fixture's Start would run on through the delay. The hand
        // must still be hidden at 0.4 and has to appear within a further 0.2, which brackets the
        // delay of 0.5.
        f.Manager.StartTutorial(0);
        f.Host.RunFor(0.4);
        Assert.False(f.Hand.ActiveSelf);
        f.Host.RunUntil(() => f.Hand.ActiveSelf, 0.2);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Bad_indices_and_names_are_refused(int index)
    {
        // Two steps make 0 and 1 the valid indices, so -1 and 2 lie just outside at either end.
        using var f = new TutorialFixture(steps: [TutorialFixture.Step("a"), TutorialFixture.Step("b")]);
        f.Manager.StartTutorial(index);
        f.Manager.ResetTutorial(index);
        f.Manager.StartTutorial("nope");
        f.Manager.ResetTutorial("nope");
        f.Manager.CompleteTutorialByCallback(index);
        // Five calls but four messages: starting and resetting each report a bad index and a bad
        // name, while the callback with a bad index stays silent.
        Assert.Equal(["Invalid Tutorial Index", "Invalid Tutorial Index", "Invalid Tutorial Name", "Invalid Tutorial Name"],
            f.Log.Messages(LogLevel.Error));
        Assert.Equal(-1, f.Manager.RunningTutorialIndex);
    }

    [Fact]
    public void A_perspective_input_camera_is_refused_when_the_scene_is_built()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Camera", host.Engine).AddComponent<Camera>();
        var error = Assert.Throws<ArgumentException>(() => TutorialManager.CheckInputCamera(camera));
        Assert.Contains("orthographic", error.Message);
    }
}

public sealed class TutorialControllerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The level is stored before the LevelManager exists, so it is already there whenever the
    /// manager reads it. Leaving out the touches builds a scene in which a touch cannot hide the
    /// overlay.
    /// </summary>
    private TutorialController Overlay(int level = 0, bool withTouches = true)
    {
        if (withTouches) new GameObject("Touches", _host.Engine).AddComponent<GlobalTouchController>().EnableTouchController();
        _host.Preferences.SetInt(LevelManager.PP_LEVEL_TRACKER, level);
        var levels = new GameObject("Levels", _host.Engine).AddComponent<LevelManager>(m => m.maxLevel = 10);
        var overlay = new GameObject("Overlay", _host.Engine).AddComponent<TutorialController>(t => t.levelManagerReference = levels);
        _host.Tick();
        return overlay;
    }

    [Fact]
    public void The_overlay_shown_to_leave_on_a_touch_leaves_on_the_next_touch_anywhere()
    {
        var overlay = Overlay();
        overlay.ShowTutorial(true);
        Assert.True(overlay.IsTutorialShowing);
        // Frames without input must not dismiss the overlay; only a touch may.
        _host.StepFrames(3);
        Assert.True(overlay.IsTutorialShowing);

        _host.Pointer.Tap(100, 700);
        Assert.False(overlay.IsTutorialShowing);
        overlay.ShowTutorial(false);
        _host.Pointer.Tap(100, 700);
        Assert.True(overlay.IsTutorialShowing); // shown to stay: only HideTutorial takes it away
        overlay.HideTutorial();
        Assert.False(overlay.IsTutorialShowing);
    }

    // stored level, whether the overlay shows under the default limit of 3
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(7, false)]
    public void The_overlay_shows_only_below_its_level_limit(int level, bool shows)
    {
        var overlay = Overlay(level);
        overlay.ShowTutorial(false);
        // The limit is exclusive: a stored level of 2 still shows the overlay and 3 does not.
        Assert.Equal(shows, overlay.IsTutorialShowing);
    }

    [Fact]
    public void Showing_while_it_shows_changes_nothing_and_a_show_without_touches_says_why()
    {
        using var log = _host.Log.Capture();
        var overlay = Overlay(withTouches: false);
        overlay.ShowTutorial(false);
        overlay.ShowTutorial(true);   // already showing: nothing subscribed, nothing said
        Assert.Empty(log.Messages(LogLevel.Error));
        overlay.HideTutorial();
        // The overlay was hidden first, so this call really shows it and looks for the touch
        // controller. The earlier show with false needed none and logged no error.
        overlay.ShowTutorial(true);
        Assert.Equal(["TutorialController: no GlobalTouchController, so a touch cannot hide the overlay"], log.Messages(LogLevel.Error));
    }
}

/*
 * Exercises the component that turns a build type into static switches, two debug lines and a
 * button that hides UI layers from cameras. The switches, the instance and the camera table are
 * read as statics through the static using, so a test creates its host first and the component
 * after it. Small helpers build the button, component and cameras, and later tests run the same
 * behaviour through the whole spine scene. Camera masks change as frames run, which is why
 * assertions on them follow a tick or a click. The reload tests load the scene twice to check that
 * one component and its live widgets remain.
 */
using Kerbside.Engine;
using static SpecialBuildManager;

namespace Kerbside.Game.Tests;

/// <summary>The build-switch component: the switches per build type, the singleton, the debug lines and the UI toggle.</summary>
public sealed class BuildSwitchTests
{
    /// <summary>A button on its own canvas (on the default layer), as a scene sets one up.</summary>
    private static Button NewButton(HeadlessHost host)
    {
        var canvas = new GameObject("Overlay", host.Engine);
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        GameObject go = canvas.CreateChild("UIToggle");
        // The size gives the button an area on screen; Click aims at the centre of that rectangle.
        go.AddComponent<RectTransform>(rt => rt.SizeDelta = new System.Numerics.Vector2(200, 200));
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    /// <summary>Taps the button with the pointer (press and release over it: two frames).</summary>
    private static void Click(HeadlessHost host, Button button)
    {
        System.Numerics.Vector2 at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        host.Pointer.Tap(at.X, at.Y);
    }

    private const int UiLayer = 5;
    /// <summary>
    /// A culling mask holds one bit per layer, so layer 5 becomes 1 &lt;&lt; 5 = 32. The component
    /// receives this mask, not the layer number.
    /// </summary>
    private const int UiMask = 1 << UiLayer;

    /// <summary>
    /// The fields are set in the AddComponent callback because the component reads them while it is
    /// being created: labels and button already show the effect before any tick.
    /// </summary>
    private static SpecialBuildManager Switches(HeadlessHost host, BuildType type, Button? button = null,
        Label? txt1 = null, Label? txt2 = null) =>
        new GameObject("SpecialBuildManager", host.Engine).AddComponent<SpecialBuildManager>(s =>
        {
            s.buildType = type;
            s.uiToggleButton = button;
            s.uilayer = UiMask;
            s.txt1 = txt1;
            s.txt2 = txt2;
        });

    private static Camera NewCamera(HeadlessHost host, string name, int mask) =>
        new GameObject(name, host.Engine).AddComponent<Camera>(c => c.CullingMask = mask);

    [Theory]
    // build (null: no component), ui toggle, no spending, all levels, coin bonus, A/B test UI
    [InlineData(null, false, false, false, 0, false)]
    [InlineData(BuildType.PRODUCTION, false, false, false, 0, false)]
    [InlineData(BuildType.ORVANE_MARKETING, true, true, true, 5000, false)]
    [InlineData(BuildType.ORVANE_QA, false, true, true, 5000, true)]
    public void The_switches_follow_the_build_type(BuildType? build, bool toggle, bool noSpending, bool allLevels, int bonus, bool abTest)
    {
        using var host = new HeadlessHost();
        // Null leaves the engine without a component, and the switches must then read the same as
        // in a production build.
        if (build is { } type)
        {
            Switches(host, type);
        }

        Assert.Equal(
            (toggle, noSpending, allLevels, bonus, abTest),
            (enableUIToggle, disableCoinReduction, allLevelUnlocked, initialCoinBonus, enableABTestUI));
    }

    /// <summary>
    /// The accepted words are short names, not the enum's own: "orvane_qa" is refused. On refusal
    /// the out value is PRODUCTION, so a caller that ignores the result ends up with the switches
    /// off.
    /// </summary>
    [Theory]
    [InlineData("production", true, BuildType.PRODUCTION)]
    [InlineData("marketing", true, BuildType.ORVANE_MARKETING)]
    [InlineData("QA", true, BuildType.ORVANE_QA)]
    [InlineData("orvane_qa", false, BuildType.PRODUCTION)]
    [InlineData("", false, BuildType.PRODUCTION)]
    [InlineData(null, false, BuildType.PRODUCTION)]
    public void The_build_option_names_the_three_build_types(string? text, bool known, BuildType type)
    {
        // Tuple elements are evaluated left to right, so parsed is already assigned when the
        // second element reads it.
        Assert.Equal((known, type), (TryParseBuildOption(text, out BuildType parsed), parsed));
    }

    [Fact]
    public void The_build_types_keep_their_numbers()
    {
        // GetValues returns the values in ascending order, so this fixes both the numbers and how
        // many types there are. Renumbering or adding a type fails here.
        Assert.Equal([0, 10, 11], Enum.GetValues<BuildType>().Select(t => (int)t));
    }

    [Fact]
    public void Creation_clears_the_first_debug_line_and_writes_initialized_on_the_second()
    {
        using var host = new HeadlessHost();
        // Both labels start with text so that a cleared line can be told from an untouched one.
        Label txt1 = CoinTrackerTests.NewLabel(host, "old");
        Label txt2 = CoinTrackerTests.NewLabel(host, "old");
        Switches(host, BuildType.PRODUCTION, txt1: txt1, txt2: txt2);
        Assert.Equal(("", "initialized"), (txt1.Text, txt2.Text));

        // The first line appends and the second replaces: "" grows to "a" and then "ab", while
        // "initialized" becomes "x" and then "y".
        Log1("a");
        Log1("b");
        Log2("x");
        Log2("y");

        Assert.Equal(("ab", "y"), (txt1.Text, txt2.Text));
    }

    [Fact]
    public void Without_a_component_the_debug_lines_do_nothing()
    {
        using var host = new HeadlessHost();

        Log1("a");
        Log2("b");

        Assert.Null(instance);
    }

    [Fact]
    public void A_second_component_destroys_its_own_object_and_does_nothing_else()
    {
        using var host = new HeadlessHost();
        SpecialBuildManager first = Switches(host, BuildType.ORVANE_QA);
        Label txt1 = CoinTrackerTests.NewLabel(host, "kept");
        Button button = NewButton(host);

        // A PRODUCTION component that ran its setup would hide this button and clear this label.
        // Finding both unchanged, and the QA switch still on, shows that the duplicate stops
        // before touching anything it was given.
        SpecialBuildManager second = Switches(host, BuildType.PRODUCTION, button, txt1);

        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, instance);
        Assert.Equal("kept", txt1.Text);
        Assert.True(button.GameObject.ActiveSelf);
        Assert.True(disableCoinReduction);
    }

    [Fact]
    public void Once_the_component_is_destroyed_the_switches_are_off_and_a_new_component_takes_over()
    {
        using var host = new HeadlessHost();
        SpecialBuildManager first = Switches(host, BuildType.ORVANE_QA);
        first.GameObject.Destroy();
        // After this tick the destroyed component no longer counts as the instance, so the next
        // one is accepted instead of being treated as a duplicate.
        host.Tick();
        Assert.Null(instance);
        Assert.Equal((false, 0), (disableCoinReduction, initialCoinBonus));

        SpecialBuildManager second = Switches(host, BuildType.ORVANE_MARKETING);

        Assert.False(second.GameObject.IsDestroyed);
        Assert.Same(second, instance);
        Assert.True(enableUIToggle);
    }

    [Fact]
    public void In_a_marketing_build_the_toggle_hides_the_ui_layers_from_every_camera_and_restores_the_first_seen_masks()
    {
        using var host = new HeadlessHost();
        Camera world = NewCamera(host, "world", ~0);
        // The overlay camera draws layers 0, 1 and 5, a mask of 35. Hiding the UI must remove only
        // bit 5, leaving 3.
        Camera overlay = NewCamera(host, "overlay", UiMask | 0b11);
        Button button = NewButton(host);
        Switches(host, BuildType.ORVANE_MARKETING, button);
        // This tick lets the component find both cameras and store their masks before anything is
        // hidden.
        host.Tick();
        Assert.True(button.GameObject.ActiveSelf);
        Assert.Equal(2, camdic.Count);

        Click(host, button);
        Assert.True(uiDisabled);
        host.Tick();
        Assert.Equal((~UiMask, 0b11), (world.CullingMask, overlay.CullingMask));

        // A camera that appears while the UI is hidden has its full mask, 36, remembered and is
        // cut to 4 on the next tick.
        Camera late = NewCamera(host, "late", UiMask | 0b100);
        host.Tick();
        Assert.Equal(0b100, late.CullingMask);

        // A mask changed while the UI is hidden is not kept: showing the UI again puts back the
        // first-seen 35, not this 0.
        overlay.CullingMask = 0;
        Click(host, button);
        Assert.False(uiDisabled);
        host.Tick();
        Assert.Equal((~0, UiMask | 0b11, UiMask | 0b100), (world.CullingMask, overlay.CullingMask, late.CullingMask));

        // Destroyed cameras leave the table on the next tick, so it does not go on holding them.
        late.GameObject.Destroy();
        host.Tick();
        Assert.False(camdic.ContainsKey(late));
    }

    [Fact]
    public void A_camera_on_an_inactive_object_is_seen_only_once_it_is_active()
    {
        using var host = new HeadlessHost();
        Button button = NewButton(host);
        Switches(host, BuildType.ORVANE_MARKETING, button);
        Camera hidden = NewCamera(host, "hidden", UiMask | 1);
        // Deactivated before any tick, the camera has not been recorded yet, so the click and tick
        // that follow pass it by with its mask still 33.
        hidden.GameObject.SetActive(false);
        Click(host, button);
        host.Tick();
        Assert.False(camdic.ContainsKey(hidden));
        Assert.Equal(UiMask | 1, hidden.CullingMask);

        hidden.GameObject.SetActive(true);
        // Once active, it is recorded and hidden in the same tick, because the UI is still
        // disabled: 33 becomes 1.
        host.Tick();
        Assert.Equal(1, hidden.CullingMask);
    }

    [Theory]
    [InlineData(BuildType.PRODUCTION)]
    [InlineData(BuildType.ORVANE_QA)]
    public void Other_builds_hide_the_toggle_and_never_touch_the_cameras(BuildType build)
    {
        using var host = new HeadlessHost();
        Camera cam = NewCamera(host, "cam", UiMask | 1);
        Button button = NewButton(host);
        SpecialBuildManager switches = Switches(host, build, button);

        Assert.False(button.GameObject.ActiveSelf);
        // The button is inactive, so the handler is called directly instead of through a tap. The
        // flag still flips, but in these builds the frames that follow neither record nor alter a
        // camera.
        switches.OnUIToggleButton();
        host.StepFrames(3);

        Assert.True(uiDisabled);
        Assert.Equal(UiMask | 1, cam.CullingMask);
        Assert.Empty(camdic);
    }

    [Fact]
    public void In_a_marketing_spine_the_toggle_hides_the_hud_and_shows_it_again()
    {
        using var host = new HeadlessHost();
        Camera cam = NewCamera(host, "main", ~0);
        // The marketing bonus is 5000. The label shows that amount first and, after 1.1 seconds,
        // 5000 + 3000 = 8000.
        SpineObjects spine = Spine.Start(host, new SpineOptions { BuildType = BuildType.ORVANE_MARKETING, InitialMoney = 3000 });
        Canvas hud = spine.CoinLabel.GameObject.GetComponentInParent<Canvas>()!;
        Assert.Equal("5000", spine.CoinLabel.Text);
        host.RunFor(1.1);
        Assert.Equal("8000", spine.CoinLabel.Text);
        Assert.Equal("initialized", spine.BuildSwitches.txt2!.Text);
        Assert.True(hud.IsShown);

        // Click runs two frames, enough for the new masks to be applied, so no extra tick is
        // needed before the assertions.
        Click(host, spine.UiToggle);
        Assert.False(hud.IsShown);
        Assert.Equal(~(1 << SpineScene.UiLayer), cam.CullingMask);

        Click(host, spine.UiToggle);
        Assert.True(hud.IsShown);
        Assert.Equal(~0, cam.CullingMask);
    }

    [Fact]
    public void A_production_spine_hides_the_toggle_and_has_no_debug_lines()
    {
        using var host = new HeadlessHost();

        SpineObjects spine = Spine.Start(host, new SpineOptions { BuildType = BuildType.PRODUCTION });

        Assert.False(spine.UiToggle.GameObject.ActiveSelf);
        Assert.Null(spine.BuildSwitches.txt1);
        Assert.Null(spine.BuildSwitches.txt2);
    }

    /// <summary>Loads the spine's scene, another scene and the spine's scene again.</summary>
    private static HeadlessHost ReloadedSpine(BuildType build, out Camera camera)
    {
        var host = new HeadlessHost();
        var options = new SpineOptions { BuildType = build };
        // The builder runs on each load of "game", so the second load creates the spine's objects
        // anew while a component from the first load may still be the instance.
        host.Engine.Scenes.Register("game", scene => SpineScene.Build(scene.Engine, options));
        host.Engine.Scenes.Register("other", _ => { });
        foreach (string scene in (string[])["game", "other", "game"])
        {
            host.Engine.Scenes.LoadScene(scene);
            // Each load gets a frame of its own before the next one begins.
            host.Tick();
        }
        // The camera is created after the last load, so no scene change here can affect it, and
        // the tick lets a marketing component record its full mask. The caller must dispose the
        // returned host.
        camera = NewCamera(host, "main", ~0);
        host.Tick();
        return host;
    }

    /// <summary>
    /// Destroyed and inactive objects are left out, so a hidden toggle counts as absent and a
    /// leftover from the first load is not mistaken for a second one.
    /// </summary>
    private static List<GameObject> Live(HeadlessHost host, string name) =>
        host.Engine.AllObjects().Where(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy).ToList();

    [Fact]
    public void A_production_build_shows_no_toggle_after_its_scene_is_loaded_again()
    {
        using HeadlessHost host = ReloadedSpine(BuildType.PRODUCTION, out _);

        Assert.Empty(Live(host, "UIToggle"));
        Assert.Empty(Live(host, "DebugLine1"));
        // The search covers inactive objects too, so a second component cannot go unnoticed on a
        // hidden object.
        Assert.Single(host.Engine.AllObjects(), o => o.GetComponent<SpecialBuildManager>() is not null);
    }

    [Fact]
    public void A_marketing_build_keeps_one_working_toggle_after_its_scene_is_loaded_again()
    {
        using HeadlessHost host = ReloadedSpine(BuildType.ORVANE_MARKETING, out Camera camera);
        Button toggle = Assert.Single(Live(host, "UIToggle")).GetComponent<Button>()!;
        // The visible button must be the one the surviving component holds; otherwise the scene
        // would show a toggle the component does not manage.
        Assert.Same(instance!.uiToggleButton, toggle);

        Click(host, toggle);
        Assert.True(uiDisabled);
        Assert.Equal(~UiMask, camera.CullingMask);

        Click(host, toggle);
        Assert.False(uiDisabled);
        Assert.Equal(~0, camera.CullingMask);
    }

    [Fact]
    public void A_qa_build_writes_its_debug_lines_on_live_labels_after_its_scene_is_loaded_again()
    {
        using HeadlessHost host = ReloadedSpine(BuildType.ORVANE_QA, out _);
        // Single proves that the reload left exactly one label of each name in view. The text
        // written next must reach these labels, not ones lost with the earlier scene.
        Label line1 = Assert.Single(Live(host, "DebugLine1")).GetComponent<Label>()!;
        Label line2 = Assert.Single(Live(host, "DebugLine2")).GetComponent<Label>()!;
        Assert.Equal("initialized", line2.Text);

        Log1("a");
        Log1("b");
        Log2("c");

        Assert.Equal(("ab", "c"), (line1.Text, line2.Text));
        Assert.Same(line1, instance!.txt1);
        Assert.Empty(Live(host, "UIToggle"));
    }

    [Fact]
    public void The_configured_build_type_is_what_the_spine_gives_its_component_in_that_engine_only()
    {
        using var host = new HeadlessHost();
        // The type is configured before the spine starts, and Start gets no options, so the
        // component can only take its type from the engine's configuration.
        Configure(host.Engine, BuildType.ORVANE_MARKETING);

        SpineObjects spine = Spine.Start(host);

        Assert.Equal(BuildType.ORVANE_MARKETING, spine.BuildSwitches.buildType);
        Assert.Equal(5000 + SpineScene.DefaultInitialMoney, BasicCoinTracker.CoinBalance);
        // Creating another host makes the static property answer for that engine, which was never
        // configured and so reports PRODUCTION, even though the first host is still alive.
        using var other = new HeadlessHost();
        Assert.Equal(BuildType.PRODUCTION, ConfiguredBuildType);
    }
}

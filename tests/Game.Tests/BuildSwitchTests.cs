using Kerbside.Engine;
using static SpecialBuildManager;

namespace Kerbside.Game.Tests;

/// <summary>The build-switch component: the switches per build type, the singleton, the debug lines and the UI toggle.</summary>
public sealed class BuildSwitchTests
{
    /// <summary>A button the component can hook its click handler to; <see cref="Click"/> presses it.</summary>
    internal sealed class ButtonProbe : IClickSource
    {
        private readonly List<Action> m_Listeners = new();

        public ButtonProbe(EngineCore engine) => GameObject = new GameObject("UIToggle", engine);

        public GameObject GameObject { get; }

        public void AddClickListener(Action onClick) => m_Listeners.Add(onClick);

        public void Click()
        {
            if (!GameObject.ActiveInHierarchy) return;
            foreach (Action a in m_Listeners.ToArray()) a();
        }
    }

    private const int UiLayer = 5;
    private const int UiMask = 1 << UiLayer;

    private static SpecialBuildManager Switches(HeadlessHost host, BuildType type, ButtonProbe? button = null,
        CoinTrackerTests.TextProbe? txt1 = null, CoinTrackerTests.TextProbe? txt2 = null) =>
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
        if (build is { } type)
        {
            Switches(host, type);
        }

        Assert.Equal(
            (toggle, noSpending, allLevels, bonus, abTest),
            (enableUIToggle, disableCoinReduction, allLevelUnlocked, initialCoinBonus, enableABTestUI));
    }

    [Theory]
    [InlineData("production", true, BuildType.PRODUCTION)]
    [InlineData("marketing", true, BuildType.ORVANE_MARKETING)]
    [InlineData("QA", true, BuildType.ORVANE_QA)]
    [InlineData("orvane_qa", false, BuildType.PRODUCTION)]
    [InlineData("", false, BuildType.PRODUCTION)]
    [InlineData(null, false, BuildType.PRODUCTION)]
    public void The_build_option_names_the_three_build_types(string? text, bool known, BuildType type)
    {
        Assert.Equal((known, type), (TryParseBuildOption(text, out BuildType parsed), parsed));
    }

    [Fact]
    public void The_build_types_keep_their_numbers()
    {
        Assert.Equal([0, 10, 11], Enum.GetValues<BuildType>().Select(t => (int)t));
    }

    [Fact]
    public void Creation_clears_the_first_debug_line_and_writes_initialized_on_the_second()
    {
        using var host = new HeadlessHost();
        var txt1 = new CoinTrackerTests.TextProbe { Text = "old" };
        var txt2 = new CoinTrackerTests.TextProbe { Text = "old" };
        Switches(host, BuildType.PRODUCTION, txt1: txt1, txt2: txt2);
        Assert.Equal(("", "initialized"), (txt1.Text, txt2.Text));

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
        var txt1 = new CoinTrackerTests.TextProbe { Text = "kept" };
        var button = new ButtonProbe(host.Engine);

        SpecialBuildManager second = Switches(host, BuildType.PRODUCTION, button, txt1);

        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, instance);
        Assert.Equal("kept", txt1.Text);
        Assert.True(button.GameObject.ActiveSelf);
        Assert.True(disableCoinReduction);
    }

    [Fact]
    public void In_a_marketing_build_the_toggle_hides_the_ui_layers_from_every_camera_and_restores_the_first_seen_masks()
    {
        using var host = new HeadlessHost();
        Camera world = NewCamera(host, "world", ~0);
        Camera overlay = NewCamera(host, "overlay", UiMask | 0b11);
        var button = new ButtonProbe(host.Engine);
        Switches(host, BuildType.ORVANE_MARKETING, button);
        host.Tick();
        Assert.True(button.GameObject.ActiveSelf);
        Assert.Equal(2, camdic.Count);

        button.Click();
        Assert.True(uiDisabled);
        host.Tick();
        Assert.Equal((~UiMask, 0b11), (world.CullingMask, overlay.CullingMask));

        Camera late = NewCamera(host, "late", UiMask | 0b100);
        host.Tick();
        Assert.Equal(0b100, late.CullingMask);

        overlay.CullingMask = 0;
        button.Click();
        Assert.False(uiDisabled);
        host.Tick();
        Assert.Equal((~0, UiMask | 0b11, UiMask | 0b100), (world.CullingMask, overlay.CullingMask, late.CullingMask));

        late.GameObject.Destroy();
        host.Tick();
        Assert.False(camdic.ContainsKey(late));
    }

    [Fact]
    public void A_camera_on_an_inactive_object_is_seen_only_once_it_is_active()
    {
        using var host = new HeadlessHost();
        var button = new ButtonProbe(host.Engine);
        Switches(host, BuildType.ORVANE_MARKETING, button);
        Camera hidden = NewCamera(host, "hidden", UiMask | 1);
        hidden.GameObject.SetActive(false);
        button.Click();
        host.Tick();
        Assert.False(camdic.ContainsKey(hidden));
        Assert.Equal(UiMask | 1, hidden.CullingMask);

        hidden.GameObject.SetActive(true);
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
        var button = new ButtonProbe(host.Engine);
        SpecialBuildManager switches = Switches(host, build, button);

        Assert.False(button.GameObject.ActiveSelf);
        switches.OnUIToggleButton();
        host.StepFrames(3);

        Assert.True(uiDisabled);
        Assert.Equal(UiMask | 1, cam.CullingMask);
        Assert.Empty(camdic);
    }

    [Fact]
    public void The_configured_build_type_is_what_the_spine_gives_its_component_in_that_engine_only()
    {
        using var host = new HeadlessHost();
        Configure(host.Engine, BuildType.ORVANE_MARKETING);

        SpineObjects spine = Spine.Start(host);

        Assert.Equal(BuildType.ORVANE_MARKETING, spine.BuildSwitches.buildType);
        Assert.Equal(5000 + SpineScene.DefaultInitialMoney, BasicCoinTracker.CoinBalance);
        using var other = new HeadlessHost();
        Assert.Equal(BuildType.PRODUCTION, ConfiguredBuildType);
    }
}

using System.Numerics;
using Kerbside.App;
using Kerbside.Engine;
using Tolvar;

namespace Kerbside.Desktop.Tests;

/// <summary>The toolkit gallery on the headless host: paging, its own preference store, autoplay through the pointer,
/// and every station; and in the real window, a screenshot of each station.</summary>
public sealed class ToolkitGalleryTests
{
    /// <summary>A station with one control of each kind, logging what each does.</summary>
    private sealed class SampleStation(string title) : ToolkitStation
    {
        public override string Title => title;
        public override string About => "About " + title;

        public override void Build(StationKit kit)
        {
            kit.Button("Press", () => kit.Log($"{title}: pressed"));
            kit.Switch("Switch", false, on => kit.Log($"{title}: switch {on}"));
            kit.Choice("Pick", ["A", "B", "C"], 0, i => kit.Log($"{title}: choice {i}"));
            kit.Slider("Slide", 0, 10, 0, null, v => { if (v > 7) kit.Log($"{title}: slid past 7"); });
            var panel = kit.Panel("Field", 300);
            kit.Handle(panel, "Point", Vector2.Zero, 80, ToolkitUi.Blue, p => { if (p.X > 100) kit.Log($"{title}: handle right"); });
        }
    }

    private static (HeadlessHost Host, ToolkitGalleryObjects Gallery, LogCapture Log) Open(
        bool autoplay = false, IReadOnlyList<Func<ToolkitStation>>? stations = null, IPreferenceStore? store = null)
    {
        var host = new HeadlessHost();
        var log = host.Log.Capture();
        var gallery = ToolkitGalleryScene.Build(host.Engine, new ToolkitGalleryOptions
        {
            Autoplay = autoplay,
            Stations = stations,
            Preferences = store ?? new MemoryPreferenceStore(),
        });
        host.Tick();
        return (host, gallery, log);
    }

    private static Func<ToolkitStation>[] Samples(params string[] titles) =>
        titles.Select(t => (Func<ToolkitStation>)(() => new SampleStation(t))).ToArray();

    private static void Press(HeadlessHost host, string objectName)
    {
        var target = host.Engine.Scenes.ActiveScene.Find(objectName)!.GetComponent<RectTransform>()!.ScreenRect.Center;
        host.Pointer.Tap(target.X, target.Y);
    }

    // presses of Next (+) and Prev (-) in turn; the station shown afterwards
    [Theory]
    [InlineData(new[] { 1 }, "Two")]
    [InlineData(new[] { 1, 1, 1 }, "One")]      // round past the last
    [InlineData(new[] { -1 }, "Three")]         // back past the first
    [InlineData(new[] { 1, 1, -1 }, "Two")]
    public void Prev_and_next_page_round_the_stations_and_the_header_and_card_follow(int[] presses, string shown)
    {
        var (host, gallery, _) = Open(stations: Samples("One", "Two", "Three"));
        using (host)
        {
            foreach (var p in presses) Press(host, p > 0 ? ToolkitGalleryScene.NextButtonObjectName : ToolkitGalleryScene.PrevButtonObjectName);
            var scene = host.Engine.Scenes.ActiveScene;
            var index = Array.IndexOf(["One", "Two", "Three"], shown);
            Assert.Equal((shown, $"STATION {index + 1} OF 3", "About " + shown),
                (scene.Find("Title")!.GetComponent<Label>()!.Text, scene.Find("Counter")!.GetComponent<Label>()!.Text,
                 scene.Find("About")!.GetComponent<Label>()!.Text));
            Assert.Equal(shown, gallery.Director.Station!.Title);
            host.Tick();
            // Only the station on show has objects: the ones paged away from are gone.
            Assert.Single(scene.Roots, r => r.Name.StartsWith("StationWorld "));
            Assert.Equal(["Station " + shown], scene.Find("StationArea")!.Transform.Children.Select(c => c.GameObject.Name));
        }
    }

    [Fact]
    public void The_gallery_remembers_its_station_in_its_own_store_and_never_writes_the_players()
    {
        var store = new MemoryPreferenceStore();
        var (host, _, _) = Open(stations: Samples("One", "Two", "Three"), store: store);
        using (host)
        {
            Press(host, ToolkitGalleryScene.NextButtonObjectName);
            Press(host, ToolkitGalleryScene.NextButtonObjectName);
            host.Tick();
            Assert.Empty(host.Preferences.Keys);
            Assert.Equal("Three", store.GetString(ToolkitGalleryDirector.StationKey));
        }
        var (again, gallery, _) = Open(stations: Samples("One", "Two", "Three"), store: store);
        using (again) Assert.Equal("Three", gallery.Director.Station!.Title);
    }

    [Fact]
    public void Autoplay_presses_every_control_of_every_station_through_the_pointer_and_pages_on()
    {
        var (host, gallery, log) = Open(autoplay: true, stations: Samples("One", "Two"));
        using (host)
        {
            var downs = 0;
            // Until the round is done and its last press of Next has played.
            for (var i = 0; i < 2400 && !(gallery.Director.AutoplayRoundDone && !host.Engine.PointerScript.IsPlaying); i++)
            {
                host.Tick();
                if (host.Engine.Pointer.WentDown) downs++;
            }
            Assert.True(gallery.Director.AutoplayRoundDone);
            string[] each(string t) => [$"{t}: pressed", $"{t}: switch True", $"{t}: choice 0", $"{t}: choice 1", $"{t}: choice 2",
                $"{t}: slid past 7", $"{t}: handle right"];
            Assert.Equal([.. each("One"), .. each("Two")],
                gallery.Log.History.Where(l => !l.EndsWith(": open")).Distinct());
            // Seven controls a station and a press of Next after each.
            Assert.Equal(2 * (7 + 1), downs);
            Assert.Equal(0, gallery.Director.Current);
            Assert.Empty(log.Messages(LogLevel.Error));
        }
    }

    [Fact]
    public void The_haptics_station_keeps_its_switch_in_the_gallerys_store_and_its_reload_comes_back_to_it()
    {
        var store = new MemoryPreferenceStore();
        using var host = new HeadlessHost();
        SceneRegistry.RegisterAll(host.Engine.Scenes, new SceneContext(Autoplay: false));
        // The gallery as the app registers it, on a store of its own.
        host.Engine.Scenes.Register(ToolkitGalleryScene.SceneName,
            _ => ToolkitGalleryScene.Build(host.Engine, new ToolkitGalleryOptions { Preferences = store, Stations = [() => new HapticsStation()] }),
            ToolkitGalleryScene.PreparationFrames);
        host.Engine.Scenes.LoadScene(ToolkitGalleryScene.SceneName);
        host.Tick();
        var scene = host.Engine.Scenes.ActiveScene;

        Press(host, "Switch Haptic feedback");
        Press(host, "Button Tap");
        Assert.Equal(0, host.Vibration.Count);
        Press(host, "Switch Haptic feedback");
        Press(host, "Button Tap");
        Assert.Equal(1, host.Vibration.Count);
        Assert.Equal(1, store.GetInt(HapticFeedbackController.IS_HAPTIC_FEEDBACK_ENABLED));
        Assert.False(host.Preferences.HasKey(HapticFeedbackController.IS_HAPTIC_FEEDBACK_ENABLED));
        Assert.Equal("bzz", scene.Find("Bzz")!.GetComponent<Label>()!.Text);

        var bar = scene.Find("Bar")!.GetComponent<Image>()!;
        Press(host, "Button Reload with progress bar");
        Press(host, "Button Reload with progress bar");
        var fills = new List<float>();
        host.RunUntil(() =>
        {
            if (fills.Count == 0 || fills[^1] != bar.FillAmount) fills.Add(bar.FillAmount);
            return host.Engine.Scenes.ActiveScene != scene;
        }, 5);
        // The bar climbs in steps to full before the gallery comes back, at the same station, with the switch as left.
        Assert.True(fills.Count >= 5, string.Join(", ", fills));
        Assert.Equal(1f, fills[^1], 4);
        Assert.Equal(fills.Order(), fills);
        host.Tick();
        var director = host.Engine.FindObjectOfType<ToolkitGalleryDirector>()!;
        Assert.Equal("Haptics & scene loading", director.Station!.Title);
        Assert.True(host.Engine.Scenes.ActiveScene.Find("Switch Haptic feedback")!.GetComponent<ToolkitSwitch>()!.IsOn);
        Assert.Single(host.Engine.Scenes.PersistentScene.Roots, r => r.GetComponent<HapticFeedbackController>() is not null);
    }
}

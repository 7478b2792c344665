/*
 * Plays the toolkit gallery on a headless host and judges it by what a player could see or cause:
 * label texts, object states, the gallery's log and the host's own log. Open builds a gallery and
 * runs its first frame, and Station does so for one station alone; the caller disposes the host
 * they return. Press then taps a control by its object name, and the test reads the result. The
 * gallery's preference store is separate from the host's, which stands for the player's, so tests
 * can check what was written to which. Tests of a station that reloads the scene register the
 * gallery by name instead of calling Open.
 */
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
            // Each line carries the station's title, so the log tells which of several samples was
            // used.
            kit.Button("Press", () => kit.Log($"{title}: pressed"));
            kit.Switch("Switch", false, on => kit.Log($"{title}: switch {on}"));
            kit.Choice("Pick", ["A", "B", "C"], 0, i => kit.Log($"{title}: choice {i}"));
            // The callback keeps no memory: it logs for each value above 7 it is given, so one
            // slide can leave the same line several times. The autoplay test folds such repeats
            // with Distinct.
            kit.Slider("Slide", 0, 10, 0, null, v => { if (v > 7) kit.Log($"{title}: slid past 7"); });
            var panel = kit.Panel("Field", 300);
            // The handle starts at zero, so a line appears once it has been dragged more than 100
            // to the right.
            kit.Handle(panel, "Point", Vector2.Zero, 80, ToolkitUi.Blue, p => { if (p.X > 100) kit.Log($"{title}: handle right"); });
        }
    }

    private static (HeadlessHost Host, ToolkitGalleryObjects Gallery, LogCapture Log) Open(
        bool autoplay = false, IReadOnlyList<Func<ToolkitStation>>? stations = null, IPreferenceStore? store = null)
    {
        var host = new HeadlessHost();
        // The capture starts before the gallery is built, so errors and warnings from the building
        // itself count in the tests that look for them.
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

    /// <summary>
    /// Each title becomes a factory, not a station: the gallery makes a new sample whenever it
    /// calls one, so no state is carried over from an earlier visit.
    /// </summary>
    private static Func<ToolkitStation>[] Samples(params string[] titles) =>
        titles.Select(t => (Func<ToolkitStation>)(() => new SampleStation(t))).ToArray();

    private static void Press(HeadlessHost host, string objectName)
    {
        // The place is looked up at each press, so it is right after paging or a reload has
        // replaced the objects. The name must exist in the active scene at that moment, otherwise
        // the test stops here with a null reference. The tap has played out when this returns:
        // callers read its effect without a tick in between.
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
            // The presses start from the first station, as the store is new. For 1, 1, -1 the
            // index goes 0, 1, 2, 1, which is "Two".
            foreach (var p in presses) Press(host, p > 0 ? ToolkitGalleryScene.NextButtonObjectName : ToolkitGalleryScene.PrevButtonObjectName);
            var scene = host.Engine.Scenes.ActiveScene;
            // The counter counts from one: "Two" has index 1 and reads "STATION 2 OF 3".
            var index = Array.IndexOf(["One", "Two", "Three"], shown);
            Assert.Equal((shown, $"STATION {index + 1} OF 3", "About " + shown),
                (scene.Find("Title")!.GetComponent<Label>()!.Text, scene.Find("Counter")!.GetComponent<Label>()!.Text,
                 scene.Find("About")!.GetComponent<Label>()!.Text));
            Assert.Equal(shown, gallery.Director.Station!.Title);
            // The objects are counted a frame after the last press, by which time those of the
            // station left behind must be gone.
            host.Tick();
            // Only the station on show has objects: the ones paged away from are gone.
            Assert.Single(scene.Roots, r => r.Name.StartsWith("StationWorld "));
            Assert.Equal(["Station " + shown], scene.Find("StationArea")!.Transform.Children.Select(c => c.GameObject.Name));
        }
    }

    // the arrow keys pressed in turn, on a first station with a switch in the middle of the screen; the station shown
    // afterwards. Left and right page through Prev and Next; up and down page nothing, and no key ever presses the
    // control that lies in the middle.
    [Theory]
    [InlineData(new[] { Key.Right }, "Next")]
    [InlineData(new[] { Key.Right, Key.Left }, "Update centralizer")]
    [InlineData(new[] { Key.Left }, "Next")]
    [InlineData(new[] { Key.Up, Key.Down }, "Update centralizer")]
    public void The_arrow_keys_page_the_stations_and_never_press_a_control(Key[] keys, string shown)
    {
        // With two stations Left and Right both lead from the first to "Next", the one round the
        // end and the other straight on.
        var (host, gallery, _) = Open(stations: [() => new CentralizerStation(), () => new SampleStation("Next")]);
        using (host)
        {
            host.Tick();
            foreach (var key in keys)
            {
                host.Keys.Press(key);
                host.Tick();
                // The first station has a switch that sets the time scale to 0, so a key that
                // pressed it would show here at once, even if a later key pressed it back.
                Assert.Equal(1f, host.Engine.Time.TimeScale);
            }
            Assert.Equal(shown, gallery.Director.Station!.Title);
            // The log is searched as well: the first kind of line would come from the time scale
            // switch, the other two from the sample station's button and switch.
            Assert.DoesNotContain(gallery.Log.History, l => l.StartsWith("Time.timeScale") || l.Contains(": pressed") || l.Contains(": switch"));
        }
    }

    [Fact]
    public void The_gallery_remembers_its_station_in_its_own_store_and_never_writes_the_players()
    {
        // This store is all that the two galleries below share; each has a host of its own.
        var store = new MemoryPreferenceStore();
        var (host, _, _) = Open(stations: Samples("One", "Two", "Three"), store: store);
        using (host)
        {
            Press(host, ToolkitGalleryScene.NextButtonObjectName);
            Press(host, ToolkitGalleryScene.NextButtonObjectName);
            host.Tick();
            // The host's preferences are the player's: paging must leave no key there.
            Assert.Empty(host.Preferences.Keys);
            Assert.Equal("Three", store.GetString(ToolkitGalleryDirector.StationKey));
        }
        // A gallery on a new store opens at "One", so "Three" here can come from nothing but the
        // saved station.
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
            // Seven lines for seven controls, since each of the three choices is pressed by
            // itself. Choice 0 is expected too, although it is the one chosen at the start, and
            // the switch starts off, so its first press says True.
            string[] each(string t) => [$"{t}: pressed", $"{t}: switch True", $"{t}: choice 0", $"{t}: choice 1", $"{t}: choice 2",
                $"{t}: slid past 7", $"{t}: handle right"];
            // Distinct keeps the first of equal lines in their order, so this checks the sequence
            // of the controls and stations as well as that none was left out.
            Assert.Equal([.. each("One"), .. each("Two")],
                gallery.Log.History.Where(l => !l.EndsWith(": open")).Distinct());
            // Seven controls a station and a press of Next after each.
            Assert.Equal(2 * (7 + 1), downs);
            // Two stations and two presses of Next lead round to the first again.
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
        // The scene is loaded by its registered name because the station's reload does the same:
        // the builder runs a second time, on the same store, and that is how the switch can come
        // back as it was left.
        host.Engine.Scenes.LoadScene(ToolkitGalleryScene.SceneName);
        host.Tick();
        var scene = host.Engine.Scenes.ActiveScene;

        // The switch starts on. This press turns it off, so the tap after it must not vibrate; the
        // next pair turns it on again and gives the single vibration.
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
        // The second press comes after a reload has been asked for already; the fills recorded
        // below must climb without a fall all the same.
        Press(host, "Button Reload with progress bar");
        Press(host, "Button Reload with progress bar");
        var fills = new List<float>();
        host.RunUntil(() =>
        {
            // A value is noted when it differs from the last, so the list holds the bar's steps
            // and not its frames. The reloaded scene has the same name, so the end is seen by
            // comparing the scene objects.
            if (fills.Count == 0 || fills[^1] != bar.FillAmount) fills.Add(bar.FillAmount);
            return host.Engine.Scenes.ActiveScene != scene;
        }, 5);
        // The bar climbs in steps to full before the gallery comes back, at the same station, with the switch as left.
        Assert.True(fills.Count >= 5, string.Join(", ", fills));
        Assert.Equal(1f, fills[^1], 4);
        // A list equal to its own sorted copy never falls.
        Assert.Equal(fills.Order(), fills);
        host.Tick();
        var director = host.Engine.FindObjectOfType<ToolkitGalleryDirector>()!;
        Assert.Equal("Haptics & scene loading", director.Station!.Title);
        Assert.True(host.Engine.Scenes.ActiveScene.Find("Switch Haptic feedback")!.GetComponent<ToolkitSwitch>()!.IsOn);
        // The controller lives in the persistent scene, which outlasts the reload, so building the
        // gallery a second time must not add another.
        Assert.Single(host.Engine.Scenes.PersistentScene.Roots, r => r.GetComponent<HapticFeedbackController>() is not null);
    }

    /// <summary>The gallery with one station, opened and settled.</summary>
    private static (HeadlessHost Host, ToolkitGalleryObjects Gallery, LogCapture Log) Station(Func<ToolkitStation> station)
    {
        var opened = Open(stations: [station]);
        opened.Host.Tick();
        return opened;
    }

    /// <summary>
    /// The start is a count of the history taken earlier, which is also the index of the first line
    /// logged after it.
    /// </summary>
    private static IEnumerable<string> Since(ToolkitGalleryObjects gallery, int from) => gallery.Log.History.Skip(from);

    [Fact]
    public void Centralizer_station_ticks_while_its_owner_is_on_and_at_time_scale_0_only_the_real_time_act_fires()
    {
        var (host, gallery, log) = Station(() => new CentralizerStation());
        using (host)
        {
            // Four ticks fit one each half second; the extra 0.05 s keeps the fourth clear of the
            // end of the run.
            host.RunFor(2.05);
            Assert.Equal(4, gallery.Log.History.Count(l => l.StartsWith("tick ")));
            Press(host, "Switch Owner enabled");
            var mark = gallery.Log.History.Count;
            host.RunFor(2);
            Assert.DoesNotContain(Since(gallery, mark), l => l.StartsWith("tick "));
            Press(host, "Switch Owner enabled");
            // Time is stopped before the two delays are asked for, so the game-time one has its
            // whole second still to wait when time runs again.
            Press(host, "Switch Time scale 0");
            Press(host, "Button Delay 1 s game");
            Press(host, "Button Delay 1 s real");
            mark = gallery.Log.History.Count;
            host.RunFor(1.5);
            Assert.Equal(["real-time act fired (1.0 s real)"], Since(gallery, mark).Where(l => l.Contains("fired")));
            // The owner is on again here, so it is the stopped clock that holds the ticks back.
            Assert.DoesNotContain(Since(gallery, mark), l => l.StartsWith("tick "));
            Press(host, "Switch Time scale 0");
            // 1.1 s covers the full second of the game-time delay. The mark can stay where it was,
            // because the checks above have shown that no tick and no game-time act came before
            // this.
            host.RunFor(1.1);
            Assert.Contains(Since(gallery, mark), l => l.StartsWith("game-time act fired"));
            Assert.Contains(Since(gallery, mark), l => l.StartsWith("tick "));
            Assert.Empty(log.Messages(LogLevel.Error));
        }
    }

    [Fact]
    public void Centralizer_station_puts_the_time_scale_back_when_left()
    {
        var (host, _, _) = Open(stations: [() => new CentralizerStation(), () => new SampleStation("Next")]);
        using (host)
        {
            Press(host, "Switch Time scale 0");
            Assert.Equal(0f, host.Engine.Time.TimeScale);
            // The press of Next comes while the time scale is 0, so paging has to work with the
            // game's clock stopped.
            Press(host, ToolkitGalleryScene.NextButtonObjectName);
            Assert.Equal(1f, host.Engine.Time.TimeScale);
        }
    }

    [Fact]
    public void Pool_station_hands_out_the_last_returned_cube_and_refuses_a_second_return()
    {
        var (host, gallery, log) = Station(() => new PoolStation());
        using (host)
        {
            for (var i = 0; i < 3; i++) Press(host, "Button Spawn");
            Press(host, "Button Return");
            Press(host, "Button Return twice");
            Press(host, "Button Spawn");
            // The six lines are three spawns, one return, the warning and the last spawn. The
            // second return button hands back the cube already returned, so it adds a warning and
            // no further return.
            var lines = gallery.Log.History.Where(l => l.StartsWith("Pool.") || l.StartsWith("warning")).ToList();
            Assert.Equal(4 + 1 + 1, lines.Count);
            // Cuts the cube's name out of "Pool.Destroy: name is idle", so the next two checks can
            // ask for that same cube, whatever its name is.
            var returned = lines[3]["Pool.Destroy: ".Length..^" is idle".Length];
            Assert.Equal($"warning: Tried to destroy an object twice - {returned}", lines[4]);
            Assert.Equal($"Pool.Instantiate: {returned}, use 2", lines[5]);
            Assert.Single(log.Messages(LogLevel.Warning));
            Assert.Contains("out 3 · idle 0 · pools 1",
                host.Engine.Scenes.ActiveScene.Find("Station Object pool")!.GetComponentsInChildren<Label>().Select(l => l.Text));
            host.Tick();
            // The third cube was returned and handed out again, so it shows its second use; the
            // last two labels have no cube and stay empty.
            Assert.Equal(["use 1", "use 1", "use 2", "", ""], Enumerable.Range(0, 5).Select(i => host.Engine.Scenes.ActiveScene.Find($"Use {i}")!.GetComponent<Label>()!.Text));
        }
    }

    // the screen chosen; what the station says about it
    [Theory]
    [InlineData("720×1280", "720×1280: 9:16, aspect 1.778, portrait", "sprite factor 1.4375", "Variant 16x9")]
    [InlineData("1200×1920", "1200×1920: 10:16, aspect 1.600, portrait", "sprite factor 1.375", "Variant 16x10")]
    [InlineData("1080×1620", "1080×1620: low end, aspect 1.500, portrait", "sprite factor 1.3333", "Variant 3x2")]
    [InlineData("1536×2048", "1536×2048: no band, aspect 1.333, portrait", "sprite factor 1.5", null)]
    [InlineData("1920×1080", "1920×1080: 9:16, aspect 1.778, landscape", "sprite factor ", "Variant 16x9")]
    public void Screen_bands_station_measures_each_simulated_screen(string screen, string facts, string factor, string? variant)
    {
        var (host, _, log) = Station(() => new ScreenBandsStation());
        using (host)
        {
            // The screen's text names the button and is split into numbers further down, so it has
            // to hold the × sign of the button's name and not the letter x.
            Press(host, "Button " + screen);
            host.Tick();
            var scene = host.Engine.Scenes.ActiveScene;
            var labels = scene.Find("Station Screen bands")!.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
            Assert.Contains(facts, labels);
            Assert.Contains(labels, l => l.StartsWith(factor));
            var shown = new[] { "3x2", "16x9", "16x10", "17x10" }.Select(v => scene.Find("Variant " + v)!).Where(v => v.ActiveSelf).Select(v => v.Name).ToList();
            // A screen outside the bands has no variant named in its row, and what is shown for it
            // is left unchecked.
            if (variant is not null) Assert.Equal([variant], shown);
            Assert.Empty(log.Messages(LogLevel.Error));
            // The corner cubes stand at the simulated view's corners: further apart on the wider screens.
            var corners = Enumerable.Range(0, 4).Select(i => scene.Find($"Corner {i}")!.Transform.Position).ToList();
            var width = MathF.Abs(corners[1].X - corners[0].X);
            var height = MathF.Abs(corners[0].Y - corners[2].Y);
            var (w, h) = (float.Parse(screen.Split('×')[0]), float.Parse(screen.Split('×')[1]));
            // Comparing ratios leaves the size of the view out of it: 720×1280 must give 0.56 and
            // 1920×1080 must give 1.78, whereas the aspect in the facts text is 1.778 for both.
            Assert.Equal(w / h, width / height, 2);
        }
    }

    [Fact]
    public void Numbers_station_colours_the_points_by_the_tests_as_they_are_dragged()
    {
        var (host, _, _) = Station(() => new NumbersStation());
        using (host)
        {
            var scene = host.Engine.Scenes.ActiveScene;
            // The verdict is found by its text, as both wordings end in "ABC"; Single fails the
            // test if no label or more than one matches.
            string Verdict() => scene.Find("Station Numbers & geometry")!.GetComponentsInChildren<Label>().Single(l => l.Text.Contains("ABC")).Text;
            Assert.Equal("AB crosses CD · C, D opposite sides · D outside ABC", Verdict());
            // D into the triangle A (-330, 120), B (250, -130), C (-250, -140): to about (-150, -60).
            var d = scene.Find("Point D")!.GetComponent<RectTransform>()!;
            // The move is reckoned in the canvas's units and the pointer works in screen pixels,
            // hence the scale.
            var scale = d.Canvas!.ScaleFactor;
            host.Pointer.Swipe(d.ScreenRect.Center, new Vector2(-450, -200) * scale, 0.3);
            host.Tick();
            // At x = -150 the line AB lies at about y = 42, so D at -60 is below it, on the same
            // side as C, and CD no longer crosses AB.
            Assert.Equal("no crossing · C, D same side · D inside ABC", Verdict());
            Assert.Equal(Color.FromHex("#B06BFF"), scene.Find("Point D")!.GetComponent<Image>()!.Color);
        }
    }

    [Fact]
    public void Numbers_station_shows_both_currency_texts_of_the_dragged_amount()
    {
        var (host, _, _) = Station(() => new NumbersStation());
        using (host)
        {
            var scene = host.Engine.Scenes.ActiveScene;
            var track = scene.Find("Slider Amount")!.FindChild("Track")!.GetComponent<RectTransform>()!.ScreenRect;
            host.Pointer.Tap(track.X + track.Width * 0.5f, track.Center.Y);   // 10^9
            Assert.Equal(("1.00B", "1B"), (scene.Find("Decimal")!.GetComponent<Label>()!.Text, scene.Find("Whole")!.GetComponent<Label>()!.Text));
            // The left end of the track is zero, which both texts write as a bare 0, without
            // decimals or a letter.
            host.Pointer.Tap(track.X, track.Center.Y);
            Assert.Equal(("0", "0"), (scene.Find("Decimal")!.GetComponent<Label>()!.Text, scene.Find("Whole")!.GetComponent<Label>()!.Text));
        }
    }

    [Fact]
    public void Template_lists_station_pulls_by_name_and_a_thousand_draws_follow_the_ratios()
    {
        var (host, gallery, _) = Station(() => new TemplateListsStation());
        using (host)
        {
            var station = (TemplateListsStation)gallery.Director.Station!;
            Press(host, "Button Pull red");
            Assert.Equal("PullPreloadedObject(red): a red copy", gallery.Log.History[^1]);
            // One red copy is left after the pull. The draws below must bring the stock back to
            // this count, not to the one before the pull.
            Assert.Equal(1, station.Shelf!.IdleCount(0));
            Press(host, "Button Draw 1,000");
            Assert.Equal(1000, station.Counts.Sum());
            // The ratios are 1 to 2 to 3, so about 167, 333 and 500 of the 1000 draws are
            // expected. The margins are roughly four standard deviations for independent draws, so
            // chance alone seldom breaks them.
            Assert.InRange(station.Counts[0], 1000 / 6 - 50, 1000 / 6 + 50);
            Assert.InRange(station.Counts[1], 1000 / 3 - 60, 1000 / 3 + 60);
            Assert.InRange(station.Counts[2], 1000 / 2 - 60, 1000 / 2 + 60);
            // The draws went back: the stock is what it was.
            Assert.Equal((1, 4, 6), (station.Shelf.IdleCount(0), station.Shelf.IdleCount(1), station.Shelf.IdleCount(2)));
        }
    }

    [Fact]
    public void Utilities_station_switches_lights_by_state_and_writes_the_slider_time()
    {
        var (host, _, _) = Station(() => new UtilitiesStation());
        using (host)
        {
            var scene = host.Engine.Scenes.ActiveScene;
            // The names are joined in the order of this array, not in that of the scene, so the
            // expected texts must keep to it.
            string Lit() => string.Join(",", new[] { "Red", "Amber", "White", "Green" }.Where(n => scene.Find(n)!.ActiveSelf));
            Assert.Equal("Red", Lit());
            Press(host, "Button Running");
            Assert.Equal("Amber,White", Lit());
            Press(host, "Button Done");
            Assert.Equal("White,Green", Lit());
            Assert.Equal("1:15", scene.Find("Slider FromSeconds_0toMAX")!.FindChild("Value")!.GetComponent<Label>()!.Text);
            Press(host, "Button Shuffle");
            // The shuffled order is not known beforehand, so the letters are sorted first: what is
            // checked is that no card was lost or doubled.
            var cards = Enumerable.Range(0, 5).Select(i => scene.Find($"Card {i}")!.GetComponentInChildren<Label>()!.Text).Order();
            Assert.Equal(["A", "B", "C", "D", "E"], cards);
        }
    }

    [Fact]
    public void Autoplay_plays_every_station_of_the_gallery_without_an_error()
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        // As the app registers it (a station reloads the scene), on a store of the test's own.
        var store = new MemoryPreferenceStore();
        host.Engine.Scenes.Register(ToolkitGalleryScene.SceneName,
            scene => ToolkitGalleryScene.Build(scene.Engine, new ToolkitGalleryOptions { Autoplay = true, Preferences = store }),
            ToolkitGalleryScene.PreparationFrames);
        host.Engine.Scenes.LoadScene(ToolkitGalleryScene.SceneName);
        {
            // The director is looked up anew at each check, because a reload replaces it; while
            // there is none the pattern simply does not match.
            host.RunUntil(() => host.Engine.FindObjectOfType<ToolkitGalleryDirector>() is { AutoplayRoundDone: true }, 900);
            // Services log their own refusals as errors (an ad that is not ready); nothing may throw.
            Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.StartsWith("Exception") || m.Contains("there is no scene"));
            Assert.Empty(host.Preferences.Keys);
            // A station is made here just for its title, and the log must show that the gallery
            // opened it.
            foreach (var title in ToolkitStations.All.Select(s => s().Title))
                Assert.Contains(log.Messages(LogLevel.Information), m => m == $"Toolkit: {title}: open");
        }
    }
}

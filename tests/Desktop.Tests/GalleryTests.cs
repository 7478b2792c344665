/*
 * Runs the gallery scene in a headless engine and checks its exhibits, podiums, paging, card,
 * autoplay and what its camera sees. Each test calls Open for a host of its own and disposes it at
 * the end. Input goes in through the host's pointer and keys, frames advance through the host, and
 * results are read from the director, the panel and the transforms. The framing tests at the end
 * work differently: they snap the camera to one station after another and compute the view from
 * mesh vertices or bounds, without running further frames.
 */
using System.Numerics;
using Kerbside.App;
using Kerbside.Art;
using Kerbside.Engine;
using Kerbside.Engine.Desktop;

namespace Kerbside.Desktop.Tests;

public sealed class GalleryTests
{
    /// <summary>
    /// Registers a builder that hands the gallery out through a captured local, loads the scene by
    /// name and runs one frame, so a test starts with the scene built and its first frame done. The
    /// non-null result relies on the builder having run by the time that tick returns. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, GalleryObjects Gallery, LogCapture Log) Open(bool autoplay = false, int firstStation = 0)
    {
        var host = new HeadlessHost();
        // Capturing starts before the scene is loaded, so errors logged while it is being built
        // are caught too.
        var log = host.Log.Capture();
        GalleryObjects? built = null;
        host.Engine.Scenes.Register(GalleryScene.SceneName,
            scene => built = GalleryScene.Build(scene.Engine, new GalleryOptions { Autoplay = autoplay, FirstStation = firstStation }));
        host.Engine.Scenes.LoadScene(GalleryScene.SceneName);
        host.Tick();
        return (host, built!, log);
    }

    /// <summary>
    /// Read from the button's own rectangle on the screen, so the taps follow the button if the
    /// layout moves it.
    /// </summary>
    private static Vector2 ButtonCenter(GalleryObjects g) => g.Panel.NextButton!.GetComponent<RectTransform>()!.ScreenRect.Center;

    [Fact]
    public void Every_car_in_both_looks_and_every_character_stands_on_its_own_podium()
    {
        var (host, g, log) = Open();
        using (host)
        {
            Assert.Empty(log.Messages(LogLevel.Error));
            string[] props = ["Workshop tools", "On the lot", "The counter", "The workshop"];
            // Two stations for each category but NONE, one for each character and one for each
            // prop: with 5 categories and 6 characters that would be 5 × 2 + 6 + 4 = 20.
            Assert.Equal(CarModels.Categories.Count(c => c != CarCategory.NONE) * 2 + CharacterModels.All.Count + props.Length,
                g.Stations.Count);
            Assert.Equal(props, g.Stations.TakeLast(props.Length).Select(s => s.Exhibit.Title));
            // The sequences are compared in order, so each of these categories needs exactly two
            // stations, the clean look before the broken one.
            foreach (var category in new[] { "Sedan", "Muscle car", "Convertible", "Sports car" })
                Assert.Equal(["Clean: glossy, chrome trim", "Broken: dents, rust, smoke"],
                    g.Stations.Where(s => s.Exhibit.Title == category).Select(s => s.Exhibit.Detail));
            // The model must be a direct child of its turntable, because the podium's rotation
            // reaches it through its parent.
            Assert.All(g.Stations, s =>
            {
                Assert.NotEmpty(s.Model.GetComponentsInChildren<MeshRenderer>());
                Assert.Same(s.Turntable.Transform, s.Model.Transform.Parent);
            });
        }
    }

    [Fact]
    public void The_podiums_turn_slowly_and_steadily()
    {
        var (host, g, _) = Open();
        using (host)
        {
            var podium = g.Stations[0].Turntable.Transform;
            var before = podium.LocalRotation;
            host.RunFor(1.0);
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them: a turn of 20° gives cos 10° = 0.985, and twice the arc cosine gives 20° back.
            // The absolute value is needed because q and -q are the same rotation, and the clamp
            // because rounding just above 1 would make the arc cosine NaN.
            var turned = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(before, podium.LocalRotation)), 0, 1)) * 180 / MathF.PI;
            // Exactly one second was run, so the angle in degrees can be compared with the speed
            // directly, within half a degree.
            Assert.Equal(g.Stations[0].Turntable.DegreesPerSecond, turned, 0.5f);
        }
    }

    [Fact]
    public void The_workshop_swings_with_its_open_side_to_the_camera_instead_of_turning_round()
    {
        var (host, g, _) = Open();
        using (host)
        {
            var station = g.Stations.Single(s => s.Exhibit.Title == "The workshop");
            var swing = station.Exhibit.Swing;
            Assert.True(swing > 0);
            var podium = station.Turntable.Transform;
            var widest = 0f;
            // Forty steps of a quarter second cover ten seconds, so the swing is sampled at many
            // points and not just where it ends.
            for (var i = 0; i < 40; i++)
            {
                host.RunFor(0.25);
                // The open side (+Z of the model) faces the camera on -Z: its direction stays within the swing of -Z.
                var open = Vector3.Transform(Vector3.UnitZ, podium.Rotation);
                // Height is dropped and the rest normalised, so this is the angle on the ground
                // between the open side and -Z: a direction of (0.5, 0, -0.866) has the dot
                // product 0.866 and is 30° off.
                var off = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(open.X, 0, open.Z)), -Vector3.UnitZ), -1, 1)) * 180 / MathF.PI;
                Assert.True(off <= swing + 0.5f, $"after {(i + 1) * 0.25} s the open side is {off:0.#}° off the camera");
                widest = MathF.Max(widest, off);
            }
            // The limit above would also hold for a workshop that stands still; this requires it
            // to use more than 80% of its swing.
            Assert.True(widest > swing * 0.8f, $"it swung only {widest:0.#}°");
        }
    }

    // x, y of the press; x, y of the travel; the station chosen afterwards (the row wraps round). A swipe to the right
    // is "next", as in the game's paged rows.
    [Theory]
    [InlineData(140, 500, 300, 0, 1)]
    [InlineData(400, 500, -300, 0, -1)]
    [InlineData(200, 500, 58, 0, 0)]      // too short for a swipe (0.11 of the width is 59.4)
    [InlineData(200, 500, 60, 0, 1)]      // just long enough
    [InlineData(270, 300, 80, 300, 0)]    // mostly vertical
    [InlineData(200, 700, 120, -60, 1)]   // a slanting swipe that is mostly horizontal
    public void A_horizontal_swipe_goes_along_the_row(float x, float y, float dx, float dy, int moved)
    {
        var (host, g, _) = Open();
        using (host)
        {
            host.Pointer.Swipe(new Vector2(x, y), new Vector2(dx, dy));
            var count = g.Stations.Count;
            // The remainder in C# keeps the sign of the left operand, so count is added before the
            // second remainder: -1 becomes count - 1, the last station, while 0 and 1 stay as they
            // are.
            Assert.Equal((moved % count + count) % count, g.Director.Current);
        }
    }

    // the arrow key; the station chosen afterwards. An arrow does what the swipe in its direction does: right is "next"
    // (and accepting a deal in the game), left is back; each press pages once.
    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.Up, 0)]
    [InlineData(Key.Down, 0)]
    public void An_arrow_key_pages_the_row_as_the_swipe_in_its_direction(Key key, int moved)
    {
        var (host, g, _) = Open();
        using (host)
        {
            host.Keys.Press(key);
            // Half a second of frames gives a page that wrongly repeats time to show in the index.
            host.RunFor(0.5);
            var count = g.Stations.Count;
            Assert.Equal((moved % count + count) % count, g.Director.Current);
        }
    }

    [Fact]
    public void The_next_button_shows_the_next_exhibit_on_the_card_and_fills_its_meter()
    {
        var (host, g, _) = Open();
        using (host)
        {
            var panel = g.Panel;
            host.Pointer.Tap(ButtonCenter(g).X, ButtonCenter(g).Y);
            var station = g.Stations[1];
            Assert.Equal(1, g.Director.Current);
            // The texts are compared straight after the tap, with no further time run, so they
            // must change with the selection. The counter starts from one, so index 1 reads as 2.
            Assert.Equal((station.Exhibit.Title, station.Exhibit.Detail, $"2/{g.Stations.Count}", "30%"),
                (panel.TitleLabel!.Text, panel.DetailLabel!.Text, panel.CounterLabel!.Text, panel.MeterValueLabel!.Text));
            // The bars get a second to reach their values before they are compared to three
            // decimals.
            host.RunFor(1.0);
            Assert.Equal(station.Exhibit.MeterValue, panel.MeterFill!.FillAmount, 3);
            Assert.Equal(2f / g.Stations.Count, panel.CounterFill!.FillAmount, 3);
        }
    }

    [Fact]
    public void The_next_button_pages_only_while_the_director_is_enabled_and_once_per_press_after_it_is_enabled_again()
    {
        var (host, g, _) = Open();
        using (host)
        {
            var c = ButtonCenter(g);
            // A tap while the director is disabled must be lost, not kept: were it replayed on
            // enabling, the next tap would end at station 2 instead of 1.
            g.Director.Enabled = false;
            host.Pointer.Tap(c.X, c.Y);
            Assert.Equal(0, g.Director.Current);
            g.Director.Enabled = true;
            host.Pointer.Tap(c.X, c.Y);
            Assert.Equal(1, g.Director.Current);
            // Enabling again must not add a second listener to the button, or one press would page
            // twice.
            Assert.Equal(1, g.Panel.NextButton!.OnClick.ListenerCount);
        }
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(-1, -1)]   // wraps round to the last
    public void The_gallery_opens_at_the_station_asked_for_with_the_camera_already_there(int first, int expected)
    {
        var (host, g, _) = Open(firstStation: first);
        using (host)
        {
            // Adding count first turns -1 into the last index; 5 stays 5 as long as the row has
            // more than five stations.
            var index = (expected + g.Stations.Count) % g.Stations.Count;
            var station = g.Stations[index];
            // Changes must still be zero: opening at a station other than the first does not count
            // as paging.
            Assert.Equal((index, 0, station.Exhibit.Title), (g.Director.Current, g.Director.Changes, g.Panel.TitleLabel!.Text));
            // Only the opening frame has run, so a camera still gliding from elsewhere would fail
            // here.
            Assert.Equal(station.Root.Transform.Position.X, g.CameraRig.Camera!.Transform.Position.X, 3);
        }
    }

    [Fact]
    public void Without_a_renderer_the_card_shows_no_picture()
    {
        var (host, g, _) = Open();
        using (host)
        {
            // The picture's object must be switched off as well, not merely left without a sprite.
            Assert.False(g.Panel.Picture!.GameObject.ActiveSelf);
            Assert.Null(g.Panel.Picture.Sprite);
        }
    }

    [Fact]
    public void A_press_on_the_button_that_slides_off_before_the_release_does_nothing()
    {
        var (host, g, _) = Open();
        using (host)
        {
            var c = ButtonCenter(g);
            host.Pointer.Down(c.X, c.Y);
            // The slide is purely vertical, so it cannot count as a horizontal swipe; a sideways
            // slide could page the row by itself and spoil the check.
            host.Pointer.Move(c.X, c.Y + 400);
            host.Pointer.Up();
            Assert.Equal(0, g.Director.Current);
        }
    }

    [Fact]
    public void The_camera_glides_to_the_chosen_station()
    {
        var (host, g, _) = Open();
        using (host)
        {
            g.Director.Select(3);
            host.RunFor(0.1);
            var camera = g.CameraRig.Camera!.Transform;
            var target = g.Stations[3].Root.Transform.Position.X;
            // After a tenth of a second the camera must have left the first station but still be
            // at least 0.5 short of the target, which rules out both a jump and a late start.
            Assert.InRange(camera.Position.X, 0.01f, target - 0.5f);
            host.RunFor(2.5);
            Assert.Equal(target, camera.Position.X, 0.05f);
        }
    }

    [Fact]
    public void Autoplay_presses_the_button_and_swipes_through_the_pointer_input()
    {
        var (host, g, log) = Open(autoplay: true);
        using (host)
        {
            var downs = 0;
            // Four intervals hold the four gestures, and the extra second lets the last one
            // finish.
            var frames = host.FramesFor(4 * g.Autoplay.Interval + 1.0);
            for (var i = 0; i < frames; i++)
            {
                // Frames are run one at a time because the press flag has to be read after each of
                // them; one longer run would hide the separate presses.
                host.Tick();
                if (host.Engine.Pointer.WentDown) downs++;
            }
            // Tap (next), swipe onwards, tap (next), swipe back: four gestures, net two stations on.
            Assert.Equal((4, 4, 2), (downs, g.Director.Changes, g.Director.Current));
            Assert.Empty(log.Messages(LogLevel.Error));
        }
    }

    [Fact]
    public void Nothing_of_the_street_stands_between_the_camera_and_any_podium()
    {
        var (host, g, _) = Open();
        using (host)
        {
            // Everything drawn that is not on a station: the street's batches, the ground.
            var stationRoots = g.Stations.Select(s => s.Root).ToHashSet();
            // Inactive renderers and those without a mesh are left out, and so is whatever hangs
            // under a station's root.
            var scenery = new List<MeshRenderer>();
            foreach (var root in host.Engine.Scenes.ActiveScene.Roots)
                scenery.AddRange(root.GetComponentsInChildren<MeshRenderer>()
                    .Where(r => r.IsActiveAndEnabled && r.Mesh is not null && !OnStation(r.Transform, stationRoots)));
            var points = scenery.SelectMany(r => r.Mesh!.Positions.Select(p => Vector3.Transform(p, r.Transform.LocalToWorld))).ToList();
            // Without any scenery points the search below would find nothing and the test would
            // pass without checking anything.
            Assert.NotEmpty(points);

            for (var i = 0; i < g.Stations.Count; i++)
            {
                var station = g.Stations[i];
                g.CameraRig.Frame(g.Stations[i], snap: true);
                var x = station.Root.Transform.Position.X;
                // Half the width of the corridor, growing with the podium: a size of 1.5 gives 4.2
                // to each side of the station's centre.
                var radius = 2.8f * station.Exhibit.PodiumSize;
                var cameraZ = g.CameraRig.Camera!.Transform.Position.Z;
                // The corridor from the camera to the podium's front edge, the podium's width across; kerbs and
                // pavements are low enough to look over.
                var blocking = points.FirstOrDefault(p => MathF.Abs(p.X - x) < radius && p.Z > cameraZ && p.Z < -radius && p.Y > 0.4f);
                // FirstOrDefault gives the zero vector when nothing blocks. A real hit cannot be
                // mistaken for it, because its height is above 0.4.
                Assert.True(blocking == default, $"station {i} ({station.Exhibit.Title}): scenery at {blocking} hides the podium");
            }
        }

        // Climbs from the transform itself up to the top of the hierarchy, so a renderer at any
        // depth below a station counts as part of it.
        static bool OnStation(Transform t, HashSet<GameObject> roots)
        {
            for (Transform? p = t; p is not null; p = p.Parent)
                if (roots.Contains(p.GameObject)) return true;
            return false;
        }
    }

    [Fact]
    public void Every_exhibit_fills_the_band_between_the_cards_at_every_turn_of_its_podium()
    {
        var (host, g, _) = Open();
        using (host)
        {
            var screen = host.Engine.ScreenSize;
            // The band the cards leave free, in screen pixels (y up).
            var bandTop = screen.Y * (1f - GalleryUi.TitleCardBottom / 1920f);
            // The title card's edge is measured down from the top and the info card's up from the
            // bottom, both in units of a 1920-high layout. On a 960-pixel screen, 480 units from
            // the bottom would be 240 px.
            var bandBottom = screen.Y * GalleryUi.InfoCardTop / 1920f;
            var camera = g.CameraRig.Camera!;
            // Findings are collected rather than asserted one by one, so a single run lists every
            // exhibit and turn that is badly framed.
            var problems = new List<string>();
            foreach (var station in g.Stations)
            {
                g.CameraRig.Frame(station, snap: true);
                var podium = station.Turntable.Transform;
                var start = podium.LocalRotation;
                var widest = 0f;
                // A swinging exhibit is measured at both ends and the middle of its swing, since
                // it never shows its back; the others at four quarter turns.
                var turns = station.Exhibit.Swing > 0 ? new[] { -station.Exhibit.Swing, 0f, station.Exhibit.Swing } : [0f, 90f, 180f, 270f];
                foreach (var turn in turns)
                {
                    // Each turn is applied on top of the starting rotation, not the previous turn,
                    // so the angles do not add up. No frame runs in between, so the turntable
                    // cannot move the podium during the measuring.
                    podium.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f) * start;
                    var points = station.Model.GetComponentsInChildren<MeshRenderer>()
                        .Where(r => r.Mesh is not null)
                        .SelectMany(r => r.Mesh!.Positions.Select(p => camera.WorldToScreenPoint(Vector3.Transform(p, r.Transform.LocalToWorld))))
                        .ToList();
                    // The extremes of the projected vertices give the model's box on the screen.
                    // Min and Max throw on an empty list, so a model without vertices fails the
                    // test.
                    var (left, right) = (points.Min(p => p.X), points.Max(p => p.X));
                    var (bottom, top) = (points.Min(p => p.Y), points.Max(p => p.Y));
                    var where = $"{station.Exhibit.Title} ({station.Exhibit.Detail}) turned {turn}°";
                    // Not under the title card, not sunk behind the info card, not cut at the sides.
                    if (top > bandTop + 0.01f * screen.Y) problems.Add($"{where}: its top is {top - bandTop:0} px under the title card");
                    // The foot may sink by 3% of the screen height, 28.8 px at 960, which is more
                    // slack than the top gets.
                    if (bottom < bandBottom - 0.03f * screen.Y) problems.Add($"{where}: its foot is {bandBottom - bottom:0} px behind the info card");
                    if (left < -0.02f * screen.X || right > 1.02f * screen.X) problems.Add($"{where}: cut at the sides ({left:0} to {right:0} px)");
                    // Big enough to be the subject: most of the band's height or most of the width at its widest turn,
                    // and not lost at its narrowest (a car seen end on).
                    var fill = MathF.Max((top - bottom) / (bandTop - bandBottom), (right - left) / screen.X);
                    // The larger of the two shares counts: a car 432 px wide on a 540 px screen
                    // scores 0.8 even if it is low. Each turn must reach 0.35, but only the best
                    // one 0.6.
                    widest = MathF.Max(widest, fill);
                    if (fill < 0.35f) problems.Add($"{where}: fills only {fill:P0} of the band");
                }
                if (widest < 0.6f) problems.Add($"{station.Exhibit.Title} ({station.Exhibit.Detail}): fills at most {widest:P0} of the band");
                podium.LocalRotation = start;
            }
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
    }

    [Fact]
    public void At_every_station_the_camera_sees_fewer_than_sixty_meshes()
    {
        var (host, g, _) = Open();
        using (host)
        {
            var renderers = new List<MeshRenderer>();
            foreach (var root in host.Engine.Scenes.ActiveScene.Roots) renderers.AddRange(root.GetComponentsInChildren<MeshRenderer>());
            var camera = g.CameraRig.Camera!;
            for (var i = 0; i < g.Stations.Count; i++)
            {
                g.CameraRig.Frame(g.Stations[i], snap: true);
                // System.Numerics multiplies row vectors from the left, so the view matrix comes
                // before the projection; swapping them would give a wrong frustum.
                var view = camera.ViewMatrix * RenderMath.ToGlDepthRange(camera.ProjectionMatrix(540f / 960f));
                var frustum = Frustum.FromViewProjection(view);
                // Whole bounding boxes are tested, so a mesh can count as seen when only an empty
                // corner of its box reaches into the view.
                var seen = renderers.Count(r => r.Mesh is { } m && frustum.Intersects(RenderMath.TransformBounds(m.Bounds, r.Transform.LocalToWorld)));
                Assert.True(seen < 60, $"station {i} ({g.Stations[i].Exhibit.Title}): {seen} meshes in view");
                // Guards the count itself: a frustum that let everything through could still pass
                // the limit of 60 in a small scene.
                Assert.True(seen < renderers.Count, $"station {i}: nothing was culled");
            }
        }
    }
}

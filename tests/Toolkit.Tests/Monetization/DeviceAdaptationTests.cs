/*
 * Checks how DeviceInfoManager turns a screen size into a band with its aspect ratio, factors and
 * start event, and how the position, scale and variant components use the result. The Host helper
 * makes an engine with a fixed screen and, unless told otherwise, a main camera; Manager then adds
 * the component under test. The order matters: the screen is replaced before the manager is made,
 * because it is measured once and kept until a new measurement is asked for. Agents and variants
 * are created after the manager and do their work in the next tick.
 */
using System.Numerics;
using com.brindlecove.GameplayService;
using Kerbside.Engine;
using Tolvar;

namespace Kerbside.Toolkit.Tests.Monetization;

public sealed class DeviceAdaptationTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it. Without a camera the second value is
    /// null despite its type, so tests that pass false discard it.
    /// </summary>
    private static (HeadlessHost Host, Camera Camera) Host(float width, float height, bool camera = true)
    {
        var host = new HeadlessHost();
        ToolkitContext.Of(host.Engine).Screen = new FixedScreenSize(width, height);
        Camera? cam = null;
        if (camera)
        {
            var go = new GameObject("Camera", host.Engine) { Tag = CameraRegistry.MainCameraTag };
            cam = go.AddComponent<Camera>(c =>
            {
                c.Projection = Projection.Orthographic;
                // Half the height of the view: it is 10 units high, and in portrait at 1080 by
                // 1920 it is 10 / 1.7778 = 5.625 wide. The sizes and positions expected below come
                // from these numbers.
                c.OrthographicSize = 5;
            });
        }
        return (host, cam!);
    }

    /// <summary>
    /// Init runs while the component is being added, which lets a test set flags or add listeners
    /// before the manager acts on them.
    /// </summary>
    private static DeviceInfoManager Manager(HeadlessHost host, Action<DeviceInfoManager>? init = null) =>
        new GameObject("Device", host.Engine).AddComponent<DeviceInfoManager>(init);

    // width, height; band, aspect ratio, the start event raised (null: none)
    [Theory]
    [InlineData(720, 1280, DeviceBand.Android09x16, 9, 16, "09x16")]
    [InlineData(1080, 1920, DeviceBand.Android09x16, 9, 16, "09x16")]
    [InlineData(600, 1024, DeviceBand.Android10x17, 10, 17, "10x17")]
    [InlineData(1200, 1920, DeviceBand.Android10x16, 10, 16, "10x16")]
    [InlineData(1080, 1620, DeviceBand.LowEnd, 2, 3, "low")]
    [InlineData(1620, 1080, DeviceBand.LowEnd, 2, 3, "low")]            // landscape: the same band
    [InlineData(1536, 2048, DeviceBand.None, 0, 0, null)]
    [InlineData(1000, 1000, DeviceBand.None, 0, 0, null)]
    public void The_screen_falls_in_its_band_and_raises_that_bands_event_once(float w, float h, DeviceBand band, float rx, float ry, string? raised)
    {
        var (host, _) = Host(w, h);
        using (host)
        {
            var events = new List<string>();
            var device = Manager(host, d =>
            {
                d.OnAndroid09x16DevicesEvent.AddListener(() => events.Add("09x16"));
                d.OnAndroid10x17DevicesEvent.AddListener(() => events.Add("10x17"));
                d.OnAndroid10x16DevicesEvent.AddListener(() => events.Add("10x16"));
                d.OnAndroidLowEndDevicesEvent.AddListener(() => events.Add("low"));
            });
            host.StepFrames(3);
            Assert.Equal((band, new Vector2(rx, ry)), (device.Band, device.GetAspectRatio()));
            // Three frames have run, so a single entry shows that the event is not raised again on
            // later ones.
            Assert.Equal(raised is null ? [] : [raised], events);
            // The factors must be usable even without a band, where the aspect ratio of (0, 0)
            // would give infinity or NaN if it were divided by.
            Assert.True(float.IsFinite(device.GetSpriteSizeFactor()) && device.GetSpriteSizeFactor() > 0);
            Assert.True(float.IsFinite(device.GetUIPositionFactor()) && device.GetUIPositionFactor() > 0);
        }
    }

    // width, height; sprite-size factor, UI position factor
    [Theory]
    [InlineData(1080, 1920, 1.4375f, 3f)]          // b = 1.7778, c = d = 0.5625
    [InlineData(720, 1280, 1.4375f, 2f)]
    [InlineData(1200, 1920, 1.375f, 2.45f)]        // c = d = 0.625, b = 1.6
    [InlineData(1080, 1620, 1.3333f, 3.375f)]      // c = 0.6667, b = 1.5
    [InlineData(1536, 2048, 1.5f, 1f)]             // no band: the screen's own 0.75 (d = 1.5), multiplier as it was
    public void The_sprite_size_and_ui_position_factors_follow_the_band(float w, float h, float sprite, float ui)
    {
        var (host, _) = Host(w, h);
        using (host)
        {
            var device = Manager(host);
            // For the rows with a band the expected value equals 2 minus the short side over the
            // long: 2 - 0.5625 = 1.4375 and 2 - 0.625 = 1.375. It is the same at 720 and 1080
            // wide, whereas the UI factor grows with the resolution, from 2 to 3.
            Assert.Equal(sprite, device.GetSpriteSizeFactor(), 3);
            Assert.Equal(ui, device.GetUIPositionFactor(), 3);
        }
    }

    [Fact]
    public void The_screen_is_measured_once_until_asked_to_measure_again()
    {
        var (host, _) = Host(1080, 1920);
        using (host)
        {
            var device = Manager(host);
            // The new screen is the old one turned on its side. Two frames alone must not change
            // the answer; after the new measurement the orientation flips while the band stays,
            // since it ignores orientation.
            ToolkitContext.Of(host.Engine).Screen = new FixedScreenSize(1920, 1080);
            host.StepFrames(2);
            Assert.True(device.IsPortraitMode());
            device.ReCalculateDeviceInfo();
            Assert.False(device.IsPortraitMode());
            Assert.Equal(DeviceBand.Android09x16, device.Band);
        }
    }

    [Fact]
    public void Without_a_camera_the_manager_logs_an_error_and_sprite_sizes_fall_back()
    {
        var (host, _) = Host(1080, 1920, camera: false);
        using (host)
        {
            using var log = host.Log.Capture();
            var device = Manager(host);
            host.Tick();
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("no main camera"));
            // With no view to measure, the given factor itself becomes the X and Y scale. The size
            // factor is unaffected because it comes from the screen alone.
            Assert.Equal(new Vector3(2, 2, 1), device.GetScaledValueForSprite(2));
            Assert.Equal(1.4375f, device.GetSpriteSizeFactor(), 4);
        }
    }

    [Fact]
    public void The_visible_area_scales_sprites_by_the_aspect_factor_in_both_orientations()
    {
        var (host, _) = Host(1080, 1920);
        using (host)
        {
            var device = Manager(host);
            var v = device.GetScaledValueForSprite(0.5f);
            // The long side gets the view's 10 units times 0.5, which is 5, and the short side
            // that divided by the aspect 1.7778, which is 2.8125. In landscape the two swap
            // places. Vector3 equality has no tolerance, so the expected value is written as a
            // division instead of a rounded number.
            Assert.Equal(new Vector3(5f / (1920f / 1080f), 5f, 1f), v);
            ToolkitContext.Of(host.Engine).Screen = new FixedScreenSize(1920, 1080);
            device.ReCalculateDeviceInfo();
            Assert.Equal(new Vector3(5f, 5f / (1920f / 1080f), 1f), device.GetScaledValueForSprite(0.5f));
        }
    }

    [Fact]
    public void The_reset_runs_once_per_version_on_a_store_of_its_own_and_never_on_the_players()
    {
        var (host, _) = Host(1080, 1920);
        using (host)
        {
            using var log = host.Log.Capture();
            host.Preferences.SetInt("BALANCE_0_0", 500);
            // The toolkit has been given no store of its own here, so the reset would fall on the
            // host's preferences. It must refuse and log, and leave the balance untouched.
            Manager(host, d => d.resetPlayerPrefAtBegining = true);
            host.RunFor(1.5);
            Assert.Equal(500, host.Preferences.GetInt("BALANCE_0_0"));
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("resetPlayerPrefAtBegining") && m.Contains("nothing was deleted"));
        }

        // This store outlives both hosts, as saved data does between two starts of a game.
        var own = new MemoryPreferenceStore();
        own.SetInt("SOMETHING", 3);
        for (var start = 0; start < 2; start++)
        {
            var (again, _) = Host(1080, 1920);
            using (again)
            {
                ToolkitContext.Of(again.Engine).Preferences = own;
                var device = Manager(again, d => d.resetPlayerPrefAtBegining = true);
                // The first start clears SOMETHING and writes the marker for version 1.0. The
                // second finds the marker and does not reset, which is why SOMETHING_NEW, written
                // at the end of the first round, is still there after the loop.
                Assert.Equal(start == 0, device.ResetStarted);
                // Whether the reset has begun is known right after creation, but its effects are
                // checked only after this wait, so that it has time to finish.
                again.RunFor(1.5);
                Assert.False(own.HasKey("SOMETHING"));
                Assert.Equal(1, own.GetInt(DeviceInfoManager.HAS_RESET_PLAYERPREF + "1.0"));
                own.SetInt("SOMETHING_NEW", 1);
            }
        }
        Assert.True(own.HasKey("SOMETHING_NEW"));
    }

    [Fact]
    public void A_second_manager_destroys_itself_and_the_first_survives_scene_loads()
    {
        var (host, _) = Host(1080, 1920);
        using (host)
        {
            host.Engine.Scenes.Register("next", _ => { });
            var first = Manager(host);
            var second = Manager(host);
            // The duplicate is already destroyed when AddComponent returns, with no frame in
            // between, so two managers do not run side by side.
            Assert.True(second.GameObject.IsDestroyed);
            host.Engine.Scenes.LoadScene("next");
            Assert.Same(first, DeviceInfoManager.InstanceIn(host.Engine));
        }
    }

    [Fact]
    public void The_readout_shows_frame_time_and_the_game_speed_or_that_there_is_none()
    {
        var (host, _) = Host(1080, 1920);
        using (host)
        {
            var device = Manager(host, d =>
            {
                d.showFPS = true;
                d.showGameSpeed = true;
            });
            host.StepFrames(120);
            var culture = System.Globalization.CultureInfo.CurrentCulture;
            // The readout is formatted in the current culture, and many cultures would write 16,7.
            // The culture is restored in the finally block so that a failed assertion can't leave
            // it changed for later tests.
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
            try
            {
                Assert.Equal("16.7 ms (60 fps)\nSpeed : GM not initialized", device.ReadoutText());
                // The speed is asked for at each call of ReadoutText, so setting the function
                // shows at once, without another frame.
                ToolkitContext.Of(host.Engine).GameSpeed = () => 0.5f;
                Assert.EndsWith("Speed : 0.5", device.ReadoutText());
            }
            finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
        }
    }

    [Fact]
    public void Position_agents_place_by_fractions_of_the_view_and_scale_agents_size_to_it()
    {
        var (host, camera) = Host(1080, 1920);
        using (host)
        {
            // The camera is moved off the origin so that the test can tell positions relative to
            // the view from plain world positions.
            camera.Transform.Position = new Vector3(1, 2, -10);
            Manager(host);
            var e = host.Engine;
            var corner = new GameObject("Corner", e);
            var centre = new GameObject("Centre", e);
            new GameObject("Place", e).AddComponent<DevicePositionOptimizationAgent>(a => a.positionalObject =
            [
                new PositionalObject { reference = corner.Transform, position = new Vector2(1, -1) },
                new PositionalObject { reference = centre.Transform, position = Vector2.Zero },
            ]);
            var sprite = new GameObject("Sprite", e);
            new GameObject("Size", e).AddComponent<DeviceScaleOptimizationAgent>(a => a.scalableObject =
                [new ScalableObject { reference = sprite.Transform, scaleFactor = 0.1f }]);
            host.Tick();
            var halfWidth = 5f / (1920f / 1080f);
            // A position of 1 or -1 means the edge of the view, counted from its centre: x = 1 +
            // 2.8125 = 3.8125 and y = 2 - 5 = -3. Z stays 0 and does not take the camera's -10.
            Assert.Equal(new Vector3(1 + halfWidth, 2 - 5, 0), corner.Transform.Position);
            Assert.Equal(new Vector3(1, 2, 0), centre.Transform.Position);
            // The scale is a fraction of the whole view, not of half of it: 5.625 * 0.1 = 0.5625
            // wide and 10 * 0.1 = 1 high.
            Assert.Equal(new Vector3(2 * halfWidth * 0.1f, 1f, 1f), sprite.Transform.LocalScale);
        }
    }

    [Fact]
    public void Without_a_device_manager_agents_use_factor_1_with_an_error()
    {
        var (host, _) = Host(1080, 1920);
        using (host)
        {
            using var log = host.Log.Capture();
            var target = new GameObject("T", host.Engine);
            new GameObject("Place", host.Engine).AddComponent<DevicePositionOptimizationAgent>(a =>
                a.positionalObject = [new PositionalObject { reference = target.Transform, position = new Vector2(1, 1) }]);
            host.Tick();
            // With a factor of 1 the view counts as square, so X reaches the full half height of 5
            // where the real aspect would give 2.8125. The camera stands at the origin here and
            // adds no offset.
            Assert.Equal(new Vector3(5, 5, 0), target.Transform.Position);
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("no DeviceInfoManager"));
        }
    }

    // width, height; the variant shown in a group with 3x2, 16x9 and 16x10; the events heard
    [Theory]
    [InlineData(1080, 1920, "16x9", "iphone")]
    [InlineData(1200, 1920, "16x10", "10x16")]
    [InlineData(1080, 1620, "3x2", "lowend")]
    [InlineData(600, 1024, "3x2,16x9,16x10", "10x17")]   // no 17x10 variant: the first one is shown, none hidden
    public void Device_variants_show_the_one_made_for_the_band(float w, float h, string shown, string heard)
    {
        var (host, _) = Host(w, h);
        using (host)
        {
            var e = host.Engine;
            Manager(host);
            var (v3x2, v16x9, v16x10) = (new GameObject("3x2", e), new GameObject("16x9", e), new GameObject("16x10", e));
            var events = new List<string>();
            // The group has no object for 10:17, which is what the last row relies on: its event
            // is still raised, but all three objects stay active.
            var group = new DeviceOptimizedObject { objectWith3x2 = v3x2, objectWith16x9 = v16x9, objectWith16x10 = v16x10 };
            group.OnIPhoneDevicesEvent.AddListener(() => events.Add("iphone"));
            group.OnAndroid10x16DevicesEvent.AddListener(() => events.Add("10x16"));
            group.OnAndroid10x17DevicesEvent.AddListener(() => events.Add("10x17"));
            group.OnIPhoneLowEndDevicesEvent.AddListener(() => events.Add("lowend"));
            new GameObject("Variants", e).AddComponent<DifferentDeviceEvent>(d => d.deviceOptimizedObject = [group]);
            host.Tick();
            // Objects start active, so the names that remain are those the component did not
            // switch off. They are joined in the order of the array, which the expected strings
            // must follow.
            Assert.Equal(shown, string.Join(",", new[] { v3x2, v16x9, v16x10 }.Where(o => o.ActiveSelf).Select(o => o.Name)));
            Assert.Equal([heard], events);
        }
    }
}

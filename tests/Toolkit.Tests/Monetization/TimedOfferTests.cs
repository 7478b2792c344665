/*
 * Drives a rewarded-ad booster through its life: offer shown, ad watched, countdown, end, and
 * resumption from stored preferences. The fixture builds the ads, a canvas and two offers named
 * "earning" and "water", then exposes the first offer's controller to the tests. State passes
 * between sessions through the preference store, so tests that need a running booster write its
 * keys before the fixture is built. From there they run frames, tap buttons and compare panels,
 * stored keys and recorded events.
 */
using com.brindlecove.GameplayService;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Monetization;

internal sealed class OfferFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly AdsObjects Ads;
    public readonly GlobalMonetizationStateController Global;
    public readonly OfferObjects Offer;
    public readonly LogCapture Log;
    public readonly CallLog Calls = new();
    public readonly List<string> Countdown = new();

    /// <summary>
    /// Passing a store lets a test begin with saved state; start: false leaves the controller idle,
    /// so the test can arrange the panels itself.
    /// </summary>
    public OfferFixture(MemoryPreferenceStore? prefs = null, int duration = 3, bool demoAds = true, bool start = true)
    {
        Host = new HeadlessHost(prefs ?? new MemoryPreferenceStore());
        Log = Host.Log.Capture();
        Ads = AdsSetup.Build(Host.Engine, new AdsSetupOptions
        {
            EnableDebugAdNetwork = demoAds,
            VideoAdClip = DemoAdClip.Create(1),
            DurationForPrepearingRewardVideoAd = 1,
        });
        GameObject canvas;
        using (Host.Engine.BeginConstruction())
        {
            canvas = new GameObject("OfferCanvas", Host.Engine);
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
        }
        (Global, var offers) = OffersSetup.Build(Host.Engine, canvas.Transform,
            new OfferOptions("earning", duration, 0, "Double coins"), new OfferOptions("water", 10, 0, "Water power"));
        Offer = offers[0];
        // The listeners are attached before the controller starts, because a booster found active
        // in the store announces itself during that start and would otherwise be missed.
        Offer.Controller.OnMonetizationStart.AddListener(Calls.Record("start"));
        Offer.Controller.OnMonetizationEnd.AddListener(Calls.Record("end"));
        // A fixed seed keeps the controller's random draws the same from run to run.
        Offer.Controller.random = new Random(7);
        Host.Tick();
        if (start) Offer.Controller.StartMonetizationController();
    }

    public UIMonetizationController Controller => Offer.Controller;
    public string? PanelState => Offer.Panel.GetComponent<Animator>()!.CurrentStateName;

    /// <summary>Runs frames, noting each new countdown text.</summary>
    public void Watch(double seconds)
    {
        // The text is sampled after each frame but added only when it differs from the last entry
        // and the purchased panel is up. A 3-second booster therefore gives three entries, not one
        // per frame.
        for (var i = 0; i < Host.FramesFor(seconds); i++)
        {
            Host.Tick();
            var text = Offer.RemainingTime.Text;
            if (Offer.PurchasedPanel.ActiveSelf && (Countdown.Count == 0 || Countdown[^1] != text)) Countdown.Add(text);
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}

public class TimedOfferTests
{
    /// <summary>
    /// Seconds are padded to two digits, while a zero goes in front of the minutes even when they
    /// already have two: 125 s is 2 min 5 s, "02:05", and 600 s is 10 min, "010:00". An ordinary
    /// two-digit minute format would fail the last row.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(9, "00:09")]
    [InlineData(45, "00:45")]
    [InlineData(60, "01:00")]
    [InlineData(125, "02:05")]
    [InlineData(600, "010:00")]
    public void The_countdown_text_pads_as_the_offer_panel_writes_it(int seconds, string text) =>
        Assert.Equal(text, UIMonetizationController.CountdownText(seconds));

    [Fact]
    public void Watching_the_ad_from_the_offer_starts_the_booster_and_it_counts_down_to_its_end()
    {
        using var f = new OfferFixture(duration: 3);
        f.Host.RunUntil(() => f.Offer.OfferPanel.ActiveSelf, 2);
        // The panel needs a moment to finish growing in before its state is "shown" and the button
        // is tapped.
        f.Host.RunFor(0.3);
        Assert.Equal("shown", f.PanelState);

        Press.Tap(f.Host, f.Offer.AdButton);
        Assert.True(f.Ads.View.ActiveSelf);
        // The close button appears once the one-second demo clip has been watched, and the booster
        // is already active by then, before the ad is closed.
        f.Host.RunUntil(() => f.Ads.CloseButton.GameObject.ActiveSelf, 2);
        Assert.True(f.Controller.IsMonetizationActive());
        Assert.Equal(3, f.Controller.GetRemainingTimeForMonetization());
        Assert.True(f.Global.IsCoinEarnBoostEnabled());
        // Both offers report through one global controller, so this shows that earning one booster
        // does not switch on the other.
        Assert.False(f.Global.IsWaterBoostEnabled());
        Press.Tap(f.Host, f.Ads.CloseButton);

        // 4.5 s outlasts the 3-second booster, leaving room for it to end and clear its keys. No
        // "00:00" is expected among the texts noted while the purchased panel is up.
        f.Watch(4.5);
        Assert.Equal(["00:03", "00:02", "00:01"], f.Countdown);
        Assert.False(f.Controller.IsMonetizationActive());
        Assert.Equal(0, f.Host.Preferences.GetInt("TRACKER_FOR_ACTIVE_earning_MONETIZATION"));
        Assert.Equal(0, f.Host.Preferences.GetInt("TRACKER_FOR_REMAINING_TIME_earning"));
        Assert.Equal(1, f.Calls.Count("end"));
        Assert.False(f.Global.IsCoinEarnBoostEnabled());
    }

    [Fact]
    public void An_active_booster_resumes_its_countdown_after_a_restart_and_announces_itself_again()
    {
        var prefs = new MemoryPreferenceStore();
        // Both keys are needed: one says the booster is active, the other how many seconds are
        // left. The offer's name is part of each key.
        prefs.SetInt("TRACKER_FOR_REMAINING_TIME_earning", 5);
        prefs.SetInt("TRACKER_FOR_ACTIVE_earning_MONETIZATION", 1);
        using var f = new OfferFixture(prefs);
        Assert.Equal(["start"], f.Calls.Calls);
        Assert.True(f.Offer.PurchasedPanel.ActiveSelf);
        // Two whole seconds pass, with a little margin, so the stored 5 becomes 3.
        f.Host.RunFor(2.05);
        Assert.Equal(3, f.Controller.GetRemainingTimeForMonetization());
        Assert.Equal("00:03", f.Offer.RemainingTime.Text);
    }

    [Fact]
    public void Pressing_the_ad_button_while_the_booster_is_active_shows_no_ad()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("TRACKER_FOR_REMAINING_TIME_earning", 30);
        prefs.SetInt("TRACKER_FOR_ACTIVE_earning_MONETIZATION", 1);
        // The controller is left unstarted and the offer panel is forced on, a mix that lets the
        // button be pressed while the stored state says the booster is active.
        using var f = new OfferFixture(prefs, start: false);
        f.Offer.OfferPanel.SetActive(true);
        Press.Tap(f.Host, f.Offer.AdButton);
        Assert.False(f.Ads.View.ActiveSelf);
        // The ad is still ready, so the press did not use it up, and the remaining 30 seconds were
        // not reset to the offer's duration.
        Assert.True(f.Ads.Ads.IsRewardedVideoAdReady());
        Assert.Equal(30, f.Controller.GetRemainingTimeForMonetization());
    }

    [Fact]
    public void Without_a_rewarded_ad_no_offer_is_shown()
    {
        using var f = new OfferFixture(demoAds: false);
        // Twelve seconds is far longer than the two seconds within which other tests expect the
        // offer to appear.
        f.Host.RunFor(12);
        Assert.False(f.Offer.OfferPanel.ActiveSelf);
        Assert.Equal("hidden", f.PanelState);
    }

    [Fact]
    public void Stopping_while_the_offer_is_up_makes_the_panel_disappear_at_once()
    {
        using var f = new OfferFixture();
        f.Host.RunUntil(() => f.Offer.OfferPanel.ActiveSelf, 2);
        f.Host.RunFor(0.5);
        f.Controller.StopMonetizationController();
        // One frame is enough for the panel to begin leaving; the longer run below shows that it
        // ends hidden and that no new offer follows.
        f.Host.Tick();
        Assert.Equal("disappear", f.PanelState);
        f.Host.RunFor(12);
        Assert.Equal("hidden", f.PanelState);
        Assert.False(f.Controller.IsRunning);
    }

    /// <summary>
    /// The two rows reach zero seconds by different routes. In the first the store says active but
    /// holds no time, so the start in the fixture finds it; in the second the booster is earned
    /// through an ad whose offer lasts 0 seconds. Both must end once, with a single warning naming
    /// the offer.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]    // the time key was lost
    [InlineData(false, 0)]   // the offer's duration is 0
    public void A_booster_with_no_time_left_ends_instead_of_staying_active(bool lostKey, int duration)
    {
        var prefs = new MemoryPreferenceStore();
        if (lostKey) prefs.SetInt("TRACKER_FOR_ACTIVE_earning_MONETIZATION", 1);
        using var f = new OfferFixture(prefs, duration: lostKey ? 3 : duration);
        if (!lostKey)
        {
            f.Host.RunUntil(() => f.Offer.OfferPanel.ActiveSelf, 2);
            f.Host.RunFor(0.3);   // the panel has grown in
            Press.Tap(f.Host, f.Offer.AdButton);
            f.Host.RunUntil(() => f.Ads.CloseButton.GameObject.ActiveSelf, 2);
        }
        f.Host.RunFor(2);
        Assert.False(f.Controller.IsMonetizationActive());
        Assert.Equal(1, f.Calls.Count("end"));
        Assert.Single(f.Log.Messages(LogLevel.Warning), m => m.Contains("'earning'"));
    }

    [Fact]
    public void Missing_boosters_answer_false()
    {
        using var host = new HeadlessHost();
        GlobalMonetizationStateController global;
        using (host.Engine.BeginConstruction())
            global = new GameObject("Global", host.Engine).AddComponent<GlobalMonetizationStateController>();
        host.Tick();
        Assert.False(global.IsCoinEarnBoostEnabled());
        Assert.False(global.IsWaterBoostEnabled());
        // Starting and stopping with no boosters assigned must pass without an exception; there is
        // no result to compare.
        global.StartMonetization();
        global.StopMonetization();
    }

    /// <summary>
    /// Preference keys are built from the offer's name, so two offers called "earning" would
    /// overwrite each other's time and active flag, and an offer with no name has nothing to tell
    /// its keys apart.
    /// </summary>
    [Theory]
    [InlineData("earning", "earning")]
    [InlineData("earning", "")]
    public void Offers_that_would_share_or_lack_keys_are_refused_when_the_scene_is_built(string first, string second)
    {
        using var host = new HeadlessHost();
        GameObject canvas;
        using (host.Engine.BeginConstruction())
        {
            canvas = new GameObject("Canvas", host.Engine);
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
        }
        // The count is taken after the canvas exists, so an equal count afterwards means the
        // refused build left no objects behind, not even for the valid first offer.
        var before = host.Engine.ObjectCount;
        Assert.Throws<ArgumentException>(() => OffersSetup.Build(host.Engine, canvas.Transform,
            new OfferOptions(first, 10, 0, "a"), new OfferOptions(second, 10, 0, "b")));
        Assert.Equal(before, host.Engine.ObjectCount);
    }
}

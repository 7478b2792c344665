/*
 * Checks how ads are offered, shown, skipped, closed and prepared again, using a demo network with
 * a synthetic clip in place of real ads. AdsFixture builds the controller and its view on a
 * headless host and exposes what a player would see; CallLog records the callbacks in order. A
 * test shows an ad, moves the host's clock, taps skip or close, and then compares the callbacks
 * and the state. After a close, an ad becomes ready again once its own delay has passed.
 */
using com.brindlecove.GameplayService;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Monetization;

/// <summary>
/// Owns one host for each test, so readiness, timers and the log start afresh.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly AdsObjects Ads;
    public readonly LogCapture Log;
    public readonly CallLog Calls = new();

    /// <summary>
    /// Both kinds of ad are ready as soon as the fixture is built; the delays, 2 seconds for
    /// rewarded and 3 for interstitial, count only after an ad was shown. They differ, so a test
    /// can tell which of the two is running.
    /// </summary>
    public AdsFixture(bool demo = true, bool banner = false, double clipSeconds = DemoAdClip.DefaultLength)
    {
        // Captured before the build, so that messages written during start-up are in the log too.
        Log = Host.Log.Capture();
        Ads = AdsSetup.Build(Host.Engine, new AdsSetupOptions
        {
            EnableDebugAdNetwork = demo,
            ShowBannerAd = banner,
            DurationForPrepearingRewardVideoAd = 2,
            DurationForPrepearingVideoAd = 3,
            VideoAdClip = DemoAdClip.Create(clipSeconds),
        });
        Host.Tick();
    }

    public UniversalAdsController Controller => Ads.Ads;
    public bool ViewShown => Ads.View.ActiveSelf;
    public bool SkipShown => Ads.SkipButton.GameObject.ActiveSelf;
    public bool CloseShown => Ads.CloseButton.GameObject.ActiveSelf;

    /// <summary>
    /// The capture belongs to the host's log, so it is released before the host.
    /// </summary>
    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}

public class AdsControllerTests
{
    /// <summary>
    /// The banner is asked for, yet it cannot become ready without a network. Requests end in an
    /// error line and call neither callback, so a game must not wait for one after a refused
    /// request.
    /// </summary>
    [Fact]
    public void Without_the_demo_network_no_ad_is_ever_ready_and_every_request_says_so()
    {
        using var f = new AdsFixture(demo: false, banner: true);
        f.Host.RunFor(3);

        Assert.False(f.Controller.IsRewardedVideoAdReady());
        Assert.False(f.Controller.IsInterstetialAdReady());
        Assert.False(f.Controller.IsBannerAdReady());
        f.Controller.ShowRewardVideoAd(f.Calls.Record("success"), f.Calls.Record("closed"));
        f.Controller.ShowInterstetialAd(f.Calls.Record("closed"));
        // Long enough for either preparation delay to pass, so a late view or callback would show
        // up.
        f.Host.RunFor(10);

        Assert.True(f.Log.Contains(LogLevel.Error, UniversalAdsController.RewardedNotReadyError));
        Assert.True(f.Log.Contains(LogLevel.Error, UniversalAdsController.InterstitialNotReadyError));
        Assert.False(f.ViewShown);
        Assert.Empty(f.Calls.Calls);
        // The start-up hooks ran once the device was seen online, and only said that nothing is linked.
        Assert.True(f.Log.Contains(LogLevel.Information, UniversalAdsController.AdNetworkHookLine));
        Assert.True(f.Log.Contains(LogLevel.Information, UniversalAdsController.BannerHookLine));
    }

    /// <summary>
    /// The reward is tied to the end of the clip, not to the close: success is recorded as soon as
    /// the close button appears, before it is tapped.
    /// </summary>
    [Fact]
    public void A_rewarded_ad_pays_when_its_clip_ends_before_the_close_and_is_ready_again_after_its_delay()
    {
        using var f = new AdsFixture(clipSeconds: 3);
        Assert.True(f.Controller.IsRewardedVideoAdReady());
        // With three callbacks the second is for skipping and the third for closing; with two, as
        // in other tests, the second is for closing.
        f.Controller.ShowRewardVideoAd(f.Calls.Record("success"), f.Calls.Record("skipped"), f.Calls.Record("closed"));

        Assert.True(f.ViewShown);
        Assert.False(f.Controller.IsRewardedVideoAdReady());
        // Still half a second before the clip's end at 3 seconds, so nothing may have been paid.
        f.Host.RunFor(2.5);
        Assert.Empty(f.Calls.Calls);
        Assert.False(f.SkipShown);   // rewarded ads cannot be skipped

        f.Host.RunUntil(() => f.CloseShown, 1.5);
        Assert.Equal(["success"], f.Calls.Calls);
        Assert.True(f.Ads.AfterAdImage.ActiveSelf);

        Press.Tap(f.Host, f.Ads.CloseButton);
        Assert.Equal(["success", "closed"], f.Calls.Calls);
        Assert.False(f.ViewShown);
        // The delay of 2 seconds runs from the close: at 1.9 the ad is not ready, at 2.1 it is.
        f.Host.RunFor(1.9);
        Assert.False(f.Controller.IsRewardedVideoAdReady());
        f.Host.RunFor(0.2);
        Assert.True(f.Controller.IsRewardedVideoAdReady());
    }

    /// <summary>
    /// The clip lasts 8 seconds, so it is still playing when the skip appears at 5. The checks at
    /// 4.9 and 5.2 seconds enclose that moment.
    /// </summary>
    [Fact]
    public void An_interstitial_offers_its_skip_only_after_five_seconds_and_skipping_is_not_closing()
    {
        using var f = new AdsFixture(clipSeconds: 8);
        // For interstitials the closing callback comes first and the skipping one second.
        f.Controller.ShowInterstetialAd(f.Calls.Record("closed"), f.Calls.Record("skipped"));

        f.Host.RunFor(4.9);
        Assert.False(f.SkipShown);
        f.Host.RunFor(0.3);
        Assert.True(f.SkipShown);
        Assert.False(f.CloseShown);

        Press.Tap(f.Host, f.Ads.SkipButton);
        // A skip ends the playback but not the ad: the view stays, the close button appears, and
        // the closed callback waits for its own tap.
        Assert.Equal(["skipped"], f.Calls.Calls);
        Assert.True(f.CloseShown);
        Assert.True(f.ViewShown);
        // The player gets a short time to stop before it is checked.
        f.Host.RunFor(0.2);
        Assert.False(f.Controller.VideoPlayer!.IsPlaying);

        Press.Tap(f.Host, f.Ads.CloseButton);
        Assert.Equal(["skipped", "closed"], f.Calls.Calls);
        Assert.False(f.ViewShown);
        // Closing marks the interstitial as not ready, and its 3-second delay starts there.
        Assert.True(f.Log.Contains(LogLevel.Information, "DemoVideoAd - NotReady"));
        f.Host.RunFor(3.1);
        Assert.True(f.Log.Contains(LogLevel.Information, "DemoVideoAd - Ready"));
        Assert.True(f.Controller.IsInterstetialAdReady());
    }

    /// <summary>
    /// The skip is offered from 5 seconds until the clip ends at 6, then gives way to the close
    /// button. A clip watched to its end must not count as skipped.
    /// </summary>
    [Fact]
    public void An_interstitial_watched_to_the_end_hides_its_skip_and_calls_only_closed()
    {
        using var f = new AdsFixture(clipSeconds: 6);
        f.Controller.ShowInterstetialAd(f.Calls.Record("closed"), f.Calls.Record("skipped"));
        f.Host.RunUntil(() => f.SkipShown, 6);
        f.Host.RunUntil(() => f.CloseShown, 2);
        Assert.False(f.SkipShown);
        Press.Tap(f.Host, f.Ads.CloseButton);
        Assert.Equal(["closed"], f.Calls.Calls);
    }

    /// <summary>
    /// The callbacks of the showing ad are held by the controller, so a second request that
    /// overwrote them would pay the wrong caller. Both refused requests, one of each kind, log the
    /// same error.
    /// </summary>
    [Fact]
    public void A_request_while_an_ad_shows_is_refused_and_keeps_the_showing_ads_callbacks()
    {
        using var f = new AdsFixture(clipSeconds: 2);
        f.Controller.ShowRewardVideoAd(f.Calls.Record("first success"), f.Calls.Record("first closed"));
        f.Host.RunFor(0.5);
        f.Controller.ShowRewardVideoAd(f.Calls.Record("second success"), f.Calls.Record("second closed"));
        f.Controller.ShowInterstetialAd(f.Calls.Record("interstitial closed"));

        Assert.Equal(2, f.Log.Messages(LogLevel.Error).Count(m => m == UniversalAdsController.AdAlreadyShowingError));
        Assert.True(f.Controller.IsInterstetialAdReady());   // the refused interstitial was not used up
        f.Host.RunUntil(() => f.CloseShown, 3);
        Press.Tap(f.Host, f.Ads.CloseButton);
        Assert.Equal(["first success", "first closed"], f.Calls.Calls);
    }

    /// <summary>
    /// The first callback throws when the clip ends and the second when the ad is closed. Neither
    /// may cut short the steps around it: the close button must still appear, the view must hide
    /// and the next preparation must start.
    /// </summary>
    [Fact]
    public void Throwing_callbacks_are_logged_and_the_view_still_closes_and_the_next_ad_is_prepared()
    {
        using var f = new AdsFixture(clipSeconds: 1);
        f.Controller.ShowRewardVideoAd(() => throw new InvalidOperationException("reward broke"),
            () => throw new InvalidOperationException("close broke"));
        f.Host.RunUntil(() => f.CloseShown, 2);
        Press.Tap(f.Host, f.Ads.CloseButton);

        Assert.False(f.ViewShown);
        Assert.Contains(f.Log.Messages(LogLevel.Error), m => m.Contains("reward broke"));
        Assert.Contains(f.Log.Messages(LogLevel.Error), m => m.Contains("close broke"));
        f.Host.RunFor(2.1);
        Assert.True(f.Controller.IsRewardedVideoAdReady());
    }

    /// <summary>
    /// Remaining seconds are rounded up, so a countdown shows 1 until it is over: 8 - 7.2 = 0.8
    /// gives 1, and 5 - 0.5 = 4.5 gives 5. An interstitial counts down to its skip at 5 seconds and
    /// from then on to the end of the clip, 8 - 5 = 3.
    /// </summary>
    [Theory]
    [InlineData(0.0, true, "Reward in 8 s")]
    [InlineData(7.2, true, "Reward in 1 s")]
    [InlineData(0.5, false, "Skip in 5 s")]
    [InlineData(4.1, false, "Skip in 1 s")]
    [InlineData(5.0, false, "Ad ends in 3 s")]
    public void The_caption_counts_down_the_clip_and_for_interstitials_the_skip(double time, bool rewarded, string caption) =>
        Assert.Equal(caption, DemoAdCountdown.Caption(playing: true, time, 8, interstitial: !rewarded));
}

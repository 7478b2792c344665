/*
 * Builds a gallery page around a demo ad network and plays it by script. Build wraps the engine's
 * reachability, hands the wrapper to the ad setup, and then wires lights, buttons and a switch to
 * the objects that come back. The lights ask for their state every frame, while ad and network
 * callbacks write to the log. Autoplay taps the controls that Build stored, so Build has to run
 * first. Leave ends the offline simulation.
 */
using System.Numerics;
using com.brindlecove.GameplayService;
using Kerbside.Engine;

/// <summary>
/// Ads and network: the demo ad network's rewarded and interstitial ads with their readiness lights, the full-screen
/// demo clip (skip after 5 s for interstitials, close after the clip), the callbacks in the log, and the reachability
/// light with a switch that simulates going offline. No ad vendor and no network traffic are involved.
/// </summary>
public sealed class AdsStation : ToolkitStation
{
    /// <summary>Seconds of the station's demo clip.</summary>
    public const double ClipSeconds = 6;

    /// <summary>
    /// Autoplay relies on the order of the buttons given in Build: 0 is rewarded, 1 is
    /// interstitial.
    /// </summary>
    private Button[]? m_Show;
    private ToolkitSwitch? m_Offline;

    public override string Title => "Ads & network";

    public override string About =>
        "The built-in demo ad network plays a clip drawn in code. Rewarded ads pay when the clip ends; interstitials can be " +
        "skipped after 5 s. The network light asks the OS whether a link is up (no traffic); simulate offline to test.";

    public AdsObjects? Ads { get; private set; }
    public SwitchableReachability? Network { get; private set; }

    public override void Build(StationKit kit)
    {
        var engine = kit.Engine;
        // Made before the ad setup because the same wrapper is passed in there; the switch below
        // later changes its SimulateOffline, so the engine's own reachability object is not
        // touched.
        Network = new SwitchableReachability(engine.Reachability);
        Ads = AdsSetup.Build(engine, new AdsSetupOptions
        {
            Parent = kit.World.Transform,
            Reachability = Network,
            EnableDebugAdNetwork = true,
            DurationForPrepearingRewardVideoAd = 3,
            DurationForPrepearingVideoAd = 4,
            VideoAdClip = DemoAdClip.Create(ClipSeconds),
        });
        var ads = Ads.Ads;
        var network = Ads.Network;

        var lights = kit.Panel("Lights", 200);
        Light(lights, "Rewarded", new Vector2(-375, 30), ads.IsRewardedVideoAdReady);
        Light(lights, "Interstitial", new Vector2(-125, 30), ads.IsInterstetialAdReady);
        Light(lights, "Banner", new Vector2(125, 30), ads.IsBannerAdReady);
        Light(lights, "Network", new Vector2(375, 30), network.IsConnectedWithTheNetwork);
        var state = ToolkitUi.Text(lights, "State", "", 30, ToolkitUi.Muted, new Vector2(0, -62), new Vector2(940, 50));
        lights.AddComponent<ToolkitLiveLabel>(l =>
        {
            l.label = state;
            // An ad on screen takes precedence over the network text, so "offline" appears only
            // when no ad is showing.
            l.text = () => ads.IsAdShowing ? (ads.IsShowingInterstitial ? "an interstitial is showing" : "a rewarded ad is showing")
                : network.IsConnectedWithTheNetwork() ? "online: ads are ready when their lights are green" : "offline";
        });

        m_Show = kit.Buttons(
            ("Show rewarded", () =>
            {
                // Readiness only picks the log text; the show call on the next line is made either
                // way.
                kit.Log(ads.IsRewardedVideoAdReady() ? "ShowRewardVideoAd()" : "ShowRewardVideoAd(): not ready yet (see the engine log)");
                ads.ShowRewardVideoAd(() => kit.Log("rewarded: success"), () => kit.Log("rewarded: skipped"), () => kit.Log("rewarded: closed"));
            }),
            ("Show interstitial", () =>
            {
                kit.Log(ads.IsInterstetialAdReady() ? "ShowInterstetialAd()" : "ShowInterstetialAd(): not ready yet (see the engine log)");
                ads.ShowInterstetialAd(() => kit.Log("interstitial: closed"), () => kit.Log("interstitial: skipped"));
            }));

        m_Offline = kit.Switch("Simulate offline", false, on =>
        {
            Network.SimulateOffline = on;
            kit.Log(on ? "simulate offline: the next poll reports offline" : "simulate offline off: the platform decides");
        });
        kit.Label("The light follows the once-a-second poll; the OS is asked at most every few seconds.", 30, ToolkitUi.Muted, 90);

        network.AddNetworkReachableEvent(() => kit.Log("network: online"), true, true);
        network.AddNetworkUnreachableEvent(() => kit.Log("network: offline"), false, true);
    }

    /// <summary>
    /// Puts a dot and its name around one point, 22 above and 32 below: at y = 30 the dot sits at
    /// 52 and the name at -2. The state comes in as a function, not a bool, so that the live label
    /// can ask again each frame.
    /// </summary>
    private static void Light(GameObject parent, string name, Vector2 at, Func<bool> on)
    {
        var dot = ToolkitUi.Box(parent, name + "Light", new Vector2(0.5f, 0.5f), at + new Vector2(0, 22), new Vector2(56, 56),
            ToolkitUi.Poor, 28, shadow: true, raycast: false);
        ToolkitUi.Text(parent, name, name, 30, ToolkitUi.Ink, at + new Vector2(0, -32), new Vector2(240, 44));
        dot.AddComponent<ToolkitLiveLabel>(l =>
        {
            l.light = dot.GetComponent<Image>();
            l.isOn = on;
        });
    }

    public override void Leave(StationKit kit)
    {
        // Network is null until Build has run, so leaving before that does nothing.
        if (Network is not null) Network.SimulateOffline = false;
    }

    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        // Counts 60 frames to the second: 6 s gives 360, and the rewarded tap below adds 30 to
        // outlast the clip.
        var frames = (int)(ClipSeconds * 60);
        yield return AutoplayStep.Wait(90);
        yield return StationKit.Tap(m_Show![0], frames + 30);
        yield return StationKit.Tap(Ads!.CloseButton, 40);
        // 340 frames is 40 past the 5 s skip point (300) yet short of the clip's 360, so the skip
        // button is tapped while the clip still runs.
        yield return StationKit.Tap(m_Show![1], 5 * 60 + 40);
        yield return StationKit.Tap(Ads.SkipButton, 40);
        yield return StationKit.Tap(Ads.CloseButton, 40);
        yield return StationKit.Tap(m_Show![1], 30);
        // The switch starts off, so this tap turns the simulation on and the next one turns it off
        // again.
        yield return StationKit.Tap(m_Offline!, 90);
        yield return StationKit.Tap(m_Offline!, 90);
    }
}

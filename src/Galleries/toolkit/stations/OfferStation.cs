/*
 * Runs a timed booster offer end to end on a demo ad network. Build sets up the ads, then the
 * offer, attaches its listeners, and leaves StartMonetization to a start action, so the listeners
 * are in place when it runs. The Earn button and the live label ask the same boost flag, so payout
 * and text agree. Autoplay earns once, waits for the offer, watches and closes the ad, then earns
 * again.
 */
using System.Numerics;
using com.brindlecove.GameplayService;
using Kerbside.Engine;

/// <summary>
/// Timed offer: now and then the offer pops up; watching its demo ad starts a booster that doubles what the Earn button
/// pays, with its countdown on the panel. The time left is kept in the gallery's store, so the countdown goes on after
/// a reload.
/// </summary>
public sealed class OfferStation : ToolkitStation
{
    /// <summary>
    /// The About text and the offer's caption spell out 20 s by hand, so they have to change along
    /// with this value.
    /// </summary>
    public const int BoosterSeconds = 20;
    public const int EarnAmount = 10;

    private Button? m_Earn;
    /// <summary>
    /// The running total lives only in this field; the label is rewritten from it after each press.
    /// </summary>
    private int m_Earned;

    public override string Title => "Timed offer";

    public override string About =>
        "The offer pops up while a rewarded ad is ready. Watch the ad and the booster runs for 20 s, doubling every Earn; " +
        "its time left is kept under TRACKER_FOR_REMAINING_TIME_earning and survives a restart.";

    public OfferObjects? Offer { get; private set; }
    public AdsObjects? Ads { get; private set; }

    public override void Build(StationKit kit)
    {
        var engine = kit.Engine;
        Ads = AdsSetup.Build(engine, new AdsSetupOptions
        {
            Parent = kit.World.Transform,
            EnableDebugAdNetwork = true,
            DurationForPrepearingRewardVideoAd = 2,
            VideoAdClip = DemoAdClip.Create(4),
        });

        var totals = kit.Panel("Earned", 150);
        ToolkitUi.Text(totals, "Caption", "EARNED", 30, ToolkitUi.Muted, new Vector2(0, 42), new Vector2(600, 44));
        var earned = ToolkitUi.Text(totals, "Amount", "0", 72, ToolkitUi.Ink, new Vector2(0, -18), new Vector2(900, 90));
        var boost = kit.Label("", 34, ToolkitUi.Muted, 60);

        var area = ToolkitOpenArea.Make(kit, "OfferArea", 300);
        // A single OfferOptions is passed in, so the one offer is at index 0. The returned global
        // object answers whether the coin boost is on.
        var (global, offers) = OffersSetup.Build(engine, area.Transform, kit.World.Transform,
            new OfferOptions("earning", BoosterSeconds, 4, "Double coins for 20 s"));
        Offer = offers[0];
        var offer = Offer.Controller;
        offer.OnMonetizationStart.AddListener(() => kit.Log($"OnMonetizationStart: {offer.GetRemainingTimeForMonetization()} s of booster"));
        offer.OnMonetizationEnd.AddListener(() => kit.Log("OnMonetizationEnd: the booster ran out"));

        m_Earn = kit.Button($"Earn {EarnAmount}", () =>
        {
            // Read once per press, so the amount and the log line can't differ if the booster ends
            // in between: 20 with it, 10 without.
            var doubled = global.IsCoinEarnBoostEnabled();
            var amount = doubled ? EarnAmount * 2 : EarnAmount;
            m_Earned += amount;
            earned.Text = m_Earned.ToString(System.Globalization.CultureInfo.InvariantCulture);
            kit.Log(doubled ? $"earned {amount} (doubled)" : $"earned {amount}");
        });
        // Three states, tested in order: boost running with its seconds left, no boost but an ad
        // ready, and no boost while the ad is being prepared.
        boost.GameObject.AddComponent<ToolkitLiveLabel>(l =>
        {
            l.label = boost;
            l.text = () => global.IsCoinEarnBoostEnabled()
                ? $"coin boost on · {offer.GetRemainingTimeForMonetization()} s left"
                : Ads.Ads.IsRewardedVideoAdReady() ? "coin boost off · an offer will pop up" : "coin boost off · the next ad is being prepared";
        });
        kit.World.AddComponent<ToolkitStartAction>(s => s.action = () =>
        {
            global.StartMonetization();
            kit.Log("StartMonetization()");
        });
    }

    public override IEnumerable<AutoplayStep> Autoplay(StationKit kit)
    {
        // Without a booster left over from the store this pays 10, to compare with the doubled
        // taps at the end.
        yield return StationKit.Tap(m_Earn!, 30);
        // The offer shows 2.4 to 3.2 s after the start; then the ad, its clip and the close.
        yield return AutoplayStep.Wait(240);
        // The wait of 5 * 60 frames, 5 s at 60 a second, outlasts the demo clip created with
        // length 4, so the close button is tapped after it.
        yield return StationKit.Tap(Offer!.AdButton, 5 * 60);
        yield return StationKit.Tap(Ads!.CloseButton, 30);
        yield return StationKit.Tap(m_Earn!, 30);
        yield return StationKit.Tap(m_Earn!, 120);
    }
}

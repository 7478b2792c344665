using Kerbside.Engine;

namespace com.brindlecove.GameplayService;

/// <summary>
/// The demo ad view's caption: while the clip plays, the seconds left ("Reward in 6 s" for a rewarded ad; "Skip in
/// 3 s" and then "Ad ends in 2 s" for an interstitial); after it, "Thanks for watching".
/// </summary>
public sealed class DemoAdCountdown : Component
{
    public UniversalAdsController? ads;
    public Label? label;

    protected override void Update()
    {
        if (label is null || ads?.VideoPlayer is not { } player) return;
        label.Text = Caption(player.IsPlaying, player.Time, player.Length, ads.IsShowingInterstitial);
    }

    /// <summary>The caption for a clip at <paramref name="time"/> of <paramref name="length"/> seconds.</summary>
    public static string Caption(bool playing, double time, double length, bool interstitial)
    {
        if (!playing) return "Thanks for watching";
        var left = (int)System.Math.Ceiling(System.Math.Max(0, length - time) - 1e-9);
        if (!interstitial) return $"Reward in {left} s";
        var untilSkip = UniversalAdsController.SkipAfterSeconds - time;
        return untilSkip > 0 ? $"Skip in {(int)System.Math.Ceiling(untilSkip - 1e-9)} s" : $"Ad ends in {left} s";
    }
}

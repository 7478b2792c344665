using com.brindlecove.UI;
using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.GameplayService;

/// <summary>
/// One timed offer: now and then a panel offers a booster for watching a rewarded ad; once the ad has been watched
/// the booster is active for <see cref="durationForMonetization"/> seconds, counted down on a second panel, and the
/// time left is kept in the preference store so the countdown goes on after a restart.
/// </summary>
/// <remarks>
/// A booster marked active with no time left (its time key lost, or a duration of 0) ends at once, with
/// <see cref="OnMonetizationEnd"/>, instead of staying active forever.
/// </remarks>
public sealed class UIMonetizationController : Component
{
    public const string RemainingTimeKeyPrefix = "TRACKER_FOR_REMAINING_TIME_";
    public const string ActiveKeyPrefix = "TRACKER_FOR_ACTIVE_";
    public const string ActiveKeySuffix = "_MONETIZATION";

    public string trackerName = "";
    public int durationForMonetization;
    public int randomDelayOnOffer;
    public Animator? panelAnimatorReference;
    public GameObject? panelForOffer;
    public GameObject? panelForPurchased;
    public Label? remainingTimeText;
    public Button? adButton;

    /// <summary>Raised when the booster starts, and each time an active booster is shown again.</summary>
    public SceneEvent OnMonetizationStart = new();

    /// <summary>Raised when the booster runs out.</summary>
    public SceneEvent OnMonetizationEnd = new();

    /// <summary>Where the pauses between offers are drawn; tests may fix it.</summary>
    public Random random = Random.Shared;

    private bool m_IsMonetizationControllerRunning;
    private RoutineHandle m_Routine;

    public string RemainingTimeKey => RemainingTimeKeyPrefix + trackerName;
    public string ActiveKey => ActiveKeyPrefix + trackerName + ActiveKeySuffix;
    public bool IsRunning => m_IsMonetizationControllerRunning;

    // The store the offer's keys live in.
    private IPreferenceStore Prefs => ToolkitContext.Of(Engine).Preferences;

    protected override void Awake()
    {
        if (adButton is null) return;
        adButton.OnClick.RemoveListener(OnAdButton);
        adButton.OnClick.AddListener(OnAdButton);
    }

    public bool IsMonetizationActive() => Prefs.GetInt(ActiveKey, 0) == 1;

    public int GetRemainingTimeForMonetization() => Prefs.GetInt(RemainingTimeKey, 0);

    /// <summary>Takes one second off; at 0 the booster ends.</summary>
    public void DeductRemainingTime()
    {
        var r = GetRemainingTimeForMonetization();
        if (r <= 0) return;
        Prefs.SetInt(RemainingTimeKey, r - 1);
        if (r - 1 == 0) End();
    }

    public void StartMonetizationController()
    {
        if (m_IsMonetizationControllerRunning) return;
        m_IsMonetizationControllerRunning = true;
        // A routine still finishing its last pass after a stop simply goes on.
        if (!Engine.Routines.IsRunning(m_Routine)) m_Routine = StartRoutine(OfferRoutine());
    }

    public void StopMonetizationController()
    {
        m_IsMonetizationControllerRunning = false;
        if (IsShown(panelForOffer) || IsShown(panelForPurchased)) Trigger(UiPanelAnimations.Disappear);
    }

    /// <summary>The countdown text for <paramref name="r"/> seconds: 45 → "00:45", 125 → "02:05", 600 → "010:00".</summary>
    public static string CountdownText(int r)
    {
        if (r < 0) r = 0;
        var minutes = r < 60 ? "00" : "0" + r / 60;
        var s = r % 60;
        var seconds = s > 9 ? s.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0" + s;
        return minutes + ":" + seconds;
    }

    private void OnAdButton()
    {
        if (UniversalAdsController.Instance is not { } ads)
        {
            Engine.Log.Error($"Offer '{trackerName}': there is no UniversalAdsController in the scene");
            return;
        }
        if (!ads.IsRewardedVideoAdReady() || IsMonetizationActive()) return;
        ads.ShowRewardVideoAd(Activate);
    }

    private void Activate()
    {
        Prefs.SetInt(RemainingTimeKey, durationForMonetization);
        Prefs.SetInt(ActiveKey, 1);
        Raise(OnMonetizationStart, "start");
        if (durationForMonetization < 1)
        {
            Engine.Log.Warning($"Offer '{trackerName}': a duration of {durationForMonetization} s gives no booster time; it ends at once");
            End();
        }
    }

    private void End()
    {
        Prefs.SetInt(ActiveKey, 0);
        Raise(OnMonetizationEnd, "end");
    }

    private IEnumerator<Wait> OfferRoutine()
    {
        while (m_IsMonetizationControllerRunning)
        {
            if (IsMonetizationActive())
            {
                if (GetRemainingTimeForMonetization() < 1)
                {
                    Engine.Log.Warning($"Offer '{trackerName}' was marked active with no time left; it ends now");
                    End();
                    continue;
                }
                Raise(OnMonetizationStart, "start");
                SetShown(panelForOffer, false);
                SetShown(panelForPurchased, true);
                Trigger(UiPanelAnimations.Appear);
                var t = GetRemainingTimeForMonetization();
                for (var i = 0; i < t; i++)
                {
                    if (remainingTimeText is not null) remainingTimeText.Text = CountdownText(GetRemainingTimeForMonetization());
                    yield return Wait.ForSeconds(1);
                    DeductRemainingTime();
                }
                Trigger(UiPanelAnimations.Disappear);
                yield return Wait.ForSeconds(Between(0.5, 1.0));
                SetShown(panelForOffer, true);
                SetShown(panelForPurchased, false);
            }
            else if (UniversalAdsController.Instance?.IsRewardedVideoAdReady() == true)
            {
                yield return Wait.ForSeconds(Between(0.6, 0.8));
                if (!m_IsMonetizationControllerRunning) yield break;
                SetShown(panelForOffer, true);
                SetShown(panelForPurchased, false);
                Trigger(UiPanelAnimations.Appear);
                var n = random.Next(5, 10);
                for (var i = 0; i < n && !IsMonetizationActive(); i++) yield return Wait.ForSeconds(1);
                if (!IsMonetizationActive()) Trigger(UiPanelAnimations.Disappear);
            }
            else
            {
                yield return Wait.ForSeconds(1);
            }
        }
    }

    // A random pause between the two shares of the base delay (none for a base of 0 or less).
    private double Between(double low, double high) =>
        randomDelayOnOffer <= 0 ? 0 : randomDelayOnOffer * (low + (high - low) * random.NextDouble());

    private void Trigger(string name)
    {
        if (panelAnimatorReference is { IsDestroyed: false, Controller: not null } a) a.SetTrigger(name);
    }

    private void Raise(SceneEvent? e, string which)
    {
        if (e is null) return;
        try { e.Invoke(); }
        catch (Exception ex)
        {
            Engine.Log.Error($"Offer '{trackerName}': a {which} listener failed: {ex.Message}");
        }
    }

    private static void SetShown(GameObject? o, bool shown)
    {
        if (o is { IsDestroyed: false }) o.SetActive(shown);
    }

    private static bool IsShown(GameObject? o) => o is { IsDestroyed: false, ActiveSelf: true };
}

using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.GameplayService;

/// <summary>
/// One interface for rewarded video ads, interstitial ads and a banner. The only network in this build is the
/// built-in demo network (<see cref="enableDebugAdNetwork"/>): a clip drawn in code played full screen on the
/// controller's own video player, a skip button for interstitials once 5 s have played, a picture and a close
/// button after the clip, and a delay before the next ad of the same kind is ready. No ad vendor is linked: the
/// start-up hooks where one would be started stay empty and say so in the log, and the banner is never ready.
/// A scene singleton that survives scene loads.
/// </summary>
/// <remarks>
/// One ad shows at a time: a request while one is up is refused and leaves the showing ad's callbacks alone.
/// Callbacks that throw are logged; the ad view still closes and the next ad is still prepared.
/// </remarks>
public sealed class UniversalAdsController : Component
{
    public const string RewardedNotReadyError =
        "'RewardedVideAd' not ready yet. Please use 'IsRewardedVideoAdReady' to ensure to show your ad";
    public const string InterstitialNotReadyError =
        "'InterstetialAd' not ready yet. Please use 'IsInterstetialAdReady' to ensure to show your ad";
    public const string AdNetworkHookLine = "No ad network is linked in this build: the ad network start-up hook does nothing";
    public const string BannerHookLine = "No ad network is linked in this build: the banner start-up hook does nothing";
    public const string AdAlreadyShowingError = "An ad is already showing; the request for another ad was refused";

    /// <summary>Seconds of an interstitial after which its skip button shows.</summary>
    public const double SkipAfterSeconds = 5;

    public bool showBannerAd;
    public bool enableDebugAdNetwork;
    public float durationForPrepearingRewardVideoAd;
    public float durationForPrepearingVideoAd;
    public Sprite? afterAdSprite;
    public VideoClip? videoAdClip;

    /// <summary>The full-screen ad view, shown while an ad is up.</summary>
    public GameObject? cameraReference;
    public GameObject? afterAdImageReference;
    public GameObject? skipButtonReference;
    public GameObject? closeButtonReference;

    private VideoPlayer? m_VideoPlayerControllerForAds;
    private bool m_IsAdvertisementVideoAd;
    private bool m_IsAdvertisementAdStopedForecfully;
    private bool m_IsDemoRewardedVideoAdReady;
    private bool m_IsDemoVideoAdReady;
    private bool m_IsAdShowing;

    public Action? OnRewardedVideoAdSuccessfullyCompletedEvent;
    public Action? OnRewardedVideoAdSkipedEvent;
    public Action? OnRewardedVideoAdClosedEvent;
    public Action? OnInterstetialAdClosedEvent;
    public Action? OnInterstetialAdSkipedEvent;

    /// <summary>The live controller of the running engine, or null.</summary>
    public static UniversalAdsController? Instance => Singleton<UniversalAdsController>.Current;

    /// <summary>An ad is on screen (from the request until the close button).</summary>
    public bool IsAdShowing => m_IsAdShowing;

    /// <summary>The ad on screen is an interstitial (false for a rewarded ad).</summary>
    public bool IsShowingInterstitial => m_IsAdShowing && m_IsAdvertisementVideoAd;

    /// <summary>The player that plays the demo clip (on the controller's own object).</summary>
    public VideoPlayer? VideoPlayer => m_VideoPlayerControllerForAds;

    protected override void Awake()
    {
        if (!Engine.Singletons.TryClaim(this))
        {
            GameObject.Destroy();
            return;
        }
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad();
        m_VideoPlayerControllerForAds = GetComponent<VideoPlayer>() ?? GameObject.AddComponent<VideoPlayer>();
    }

    protected override void Start()
    {
        if (enableDebugAdNetwork) PrepareDemoNetwork();
        else StartRoutine(StartAdNetwork());
    }

    public bool IsRewardedVideoAdReady() => enableDebugAdNetwork && m_IsDemoRewardedVideoAdReady;

    public bool IsInterstetialAdReady() => enableDebugAdNetwork && m_IsDemoVideoAdReady;

    /// <summary>No banner network exists in this build.</summary>
    public bool IsBannerAdReady() => false;

    public void ShowRewardVideoAd() => ShowRewardVideoAd(null, null, null);

    public void ShowRewardVideoAd(Action? success) => ShowRewardVideoAd(success, null, null);

    public void ShowRewardVideoAd(Action? success, Action? closed) => ShowRewardVideoAd(success, null, closed);

    public void ShowRewardVideoAd(Action? success, Action? skipped, Action? closed)
    {
        if (m_IsAdShowing)
        {
            Engine.Log.Error(AdAlreadyShowingError);
            return;
        }
        OnRewardedVideoAdSuccessfullyCompletedEvent = success;
        OnRewardedVideoAdSkipedEvent = skipped;
        OnRewardedVideoAdClosedEvent = closed;
        if (!IsRewardedVideoAdReady())
        {
            Engine.Log.Error(RewardedNotReadyError);
            return;
        }
        m_IsDemoRewardedVideoAdReady = false;
        m_IsAdvertisementVideoAd = false;
        m_IsAdvertisementAdStopedForecfully = false;
        StartRoutine(PlayAd());
    }

    public void ShowInterstetialAd() => ShowInterstetialAd(null, null);

    public void ShowInterstetialAd(Action? closed) => ShowInterstetialAd(closed, null);

    public void ShowInterstetialAd(Action? closed, Action? skipped)
    {
        if (m_IsAdShowing)
        {
            Engine.Log.Error(AdAlreadyShowingError);
            return;
        }
        OnInterstetialAdClosedEvent = closed;
        OnInterstetialAdSkipedEvent = skipped;
        if (!IsInterstetialAdReady())
        {
            Engine.Log.Error(InterstitialNotReadyError);
            return;
        }
        m_IsDemoVideoAdReady = false;
        m_IsAdvertisementVideoAd = true;
        m_IsAdvertisementAdStopedForecfully = false;
        StartRoutine(PlayAd());
    }

    /// <summary>Registers the banner's start-up hook with the reachability monitor.</summary>
    public void EnableBannerAd()
    {
        if (NetworkReachabilityController.Instance is not { } network)
        {
            Engine.Log.Error("The banner hook needs a NetworkReachabilityController in the scene; none was found");
            return;
        }
        network.AddNetworkReachableEvent(OnNetworkReadyForBanner, true, true);
    }

    public void InvokeSuccessfulEventForRewardVideoAd() => Call(OnRewardedVideoAdSuccessfullyCompletedEvent, "rewarded success");
    public void InvokeSkippedEventForRewardVideoAd() => Call(OnRewardedVideoAdSkipedEvent, "rewarded skipped");
    public void InvokeClosedEventForRewardVideoAd() => Call(OnRewardedVideoAdClosedEvent, "rewarded closed");
    public void InvokeSkippedEventForInterstetialAd() => Call(OnInterstetialAdSkipedEvent, "interstitial skipped");
    public void InvokeClosedEventForInterstetialAd() => Call(OnInterstetialAdClosedEvent, "interstitial closed");

    /// <summary>The skip button's handler.</summary>
    public void SkipAd()
    {
        if (!m_IsAdShowing) return;
        SetShown(skipButtonReference, false);
        SetShown(closeButtonReference, true);
        SetShown(afterAdImageReference, true);
        m_IsAdvertisementAdStopedForecfully = true;
        InvokeSkippedEventForInterstetialAd();
    }

    /// <summary>The close button's handler.</summary>
    public void CloseAd()
    {
        if (!m_IsAdShowing) return;
        m_IsAdShowing = false;
        SetShown(cameraReference, false);
        SetShown(closeButtonReference, false);
        SetShown(afterAdImageReference, false);
        m_VideoPlayerControllerForAds?.Stop();
        if (m_IsAdvertisementVideoAd)
        {
            InvokeClosedEventForInterstetialAd();
            if (enableDebugAdNetwork) StartRoutine(PrepareNextInterstitial());
        }
        else
        {
            InvokeClosedEventForRewardVideoAd();
            if (enableDebugAdNetwork) StartRoutine(PrepareNextRewarded());
        }
    }

    private void PrepareDemoNetwork()
    {
        m_IsDemoRewardedVideoAdReady = true;
        m_IsDemoVideoAdReady = true;
        if (afterAdImageReference?.GetComponent<Image>() is { } image) image.Sprite = afterAdSprite;
        if (m_VideoPlayerControllerForAds is { } player) player.Clip = videoAdClip;
        if (videoAdClip is null) Engine.Log.Warning("The demo ad network has no video clip; its ads show only the after-ad picture");
        Hook(skipButtonReference, SkipAd);
        Hook(closeButtonReference, CloseAd);
    }

    private IEnumerator<Wait> StartAdNetwork()
    {
        yield return Wait.ForSeconds(1);
        if (NetworkReachabilityController.Instance is { } network)
            network.AddNetworkReachableEvent(OnNetworkReadyForAds, true, true);
        else
            Engine.Log.Error("The ads start-up hook needs a NetworkReachabilityController in the scene; none was found");
        yield return Wait.ForSeconds(1);
        if (showBannerAd) EnableBannerAd();
    }

    // Where an ad network would be started once the device is online. None is linked in this build.
    private void OnNetworkReadyForAds() => Engine.Log.Info(AdNetworkHookLine);

    // Where a banner network would be started once the device is online. None is linked in this build.
    private void OnNetworkReadyForBanner() => Engine.Log.Info(BannerHookLine);

    private IEnumerator<Wait> PlayAd()
    {
        m_IsAdShowing = true;
        SetShown(cameraReference, true);
        SetShown(afterAdImageReference, false);
        SetShown(skipButtonReference, false);
        SetShown(closeButtonReference, false);
        var player = m_VideoPlayerControllerForAds;
        if (player is { Clip: not null })
        {
            player.Stop();
            player.Play();
        }
        yield return Wait.ForSeconds(0.5);
        while (player is { IsPlaying: true } && !m_IsAdvertisementAdStopedForecfully)
        {
            if (m_IsAdvertisementVideoAd && player.Time >= SkipAfterSeconds && !IsShown(skipButtonReference))
                SetShown(skipButtonReference, true);
            yield return Wait.ForSeconds(0.1);
        }
        if (m_IsAdvertisementVideoAd && IsShown(skipButtonReference)) SetShown(skipButtonReference, false);
        player?.Stop();
        SetShown(afterAdImageReference, true);
        SetShown(closeButtonReference, true);
        if (!m_IsAdvertisementVideoAd) InvokeSuccessfulEventForRewardVideoAd();
    }

    private IEnumerator<Wait> PrepareNextInterstitial()
    {
        Engine.Log.Info("DemoVideoAd - NotReady");
        yield return Wait.ForSeconds(Delay(durationForPrepearingVideoAd));
        m_IsDemoVideoAdReady = true;
        Engine.Log.Info("DemoVideoAd - Ready");
    }

    private IEnumerator<Wait> PrepareNextRewarded()
    {
        yield return Wait.ForSeconds(Delay(durationForPrepearingRewardVideoAd));
        m_IsDemoRewardedVideoAdReady = true;
    }

    // A negative or non-numeric preparation time is no delay.
    private static double Delay(float seconds) => float.IsFinite(seconds) && seconds > 0 ? seconds : 0;

    private void Call(Action? callback, string which)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex)
        {
            Engine.Log.Error($"The {which} ad callback failed: {ex.Message}");
        }
    }

    private void Hook(GameObject? buttonObject, Action handler)
    {
        if (buttonObject?.GetComponent<Button>() is not { } button) return;
        button.OnClick.RemoveListener(handler);
        button.OnClick.AddListener(handler);
    }

    private static void SetShown(GameObject? o, bool shown)
    {
        if (o is not null && !o.IsDestroyed) o.SetActive(shown);
    }

    private static bool IsShown(GameObject? o) => o is { IsDestroyed: false, ActiveSelf: true };
}

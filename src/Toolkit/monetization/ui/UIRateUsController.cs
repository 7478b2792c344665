using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.UI;

/// <summary>
/// The rate-us prompt, shown at chosen levels, each of them once per installation (a key per level). Its rate button
/// hands the store page to the address opener, which in this build logs it and opens nothing; the platform review
/// dialog does not exist here and says so in the log.
/// </summary>
public sealed class UIRateUsController : Component
{
    public const string IS_USER_REVIEW_ASKED_AT_LEVEL_X = "IS_USER_REVIEW_ASKED_AT_LEVEL_";
    public const string NoReviewDialogLine = "Failed To request user review : Not iOS Platform";

    public string playStoreURL = "";
    public string appStoreURL = "";
    public Button? cancelButton;
    public Button? rateUsButtonReference;
    public Animator? rateUsAnimatorReference;
    public int[] askForReviewAtLevels = [];

    /// <summary>Where the store page goes; the logging opener when null.</summary>
    public IUrlOpener? urlOpener;

    public static UIRateUsController? Instance => Singleton<UIRateUsController>.Current;

    // The store the asked-at keys live in.
    private IPreferenceStore Prefs => ToolkitContext.Of(Engine).Preferences;

    protected override void Start()
    {
        Engine.Singletons.Replace(this);
        if (cancelButton is not null)
        {
            cancelButton.OnClick.RemoveListener(OnCancel);
            cancelButton.OnClick.AddListener(OnCancel);
        }
        if (rateUsButtonReference is not null)
        {
            rateUsButtonReference.OnClick.RemoveListener(OnRate);
            rateUsButtonReference.OnClick.AddListener(OnRate);
        }
    }

    protected override void OnDestroy()
    {
        cancelButton?.OnClick.RemoveListener(OnCancel);
        rateUsButtonReference?.OnClick.RemoveListener(OnRate);
    }

    /// <summary>
    /// The first listed level that <paramref name="currentLevel"/> has reached and that has not been asked at yet is
    /// marked asked and the answer is true; with none, false.
    /// </summary>
    public bool IsAllowToAskForReview(int currentLevel)
    {
        foreach (var n in askForReviewAtLevels ?? [])
        {
            if (currentLevel < n) continue;
            var key = IS_USER_REVIEW_ASKED_AT_LEVEL_X + n;
            if (Prefs.GetInt(key, 0) == 1) continue;
            Prefs.SetInt(key, 1);
            return true;
        }
        return false;
    }

    public void AskForCustomUserReview(int level)
    {
        if (IsAllowToAskForReview(level)) UISettingsController.Fire(rateUsAnimatorReference, UiPanelAnimations.Appear);
    }

    public void AskUserForReview(int level)
    {
        if (IsAllowToAskForReview(level)) Engine.Log.Info(NoReviewDialogLine);
    }

    private void OnCancel() => UISettingsController.Fire(rateUsAnimatorReference, UiPanelAnimations.Disappear);

    private void OnRate()
    {
        UISettingsController.Fire(rateUsAnimatorReference, UiPanelAnimations.Disappear);
        (urlOpener ?? new LoggingUrlOpener(Engine.Log)).Open(playStoreURL);
    }
}

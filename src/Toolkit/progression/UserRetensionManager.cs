using System.Globalization;
using com.brindlecove.Math;
using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.Gameplay;

/// <summary>
/// Rewards a player who comes back. When the app loses focus or quits it stores the wall-clock time to the minute;
/// when it starts or regains focus it measures the absence in whole minutes and, when it is long enough, shows a panel
/// offering coins once, with a second button that pays twice as much. The amount comes from the upgrade costs of a
/// skill tree. An offer pays once, whichever of its buttons is pressed and however often.
/// </summary>
public sealed class UserRetensionManager : Component
{
    public const string IS_USER_IN_GAME = "IS_USER_IN_GAME";
    public const string IS_USER_ALLOWED_TO_BE_REWARDED = "IS_USER_ALLOWED_TO_BE_REWARDED";
    public const string IS_USER_AWARDED_FOR_RETURN = "IS_USER_AWARDED_FOR_RETURN";
    public const string YEAR_REFERENCE_ON_APPLICATION_PAUSE = "YEAR_REFERENCE_ON_APPLICATION_PAUSE";
    public const string MONTH_REFERENCE_ON_APPLICATION_PAUSE = "MONTH_REFERENCE_ON_APPLICATION_PAUSE";
    public const string DAY_REFERENCE_ON_APPLICATION_PAUSE = "DAY_REFERENCE_ON_APPLICATION_PAUSE";
    public const string HOUR_REFERENCE_ON_APPLICATION_PAUSE = "HOUR_REFERENCE_ON_APPLICATION_PAUSE";
    public const string MINIUTE_REFERENCE_ON_APPLICATION_PAUSE = "MINIUTE_REFERENCE_ON_APPLICATION_PAUSE";

    /// <summary>Seconds the offer routine waits between its steps.</summary>
    public const float StepSeconds = 0.25f;

    /// <summary>The largest amount offered as it is; anything above becomes <see cref="AmountCap"/>.</summary>
    public const long LargestAmount = 99999999;
    public const long AmountCap = 100000000;

    public SkillTree? playerSkillTree;
    public GameObject? holderReference;
    public Animator? offlineRewardAnimator;
    public Animator? animatorForClaimRewardWithAd;
    public Label? awardAmountText;
    public Button? claimRewardButton;
    public Button? claimRewardWithAdButton;
    public float rewardThreshold;
    public int maximumDelayCounter;

    /// <summary>
    /// Pays an award: the level, the amount and what to call once the coins are granted. When not set, the toolkit's
    /// coin reward (<see cref="CoinReward.AwardCoin"/>) of the running scene pays.
    /// </summary>
    public Action<int, long, Action>? awardCoin;

    /// <summary>The draw of the amount's random share (a seeded one in tests).</summary>
    public Random random = new();

    private bool m_IsAwardPicked;
    private bool m_IsShowingAwardPanel;
    private Action<bool>? m_OnFocus;
    private Action? m_OnQuit;

    /// <summary>The manager made last in the running engine, while it is there.</summary>
    public static UserRetensionManager? Instance => Singleton<UserRetensionManager>.Current;

    /// <summary>Whether the reward panel shows (or is about to).</summary>
    public bool IsShowingAwardPanel => m_IsShowingAwardPanel;

    /// <summary>The amount of the offer that shows (the doubled claim pays twice this).</summary>
    public long OfferedAmount { get; private set; }

    private IPreferenceStore Store => ToolkitContext.Of(Engine).Preferences;
    private DateTime Now => ToolkitContext.Of(Engine).Clock.Now;

    protected override void Awake()
    {
        Engine.Singletons.Replace(this);
        SetUserAllowedToBeRewardedAsFocusRegain();
    }

    protected override void OnEnable()
    {
        m_OnFocus ??= OnApplicationFocus;
        m_OnQuit ??= RecordAbsenceStart;
        Engine.AddApplicationFocusListener(m_OnFocus);
        Engine.AddApplicationQuitListener(m_OnQuit);
    }

    protected override void OnDisable()
    {
        Engine.RemoveApplicationFocusListener(m_OnFocus!);
        Engine.RemoveApplicationQuitListener(m_OnQuit!);
    }

    // Routines run from the first frame on; the offer of a start waits for it.
    protected override void Start() => ShowPanelForAwardUserForRetain();

    // ---- flags --------------------------------------------------------------------------------

    public bool IsUserInGame() => Store.GetInt(IS_USER_IN_GAME) == 1;
    public void SetUserStateAsInGame() => Store.SetInt(IS_USER_IN_GAME, 1);
    public void SetUserAsOutGame() => Store.SetInt(IS_USER_IN_GAME, 0);

    public bool IsUserAllowedToBeRewarded() => Store.GetInt(IS_USER_ALLOWED_TO_BE_REWARDED) == 1;
    public void SetUserAllowedToBeRewardedAsFocusRegain() => Store.SetInt(IS_USER_ALLOWED_TO_BE_REWARDED, 1);
    public void SetUserPreventToBeRewardedAsFocusLost() => Store.SetInt(IS_USER_ALLOWED_TO_BE_REWARDED, 0);

    public bool IsUserBeAwrdedForReturn() => Store.GetInt(IS_USER_AWARDED_FOR_RETURN) == 1;
    public void SetUserToBeAwrdedForReturn() => Store.SetInt(IS_USER_AWARDED_FOR_RETURN, 1);

    /// <summary>Clears the recorded absence, so nothing is offered until the app loses focus again.</summary>
    public void ResetUserToBeAwrdedForReturn() => Store.SetInt(IS_USER_AWARDED_FOR_RETURN, 0);

    // ---- focus --------------------------------------------------------------------------------

    private void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            Engine.Log.Info("Focus : YES");
            SetUserAllowedToBeRewardedAsFocusRegain();
            if (!IsUserInGame()) ShowPanelForAwardUserForRetain();
        }
        else
        {
            Engine.Log.Info("Focus : NO");
            RecordAbsenceStart();
        }
    }

    private void RecordAbsenceStart()
    {
        var now = Now;
        WriteTime(now);
        SetUserToBeAwrdedForReturn();
    }

    private void WriteTime(DateTime t)
    {
        Store.SetInt(YEAR_REFERENCE_ON_APPLICATION_PAUSE, t.Year);
        Store.SetInt(MONTH_REFERENCE_ON_APPLICATION_PAUSE, t.Month);
        Store.SetInt(DAY_REFERENCE_ON_APPLICATION_PAUSE, t.Day);
        Store.SetInt(HOUR_REFERENCE_ON_APPLICATION_PAUSE, t.Hour);
        Store.SetInt(MINIUTE_REFERENCE_ON_APPLICATION_PAUSE, t.Minute);
    }

    // ---- absence ------------------------------------------------------------------------------

    /// <summary>
    /// The absence factor, 0 to 1: the whole minutes since the recorded absence start (all of them: an hour and five
    /// minutes is 65), over <see cref="maximumDelayCounter"/>, at most 1. A key that is missing takes the current
    /// value of its part; a recorded time that is no date, or lies ahead of the clock, counts as no absence, and one
    /// that is no date is rewritten with the current time.
    /// </summary>
    public float CalculateAbscenceInMinute()
    {
        var now = Now;
        var year = Store.GetInt(YEAR_REFERENCE_ON_APPLICATION_PAUSE, now.Year);
        var month = Store.GetInt(MONTH_REFERENCE_ON_APPLICATION_PAUSE, now.Month);
        var day = Store.GetInt(DAY_REFERENCE_ON_APPLICATION_PAUSE, now.Day);
        var hour = Store.GetInt(HOUR_REFERENCE_ON_APPLICATION_PAUSE, now.Hour);
        var minute = Store.GetInt(MINIUTE_REFERENCE_ON_APPLICATION_PAUSE, now.Minute);
        DateTime recorded;
        try
        {
            recorded = new DateTime(year, month, day, hour, minute, 0, now.Kind);
        }
        catch (ArgumentOutOfRangeException)
        {
            Engine.Log.Error($"UserRetensionManager: the recorded absence start {year}-{month}-{day} {hour}:{minute} is no date; it is set to now");
            WriteTime(now);
            recorded = new DateTime(now.Year, now.Month, now.Day, now.Hour, now.Minute, 0, now.Kind);
        }
        var minutes = (long)System.Math.Floor((now - recorded).TotalMinutes);
        if (minutes <= 0) return 0f;
        var d = maximumDelayCounter;
        return minutes >= d ? 1f : minutes / (float)d;
    }

    // ---- the offer ----------------------------------------------------------------------------

    public void ShowPanelForAwardUserForRetain()
    {
        if (!IsActiveAndEnabled) return;
        StartRoutine(Offer());
    }

    private IEnumerator<Wait> Offer()
    {
        if (m_IsShowingAwardPanel)
        {
            m_IsShowingAwardPanel = false;
            yield break;
        }
        var f = CalculateAbscenceInMinute();
        if (!(f >= rewardThreshold && IsUserAllowedToBeRewarded() && IsUserBeAwrdedForReturn()))
        {
            m_IsShowingAwardPanel = false;
            yield break;
        }

        yield return Wait.ForSeconds(StepSeconds);
        if (Amount(f) is not { } amount) yield break;
        m_IsAwardPicked = false;
        m_IsShowingAwardPanel = true;
        OfferedAmount = amount;

        if (claimRewardButton is not null)
        {
            claimRewardButton.OnClick.RemoveAllListeners();
            claimRewardButton.OnClick.AddListener(() =>
            {
                Engine.Log.Info("Claim");
                GiveAward(amount, 0);
            });
        }
        if (claimRewardWithAdButton is not null)
        {
            claimRewardWithAdButton.OnClick.RemoveAllListeners();
            claimRewardWithAdButton.OnClick.AddListener(() =>
            {
                Engine.Log.Info("Claim with Ad");
                GiveAward(2 * amount, 0);
            });
        }

        holderReference?.SetActive(true);
        offlineRewardAnimator?.SetTrigger("APPEAR");
        if (awardAmountText is not null)
            awardAmountText.Text = " " + MathFunction.CurrencyText(amount, CultureInfo.CurrentCulture) + " ("
                + MathFunction.CurrencyText(2 * amount, CultureInfo.CurrentCulture) + ")";
        animatorForClaimRewardWithAd?.SetTrigger("ACTIVE");

        while (!m_IsAwardPicked) yield return Wait.ForSeconds(StepSeconds);

        offlineRewardAnimator?.SetTrigger("DISAPPEAR");
        animatorForClaimRewardWithAd?.SetTrigger("DEACTIVE");
        yield return Wait.ForSeconds(StepSeconds);
        m_IsShowingAwardPanel = false;
    }

    /// <summary>The amount offered at absence factor <paramref name="f"/>, or null (with a log line) when the skill
    /// tree cannot give one.</summary>
    private long? Amount(float f)
    {
        var tree = playerSkillTree;
        if (tree is null || tree.IsDestroyed || tree.GetTotalNumberOfSkill() < 4)
        {
            Engine.Log.Error($"UserRetensionManager: no reward offered: the skill tree needs at least 4 skills, it has {tree?.GetTotalNumberOfSkill() ?? 0}");
            return null;
        }
        var max3 = tree.GetMaximumLevelOfSkill(3);
        if (max3 <= 0)
        {
            Engine.Log.Error($"UserRetensionManager: no reward offered: skill 3 ({tree.GetSkillName(3)}) has maximum level {max3}");
            return null;
        }
        var a = (long)tree.GetUpgradeCostForNextLevel(0);
        var b = (long)tree.GetUpgradeCostForNextLevel(1);
        var r = (float)(random.NextDouble() * 0.25);
        var rBase = (long)System.Math.Round(r * System.Math.Abs((float)a - b), MidpointRounding.ToEven) + (long)(a * 0.75);
        var c = System.Math.Round(tree.GetCurrentLevelOfSkill(3) / (float)max3, MidpointRounding.ToEven);
        var amount = (long)System.Math.Round(f * (rBase * 0.25f * (float)c + rBase * 0.75f), MidpointRounding.ToEven);
        return amount > LargestAmount ? AmountCap : amount;
    }

    /// <summary>Pays <paramref name="t_RewardAmount"/> through <see cref="awardCoin"/>. An offer pays once: a second
    /// claim of the same offer (the same button again, or the other one) is ignored. A claim that nothing can pay is
    /// refused with an error and the offer stays, to be claimed once it can be paid.</summary>
    public void GiveAward(long t_RewardAmount, int t_CurrentLevel)
    {
        if (m_IsAwardPicked)
        {
            Engine.Log.Warning("UserRetensionManager: this reward was already claimed");
            return;
        }
        CoinReward? reward = awardCoin is null ? Singleton<CoinReward>.In(Engine) : null;
        if (awardCoin is null && reward is null)
        {
            Engine.Log.Error("UserRetensionManager: there is no CoinReward to pay the reward with; it stays offered");
            return;
        }
        if (reward is { CanPay: false })
        {
            Engine.Log.Error("UserRetensionManager: the reward cannot be paid, there is no classic GameManager in the scene; it stays offered");
            return;
        }
        m_IsAwardPicked = true;
        Action granted = () =>
        {
            SetUserPreventToBeRewardedAsFocusLost();
            SetUserToBeAwrdedForReturn();
            holderReference?.SetActive(false);
        };
        if (awardCoin is not null) awardCoin(t_CurrentLevel, t_RewardAmount, granted);
        else reward!.AwardCoin(t_CurrentLevel, t_RewardAmount, granted);
    }
}

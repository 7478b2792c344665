using System.Globalization;
using com.brindlecove.Math;
using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.Gameplay;

/// <summary>The last pause or resume request of the classic game manager.</summary>
public enum UserRequisitionForPauseAndResume
{
    userRequestForPause = 0,
    userRequestForResume = 1,
}

/// <summary>
/// The toolkit's classic game manager (separate from the dealership's): an in-game currency kept as text in the
/// preference store with a one-time starting boost, shown on a label every frame and gained gradually on request;
/// and a pause feature that fades an overlay in and out while ramping a game-speed factor between its running value
/// and 0. The toolkit's coin services credit through it and follow its game speed. A scene singleton that survives
/// scene loads.
/// </summary>
/// <remarks>
/// <para>The currency text is written in the invariant number format, so it reads back the same under any machine
/// format. A text is read as invariant first, then in the machine's format (texts written by earlier builds, which
/// used it); a text neither reads is logged and counts as 0. Amounts that are not finite numbers are refused.</para>
/// <para>The game speed is kept within 0..1. A forced resume outside a transition resumes a paused game at once and
/// leaves nothing pending, so it cannot cancel the next pause. The speed listeners also hear the final 0 of a pause,
/// so what follows the speed stops with the game.</para>
/// </remarks>
public sealed class GameManager : Component
{
    public const string CurrencyKey = "IN_GAME_CURRENCY_REFERENCE";
    public const string BoostKey = "IS_FINANCIAL_BOOST_GIVEN";

    /// <summary>Game seconds before a pause starts to fade in (a resume asked for meanwhile abandons it).</summary>
    public const double PauseDelay = 0.25;

    /// <summary>Alpha of the overlay when the game is paused.</summary>
    public const float OverlayAlpha = 0.8f;

    /// <summary>The step of an animated gain.</summary>
    public const double AnimationCycle = 0.0167;

    public bool initialFinanceBoost;
    public int initialBoostAmount;
    public bool enableCurrencyForMultiLocation;
    public Label? coinText;
    public bool isPauseFeatureEnabled;
    public Image? transparentBackground;
    public Label? pauseAndCounterText;
    public Label? tapAnyWhereText;
    public float pauseSceneAppearDuration = 0.5f;
    public float pauseSceneDisappearDuration = 0.5f;
    public float gameSpeed = 1f;

    public readonly string IN_GAME_CURRENCY_REFERENCE = CurrencyKey;
    public readonly string IS_FINANCIAL_BOOST_GIVEN = BoostKey;

    private UserRequisitionForPauseAndResume m_UserRequestForPauseAndResume;
    private bool m_IsGamePausedFeaturedAllowed;
    private bool m_IsStateInputForPause = true;
    private bool m_IsVisualStateControlleRunning;
    private bool m_IsForceResumeExecuted;
    private float m_CurrentGameSpeed = 1f;
    private double m_PauseStartingTime;
    private double m_PauseDuration;
    private List<Action> m_OnSpeedChangeEvent = new();
    private readonly List<Action> m_SpeedWalk = new();
    private bool m_IsCurrencyAnimationRunning;

    /// <summary>The live manager of the running engine, or null.</summary>
    public static GameManager? Instance => Singleton<GameManager>.Current;

    /// <summary>The key the currency lives under.</summary>
    public string CurrencyStorageKey => enableCurrencyForMultiLocation ? CurrencyKey + "_" : CurrencyKey;

    public bool IsCurrencyAnimationRunning => m_IsCurrencyAnimationRunning;

    /// <summary>A pause or resume transition is running.</summary>
    public bool IsTransitionRunning => m_IsVisualStateControlleRunning;

    /// <summary>True while running (the next accepted request is a pause).</summary>
    public bool IsInRunningState => m_IsStateInputForPause;

    public UserRequisitionForPauseAndResume LastRequest => m_UserRequestForPauseAndResume;

    // The store the currency lives in.
    private IPreferenceStore Prefs => ToolkitContext.Of(Engine).Preferences;

    protected override void Awake()
    {
        m_OnSpeedChangeEvent = new List<Action>();
        if (!Engine.Singletons.TryClaim(this))
        {
            GameObject.Destroy();
            return;
        }
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad();
        PreProcess();
    }

    protected override void Start()
    {
        if (initialFinanceBoost && Prefs.GetInt(BoostKey, 0) == 0)
        {
            Prefs.SetString(CurrencyStorageKey, Write(initialBoostAmount));
            Prefs.SetInt(BoostKey, 1);
        }
    }

    protected override void Update()
    {
        if (gameSpeed == 0) m_PauseDuration = Engine.Time.Time - m_PauseStartingTime;
        if (coinText is not null) coinText.Text = CurrencyText(GetInGameCurrency());
    }

    // ---- currency -----------------------------------------------------------------------------

    public double GetInGameCurrency()
    {
        var text = Prefs.GetString(CurrencyStorageKey, "0");
        if (TryRead(text, out var amount)) return amount;
        Engine.Log.Error($"GameManager: the stored currency '{text}' under \"{CurrencyStorageKey}\" is not a number; it counts as 0");
        return 0;
    }

    public void UpdateInGameCurrency(double t_CurrencyAmount)
    {
        if (!double.IsFinite(t_CurrencyAmount))
        {
            Engine.Log.Error($"GameManager: a currency change of {t_CurrencyAmount} was refused; amounts must be finite numbers");
            return;
        }
        var next = GetInGameCurrency() + t_CurrencyAmount;
        if (!double.IsFinite(next))
        {
            Engine.Log.Error($"GameManager: a currency change of {t_CurrencyAmount} was refused; the balance would not be a finite number");
            return;
        }
        Prefs.SetString(CurrencyStorageKey, Write(next));
    }

    public void DeductInGameCurrency(double t_CurrencyAmount) => UpdateInGameCurrency(-t_CurrencyAmount);

    /// <summary>Stores 0 (not under the alternative key) and lets the boost be granted again on the next start.</summary>
    public void ResetInGameCurrency()
    {
        if (!enableCurrencyForMultiLocation) Prefs.SetString(CurrencyKey, "0");
        Prefs.SetInt(BoostKey, 0);
    }

    public void UpdateInGameCurrencyAnimated(double t_CurrencyAmount) =>
        UpdateInGameCurrencyAnimated(t_CurrencyAmount, 1f, null);

    public void UpdateInGameCurrencyAnimated(double t_CurrencyAmount, float t_AnimationDuration) =>
        UpdateInGameCurrencyAnimated(t_CurrencyAmount, t_AnimationDuration, null);

    /// <summary>
    /// Adds the amount gradually over the duration, then calls the callback. While another animated gain runs, the
    /// amount is added at once and the callback is not called.
    /// </summary>
    public void UpdateInGameCurrencyAnimated(double t_CurrencyAmount, float t_AnimationDuration, Action? t_OnAnimationFinished)
    {
        if (!double.IsFinite(t_CurrencyAmount))
        {
            Engine.Log.Error($"GameManager: a currency change of {t_CurrencyAmount} was refused; amounts must be finite numbers");
            return;
        }
        if (m_IsCurrencyAnimationRunning)
        {
            UpdateInGameCurrency(t_CurrencyAmount);
            return;
        }
        if (!double.IsFinite(GetInGameCurrency() + t_CurrencyAmount))
        {
            Engine.Log.Error($"GameManager: a currency change of {t_CurrencyAmount} was refused; the balance would not be a finite number");
            return;
        }
        m_IsCurrencyAnimationRunning = true;
        StartRoutine(AnimateCurrency(t_CurrencyAmount, t_AnimationDuration, t_OnAnimationFinished));
    }

    // Each step adds the share of what is left that the time since the last step is of the time that was left, so
    // the steps grow as the gain goes on; the time taken off is the game time that passed, not a fixed cycle.
    private IEnumerator<Wait> AnimateCurrency(double amount, float duration, Action? finished)
    {
        try
        {
            var d = float.IsFinite(duration) && duration > 0 ? (double)duration : 0;
            var remainingTime = d;
            var remainingAmount = amount;
            var last = Engine.Time.Time;
            while (remainingTime > 0)
            {
                yield return Wait.ForSeconds(AnimationCycle);
                var now = Engine.Time.Time;
                remainingTime -= now - last;
                last = now;
                var step = remainingAmount * (1 - remainingTime / d);
                remainingAmount -= step;
                UpdateInGameCurrency(step);
            }
            UpdateInGameCurrency(remainingAmount);
        }
        finally
        {
            m_IsCurrencyAnimationRunning = false;
        }
        if (finished is not null)
        {
            try { finished(); }
            catch (Exception ex)
            {
                Engine.Log.Error($"GameManager: the animated gain's callback failed: {ex.Message}");
            }
        }
    }

    private static string Write(double amount) => amount.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Reads a stored currency text: invariant first, then the machine's own format.</summary>
    public static bool TryRead(string? text, out double amount)
    {
        amount = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out amount) && double.IsFinite(amount)) return true;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out amount) && double.IsFinite(amount)) return true;
        amount = 0;
        return false;
    }

    // The math service's short currency text; the same text without one in the scene.
    private string CurrencyText(double amount) =>
        MathFunction.InstanceIn(Engine)?.GetCurrencyInFormat(amount) ?? MathFunction.CurrencyText(amount, CultureInfo.CurrentCulture);

    // ---- pause and speed ------------------------------------------------------------------------

    public void EnableGamePauseFeature()
    {
        if (!isPauseFeatureEnabled) return;
        m_IsStateInputForPause = true;
        m_UserRequestForPauseAndResume = UserRequisitionForPauseAndResume.userRequestForPause;
        m_IsGamePausedFeaturedAllowed = true;
        m_IsForceResumeExecuted = false;
    }

    public void DisableGamePauseFeature()
    {
        if (!isPauseFeatureEnabled) return;
        m_IsGamePausedFeaturedAllowed = false;
    }

    public bool IsGamePauseFeatureEnabled() => m_IsGamePausedFeaturedAllowed;

    public bool IsGamePaused() => gameSpeed == 0;

    public double GetPauseDuration() => m_PauseDuration;

    public float GetGameSpeed() => gameSpeed;

    /// <summary>Sets the game speed, kept within 0..1; the listeners are not called.</summary>
    public void SetGameSpeed(float newGameSpeed)
    {
        if (float.IsNaN(newGameSpeed))
        {
            Engine.Log.Error("GameManager: a game speed that is not a number was refused");
            return;
        }
        gameSpeed = System.Math.Clamp(newGameSpeed, 0f, 1f);
    }

    public void RegisterEventOnChangingGameSpeec(Action t_RegisterEvent)
    {
        if (t_RegisterEvent is null || m_OnSpeedChangeEvent.Contains(t_RegisterEvent)) return;
        m_OnSpeedChangeEvent.Add(t_RegisterEvent);
    }

    public void PreProcess()
    {
        if (gameSpeed == 0) gameSpeed = 1;
        m_CurrentGameSpeed = gameSpeed;
    }

    public void PauseGame()
    {
        m_UserRequestForPauseAndResume = UserRequisitionForPauseAndResume.userRequestForPause;
        if (!m_IsGamePausedFeaturedAllowed || m_IsVisualStateControlleRunning || !m_IsStateInputForPause) return;
        m_IsVisualStateControlleRunning = true;
        m_CurrentGameSpeed = gameSpeed;
        m_PauseStartingTime = Engine.Time.Time;
        m_PauseDuration = 0;
        if (transparentBackground is not null)
        {
            transparentBackground.RaycastTarget = true;
            transparentBackground.GameObject.SetActive(true);
        }
        StartRoutine(Pausing());
    }

    public void ResumeGame()
    {
        m_UserRequestForPauseAndResume = UserRequisitionForPauseAndResume.userRequestForResume;
        if (!m_IsGamePausedFeaturedAllowed || m_IsVisualStateControlleRunning || m_IsStateInputForPause) return;
        m_IsVisualStateControlleRunning = true;
        if (transparentBackground is not null) transparentBackground.RaycastTarget = false;
        StartRoutine(Resuming());
    }

    /// <summary>Ends a running transition in the running state; outside one, resumes a paused game at once.</summary>
    public void ForceResume()
    {
        if (m_IsVisualStateControlleRunning)
        {
            m_IsForceResumeExecuted = true;
            return;
        }
        if (!m_IsStateInputForPause) ApplyForcedResume();
    }

    private IEnumerator<Wait> Pausing()
    {
        yield return Wait.ForSeconds(PauseDelay);
        var duration = (double)pauseSceneAppearDuration;
        var end = Engine.Time.Time + duration;
        if (m_UserRequestForPauseAndResume != UserRequisitionForPauseAndResume.userRequestForPause)
        {
            transparentBackground?.GameObject.SetActive(false);
            Ending();
            yield break;
        }
        while (Engine.Time.Time < end && !m_IsForceResumeExecuted)
        {
            var phase = (float)((end - Engine.Time.Time) / duration);
            gameSpeed = m_CurrentGameSpeed * phase;
            SetAlphas((1 - phase) * OverlayAlpha, 1 - phase);
            CallSpeedListeners();
            yield return Wait.EndOfFrame;
        }
        if (!m_IsForceResumeExecuted)
        {
            gameSpeed = 0;
            SetAlphas(OverlayAlpha, 1);
            // Listeners hear the final 0 too, or they would go on at the last speed of the fade.
            CallSpeedListeners();
            m_IsStateInputForPause = false;
        }
        Ending();
    }

    private IEnumerator<Wait> Resuming()
    {
        var duration = (double)pauseSceneDisappearDuration;
        var end = Engine.Time.Time + duration;
        while (Engine.Time.Time < end && !m_IsForceResumeExecuted)
        {
            var phase = 1 - (float)((end - Engine.Time.Time) / duration);
            gameSpeed = m_CurrentGameSpeed * phase;
            SetAlphas((1 - phase) * OverlayAlpha, 1 - phase);
            CallSpeedListeners();
            yield return Wait.EndOfFrame;
        }
        if (!m_IsForceResumeExecuted)
        {
            gameSpeed = m_CurrentGameSpeed;
            SetAlphas(0, 0);
            transparentBackground?.GameObject.SetActive(false);
            CallSpeedListeners();
            m_IsStateInputForPause = true;
        }
        Ending();
    }

    private void Ending()
    {
        if (m_IsForceResumeExecuted) ApplyForcedResume();
        m_IsVisualStateControlleRunning = false;
    }

    private void ApplyForcedResume()
    {
        gameSpeed = 1;
        SetAlphas(0, 0);
        transparentBackground?.GameObject.SetActive(false);
        CallSpeedListeners();
        m_IsForceResumeExecuted = false;
        m_IsStateInputForPause = true;
    }

    private void SetAlphas(float overlay, float texts)
    {
        if (transparentBackground is not null) transparentBackground.Color = transparentBackground.Color.WithAlpha(overlay);
        if (pauseAndCounterText is not null) pauseAndCounterText.Color = pauseAndCounterText.Color.WithAlpha(texts);
        if (tapAnyWhereText is not null) tapAnyWhereText.Color = tapAnyWhereText.Color.WithAlpha(texts);
    }

    // In registration order, over a snapshot: a listener added meanwhile is first called on the next occasion.
    private void CallSpeedListeners()
    {
        m_SpeedWalk.Clear();
        m_SpeedWalk.AddRange(m_OnSpeedChangeEvent);
        foreach (var listener in m_SpeedWalk)
        {
            try { listener(); }
            catch (Exception ex)
            {
                Engine.Log.Error($"GameManager: a game-speed listener failed: {ex.Message}");
            }
        }
        m_SpeedWalk.Clear();
    }
}

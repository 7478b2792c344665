using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>
/// Runs timed power-ups. Activating one sets (or, for a stackable one that runs, extends) its remaining time; one
/// countdown routine, alive only while some power-up runs, takes the game time that passed off every running
/// power-up each cycle, fires its warning once when little time is left and its end once when none is. Callbacks are
/// the caller's: one that throws is logged and forgotten, and the countdown goes on for the others.
/// </summary>
public sealed class PowerUpController : Component
{
    /// <summary>Seconds the countdown waits between cycles.</summary>
    public const float CycleSeconds = 0.0167f;

    /// <summary>One power-up: designer values and its run-time state.</summary>
    [Serializable]
    public sealed class PowerUp
    {
        public string skillName = "";
        public bool isStackable;
        public float durationOfPowerUp = 5f;
        public float warningBeforeEndTime = 0.1f;
        public bool IsPreWarningEventTriggered;
        public float remainingTimeForPowerUp;
        public Action? OnPowerUpEnd;
        public Action? OnPreWarningForEndOfPowerUp;
    }

    public PowerUp[] powerUp = [];

    private int m_NumberOfPowerUp;
    private bool m_IsPowerUpLifeCycleControllerRunning;
    private double m_LastCycleTime;

    /// <summary>Whether the countdown routine runs.</summary>
    public bool IsCountdownRunning => m_IsPowerUpLifeCycleControllerRunning;

    protected override void Awake() => m_NumberOfPowerUp = powerUp.Length;

    // A routine stops with its object; the mark must not outlive it, or no later activation would start one.
    protected override void OnDisable() => m_IsPowerUpLifeCycleControllerRunning = false;

    public bool IsValidPowerUp(int t_PowerUpIndex)
    {
        if (t_PowerUpIndex >= 0 && t_PowerUpIndex < m_NumberOfPowerUp) return true;
        Engine.Log.Error("Invalid PowerUp Index");
        return false;
    }

    public bool IsPowerUpActive(int t_PowerUpIndex) =>
        IsValidPowerUp(t_PowerUpIndex) && powerUp[t_PowerUpIndex].remainingTimeForPowerUp > 0;

    public void ActivePowerUp(int t_PowerUpIndex, Action? OnPowerUpStart = null, Action? OnPreWarningForEndOfPowerUp = null,
        Action? OnPowerUpEnd = null)
    {
        if (!IsValidPowerUp(t_PowerUpIndex)) return;
        Call(OnPowerUpStart, t_PowerUpIndex, "start");

        var p = powerUp[t_PowerUpIndex];
        p.IsPreWarningEventTriggered = false;
        p.OnPreWarningForEndOfPowerUp = OnPreWarningForEndOfPowerUp;
        p.OnPowerUpEnd = OnPowerUpEnd;
        if (p.remainingTimeForPowerUp > 0 && p.isStackable) p.remainingTimeForPowerUp += p.durationOfPowerUp;
        else p.remainingTimeForPowerUp = p.durationOfPowerUp;

        if (!m_IsPowerUpLifeCycleControllerRunning && IsActiveAndEnabled)
        {
            m_IsPowerUpLifeCycleControllerRunning = true;
            m_LastCycleTime = Engine.Time.Time;
            StartRoutine(LifeCycle());
        }
    }

    /// <summary>Ends every power-up at once, without calling any callback.</summary>
    public void ResetPowerUp()
    {
        for (var i = 0; i < m_NumberOfPowerUp; i++) powerUp[i].remainingTimeForPowerUp = 0;
    }

    private IEnumerator<Wait> LifeCycle()
    {
        while (m_IsPowerUpLifeCycleControllerRunning && m_NumberOfPowerUp > 0)
        {
            // What really passed since the last cycle, not the cycle's nominal length: the wait resumes at frame
            // boundaries, so at 30 fps (or 60, where 1/60 s falls just short of a cycle) it spans more than a cycle.
            var now = Engine.Time.Time;
            var passed = (float)(now - m_LastCycleTime);
            m_LastCycleTime = now;

            var active = 0;
            for (var i = 0; i < m_NumberOfPowerUp; i++)
            {
                var p = powerUp[i];
                if (p.remainingTimeForPowerUp <= 0) continue;
                if (!p.IsPreWarningEventTriggered && p.remainingTimeForPowerUp <= p.warningBeforeEndTime)
                {
                    p.IsPreWarningEventTriggered = true;
                    var warning = p.OnPreWarningForEndOfPowerUp;
                    p.OnPreWarningForEndOfPowerUp = null;
                    Call(warning, i, "warning");
                }
                p.remainingTimeForPowerUp -= passed;
                if (p.remainingTimeForPowerUp <= 0)
                {
                    var end = p.OnPowerUpEnd;
                    p.OnPowerUpEnd = null;
                    Call(end, i, "end");
                }
                active++;
            }
            if (active == 0) break;
            yield return Wait.ForSeconds(CycleSeconds);
        }
        m_IsPowerUpLifeCycleControllerRunning = false;
    }

    private void Call(Action? callback, int index, string what)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex)
        {
            Engine.Log.Error($"PowerUp {index} ({powerUp[index].skillName}): its {what} callback failed: {ex.Message}");
        }
    }
}

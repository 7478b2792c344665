using System.Globalization;
using Kerbside.Engine;

// The coin counter component: the label, the listener and the count-up.
public sealed partial class BasicCoinTracker
{
    /// <summary>The label that shows the number (designer-set).</summary>
    public Label? coinDisplayText;

    /// <summary>The currency shown (designer-set).</summary>
    public CurrencyType currencyType = CurrencyType.COIN;

    /// <summary>Length of a count-up in seconds (designer-set).</summary>
    public float timeToAnimate = 1f;

    /// <summary>Nominal seconds between two label updates of a count-up (designer-set).</summary>
    public float stepTime = 0.05f;

    /// <summary>The balance the counter is heading for.</summary>
    public int savedValue;

    /// <summary>The number on the label.</summary>
    public int displayValue;

    /// <summary>The running count-up, or <see cref="RoutineHandle.None"/>.</summary>
    public RoutineHandle runningTextRoutine;

    private Action? m_OnCoinChange;

    protected override void OnEnable()
    {
        CurrencyManager<CurrencyType> store = CoinStoreOf(Engine);
        savedValue = store.GetBalance(currencyType);
        Show(savedValue);
        displayValue = savedValue;
        StopCountUp();
        store.AddListner_BalanceChanged(currencyType, m_OnCoinChange ??= OnCoinChange);
    }

    protected override void OnDisable()
    {
        if (m_OnCoinChange is not null)
        {
            CoinStoreOf(Engine).RemoveListner_BalanceChanged(currencyType, m_OnCoinChange);
        }
    }

    // Called by the store after each change of the currency: count from the shown number to the new balance.
    private void OnCoinChange()
    {
        savedValue = CoinStoreOf(Engine).GetBalance(currencyType);
        StopCountUp();
        runningTextRoutine = StartRoutine(CountUp());
    }

    private void StopCountUp()
    {
        if (runningTextRoutine.IsValid)
        {
            StopRoutine(runningTextRoutine);
            runningTextRoutine = RoutineHandle.None;
        }
    }

    // Waits run on the game clock and the share of the way on the real clock, so the count freezes while
    // the time scale is 0 and then jumps to the share of real time already passed.
    private IEnumerator<Wait> CountUp()
    {
        double startTime = Engine.Time.RealTime;
        int steps = StepCount(timeToAnimate, stepTime);
        double stepWait = steps > 0 ? timeToAnimate / steps : 0;
        long difference = (long)savedValue - displayValue;
        int startValue = displayValue;

        for (int i = 0; i < steps; i++)
        {
            yield return Wait.ForSeconds(stepWait);
            double fraction = Math.Clamp((Engine.Time.RealTime - startTime) / timeToAnimate, 0, 1);
            displayValue = (int)(startValue + (long)Math.Round(fraction * difference, MidpointRounding.ToEven));
            Show(displayValue);
        }

        displayValue = savedValue;
        Show(displayValue);
        runningTextRoutine = RoutineHandle.None;
    }

    /// <summary>The number of label updates of a count-up: the two lengths' ratio rounded half to even; 0 when it cannot be formed.</summary>
    internal static int StepCount(float timeToAnimate, float stepTime)
    {
        double ratio = (double)timeToAnimate / stepTime;
        if (!double.IsFinite(ratio) || ratio <= 0)
        {
            return 0;
        }
        return (int)Math.Min(Math.Round(ratio, MidpointRounding.ToEven), int.MaxValue);
    }

    private void Show(int value)
    {
        if (coinDisplayText is not null)
        {
            coinDisplayText.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}

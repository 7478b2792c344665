/*
 * Moves coin earnings through a stack, a flight and a credit. PreProcess must run first, because
 * the earn state starts at zero and it is what starts the single per-frame routine. AddCoinToUser
 * adds to the shared stack and, when the gap allows, hands the whole stack to one CoinInfo.
 * FlightLoop counts the gap down and steps each CoinInfo through Fly until it lands. PostProcess
 * only marks the level as over; the routine runs on until the list is empty.
 */
using System.Numerics;
using com.brindlecove.GameplayService;
using com.tarnwick.Gameplay;
using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.Gameplay;

/// <summary>
/// Turns in-level coin earnings into coin visuals that fly out, pause and fly to the coin counter, crediting the classic
/// game manager's currency when they land there (or at once when they do not fly to the counter). New visuals are
/// throttled by a gap; what is earned meanwhile is stacked and carried by the next visual, and whatever is still
/// stacked when the level's last visual lands is credited then, so nothing earned is lost. Earnings are doubled while
/// the coin-earn boost is on. The flight runs on unscaled time, a step each frame.
/// </summary>
public sealed class CoinEarningController : Component
{
    public PreLoadedTemplateList? coinContainer;
    /// <summary>
    /// Decides when money is paid: on landing if true, at the moment of earning if false. It is
    /// read at both points, so keep it fixed while coins fly: switching it on would pay a coin
    /// twice, switching it off would leave it unpaid.
    /// </summary>
    public bool isMoveTowardsHUD = true;
    /// <summary>
    /// When null, coins fly to the animationPosition offset instead, but are still credited on
    /// landing if isMoveTowardsHUD is set.
    /// </summary>
    public Transform? coinHUDTransformReference;
    public AnimationCurve curveForCoinScalingTowardsEndPoint = AnimationCurve.Linear(0, 1, 1, 0.4f);
    public AnimationCurve curveForCoinScalingTowardsAnimationPoint = AnimationCurve.Linear(0, 0, 1, 1);
    public Vector3 animationPosition = new(0, 1, 0);
    public float coinMovementSpeed = 10f;
    /// <summary>
    /// Degrees turned per flight step, not per second.
    /// </summary>
    public float coinRotationSpeed = 30f;
    public GlobalMonetizationStateController? globalMonetizationStateControllerReference;

    /// <summary>The rotation axis drawn per level; a seeded one makes a run repeatable.</summary>
    public Random random = new();

    private TimeController? m_TimeManagerReference;
    private bool m_IsCoinEarnControllerRunning;
    private bool m_IsFlightLoopRunning;
    private bool m_IsCoinEarnAllow;
    private float m_BufferTimeForCoinEarn;
    /// <summary>
    /// Seconds left before an ordinary earning may launch a visual again; only FlightLoop lowers
    /// it.
    /// </summary>
    private float m_CurrentBufferTimeForCoinEarn;
    private double m_NumberOfCoinEarnedOnThisLevel;
    private double m_NumberOfCoinStackedToUpdateInUI;
    private double m_CoinEarnStateForLevel;
    private readonly List<CoinInfo> m_ListOfCoinInfo = new();
    private Vector3 m_RotationAxis = Vector3.UnitY;

    /// <summary>The live controller of the running engine, or null.</summary>
    public static CoinEarningController? Instance => Singleton<CoinEarningController>.Current;

    public bool IsRunning => m_IsCoinEarnControllerRunning;
    /// <summary>
    /// Can stay true after IsRunning turns false, while the last coins land.
    /// </summary>
    public bool IsFlying => m_IsFlightLoopRunning;
    public IReadOnlyList<CoinInfo> CoinsInFlight => m_ListOfCoinInfo;
    public double StackedAmount => m_NumberOfCoinStackedToUpdateInUI;
    public float BufferTime => m_BufferTimeForCoinEarn;

    protected override void Awake() => Engine.Singletons.TryClaim(this);

    public void PreProcess(double t_CoinEarnStateForLevel, float t_UpgradeProgressionOfCoinEarn)
    {
        // The earn state, time source and gap are set before the running check, so a call during a
        // level updates them without resetting its totals or coins.
        m_CoinEarnStateForLevel = t_CoinEarnStateForLevel;
        m_TimeManagerReference = TimeController.Instance;
        // The gap shrinks linearly with upgrade progress: 0 gives 0.1 s, 0.5 gives 0.055 s and 1
        // gives 0.01 s. Progress outside 0 to 1 is clamped.
        m_BufferTimeForCoinEarn = System.Math.Max(0f, 0.1f - 0.09f * System.Math.Clamp(t_UpgradeProgressionOfCoinEarn, 0f, 1f));
        if (m_IsCoinEarnControllerRunning) return;
        m_NumberOfCoinEarnedOnThisLevel = 0;
        m_NumberOfCoinStackedToUpdateInUI = 0;
        m_IsCoinEarnControllerRunning = true;
        m_IsCoinEarnAllow = true;
        m_CurrentBufferTimeForCoinEarn = 0;
        m_ListOfCoinInfo.Clear();
        m_RotationAxis = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
        // Fly normalizes this axis, and a vector of almost no length has no usable direction, so a
        // near-zero draw is replaced.
        if (m_RotationAxis.LengthSquared() < 1e-6f) m_RotationAxis = Vector3.UnitY;
        // The previous level's loop may still be landing coins; a second loop would move each coin
        // twice per frame.
        if (!m_IsFlightLoopRunning)
        {
            m_IsFlightLoopRunning = true;
            StartRoutine(FlightLoop());
        }
    }

    public void PostProcess() => m_IsCoinEarnControllerRunning = false;

    /// <summary>
    /// Counts credited amounts, so with HUD flight it leaves out what is still stacked or in the
    /// air.
    /// </summary>
    public double GetNumberOfCoinEarnedInThisLevel() => m_NumberOfCoinEarnedOnThisLevel;

    /// <summary>multiplier × the level's earn state, doubled while the coin-earn boost is on.</summary>
    public double EarnedAmount(double t_Multiplier)
    {
        // A missing or destroyed monetization controller counts as no boost.
        var boost = (globalMonetizationStateControllerReference ?? GlobalMonetizationStateController.Instance) is { IsDestroyed: false } offers
                    && offers.IsCoinEarnBoostEnabled() ? 2 : 1;
        return t_Multiplier * m_CoinEarnStateForLevel * boost;
    }

    public void AddCoinToUser(Vector3 t_CoinSpawnPosition, Vector3 t_InitialPositionDisplacement, Vector3 t_InitialDirection, double t_Multiplier,
        bool t_ByPassCoinSpawningRule)
    {
        var amount = EarnedAmount(t_Multiplier);
        // Stacked before the gap check, so an earning that gets no visual is still carried by the
        // next one.
        m_NumberOfCoinStackedToUpdateInUI += amount;
        if (!isMoveTowardsHUD) Credit(amount);
        if (!m_IsCoinEarnAllow && !t_ByPassCoinSpawningRule) return;
        if (coinContainer?.PullPreloadedObject() is not { } coin)
        {
            // Returning here leaves the stack and the gap untouched, so the next call can try
            // again with the full amount.
            Engine.Log.Error($"CoinEarningController on '{Name}': the coin container gave no coin");
            return;
        }
        coin.Transform.Position = t_CoinSpawnPosition;
        coin.Transform.EulerAngles = t_InitialDirection;
        coin.Transform.LocalScale = Vector3.Zero;
        var firstTarget = t_CoinSpawnPosition + t_InitialPositionDisplacement;
        // With no animation offset the first leg is skipped and the coin heads straight for its
        // end point.
        m_ListOfCoinInfo.Add(new CoinInfo
        {
            isInitialDisplacementComplete = animationPosition == Vector3.Zero,
            amountOfCoinToBeAdded = m_NumberOfCoinStackedToUpdateInUI,
            initialDistanceFromDisplacement = t_InitialPositionDisplacement.Length(),
            initialDistanceFromDisplacementToTarget = isMoveTowardsHUD && coinHUDTransformReference is not null
                ? Vector3.Distance(firstTarget + animationPosition, coinHUDTransformReference.Position)
                : animationPosition.Length(),
            coinContainerTransformReference = coin.Transform,
            initialPositionOfDisplacement = firstTarget,
        });
        m_NumberOfCoinStackedToUpdateInUI = 0;
        m_IsCoinEarnAllow = false;
        m_CurrentBufferTimeForCoinEarn = m_BufferTimeForCoinEarn;
    }

    /// <summary>Earns <paramref name="t_NumberOfCoin"/> times, each with its own visual whatever the gap: the first at
    /// once, then one every <paramref name="t_DelayBetweenCoins"/> seconds of real time.</summary>
    public void AddMultipleCoinToUser(int t_NumberOfCoin, Vector3 t_CoinSpawnPosition, Vector3 t_InitialPositionDisplacement,
        Vector3 t_InitialDirection, double t_Multiplier, float t_DelayBetweenCoins)
    {
        if (t_NumberOfCoin <= 0) return;
        StartRoutine(Multiple(t_NumberOfCoin, t_CoinSpawnPosition, t_InitialPositionDisplacement, t_InitialDirection, t_Multiplier, t_DelayBetweenCoins));
    }

    private IEnumerator<Wait> Multiple(int count, Vector3 spawn, Vector3 displacement, Vector3 direction, double multiplier, float delay)
    {
        for (var i = 0; i < count; i++)
        {
            // The wait falls between coins only: three coins with a delay of 0.2 launch at 0, 0.2
            // and 0.4 s. A negative delay counts as 0.
            if (i > 0) yield return Wait.ForRealSeconds(System.Math.Max(0, delay));
            AddCoinToUser(spawn, displacement, direction, multiplier, true);
        }
    }

    private void Credit(double amount)
    {
        if (amount == 0) return;
        // The level total grows even when no game manager is there to take the currency.
        m_NumberOfCoinEarnedOnThisLevel += amount;
        if (GameManager.Instance is { IsDestroyed: false } gm) gm.UpdateInGameCurrencyAnimated(amount);
        else Engine.Log.Error($"CoinEarningController on '{Name}': {amount} coin(s) could not be credited; there is no classic GameManager");
    }

    private IEnumerator<Wait> FlightLoop()
    {
        try
        {
            while (m_IsCoinEarnControllerRunning || m_ListOfCoinInfo.Count > 0)
            {
                yield return Wait.NextFrame;
                var dt = m_TimeManagerReference is { IsDestroyed: false } t ? t.GetAbsoluteDeltaTime() : Engine.Time.UnscaledDeltaTime;
                if (!m_IsCoinEarnAllow)
                {
                    // The gap reopens on the step after the countdown reaches zero: with 0.1 s and
                    // steps of 0.04 s, three steps bring it to -0.02 and the fourth reopens it.
                    if (m_CurrentBufferTimeForCoinEarn <= 0f) m_IsCoinEarnAllow = true;
                    else m_CurrentBufferTimeForCoinEarn -= dt;
                }
                // Walking backwards lets a landed coin be removed without skipping the next one.
                for (var i = m_ListOfCoinInfo.Count - 1; i >= 0; i--)
                    if (Fly(m_ListOfCoinInfo[i], dt)) m_ListOfCoinInfo.RemoveAt(i);
            }
            // The level is over and every visual has landed: what was earned after the last one is credited now.
            if (isMoveTowardsHUD && m_NumberOfCoinStackedToUpdateInUI != 0)
            {
                // Only HUD flight pays here; otherwise the stacked amount was already credited
                // when earned.
                var rest = m_NumberOfCoinStackedToUpdateInUI;
                m_NumberOfCoinStackedToUpdateInUI = 0;
                Credit(rest);
            }
        }
        finally
        {
            // Runs even if a step throws, so a later PreProcess can start a new loop.
            m_IsFlightLoopRunning = false;
        }
    }

    /// <summary>One step of a coin's flight; true when it has landed.</summary>
    private bool Fly(CoinInfo info, float dt)
    {
        if (info.coinContainerTransformReference is not { } coin || coin.GameObject.IsDestroyed)
        {
            // The visual is gone, but the amount it carried is still paid.
            if (isMoveTowardsHUD) Credit(info.amountOfCoinToBeAdded);
            return true;
        }
        // Landing distance grows with speed: 10 gives 0.25 units.
        var arrival = coinMovementSpeed * 0.025f;
        var spin = Quaternion.CreateFromAxisAngle(Vector3.Normalize(m_RotationAxis), coinRotationSpeed * (MathF.PI / 180f));
        if (!info.isInitialDisplacementComplete)
        {
            coin.Position = MoveTowards(coin.Position, info.initialPositionOfDisplacement, dt * coinMovementSpeed);
            coin.Rotation = Quaternion.Normalize(spin * coin.Rotation);
            var remaining = Vector3.Distance(coin.Position, info.initialPositionOfDisplacement);
            // Share of the first leg covered. A displacement of 2 with 0.5 remaining gives 0.75,
            // and the default curve then scales the coin to 0.75 × 0.75 = 0.5625. A zero
            // displacement counts as finished, which avoids dividing by zero.
            var f = info.initialDistanceFromDisplacement > 0 ? System.Math.Clamp(1f - remaining / info.initialDistanceFromDisplacement, 0f, 1f) : 1f;
            coin.LocalScale = Vector3.One * (curveForCoinScalingTowardsAnimationPoint.Evaluate(f) * f);
            if (remaining <= arrival)
            {
                coin.Position = info.initialPositionOfDisplacement;
                coin.LocalScale = Vector3.One;
                info.isInitialDisplacementComplete = true;
            }
            return false;
        }
        // Read again each step, so the coin follows a counter that moves.
        var target = isMoveTowardsHUD && coinHUDTransformReference is not null
            ? coinHUDTransformReference.Position
            : info.initialPositionOfDisplacement + animationPosition;
        coin.Position = MoveTowards(coin.Position, target, dt * coinMovementSpeed * 2f);
        var left = Vector3.Distance(coin.Position, target);
        var g = info.initialDistanceFromDisplacementToTarget > 0 ? System.Math.Clamp(left / info.initialDistanceFromDisplacementToTarget, 0f, 1f) : 0f;
        // The curve is blended in by progress, so the leg starts at scale 1 whatever the curve's
        // first value. Halfway, the default curve gives 0.7 and the scale is 1 - 0.3 × 0.5 = 0.85;
        // at the end it is 0.4.
        var scale = 1f + (curveForCoinScalingTowardsEndPoint.Evaluate(1f - g) - 1f) * (1f - g);
        coin.LocalScale = Vector3.One * scale;
        coin.Rotation = Quaternion.Normalize(spin * coin.Rotation);
        if (left > arrival) return false;
        coin.Position = target;
        if (isMoveTowardsHUD) Credit(info.amountOfCoinToBeAdded);
        coinContainer?.PushPreloadedObject(coin.GameObject, true);
        return true;
    }

    /// <summary>
    /// Returns the target itself once the step would reach or pass it, so a coin cannot overshoot:
    /// 0.3 away with a step of 0.5 lands exactly.
    /// </summary>
    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float step)
    {
        var d = to - from;
        var length = d.Length();
        return length <= step || length < 1e-9f ? to : from + d / length * step;
    }
}

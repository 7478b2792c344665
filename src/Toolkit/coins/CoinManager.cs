/*
 * Handles level coins and awards through two queues, worked by routines at the end of a frame.
 * PreProcess empties both and starts the movement loop, so it has to come before the level's coins
 * register through AddOre. MoveLevelCoins passes over the level queue once per frame; while
 * m_IsPlayerUsingMagnet is set, it marks coins to head for the target instead of drifting.
 * AddCoinToUser queues an award, which Spray turns into flying coins or, without a template,
 * credits directly. RestoreToDefault ends the level: it collects or destroys what is left, then
 * stops the loop.
 */
using System.Numerics;
using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.Gameplay;

/// <summary>
/// Moves the level's coins along their drift, runs the magnet power-up and the end-of-level collection, and turns an
/// awarded amount into a spray of flying coins that credit the classic game manager's currency. It follows that
/// manager's game speed. A scene singleton (the last one created is <see cref="Instance"/>).
/// </summary>
/// <remarks>
/// Sound forms of the designer values the manager cannot use as they stand, each logged once: an acceleration of 0
/// or less (or not a number) gives coins their top speed at once instead of NaN positions; an award without a colour
/// and fewer than two default colours uses the one there is, or white; an award of 0 or less is refused; without a
/// classic game manager the speed is 1 and the credits say in the log what they could not pay.
/// </remarks>
public sealed class CoinManager : Component
{
    public const string MagnetOn = "ACTIVE";
    public const string MagnetOff = "DEACTIVE";

    /// <summary>A drifting coin this close to its destination is removed.</summary>
    public const float ArrivalDistance = 0.1f;

    public Transform? spawnCoinParent;
    public float coinFallingSpeed = 2f;
    public float coinAcceleration = 4f;
    public float coinSpeedBoostOnMagnetized = 3f;
    public Vector2 coinFallingDirection = new(0, -1);
    public float distanceToBeTravel = 10f;
    public Transform? coinTargetedPosition;
    public ObjectTemplate? coinTemplate;
    public List<Color> coinDefaultColor = new();
    public Transform? coinInfoParent;
    public ObjectTemplate? coinInfoTemplate;
    public ParticleEffect? magnetEffectParticleSystem;
    public Animator? magnetEffectAnimator;
    public float distanceFromPlane = 1f;

    /// <summary>Where random choices come from; tests may fix it.</summary>
    public Random random = Random.Shared;

    private bool m_IsPlayerUsingMagnet;
    private double m_TimeToReachMaxVelocity;
    /// <summary>
    /// One start point for the whole award queue, replaced by each accepted award; null or
    /// destroyed means the manager's own position.
    /// </summary>
    private Transform? m_CoinSpawnPoint;
    private readonly Queue<OreData> m_ActiveCoinInMap = new();
    private readonly Queue<CoinData> m_CoinData = new();
    private float m_CurrentGameSpeed = 1f;
    private bool m_IsCoinMovementControllerRunning;
    private bool m_IsGameEnd;
    private bool m_IsSuccessfullyEnded;
    private double m_MagnetPowerUpDuration;
    // Part of each flying coin's name; it never changes.
    private readonly int m_NumberOfCoinToBeAdd = 0;
    private RoutineHandle m_CoinLoop;
    private RoutineHandle m_Spray;
    private RoutineHandle m_Magnet;
    private GameManager? m_GameManager;
    private bool m_WarnedColours;
    private bool m_WarnedAcceleration;

    public static CoinManager? Instance => Singleton<CoinManager>.Current;

    /// <summary>
    /// May include coins collected since the last pass, as entries leave only in MoveLevelCoins or
    /// when the queue is cleared.
    /// </summary>
    public int LevelCoinCount => m_ActiveCoinInMap.Count;
    public int PendingAwardCount => m_CoinData.Count;
    public double MagnetTimeLeft => m_MagnetPowerUpDuration;
    public bool IsMovementRunning => m_IsCoinMovementControllerRunning;
    public bool IsGameEnded => m_IsGameEnd;
    public bool IsSuccessfullyEnded => m_IsSuccessfullyEnded;
    public float CurrentGameSpeed => m_CurrentGameSpeed;
    public IEnumerable<OreData> LevelCoins => m_ActiveCoinInMap;

    protected override void Awake()
    {
        // The newest manager is the one coins talk to.
        Engine.Singletons.Replace(this);
    }

    protected override void Start()
    {
        m_GameManager = GameManager.Instance;
        if (m_GameManager is null)
        {
            Engine.Log.Warning("CoinManager: there is no classic GameManager in the scene; coins move at speed 1 and awards cannot be credited");
            return;
        }
        // Read here because the event registered below only tells of later changes.
        m_CurrentGameSpeed = m_GameManager.GetGameSpeed();
        m_GameManager.RegisterEventOnChangingGameSpeec(OnGameSpeedChanged);
    }

    private void OnGameSpeedChanged()
    {
        if (m_GameManager is { IsDestroyed: false } gm) m_CurrentGameSpeed = gm.GetGameSpeed();
    }

    // ---- level ----------------------------------------------------------------------------------

    public void PreProcess()
    {
        // Clearing the awards as well ends a Spray in progress, which finds its queue empty when
        // it resumes, unless a new award arrives first.
        m_ActiveCoinInMap.Clear();
        m_CoinData.Clear();
        m_IsGameEnd = false;
        m_IsSuccessfullyEnded = false;
        // MoveLevelCoins divides by this for the speed ramp; until it is set it is 0 and coins
        // move at top speed.
        m_TimeToReachMaxVelocity = TimeToTopSpeed();
        StartCoinMovementController();
    }

    public void RestoreToDefault(bool t_IsSuccessfullyEnded)
    {
        m_IsSuccessfullyEnded = t_IsSuccessfullyEnded;
        m_IsGameEnd = true;
        DisableMagnetAsPowerUp();
        StartRoutine(EndOfLevelCollection(t_IsSuccessfullyEnded));
    }

    public void StartCoinMovementController()
    {
        m_IsCoinMovementControllerRunning = true;
        // A second loop would move the coins twice per frame. If a stop and a start both come
        // before the loop resumes, the old routine simply carries on.
        if (!Engine.Routines.IsRunning(m_CoinLoop)) m_CoinLoop = StartRoutine(CoinMovementLoop());
    }

    public void StopCoinMovementController() => m_IsCoinMovementControllerRunning = false;

    public void AddOre(Transform t_CoinRefeerence, GameObject? t_TrailRendererReference)
    {
        if (t_CoinRefeerence is null || t_CoinRefeerence.GameObject.IsDestroyed) return;
        // World placement is kept so that the position read next, and the destination built from
        // it, do not shift.
        if (spawnCoinParent is not null) t_CoinRefeerence.SetParent(spawnCoinParent, keepWorldPlacement: true);
        var p = t_CoinRefeerence.Position;
        // From (3, 5) with direction (0, -1) and distance 10, the destination is (3, -5). The ramp
        // is timed from the coin's own registration: speed 2 over acceleration 4 ends it 0.5 s
        // from now.
        m_ActiveCoinInMap.Enqueue(new OreData
        {
            transformReference = t_CoinRefeerence,
            trailRendererReference = t_TrailRendererReference,
            destination = new Vector2(p.X, p.Y) + coinFallingDirection * distanceToBeTravel,
            timeToReachedMaxVelocity = Engine.Time.Time + TimeToTopSpeed(),
        });
    }

    // ---- magnet ---------------------------------------------------------------------------------

    public void EnableMagnetAsPowerUp(float t_Duration)
    {
        if (!float.IsFinite(t_Duration) || t_Duration <= 0)
        {
            Engine.Log.Warning($"CoinManager: a magnet of {t_Duration} s was ignored; its duration must be positive");
            return;
        }
        if (Engine.Routines.IsRunning(m_Magnet))
        {
            // The running routine sees the longer time at its next check: 3 s left plus 5 s makes
            // 8.
            m_MagnetPowerUpDuration += t_Duration;
            return;
        }
        m_MagnetPowerUpDuration = t_Duration;
        m_Magnet = StartRoutine(Magnet());
    }

    /// <summary>
    /// Only empties the time; the Magnet routine notices after its current wait and then clears the
    /// pulling flag and stops the effects.
    /// </summary>
    public void DisableMagnetAsPowerUp() => m_MagnetPowerUpDuration = 0;

    public bool IsPlayerUsingMagnet() => m_IsPlayerUsingMagnet;
    public void EnablePlayerMagnetPulling() => m_IsPlayerUsingMagnet = true;
    public void DisablePlayerMagnetPulling() => m_IsPlayerUsingMagnet = false;

    public bool IsMagnetPowerUpRunning => Engine.Routines.IsRunning(m_Magnet);

    private IEnumerator<Wait> Magnet()
    {
        m_IsPlayerUsingMagnet = true;
        SetMagnetTrigger(MagnetOn);
        magnetEffectParticleSystem?.Play();
        while (m_MagnetPowerUpDuration > 0)
        {
            // The clock is read after this wait, so the time spent waiting out a pause is not
            // charged to the magnet.
            if (IsPaused()) yield return Wait.Until(() => !IsPaused());
            var from = Engine.Time.Time;
            yield return Wait.ForSeconds(0.1);
            // Charges the game time that really passed, which can exceed 0.1 s on long frames. The
            // floor of 0 also keeps a magnet cancelled during the wait from going negative.
            m_MagnetPowerUpDuration = System.Math.Max(0, m_MagnetPowerUpDuration - (Engine.Time.Time - from));
        }
        m_IsPlayerUsingMagnet = false;
        SetMagnetTrigger(MagnetOff);
        magnetEffectParticleSystem?.Stop();
        yield return Wait.ForSeconds(0.25);
        magnetEffectParticleSystem?.StopAndClear();
    }

    private bool IsPaused() => m_GameManager is { IsDestroyed: false } gm && gm.IsGamePaused();

    private void SetMagnetTrigger(string name)
    {
        if (magnetEffectAnimator is { IsDestroyed: false, Controller: not null } a) a.SetTrigger(name);
    }

    // ---- awards ---------------------------------------------------------------------------------

    /// <summary>Awards in a colour drawn from the defaults, never the first or last of three or more.</summary>
    public void AddCoinToUser(int t_NumberOfCoin) => AddCoinToUser(t_NumberOfCoin, DefaultColour());

    public void AddCoinToUser(int t_NumberOfCoin, Color t_CoinColor) => AddCoinToUser(t_NumberOfCoin, t_CoinColor, null);

    public void AddCoinToUser(int t_NumberOfCoin, Color t_CoinColor, Transform? t_CoinSpawnPoint)
    {
        if (t_NumberOfCoin <= 0)
        {
            Engine.Log.Warning($"CoinManager: an award of {t_NumberOfCoin} was refused; only a positive amount can be sprayed");
            return;
        }
        m_CoinSpawnPoint = t_CoinSpawnPoint;
        var (count, value) = CoinSplit.Of(t_NumberOfCoin);
        m_CoinData.Enqueue(new CoinData
        {
            numberOfCoinToBeSpawned = count,
            coinValue = value,
            coinColor = t_CoinColor,
            coinSpawnDelay = 1f / t_NumberOfCoin,
            timeForNextCoinSpawn = Engine.Time.Time,
        });
        // One routine serves the whole queue; a second would spawn faster than one coin per frame.
        if (!Engine.Routines.IsRunning(m_Spray)) m_Spray = StartRoutine(Spray());
    }

    private Color DefaultColour()
    {
        var colours = coinDefaultColor;
        var n = colours?.Count ?? 0;
        // Next excludes its upper bound: five colours give an index from 1 to 3, three colours
        // give only 1.
        if (n >= 3) return colours![random.Next(1, n - 1)];
        if (n == 2) return colours![1];
        if (!m_WarnedColours)
        {
            m_WarnedColours = true;
            Engine.Log.Warning($"CoinManager: coinDefaultColor has {n} colour(s), fewer than the two an award without a colour needs; " +
                               (n == 1 ? "its only colour is used" : "white is used"));
        }
        return n == 1 ? colours![0] : Color.White;
    }

    /// <summary>The classic game manager this manager's coins are credited to: the one found at its start while it lives,
    /// else the scene's live one.</summary>
    internal GameManager? CreditTarget => m_GameManager is { IsGoing: false } g ? g : Singleton<GameManager>.In(Engine);

    /// <summary>Credits a flying coin's value to the classic game manager.</summary>
    internal void Credit(int value)
    {
        // Looked up at each payment, so a credit made after the game manager was replaced still
        // finds the live one.
        var gm = CreditTarget;
        if (gm is null)
        {
            Engine.Log.Error($"CoinManager: {value} coin(s) could not be credited; there is no classic GameManager in the scene");
            return;
        }
        gm.UpdateInGameCurrency(value);
    }

    private IEnumerator<Wait> Spray()
    {
        while (m_CoinData.Count > 0)
        {
            // Waits on every turn, the skipped ones included, so a queue of awards not yet due
            // cannot spin within one frame. One award is examined per frame and, if unfinished,
            // goes to the back, so several awards take turns.
            yield return Wait.EndOfFrame;
            // PreProcess may have cleared the queue during the wait.
            if (m_CoinData.Count == 0) yield break;
            var award = m_CoinData.Dequeue();
            if (award.numberOfCoinToBeSpawned < 1) continue;
            if (Engine.Time.Time < award.timeForNextCoinSpawn)
            {
                m_CoinData.Enqueue(award);
                continue;
            }
            SpawnFlyingCoin(award);
            award.numberOfCoinToBeSpawned--;
            if (award.numberOfCoinToBeSpawned > 0)
            {
                // Counted from now and not from the planned time, so a long frame delays the coins
                // and does not release a burst.
                award.timeForNextCoinSpawn = Engine.Time.Time + award.coinSpawnDelay;
                m_CoinData.Enqueue(award);
            }
        }
    }

    private void SpawnFlyingCoin(CoinData award)
    {
        if (coinTemplate is null)
        {
            Engine.Log.Error($"CoinManager: no coinTemplate, so a coin of {award.coinValue} is credited without flying");
            // Paid at once, so a missing template costs the player the animation and not the
            // amount.
            Credit(award.coinValue);
            return;
        }
        var target = coinTargetedPosition?.Position ?? Transform.Position;
        var coin = coinTemplate.Instantiate(Engine, coinTargetedPosition);
        coin.Name = "CollectableCoin (" + m_NumberOfCoinToBeAdd + ")";
        var spawn = m_CoinSpawnPoint is { GameObject.IsDestroyed: false } s ? s.Position : Transform.Position;
        coin.Transform.Position = spawn;
        // With distanceFromPlane 1 and a target at (5, 8), x falls between 4 and 6 and y between 7
        // and 9.
        var landing = new Vector2(
            target.X + Side() * (float)random.NextDouble() * distanceFromPlane,
            target.Y + Side() * (float)random.NextDouble() * distanceFromPlane);
        var movement = coin.GetComponent<CoinMovement>() ?? coin.AddComponent<CoinMovement>();
        movement.StartCoinMovement(coinInfoParent, coinInfoTemplate, spawnCoinParent, landing, award.coinColor, award.coinValue, true);
    }

    private float Side() => random.Next(2) == 0 ? -1f : 1f;

    // ---- the level-coin loop and the end of a level ---------------------------------------------

    private IEnumerator<Wait> CoinMovementLoop()
    {
        while (m_IsCoinMovementControllerRunning)
        {
            yield return Wait.EndOfFrame;
            // Checked again because a stop can come during the wait; the coins then do not take
            // one more step.
            if (!m_IsCoinMovementControllerRunning) yield break;
            MoveLevelCoins();
        }
    }

    private void MoveLevelCoins()
    {
        var now = Engine.Time.Time;
        var dt = Engine.Time.DeltaTime;
        // Fixed before the loop because survivors go back to the end of the same queue: each coin
        // is handled once per pass, and one that is not put back is thereby dropped.
        var pass = m_ActiveCoinInMap.Count;
        for (var i = 0; i < pass; i++)
        {
            var ore = m_ActiveCoinInMap.Dequeue();
            var t = ore.transformReference;
            if (t is null || t.GameObject.IsDestroyed || t.GameObject.IsDestroyPending) continue;

            float speed;
            // The share of the ramp already done scales the step: with a ramp of 0.5 s and 0.25 s
            // left, a coin moves at half its speed. The last test keeps a ramp of 0 from becoming
            // a divisor.
            if (!ore.hasReachedMaxSpeed && now < ore.timeToReachedMaxVelocity && m_TimeToReachMaxVelocity > 0)
                speed = dt * coinFallingSpeed * (float)(1 - (ore.timeToReachedMaxVelocity - now) / m_TimeToReachMaxVelocity);
            else
            {
                speed = dt * coinFallingSpeed;
                ore.hasReachedMaxSpeed = true;
            }

            // The mark is not taken back here, so a coin once attracted keeps heading for the
            // target after the magnet ends.
            if (!ore.hasMagnetizedByPlayer && m_IsPlayerUsingMagnet)
            {
                ore.trailRendererReference?.SetActive(true);
                ore.hasMagnetizedByPlayer = true;
            }

            var p = t.Position;
            var here = new Vector2(p.X, p.Y);
            if (ore.hasMagnetizedByPlayer)
            {
                var target = coinTargetedPosition?.Position ?? Transform.Position;
                var next = MoveTowards(here, new Vector2(target.X, target.Y), speed * coinSpeedBoostOnMagnetized * m_CurrentGameSpeed);
                t.Position = new Vector3(next, p.Z);
                // A magnetized coin is not removed on reaching the target; it stays queued until
                // its object is destroyed, as when the player collects it.
                m_ActiveCoinInMap.Enqueue(ore);
                continue;
            }
            var moved = MoveTowards(here, ore.destination, speed * m_CurrentGameSpeed);
            t.Position = new Vector3(moved, p.Z);
            if (Vector2.Distance(moved, ore.destination) <= ArrivalDistance)
            {
                // A coin that drifts to its end is lost without being credited.
                t.GameObject.Destroy();
                continue;
            }
            m_ActiveCoinInMap.Enqueue(ore);
        }
    }

    private IEnumerator<Wait> EndOfLevelCollection(bool success)
    {
        if (success)
        {
            // In an unpaused game this outlasts the magnet's 0.1 s step, so a magnet cancelled by
            // RestoreToDefault lowers m_IsPlayerUsingMagnet before it is raised here and not in
            // the middle of the collection.
            yield return Wait.ForSeconds(0.25);
            DisableMagnetAsPowerUp();
            m_IsPlayerUsingMagnet = true;
            while (HasLiveLevelCoins()) yield return Wait.NextFrame;
            m_IsPlayerUsingMagnet = false;
        }
        else
        {
            foreach (var ore in m_ActiveCoinInMap)
                if (ore.transformReference is { GameObject.IsDestroyed: false } t) t.GameObject.Destroy();
            m_ActiveCoinInMap.Clear();
        }
        StopCoinMovementController();
    }

    private bool HasLiveLevelCoins()
    {
        // A coin awaiting destruction counts as gone, so the collection does not have to wait for
        // the next pass to drop it.
        foreach (var ore in m_ActiveCoinInMap)
            if (ore.transformReference is { GameObject.IsDestroyed: false, GameObject.IsDestroyPending: false }) return true;
        return false;
    }

    private double TimeToTopSpeed()
    {
        if (float.IsFinite(coinAcceleration) && coinAcceleration > 0 && float.IsFinite(coinFallingSpeed))
            return coinFallingSpeed / coinAcceleration;
        if (!m_WarnedAcceleration)
        {
            m_WarnedAcceleration = true;
            Engine.Log.Warning($"CoinManager: coinAcceleration {coinAcceleration} cannot accelerate coins; they start at top speed");
        }
        return 0;
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        var len = d.Length();
        // Returning the target itself prevents overshoot, and the second test avoids dividing by a
        // near-zero length. From (0, 0) to (3, 4), a step of 1 gives (0.6, 0.8) and a step of 5 or
        // more gives (3, 4).
        if (len <= maxStep || len < 1e-6f) return to;
        return from + d / len * maxStep;
    }
}

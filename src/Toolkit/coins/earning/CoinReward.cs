using System.Numerics;
using com.brindlecove.GameplayService;
using com.brindlecove.Math;
using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>
/// Pays out a large reward as a spray of flying coins of several denominations. Each frame it draws
/// ceil(level / 5) + 1 denominations (at most 21) by weight among those its level allows, pays each one that the amount
/// left can cover, and drops those worth more than what is left; when none can pay the rest, the rest is paid in coins
/// of 1, so every reward ends and calls back. An award asked for while one runs waits its turn. A scene singleton that
/// survives scene loads: a second reward destroys its own object.
/// </summary>
public sealed class CoinReward : Component
{
    public const int MaxCoinsPerPass = 21;
    public const float SprayEndWait = 2f;

    private static readonly int[] s_Divisors = [1000000, 500000, 250000, 100000, 25000, 10000, 2500, 1000, 500, 250, 50, 25, 10, 5];

    public Transform? coinInfoParent;
    public ObjectTemplate? coinInfoTemplate;
    public ObjectTemplate? coinTemplate;
    public float spawnRadius = 0.5f;

    /// <summary>The denominations: each item's template carries a <see cref="CoinAttribute"/> (its value and colour),
    /// with the level it needs and its weight. Defaults to the list on the same object.</summary>
    public OnDemandTemplateList? m_CoinListReference;

    /// <summary>The denomination and scatter draws; a seeded one makes a run repeatable.</summary>
    public Random random = new();

    private readonly Queue<CoinData> m_CoinData = new();
    private readonly Queue<(int Level, long Amount, Action? Done)> m_Waiting = new();
    private readonly Dictionary<ObjectTemplate, (int Value, Color Color)> m_Denominations = new();
    private readonly List<Item> m_Candidates = new();
    private Action? m_OnRewardGivenComplete;
    private bool m_IsAlreadyAwardingCoin;
    private long m_AwardedCoinAmount;
    private int m_CoinsPerPass;
    private RoutineHandle m_Spray;

    /// <summary>The live reward of the running engine, or null.</summary>
    public static CoinReward? Instance => Singleton<CoinReward>.Current;

    public bool IsAwarding => m_IsAlreadyAwardingCoin;
    public long AmountLeft => m_AwardedCoinAmount;
    public int CoinsPerPass => m_CoinsPerPass;
    public int WaitingAwards => m_Waiting.Count;

    /// <summary>Every spray so far: its value and the coins it was split into (for the gallery and tests).</summary>
    public List<(int Value, int Coins, int CoinValue)> Sprays { get; } = new();

    protected override void Awake()
    {
        if (!Engine.Singletons.TryClaim(this))
        {
            GameObject.Destroy();
            return;
        }
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad();
        m_CoinListReference ??= GetComponent<OnDemandTemplateList>();
    }

    /// <summary>Whether an award can be paid now: the scene has a classic game manager to credit, directly or through its
    /// coin manager.</summary>
    public bool CanPay => CoinCredit.Payee(Engine) is not null;

    /// <summary>Sprays <paramref name="t_CoinAmount"/> and calls <paramref name="t_OnRewardGivenComplete"/> once it is all
    /// given. An award that cannot be paid (<see cref="CanPay"/>) is refused with an error and its completion is never
    /// called, so whoever offered it can keep offering it.</summary>
    public void AwardCoin(int t_CurrentLevel, long t_CoinAmount, Action? t_OnRewardGivenComplete)
    {
        if (!CanPay)
        {
            Engine.Log.Error($"CoinReward: a reward of {t_CoinAmount} coin(s) cannot be paid; there is no classic GameManager in the scene to credit");
            return;
        }
        if (m_IsAlreadyAwardingCoin)
        {
            m_Waiting.Enqueue((t_CurrentLevel, t_CoinAmount, t_OnRewardGivenComplete));
            return;
        }
        m_OnRewardGivenComplete = t_OnRewardGivenComplete;
        m_AwardedCoinAmount = System.Math.Max(0, t_CoinAmount);
        m_IsAlreadyAwardingCoin = true;
        m_Candidates.Clear();
        foreach (var item in m_CoinListReference?.items ?? [])
            if (item?.obstacleTemplate is { } template && item.requiredLevel <= t_CurrentLevel && Denomination(template).Value > 0)
                m_Candidates.Add(item);
        m_CoinsPerPass = System.Math.Min(MaxCoinsPerPass, (int)System.Math.Ceiling(t_CurrentLevel / 5.0) + 1);
    }

    protected override void LateUpdate()
    {
        if (!m_IsAlreadyAwardingCoin) return;
        for (var i = 0; i < m_CoinsPerPass && m_AwardedCoinAmount > 0; i++)
        {
            if (Pick() is not { } picked)
            {
                Engine.Log.Info("###Found Null Coin To Reward");
                continue;
            }
            var (value, color) = Denomination(picked.obstacleTemplate!);
            if (value > m_AwardedCoinAmount) continue;
            AddCoinToUser(value, color);
            m_AwardedCoinAmount -= value;
        }
        m_Candidates.RemoveAll(c => Denomination(c.obstacleTemplate!).Value > m_AwardedCoinAmount);
        if (m_AwardedCoinAmount > 0 && m_Candidates.Count == 0)
        {
            // No denomination can pay the rest: it goes out in coins of 1.
            AddCoinToUser((int)System.Math.Min(int.MaxValue, m_AwardedCoinAmount), Color.White);
            m_AwardedCoinAmount = 0;
        }
        if (m_AwardedCoinAmount > 0) return;
        m_IsAlreadyAwardingCoin = false;
        var done = m_OnRewardGivenComplete;
        m_OnRewardGivenComplete = null;
        done?.Invoke();
        if (m_Waiting.Count > 0)
        {
            var (level, amount, callback) = m_Waiting.Dequeue();
            AwardCoin(level, amount, callback);
        }
    }

    /// <summary>Splits <paramref name="t_Value"/> into coins of the first of 1000000 … 5 that divides it (else coins of 1)
    /// and queues their spray.</summary>
    public void AddCoinToUser(int t_Value, Color t_Color)
    {
        if (t_Value <= 0) return;
        var (count, each) = Split(t_Value);
        Sprays.Add((t_Value, count, each));
        m_CoinData.Enqueue(new CoinData
        {
            numberOfCoinToBeSpawned = count,
            coinValue = each,
            coinColor = t_Color,
            coinSpawnDelay = 1f / t_Value,
            timeForNextCoinSpawn = Engine.Time.Time,
        });
        if (!Engine.Routines.IsRunning(m_Spray)) m_Spray = StartRoutine(Spray());
    }

    public static (int Coins, int Value) Split(int value)
    {
        foreach (var d in s_Divisors)
            if (value % d == 0) return (value / d, d);
        return (value, 1);
    }

    private Item? Pick()
    {
        if (m_Candidates.Count == 0) return null;
        if (m_Candidates.Count == 1) return m_Candidates[0];
        var bounds = MathFunction.PriorityBounds(m_Candidates.Select(c => c.spawnProbability).ToArray(), Engine.Log);
        var r = random.NextSingle();
        for (var k = m_Candidates.Count - 1; k >= 0; k--)
            if (!bounds[k].IsEmpty && r >= bounds[k].lowerPriority && r <= bounds[k].higherPriority) return m_Candidates[k];
        return null;
    }

    /// <summary>The value and colour of a denomination's coin, read once from a copy of its template.</summary>
    private (int Value, Color Color) Denomination(ObjectTemplate template)
    {
        if (m_Denominations.TryGetValue(template, out var known)) return known;
        var copy = template.Instantiate(Engine);
        var attribute = copy.GetComponentInChildren<CoinAttribute>(includeInactive: true);
        var found = attribute is null ? (0, Color.White) : (attribute.coinToBeAwarded, attribute.particleColor);
        copy.Destroy();
        if (attribute is null) Engine.Log.Error($"CoinReward on '{Name}': denomination '{template.Name}' has no CoinAttribute");
        m_Denominations[template] = found;
        return found;
    }

    private IEnumerator<Wait> Spray()
    {
        while (true)
        {
            while (m_CoinData.Count > 0)
            {
                yield return Wait.EndOfFrame;
                var award = m_CoinData.Dequeue();
                if (award.numberOfCoinToBeSpawned < 1) continue;
                if (Engine.Time.Time < award.timeForNextCoinSpawn)
                {
                    m_CoinData.Enqueue(award);
                    continue;
                }
                SpawnFlyingCoin(award);
                if (--award.numberOfCoinToBeSpawned > 0)
                {
                    award.timeForNextCoinSpawn = Engine.Time.Time + award.coinSpawnDelay;
                    m_CoinData.Enqueue(award);
                }
            }
            yield return Wait.ForSeconds(SprayEndWait);
            if (m_CoinData.Count == 0) yield break;
        }
    }

    private void SpawnFlyingCoin(CoinData award)
    {
        if (coinTemplate is null)
        {
            if (!CoinCredit.Pay(Engine, award.coinValue))
                Engine.Log.Error($"CoinReward: {award.coinValue} coin(s) could not be credited; there is no classic GameManager in the scene");
            return;
        }
        var area = DeviceInfoManager.InstanceIn(Engine)?.GetScaledValueForSprite(0.9f) ?? new Vector3(6, 10, 1);
        var half = new Vector2(area.X, area.Y) * 0.4f;
        var centre = Transform.Position;
        var basePoint = new Vector2(centre.X + (random.NextSingle() * 2 - 1) * half.X, centre.Y + (random.NextSingle() * 2 - 1) * half.Y);
        var landing = basePoint + new Vector2(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1) * spawnRadius;
        var coin = coinTemplate.Instantiate(Engine, Transform);
        coin.Transform.Position = centre;
        var movement = coin.GetComponent<CoinMovement>() ?? coin.AddComponent<CoinMovement>();
        movement.StartCoinMovement(coinInfoParent, coinInfoTemplate, Transform, landing, award.coinColor, award.coinValue, false);
    }
}

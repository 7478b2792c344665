using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>
/// A coin lying in the level. On its first frame it registers with the coin manager, which makes it drift. When a
/// 2D collider tagged "Player" overlaps its own 2D collider, it awards <see cref="coinToBeAwarded"/> in
/// <see cref="particleColor"/> and goes.
/// </summary>
public sealed class CoinAttribute : Component
{
    public const string PlayerTag = "Player";

    public int coinToBeAwarded = 1;
    public Color particleColor = Color.White;

    /// <summary>The trail, switched on by the manager when the coin is magnetized.</summary>
    public GameObject? trailRendererReference;

    private readonly List<Collider2D> m_Touching = new();
    private CircleCollider2D? m_Collider;
    private bool m_Collected;

    public bool IsCollected => m_Collected;

    protected override void Start()
    {
        m_Collider = GetComponent<CircleCollider2D>();
        if (m_Collider is null)
            Engine.Log.Warning($"CoinAttribute on '{Name}' has no 2D circle collider, so the player cannot collect it");
        if (CoinManager.Instance is { } manager) manager.AddOre(Transform, trailRendererReference);
        else Engine.Log.Error($"CoinAttribute on '{Name}': there is no CoinManager to register with");
    }

    protected override void Update()
    {
        if (m_Collected || m_Collider is not { IsActiveAndEnabled: true } circle) return;
        Engine.PhysicsWorld.OverlapCircleAll(circle.WorldCenter, circle.WorldRadius, m_Touching);
        foreach (var other in m_Touching)
        {
            if (ReferenceEquals(other, m_Collider) || other.GameObject.Tag != PlayerTag) continue;
            Collect();
            break;
        }
        m_Touching.Clear();
    }

    /// <summary>The player touched it: award its coins and go.</summary>
    public void Collect()
    {
        if (m_Collected) return;
        m_Collected = true;
        if (CoinManager.Instance is { } manager) manager.AddCoinToUser(coinToBeAwarded, particleColor);
        else Engine.Log.Error($"CoinAttribute on '{Name}': {coinToBeAwarded} coin(s) were not awarded; there is no CoinManager");
        GameObject.Destroy();
    }

    /// <summary>The level ended: the coin goes without paying.</summary>
    public void OnGameEndCollect() => GameObject.Destroy();
}

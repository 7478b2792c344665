using System.Numerics;
using Kerbside.Engine;

/// <summary>
/// Coins that fly across the station's UI: each given coin moves from where it is to <see cref="target"/> (anchored
/// positions in the same parent) over <see cref="seconds"/>, the coins setting off one after another, and is removed on
/// arrival; <see cref="landed"/> hears each arrival and <see cref="done"/> the last one.
/// </summary>
public sealed class ToolkitCoinFlight : Component
{
    public List<RectTransform> coins = new();
    public Vector2 target;
    public float seconds = 0.7f;
    public float stagger = 0.08f;
    public Action<int>? landed;
    public Action? done;

    private readonly List<Vector2> m_From = new();
    private float m_Time;

    protected override void Start()
    {
        foreach (var c in coins) m_From.Add(c.AnchoredPosition);
    }

    protected override void Update()
    {
        m_Time += Engine.Time.DeltaTime;
        var left = 0;
        for (var i = 0; i < coins.Count; i++)
        {
            var coin = coins[i];
            if (coin.GameObject.IsDestroyed || coin.GameObject.IsDestroyPending) continue;
            var t = System.Math.Clamp((m_Time - i * stagger) / seconds, 0f, 1f);
            var arc = new Vector2(0, 160 * MathF.Sin(MathF.PI * t));
            coin.AnchoredPosition = Vector2.Lerp(m_From[i], target, t * t) + arc;
            if (t >= 1)
            {
                coin.GameObject.Destroy();
                landed?.Invoke(i);
            }
            else left++;
        }
        if (left > 0) return;
        done?.Invoke();
        GameObject.Destroy();
    }
}

using System.Numerics;
using Kerbside.Engine;

/// <summary>Drops a level coin made by <see cref="makeCoin"/> at a random place along the top edge of a box every
/// <see cref="interval"/> seconds while <see cref="raining"/> is set.</summary>
public sealed class ToolkitCoinRain : Component
{
    public Func<Vector3, GameObject>? makeCoin;
    public Vector2 centre;
    public Vector2 halfSize = new(2f, 1.5f);
    public float interval = 0.7f;
    public bool raining = true;
    public int seed = 11;

    private Random? m_Random;
    private double m_Next;

    protected override void Update()
    {
        if (!raining || makeCoin is null) return;
        m_Random ??= new Random(seed);
        if (Engine.Time.Time < m_Next) return;
        m_Next = Engine.Time.Time + interval;
        var x = centre.X + ((float)m_Random.NextDouble() * 2 - 1) * halfSize.X;
        makeCoin(new Vector3(x, centre.Y + halfSize.Y, 0));
    }
}

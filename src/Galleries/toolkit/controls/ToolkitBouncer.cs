using System.Numerics;
using Kerbside.Engine;

/// <summary>Moves its object along a figure of eight about where it starts, on game time.</summary>
public sealed class ToolkitBouncer : Component
{
    public Vector2 extent = new(1.5f, 0.6f);
    public float secondsPerLoop = 4f;

    private Vector3 m_Centre;
    private double m_Time;

    protected override void Start() => m_Centre = Transform.Position;

    protected override void Update()
    {
        m_Time += Engine.Time.DeltaTime;
        var a = (float)(m_Time / secondsPerLoop * Math.Tau);
        Transform.Position = m_Centre + new Vector3(MathF.Sin(a) * extent.X, MathF.Sin(2 * a) * extent.Y, 0);
    }
}

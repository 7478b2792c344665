using System.Numerics;
using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>One level coin the coin manager moves.</summary>
public sealed class OreData
{
    public Vector2 destination;
    public Transform transformReference = null!;

    /// <summary>The coin's trail (an object of its own, switched on when the coin is magnetized).</summary>
    public GameObject? trailRendererReference;

    public bool hasReachedMaxSpeed;

    /// <summary>Game time at which the acceleration phase ends.</summary>
    public double timeToReachedMaxVelocity;

    public float speedMeter;
    public bool hasMagnetizedByPlayer;
}

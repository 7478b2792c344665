using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>One pending award: flying coins still to create.</summary>
public sealed class CoinData
{
    public int numberOfCoinToBeSpawned;
    public int coinValue;
    public Color coinColor;

    /// <summary>Seconds between two coins of this award: 1 / the awarded amount.</summary>
    public float coinSpawnDelay;

    /// <summary>Game time at which the next coin may appear.</summary>
    public double timeForNextCoinSpawn;
}

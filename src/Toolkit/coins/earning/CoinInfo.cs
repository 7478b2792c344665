using System.Numerics;
using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>One coin visual in flight and the amount it carries.</summary>
public sealed class CoinInfo
{
    public bool isInitialDisplacementComplete;
    public double amountOfCoinToBeAdded;
    public float initialDistanceFromDisplacement;
    public float initialDistanceFromDisplacementToTarget;
    public Transform? coinContainerTransformReference;
    public Vector3 initialPositionOfDisplacement;
}

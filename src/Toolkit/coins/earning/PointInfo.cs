using System.Numerics;
using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>One point text in flight and the amount it shows.</summary>
public sealed class PointInfo
{
    public bool isInitialDisplacementComplete;
    public double amountOfPointToBeAdded;
    public float initialDistanceFromDisplacement;
    public float initialDistanceFromDisplacementToTarget;
    public Transform? pointContainerTransformReference;
    public Vector3 initialPositionOfDisplacement;
}

namespace com.brindlecove.Math;

/// <summary>One entry's share of the unit interval in a weighted draw: [lowerPriority, higherPriority).</summary>
public struct PriorityBound
{
    public float lowerPriority;
    public float higherPriority;

    public PriorityBound(float lower, float higher)
    {
        lowerPriority = lower;
        higherPriority = higher;
    }

    /// <summary>Whether the share is empty (a zero weight, or every weight zero).</summary>
    public readonly bool IsEmpty => !(higherPriority > lowerPriority);

    public override readonly string ToString() => $"[{lowerPriority}, {higherPriority})";
}

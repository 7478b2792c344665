/// <summary>
/// The tilt window a ball is accepted in, in degrees on the folded scale 0 to 180 (the tilt either way from 0);
/// both bounds are exclusive.
/// </summary>
public struct AngleStruct
{
    public float minAngle;
    public float maxAngle;

    public AngleStruct(float minAngle, float maxAngle)
    {
        this.minAngle = minAngle;
        this.maxAngle = maxAngle;
    }

    /// <summary>Whether a folded angle lies strictly inside the window.</summary>
    public readonly bool Contains(float folded) => minAngle < folded && folded < maxAngle;

    public override readonly string ToString() => $"({minAngle}°, {maxAngle}°)";
}

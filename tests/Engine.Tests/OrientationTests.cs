/*
 * Checks the quaternion from Orientation.LookRotation by turning the unit axes with it: Z must
 * land on the normalised direction, and Y must stay perpendicular to it and lean towards the
 * requested up.
 */
using System.Numerics;

namespace Kerbside.Engine.Tests;

public class OrientationTests
{
    public static TheoryData<Vector3, Vector3> Directions => new()
    {
        { new Vector3(0, 0, 1), Vector3.UnitY },
        { new Vector3(1, 0, 0), Vector3.UnitY },
        { new Vector3(0, 0, -1), Vector3.UnitY },
        { new Vector3(1, 2, -3), Vector3.UnitY },
        { new Vector3(0, 1, 0), Vector3.UnitY },     // straight up: another up is chosen
        { new Vector3(0, -5, 0), Vector3.UnitY },
        { new Vector3(2, 0, 0), Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Look_rotation_turns_forward_onto_the_direction_with_up_as_near_up_as_it_can(Vector3 forward, Vector3 up)
    {
        var q = Orientation.LookRotation(forward, up);
        var f = Vector3.Normalize(forward);
        Assert.True(Vector3.Distance(f, Vector3.Transform(Vector3.UnitZ, q)) < 1e-4f, $"{Vector3.Transform(Vector3.UnitZ, q)} is not {f}");
        var newUp = Vector3.Transform(Vector3.UnitY, q);
        Assert.Equal(0f, Vector3.Dot(newUp, f), 4);
        // The lean is checked only when direction and up are more than about 8 degrees from
        // parallel or opposite; (0, -5, 0) with up Y gives a dot of -1 and skips it.
        if (MathF.Abs(Vector3.Dot(f, Vector3.Normalize(up))) < 0.99f) Assert.True(Vector3.Dot(newUp, up) > 0);
        Assert.Equal(Quaternion.Identity, Orientation.LookRotation(Vector3.Zero));
    }
}

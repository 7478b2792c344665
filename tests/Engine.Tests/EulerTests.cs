/*
 * Checks the conversion between Euler angles in degrees and quaternions, and how Transform uses
 * it. Most tests turn angles into a quaternion with FromEuler, read them back with ToEuler, and
 * compare the angles, the rotation or both, since several sets of angles can name one rotation.
 * The later tests set angles on transforms and check where the axes point and how parent and child
 * angles combine.
 */
using System.Numerics;

namespace Kerbside.Engine.Tests;

public class EulerTests
{
    /// <summary>
    /// Compares plain numbers, so 359.999 and 0 count as far apart even though they are nearly the
    /// same angle.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same rotation: q and -q turn every vector alike.</summary>
    private static void SameRotation(Quaternion a, Quaternion b) =>
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 1 - 1e-5f, $"{a} and {b} are different rotations");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(80, 200, 300)]
    [InlineData(280, 10, 350)]     // pitch -80 reads back as 280
    [InlineData(0, 359, 0)]
    [InlineData(45, 135, 225)]
    public void Angles_away_from_straight_up_or_down_read_back_as_written(float x, float y, float z)
    {
        var written = new Vector3(x, y, z);
        var q = EulerMath.FromEuler(written);

        // The tolerance is wider than the default because the angles pass through single-precision
        // trigonometry twice.
        Near(written, EulerMath.ToEuler(q), 2e-3f);
    }

    [Theory]
    [InlineData(-90, 0, 0, 270, 0, 0)]
    [InlineData(0, -30, 0, 0, 330, 0)]
    [InlineData(0, 720, 0, 0, 0, 0)]
    [InlineData(0, 370, 0, 0, 10, 0)]
    [InlineData(180, 0, 0, 0, 180, 180)]   // the same rotation, written the other way round
    public void Read_back_angles_lie_in_0_to_360_and_name_the_same_rotation(float x, float y, float z, float rx, float ry, float rz)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var read = EulerMath.ToEuler(q);

        Near(new Vector3(rx, ry, rz), read, 2e-3f);
        SameRotation(q, EulerMath.FromEuler(read));
    }

    /// <summary>
    /// At these pitches roll and yaw turn about the same vertical line, so only their combination
    /// survives. (90, 40, 25) keeps its rotation with a yaw of 40 - 25 = 15, and (270, 100, 60)
    /// with 100 + 60 = 160.
    /// </summary>
    [Theory]
    [InlineData(90, 0, 0)]
    [InlineData(90, 40, 0)]
    [InlineData(90, 40, 25)]
    [InlineData(270, 100, 60)]
    public void Straight_up_or_down_folds_the_roll_into_the_yaw_and_keeps_the_rotation(float x, float y, float z)
    {
        var q = EulerMath.FromEuler(x, y, z);
        var read = EulerMath.ToEuler(q);

        Assert.Equal(x, read.X, 2);
        // Roll is compared exactly, so it has to be set to zero here, not calculated to something
        // close to it.
        Assert.Equal(0, read.Z);
        SameRotation(q, EulerMath.FromEuler(read));
    }

    /// <summary>
    /// The first three rows fix the direction of each turn, and the last two fix the order. With
    /// yaw before pitch, (90, 90, 0) would leave forward at +X instead of -Y.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Convention => new()
    {
        // angles, where the forward axis (+Z) points, where the up axis (+Y) points
        { new Vector3(0, 90, 0), Vector3.UnitX, Vector3.UnitY },     // yaw: turns about the vertical, +Z to +X
        { new Vector3(90, 0, 0), -Vector3.UnitY, Vector3.UnitZ },    // pitch: +Z tips down
        { new Vector3(0, 0, 90), Vector3.UnitZ, -Vector3.UnitX },    // roll: +Y leans to -X
        { new Vector3(90, 90, 0), -Vector3.UnitY, Vector3.UnitX },   // pitch first, then yaw
        { new Vector3(0, 90, 90), Vector3.UnitX, Vector3.UnitZ },    // roll first (+Y to -X), then yaw (-X to +Z)
    };

    [Theory]
    [MemberData(nameof(Convention))]
    public void Roll_about_Z_comes_first_then_pitch_about_X_then_yaw_about_Y(Vector3 angles, Vector3 forward, Vector3 up)
    {
        using var host = new HeadlessHost();
        var t = host.Make("o").Transform;
        t.EulerAngles = angles;

        Near(forward, t.Forward);
        Near(up, t.Up);
    }

    [Fact]
    public void Local_Euler_angles_are_relative_to_the_parent_and_world_ones_add_up_for_turns_about_one_axis()
    {
        using var host = new HeadlessHost();
        var parent = host.Make("parent").Transform;
        var child = host.Make("child").Transform;
        child.SetParent(parent, keepWorldPlacement: false);
        parent.EulerAngles = new Vector3(0, 30, 0);
        child.LocalEulerAngles = new Vector3(0, 50, 0);

        Near(new Vector3(0, 80, 0), child.EulerAngles, 1e-3f);

        // The parent stays at 30, so a world yaw of 10 needs a local yaw of 10 - 30 = -20, which
        // reads back as 340.
        child.EulerAngles = new Vector3(0, 10, 0);
        Near(new Vector3(0, 340, 0), child.LocalEulerAngles, 1e-3f);
    }
}

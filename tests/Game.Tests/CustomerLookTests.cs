/*
 * Compares the poses of the catalogue's customers to make sure that their motions can be told
 * apart. Motion puts a fresh customer on the stage, fires one trigger and samples the rig at the
 * times in s_Moments; Difference then reduces two poses to one number. One test compares the
 * triggers of a single customer, the other compares the walks of the five rows. Two motions count
 * as different when they are more than 6 degrees or centimetres apart in one part at one moment.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// The catalogue's customers as the player sees them: each of the nine triggers puts a customer into a motion of its
/// own, and no two customers walk alike.
/// </summary>
public sealed class CustomerLookTests
{
    /// <summary>
    /// Each path starts at the hips, which Motion relies on when it looks up the first name and
    /// lets Part walk down the rest.
    /// </summary>
    private static readonly string[] s_Parts = ["Hips", "Hips/Torso", "Hips/Torso/Head", "Hips/Torso/ArmL", "Hips/Torso/ArmR", "Hips/LegL", "Hips/LegR"];
    /// <summary>
    /// Must rise, because Motion runs the stage by the gap between one moment and the next.
    /// </summary>
    private static readonly double[] s_Moments = [0.3, 0.6, 0.9, 1.2];

    public static TheoryData<int> Rows => new() { 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_of_the_nine_triggers_moves_the_customer_differently(int row)
    {
        using var stage = new CustomerStage();
        var motions = CharController.TriggerNames.ToDictionary(t => t, t => Motion(stage, row, t));

        foreach (string a in CharController.TriggerNames)
        {
            foreach (string b in CharController.TriggerNames)
            {
                // Takes each pair once and skips a trigger against itself, which leaves 36 pairs
                // of nine triggers.
                if (string.CompareOrdinal(a, b) >= 0)
                {
                    continue;
                }
                // The maximum over the moments is used, so motions that begin alike still pass if
                // they part later.
                float apart = Enumerable.Range(0, s_Moments.Length).Max(k => Difference(motions[a][k], motions[b][k]));
                Assert.True(apart > 6f, $"row {row}: \"{a}\" and \"{b}\" look alike (they differ by {apart:0.0} at most)");
            }
        }
    }

    [Fact]
    public void No_two_customers_walk_alike()
    {
        using var stage = new CustomerStage();
        var walks = Enumerable.Range(1, 5).Select(row => Motion(stage, row, "walk")).ToArray();
        for (int i = 0; i < walks.Length; i++)
        {
            for (int j = i + 1; j < walks.Length; j++)
            {
                float apart = Enumerable.Range(0, s_Moments.Length).Max(k => Difference(walks[i][k], walks[j][k]));
                Assert.True(apart > 6f, $"the customers of rows {i + 1} and {j + 1} walk alike (they differ by {apart:0.0} at most)");
            }
        }
    }

    /// <summary>The rig's pose at each of <see cref="s_Moments"/> after <paramref name="trigger"/> fires on a fresh customer.</summary>
    private static List<(Vector3 Position, Quaternion Rotation)[]> Motion(CustomerStage stage, int row, string trigger)
    {
        CharController customer = stage.Customer(row);
        // Gives the new customer a moment to settle; the sample times count from the trigger, not
        // from here.
        stage.Run(0.1);
        customer.TriggerAnimation(Animator.StringToHash(trigger));
        var poses = new List<(Vector3, Quaternion)[]>();
        double clock = 0;
        foreach (double moment in s_Moments)
        {
            // Run takes a duration, so the time already passed is subtracted: 0.3, then 0.6 - 0.3,
            // and so on.
            stage.Run(moment - clock);
            clock = moment;
            // Without hips each part gets a neutral pose, which keeps the arrays the same length
            // for Difference. A missing part below the hips would throw instead.
            poses.Add(s_Parts.Select(path => customer.Transform.Find(path.Split('/')[0]) is { } hips
                ? Part(hips, path) : (Vector3.Zero, Quaternion.Identity)).ToArray());
        }
        customer.GameObject.Destroy();
        return poses;
    }

    private static (Vector3, Quaternion) Part(Transform hips, string path)
    {
        Transform t = hips;
        foreach (string name in path.Split('/').Skip(1))
        {
            t = t.Find(name)!;
        }
        // Local values keep a parent's turn from counting again in its children, and leave out how
        // far the customer has walked across the stage.
        return (t.LocalPosition, t.LocalRotation);
    }

    /// <summary>Largest difference between two poses over the parts: degrees of turn, or centimetres of shift.</summary>
    private static float Difference((Vector3 Position, Quaternion Rotation)[] a, (Vector3 Position, Quaternion Rotation)[] b)
    {
        float most = 0f;
        for (int i = 0; i < a.Length; i++)
        {
            // A quaternion and its negative are the same rotation, hence the absolute value.
            // Rounding can push the product just above 1, where Acos gives NaN, hence the cap.
            float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a[i].Rotation, b[i].Rotation)));
            // The dot product is the cosine of half the angle: 0.707 gives 45 degrees, doubled to
            // a turn of 90.
            float degrees = 2f * MathF.Acos(dot) * 180f / MathF.PI;
            float centimetres = Vector3.Distance(a[i].Position, b[i].Position) * 100f;
            most = MathF.Max(most, MathF.Max(degrees, centimetres));
        }
        return most;
    }
}

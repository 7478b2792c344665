/*
 * Checks how a Transform turns local values into world values through its parents and back, how
 * its list of children behaves, which parents and values it refuses, and when its Version grows.
 * The placement tests start from Rig, whose parent is moved, turned and scaled at once, so a step
 * left out or done in the wrong order gives a different number. Refusal tests also check that the
 * failed call left the objects as they were.
 */
using System.Numerics;

namespace Kerbside.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// Passes when the two points lie within the tolerance of each other; exact equality would fail
    /// on the rounding that a 90 degree turn brings.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The child is left as a root so each test can choose how to parent it. The caller owns the
    /// host and must dispose it, hence the using line after each call.
    /// </summary>
    private static (HeadlessHost host, Transform parent, Transform child) Rig()
    {
        var host = new HeadlessHost();
        var parent = host.Make("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = EulerMath.FromEuler(0, 90, 0); // +Z turns to +X
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = host.Make("child").Transform;
        return (host, parent, child);
    }

    [Fact]
    public void World_values_combine_scale_then_rotation_then_position_of_each_parent()
    {
        var (host, parent, child) = Rig();
        using var _ = host;
        child.SetParent(parent, keepWorldPlacement: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), child.Position); // (0,0,1) × 2, turned to +X, moved by 10
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        // The two point conversions must agree with Position: local to world, then back again.
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void Setting_the_world_position_and_rotation_under_a_parent_sets_the_matching_local_values()
    {
        var (host, parent, child) = Rig();
        using var _ = host;
        child.SetParent(parent, keepWorldPlacement: false);
        // The target is 4 above the parent, and the parent's scale of 2 halves that to a local y
        // of 2; the turn about Y leaves height alone.
        child.Position = new Vector3(10, 4, 0);
        child.Rotation = Quaternion.Identity;

        Near(new Vector3(0, 2, 0), child.LocalPosition);
        // To face the world's +Z under a parent turned by 90, the child needs a local turn of -90,
        // which reads back as 270. The tolerance is wider because these are degrees.
        Near(new Vector3(0, 270, 0), child.LocalEulerAngles, 1e-3f);
        Near(new Vector3(10, 4, 0), child.Position);
    }

    [Fact]
    public void Parenting_keeping_world_placement_leaves_the_object_where_it_was()
    {
        var (host, parent, child) = Rig();
        using var _ = host;
        // Set while the child is still a root, so these are its world values as well.
        child.LocalPosition = new Vector3(10, 0, 4);
        child.LocalRotation = EulerMath.FromEuler(0, 90, 0);
        child.LocalScale = new Vector3(4, 4, 4);

        child.SetParent(parent, keepWorldPlacement: true);

        Near(new Vector3(10, 0, 4), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(4, 4, 4), child.LossyScale);
        Near(new Vector3(-2, 0, 0), child.LocalPosition); // 4 ahead in world = 2 to the parent's left in its units
        // A world scale of 4 under a parent scaled by 2 leaves 2 for the child itself.
        Near(new Vector3(2, 2, 2), child.LocalScale);
    }

    [Fact]
    public void Parenting_without_keeping_world_placement_keeps_the_local_values_and_moves_with_the_parent()
    {
        var (host, parent, child) = Rig();
        using var _ = host;
        child.LocalPosition = new Vector3(1, 0, 0);

        child.SetParent(parent, keepWorldPlacement: false);
        Near(new Vector3(1, 0, 0), child.LocalPosition);
        // (1, 0, 0) doubles to (2, 0, 0), the turn sends +X to -Z giving (0, 0, -2), and the
        // parent's 10 is added.
        Near(new Vector3(10, 0, -2), child.Position);

        parent.Position += new Vector3(0, 5, 0);
        Near(new Vector3(10, 5, -2), child.Position);
    }

    [Fact]
    public void Unparenting_keeps_the_world_placement_by_default_and_makes_the_object_a_root_again()
    {
        var (host, parent, child) = Rig();
        using var _ = host;
        child.SetParent(parent, keepWorldPlacement: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Without the second argument the world placement is kept, so the child stays at (12, 0,
        // 0) instead of dropping to its local (0, 0, 1).
        child.SetParent(null);

        Assert.Null(child.Parent);
        Near(new Vector3(12, 0, 0), child.Position);
        Assert.Contains(child.GameObject, host.Engine.Scenes.ActiveScene.Roots);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void Children_are_reached_by_index_in_the_order_they_were_parented()
    {
        using var host = new HeadlessHost();
        var root = host.Make("Podium Row");
        var names = new[] { "first", "second", "third" };
        foreach (var n in names) root.CreateChild(n);

        Assert.Equal(names, Enumerable.Range(0, 3).Select(i => root.Transform.GetChild(i).GameObject.Name));
        Assert.Equal(1, root.Transform.GetChild(1).GetSiblingIndex());
        Assert.Same(root.Transform.GetChild(2), root.Transform.Find("third"));
        Assert.Null(root.Transform.Find("fourth"));
    }

    /// <summary>
    /// Three children make 0 to 2 valid: 3 is the first index past the end, -1 the first before the
    /// start.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void A_child_index_out_of_range_names_the_index_the_object_and_the_count(int index)
    {
        using var host = new HeadlessHost();
        var root = host.Make("Podium Row");
        for (var i = 0; i < 3; i++) root.CreateChild("p" + i);

        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => root.Transform.GetChild(index));

        Assert.Equal("index", ex.ParamName);
        Assert.Equal(index, ex.ActualValue);
        Assert.Contains($"'Podium Row' has 3 children; child index {index} is out of range.", ex.Message);
    }

    [Fact]
    public void Parenting_an_object_under_itself_or_its_own_child_is_refused_with_both_names()
    {
        using var host = new HeadlessHost();
        var car = host.Make("Car");
        var wheel = car.CreateChild("Wheel");

        // Accepting this would close a loop, Car under Wheel under Car, and a walk up the parents
        // would have no end.
        var ex = Assert.Throws<InvalidOperationException>(() => car.Transform.SetParent(wheel.Transform));
        Assert.Equal("Cannot parent 'Car' under 'Wheel': that is inside it.", ex.Message);
        Assert.Throws<InvalidOperationException>(() => car.Transform.SetParent(car.Transform));
        // The refused calls must leave the tree as it was, with the wheel still under the car.
        Assert.Same(car.Transform, wheel.Transform.Parent);
    }

    // Refused with the destroyed object's name, and no half-made child is left at the root of the scene.
    [Theory]
    [InlineData("create a child")]
    [InlineData("parent under")]
    public void A_destroyed_object_takes_no_children_and_nothing_is_left_behind(string how)
    {
        using var host = new HeadlessHost();
        var lot = host.Make("Lot");
        var car = host.Make("Car");
        host.Engine.Destroy(lot);
        // Counted after the lot is destroyed, so any difference later can only come from the
        // refused call.
        var alive = host.Engine.ObjectCount;

        var ex = Assert.Throws<ObjectDisposedException>(() =>
        {
            if (how == "create a child") lot.CreateChild("Sign");
            else car.Transform.SetParent(lot.Transform);
        });
        Assert.Contains("'Lot' was destroyed", ex.Message);
        Assert.Equal(alive, host.Engine.ObjectCount);
        Assert.Null(car.Transform.Parent);
        Assert.DoesNotContain(host.Engine.AllObjects(), o => o.Name == "Sign");
    }

    /// <summary>
    /// Pairs the property name that the message must open with and a setter that assigns a bad
    /// value. A quaternion of four zeros is finite but has no length, so it describes no rotation.
    /// </summary>
    public static TheoryData<string, Action<Transform>> BadValues => new()
    {
        { "LocalPosition", t => t.LocalPosition = new Vector3(float.NaN, 0, 0) },
        { "Position", t => t.Position = new Vector3(0, float.PositiveInfinity, 0) },
        { "LocalScale", t => t.LocalScale = new Vector3(0, 0, float.NaN) },
        { "LocalRotation", t => t.LocalRotation = new Quaternion(0, 0, 0, 0) },
        { "Rotation", t => t.Rotation = new Quaternion(float.NaN, 0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_that_is_not_finite_is_refused_naming_the_property(string property, Action<Transform> set)
    {
        using var host = new HeadlessHost();
        var t = host.Make("o").Transform;

        var ex = Assert.Throws<ArgumentException>(() => set(t));

        Assert.StartsWith(property + " ", ex.Message);
        // A refused position must not be stored, not even the components that were valid.
        Assert.Equal(Vector3.Zero, t.LocalPosition);
    }

    [Fact]
    public void The_version_grows_when_the_object_or_anything_above_it_moves_or_it_is_reparented()
    {
        using var host = new HeadlessHost();
        var a = host.Make("a").Transform;
        var b = host.Make("b").Transform;
        var child = host.Make("child").Transform;
        child.SetParent(a);
        // Gathers the child's version after each change that should raise it, starting from its
        // value once parented.
        var seen = new List<long> { child.Version };

        a.LocalPosition = Vector3.One;          // parent moves (nobody read the child in between)
        seen.Add(child.Version);
        a.LocalPosition = Vector3.UnitY;        // and again, still unread
        seen.Add(child.Version);
        _ = child.Position;
        b.LocalPosition = Vector3.One;          // an unrelated object
        // Covers both lines above: neither reading the child nor moving an unrelated object may
        // raise its version.
        Assert.Equal(seen[^1], child.Version);
        child.SetParent(b);
        seen.Add(child.Version);
        child.LocalScale = new Vector3(2, 2, 2);
        seen.Add(child.Version);

        // No repeats here and sorted order below together mean that each version is greater than
        // the one before.
        Assert.Equal(seen.Count, seen.Distinct().Count());
        Assert.Equal(seen.Order(), seen);
    }

    [Fact]
    public void A_moved_parent_moves_a_deep_child_even_when_the_parent_moves_twice_before_anyone_reads()
    {
        using var host = new HeadlessHost();
        var root = host.Make("root");
        var deep = root.CreateChild("a").CreateChild("b").CreateChild("c").Transform;
        // Reads once before the moves, so a world position remembered from this moment would show
        // up as stale at the end.
        _ = deep.Position;

        root.Transform.Position = new Vector3(1, 0, 0);
        root.Transform.Position = new Vector3(2, 0, 0);
        root.Transform.GetChild(0).LocalPosition = new Vector3(0, 3, 0);

        // Root's last x of 2 and the y of 3 from \"a\" add up; \"b\" and \"c\" have no offset of
        // their own.
        Near(new Vector3(2, 3, 0), deep.Position);
    }
}

/*
 * Checks the component searches down and up a small object tree, and how inactive and destroyed
 * objects affect them. Car builds the tree and hands over its host, so the calling test has to
 * dispose of it.
 */
namespace Kerbside.Engine.Tests;

/// <summary>Finding components on an object, below it and above it, as scene builders and components do to take
/// their references.</summary>
public class ComponentLookupTests
{
    private sealed class Wheel : Component;
    private sealed class Horn : Component;

    // Car ─ Body(Wheel "front") ─ Axle(inactive, Wheel "rear")
    //     └ Roof(Horn)
    private static (HeadlessHost host, GameObject car, GameObject axle, Wheel front, Wheel rear, Horn horn) Car()
    {
        var host = new HeadlessHost();
        var car = host.Make("Car");
        var body = car.CreateChild("Body");
        var front = body.AddComponent<Wheel>();
        var axle = body.CreateChild("Axle");
        var rear = axle.AddComponent<Wheel>();
        // Switched off only after the rear wheel is added; the wheel stays reachable when inactive
        // objects are asked for.
        axle.SetActive(false);
        var horn = car.CreateChild("Roof").AddComponent<Horn>();
        return (host, car, axle, front, rear, horn);
    }

    [Fact]
    public void Below_an_object_the_search_goes_depth_first_and_skips_inactive_objects_unless_asked()
    {
        var (host, car, _, front, rear, horn) = Car();
        using var _h = host;

        Assert.Null(car.GetComponent<Wheel>());
        Assert.Same(front, car.GetComponentInChildren<Wheel>());
        Assert.Same(horn, car.GetComponentInChildren<Horn>());
        Assert.Equal([front], car.GetComponentsInChildren<Wheel>());
        // Front comes before rear because a parent's components are listed ahead of those of its
        // children.
        Assert.Equal([front, rear], car.GetComponentsInChildren<Wheel>(includeInactive: true));

        front.GameObject.SetActive(false); // Body off: both wheels are now inactive in the hierarchy
        Assert.Null(car.GetComponentInChildren<Wheel>());
        Assert.Same(front, car.GetComponentInChildren<Wheel>(includeInactive: true));
    }

    [Fact]
    public void Above_an_object_the_nearest_one_wins_and_a_destroyed_branch_is_not_searched()
    {
        var (host, car, axle, front, rear, _) = Car();
        using var _h = host;

        // The upward search begins at the object itself, and Axle being inactive does not hide its
        // own wheel.
        Assert.Same(rear, axle.GetComponentInParent<Wheel>());
        Assert.Same(front, axle.Transform.Parent!.GameObject.GetComponentInParent<Wheel>());
        Assert.Null(car.GetComponentInParent<Wheel>());

        // Takes effect at once: the checks below run without a frame in between.
        host.Engine.Destroy(axle);
        Assert.True(rear.IsDestroyed);
        Assert.Equal([front], car.GetComponentsInChildren<Wheel>(includeInactive: true));
    }
}

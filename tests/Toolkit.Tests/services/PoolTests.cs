/*
 * Checks the object pool, which keeps returned instances idle per engine and template and hands
 * them out again. Pool.Instantiate takes an idle instance if it can and otherwise builds one from
 * the template; Pool.Destroy puts it back, and the PooledItem on the instance carries its alive
 * flag and use count. The tests make, return and ask again, then compare identities to see whether
 * an instance was reused. Outside a frame a destroy takes effect at once, inside one at the
 * frame's end, and the pool has to cope with both.
 */
using System.Numerics;
using Kerbside.Engine;
using Tolvar;

namespace Kerbside.Toolkit.Tests;

public sealed class PoolTests
{
    /// <summary>
    /// Shared by the tests without harm, as the instances are kept per engine and each test makes
    /// its own host.
    /// </summary>
    private static readonly ObjectTemplate Cube = new("Cube", e => new GameObject("Cube", e));
    private static readonly ObjectTemplate Ball = new("Ball", e => new GameObject("Ball", e));

    [Fact]
    public void Returned_instances_come_back_last_returned_first_with_their_use_counts()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var a = Pool.Instantiate(e, Cube, Vector3.Zero, Quaternion.Identity, null);
        var b = Pool.Instantiate(e, Cube, Vector3.Zero, Quaternion.Identity, null);
        var c = Pool.Instantiate(e, Cube, Vector3.Zero, Quaternion.Identity, null);
        foreach (var x in new[] { a, b, c }) Pool.Destroy(x, shouldTrash: false);
        Assert.All(new[] { a, b, c }, x => Assert.False(x.ActiveSelf));
        var again = Enumerable.Range(0, 3).Select(_ => Pool.Instantiate(e, Cube, Vector3.Zero, Quaternion.Identity, null)).ToList();
        // The idle list works as a stack: returned as a, b, c, they come back as c, b, a.
        Assert.Equal([c, b, a], again);
        // The count includes the first handing out, so one reuse makes it 2.
        Assert.All(again, x => Assert.Equal((true, true, 2), (x.ActiveSelf, x.GetComponent<PooledItem>()!.alive, x.GetComponent<PooledItem>()!.useCount)));
        var fresh = Pool.Instantiate(e, Cube, Vector3.Zero, Quaternion.Identity, null);
        Assert.Equal(1, fresh.GetComponent<PooledItem>()!.useCount);
        // Counts pools and not instances: four cubes share one pool, and the first ball opens a
        // second.
        Assert.Equal(1, Pool.PoolCountIn(e));
        Pool.Instantiate(e, Ball, Vector3.Zero, Quaternion.Identity, null);
        Assert.Equal(2, Pool.PoolCountIn(e));
    }

    [Fact]
    public void A_second_return_warns_once_and_leaves_one_idle_entry()
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        var a = Pool.Instantiate(host.Engine, Cube, Vector3.Zero, Quaternion.Identity, null);
        Pool.Destroy(a, false);
        Pool.Destroy(a, false);
        Assert.Equal(["Tried to destroy an object twice - Cube"], log.Messages(LogLevel.Warning));
        // A second entry for the same object would let two later callers receive it at once.
        Assert.Equal([a], Pool.IdleOf(host.Engine, Cube));
    }

    [Fact]
    public void Instances_are_placed_under_the_parent_or_the_keeper_and_trashed_ones_parked()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var holder = new GameObject("Holder", e);
        holder.Transform.Position = new Vector3(5, 0, 0);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // No engine is passed in this overload. The holder stands at x = 5, so the position check
        // below shows that the place given is in world space and not relative to the parent.
        var a = Pool.Instantiate(Cube, new Vector3(1, 2, 3), turn, holder.Transform);
        Assert.Same(holder.Transform, a.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(turn, a.Transform.Rotation);
        // With no parent given, the instance goes under the pool's keeper object.
        var b = Pool.Instantiate(e, Cube, Vector3.Zero, Quaternion.Identity, null);
        Assert.Equal(Pool.KeeperName, b.Transform.Parent!.GameObject.Name);
        Pool.Destroy(a, shouldTrash: true);
        // Trashing moves the instance away from its holder to the keeper, so it does not depend on
        // the holder while idle.
        Assert.Same(b.Transform.Parent, a.Transform.Parent);
        // Handed out again at the origin, at the world place asked for.
        var again = Pool.Instantiate(Cube, holder.Transform);
        Assert.Same(a, again);
        Assert.Equal((Vector3.Zero, holder.Transform), (again.Transform.Position, again.Transform.Parent));
    }

    [Fact]
    public void Objects_the_pool_never_made_are_destroyed_outright()
    {
        using var host = new HeadlessHost();
        var stranger = new GameObject("Stranger", host.Engine);
        Assert.False(Pool.IsPooled(stranger));
        Pool.Destroy(stranger, false);
        Assert.True(stranger.IsDestroyed);
        // A null is ignored; the test would fail here on an exception.
        Pool.Destroy(null, false);
    }

    [Fact]
    public void Idle_instances_destroyed_or_marked_for_destruction_are_never_handed_out()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var a = Pool.Instantiate(e, Cube, Vector3.Zero, Quaternion.Identity, null);
        var b = Pool.Instantiate(e, Cube, Vector3.Zero, Quaternion.Identity, null);
        Pool.Destroy(a, false);
        Pool.Destroy(b, false);
        // No frame is running, so b is gone at once. It lies on top of the stack, and the next
        // request has to skip it and reach a.
        b.Destroy();
        var marked = Pool.Instantiate(e, Cube, Vector3.Zero, Quaternion.Identity, null);
        Assert.Same(a, marked);
        Pool.Destroy(a, false);
        // Marked inside a frame: it goes at the frame's end, so the pool must not hand it out meanwhile.
        var handed = new List<GameObject>();
        var driver = new GameObject("Driver", e).AddComponent<FrameAction>();
        // Runs in the driver's Update and so inside a frame, where a is marked but still exists
        // when the pool is asked.
        driver.act = () =>
        {
            a.Destroy();
            handed.Add(Pool.Instantiate(e, Cube, Vector3.Zero, Quaternion.Identity, null));
        };
        host.Tick();
        Assert.NotSame(a, Assert.Single(handed));
    }

    [Fact]
    public void An_instance_destroyed_while_handed_out_is_handed_back_and_pruned_later()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var a = Pool.Instantiate(e, Cube, Vector3.Zero, Quaternion.Identity, null);
        a.Destroy();
        // The destroyed instance is put back in the idle list by its own destruction, and it stays
        // there until the next request passes over it and removes it.
        Assert.Equal([a], Pool.IdleOf(e, Cube));
        var b = Pool.Instantiate(e, Cube, Vector3.Zero, Quaternion.Identity, null);
        Assert.NotSame(a, b);
        Assert.Empty(Pool.IdleOf(e, Cube));
    }

    [Fact]
    public void A_placed_idle_item_registers_itself_and_the_pools_of_two_engines_stay_apart()
    {
        using var host = new HeadlessHost();
        using var other = new HeadlessHost();
        var placed = new GameObject("Placed", host.Engine);
        // The fields are set before the item wakes. Finding itself not alive, it switches its
        // object off and enters the pool of the template it names.
        placed.AddComponent<PooledItem>(p =>
        {
            p.alive = false;
            p.original = Cube;
        });
        Assert.False(placed.ActiveSelf);
        Assert.True(Pool.IsPooled(placed));
        Assert.Same(placed, Pool.Instantiate(host.Engine, Cube, Vector3.Zero, Quaternion.Identity, null));
        Assert.Equal(0, Pool.PoolCountIn(other.Engine));
        Assert.Empty(Pool.IdleOf(other.Engine, Cube));
    }

    private sealed class FrameAction : Component
    {
        public Action? act;

        protected override void Update()
        {
            // Cleared before the call, so an action runs in one frame only, even if it throws, and
            // may set a new one for the next frame.
            var a = act;
            act = null;
            a?.Invoke();
        }
    }
}

/*
 * Checks the per-engine registry in which the first object to claim a type holds its place, and
 * the resource store that creates one entry per type. Most tests use Manager, a component that
 * claims the place in Awake and destroys its own object if it loses. Timing matters throughout:
 * outside a frame a destroyed object goes at once, while inside one, as in the InUpdate callbacks,
 * it stays until the frame ends. The tests therefore check who holds the place both during the
 * frame and after it.
 */
namespace Kerbside.Engine.Tests;

public class SingletonTests
{
    /// <summary>The usual scene singleton: the first keeps the place and survives scene loads, a later one removes its own object.</summary>
    private sealed class Manager : Component
    {
        /// <summary>
        /// Set in Awake, which runs within AddComponent, so tests can read it as soon as the
        /// component is returned.
        /// </summary>
        public bool lost;

        protected internal override void Awake()
        {
            // The claim does two jobs: it registers this manager if the place is free and tells
            // whether it holds the place afterwards. Only the winner is kept across scene loads; a
            // losing manager removes its whole object, not just the component.
            if (Engine.Singletons.TryClaim(this)) GameObject.DontDestroyOnLoad();
            else
            {
                lost = true;
                GameObject.Destroy();
            }
        }
    }

    [Fact]
    public void The_first_claim_wins_and_a_later_duplicate_learns_it_lost()
    {
        using var host = new HeadlessHost();
        var first = host.Make("Manager").AddComponent<Manager>();
        var second = host.Make("Manager (2)").AddComponent<Manager>();

        Assert.Same(first, host.Engine.Singletons.Get<Manager>());
        Assert.False(first.lost);
        Assert.True(second.lost);
        // No frame is running, so the loser's Destroy has taken effect by the time AddComponent
        // returns.
        Assert.True(second.GameObject.IsDestroyed);
        Assert.True(host.Engine.Singletons.TryClaim(first)); // claiming again as the holder answers yes
    }

    [Fact]
    public void A_duplicate_made_during_a_frame_goes_at_the_end_of_it_without_starting()
    {
        using var host = new HeadlessHost();
        var first = host.Make("Manager").AddComponent<Manager>();
        Manager? second = null;
        // The duplicate is made inside the Update step, so its removal waits for the end of that
        // frame. InUpdate returns after the frame is complete, which is why it can be checked
        // straight away.
        host.InUpdate(() => second = host.Make("Manager (2)").AddComponent<Manager>());

        Assert.True(second!.GameObject.IsDestroyed);
        Assert.Same(first, host.Engine.Singletons.Get<Manager>());
    }

    [Fact]
    public void The_singleton_survives_a_scene_load_and_a_rebuilt_scene_does_not_replace_it()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("game", _ => host.Make("Manager").AddComponent<Manager>());
        host.Engine.Scenes.LoadScene("game");
        var first = host.Engine.Singletons.Get<Manager>();

        // The second load runs the scene's builder again and makes another Manager. That one finds
        // the place taken by the survivor of the first load and destroys itself.
        host.Engine.Scenes.LoadScene("game");

        Assert.NotNull(first);
        Assert.Same(first, host.Engine.Singletons.Get<Manager>());
        Assert.False(first!.GameObject.IsDestroyed);
        // Counts the objects that carry a Manager: the survivor alone must be left, so the rebuilt
        // one is gone as an object and not merely unregistered.
        Assert.Single(host.Engine.AllObjects(), o => o.GetComponent<Manager>() is not null);
    }

    [Fact]
    public void Destroying_the_holder_frees_the_place_for_the_next_claim()
    {
        using var host = new HeadlessHost();
        var first = host.Make("Manager").AddComponent<Manager>();
        // Takes effect at once, as no frame is running, and clears the registry entry with it.
        first.GameObject.Destroy();

        Assert.Null(host.Engine.Singletons.Get<Manager>());
        var next = host.Make("Manager").AddComponent<Manager>();
        Assert.Same(next, host.Engine.Singletons.Get<Manager>());
        Assert.False(next.lost);
    }

    /// <summary>How the holder is on its way out when a newcomer claims in the same frame.</summary>
    public static TheoryData<string> GoingHolders => new() { "its object", "its object's parent" };

    /// <summary>
    /// The holder can go directly or along with its parent. In the second case Destroy is not
    /// called on the holder's own object, so the registry must also notice that a parent is on its
    /// way out.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoingHolders))]
    public void A_newcomer_takes_over_from_a_holder_destroyed_in_the_same_frame(string destroyed)
    {
        using var host = new HeadlessHost();
        var station = host.Make("Station");
        var first = host.Make("Manager").AddComponent<Manager>();
        // Both cases use the same hierarchy, so they differ only in which object is destroyed.
        first.Transform.SetParent(station.Transform);
        Manager? next = null;

        host.InUpdate(() =>
        {
            (destroyed == "its object" ? first.GameObject : station).Destroy();
            // The claim has to succeed while the old holder still exists. If a holder about to go
            // still counted, the newcomer would destroy itself and the end of the frame would
            // leave no manager.
            next = host.Make("Manager (next)").AddComponent<Manager>();
            // Until the frame ends the old one is still there, but it is no longer the one.
            Assert.False(first.GameObject.IsDestroyed);
            Assert.Same(next, host.Engine.Singletons.Get<Manager>());
        });

        Assert.False(next!.lost);
        Assert.False(next.GameObject.IsDestroyed);
        Assert.True(first.GameObject.IsDestroyed);
        // Checked again after the frame because the old holder's removal happens in between, and
        // it must not clear a place that now belongs to another.
        Assert.Same(next, host.Engine.Singletons.Get<Manager>());
    }

    [Fact]
    public void The_live_lookup_skips_a_holder_on_its_way_out()
    {
        using var host = new HeadlessHost();
        var first = host.Make("Manager").AddComponent<Manager>();
        // Current takes no engine, yet must find the same manager as the lookup that names one.
        Assert.Same(first, Singleton<Manager>.Current);
        Assert.Same(first, Singleton<Manager>.In(host.Engine));

        host.InUpdate(() =>
        {
            first.GameObject.Destroy();
            // The plain lookup still returns a holder that is being destroyed as long as nobody
            // has claimed its place; the live lookup and Current already answer null.
            Assert.Same(first, host.Engine.Singletons.Get<Manager>());
            Assert.Null(host.Engine.Singletons.GetLive<Manager>());
            Assert.Null(Singleton<Manager>.Current);
        });
        Assert.Null(host.Engine.Singletons.Get<Manager>());
    }

    [Fact]
    public void Replace_lets_the_latest_win_and_its_removal_leaves_none()
    {
        using var host = new HeadlessHost();
        var registry = host.Engine.Singletons;
        var first = host.Make("A").AddComponent<QuietProbe>();
        var second = host.Make("B").AddComponent<QuietProbe>();
        registry.Replace(first);
        // Unlike a claim, this takes the place even though it is held, and the component pushed
        // out is not destroyed.
        registry.Replace(second);
        Assert.Same(second, registry.Get<QuietProbe>());

        // The first component is still alive but does not get its place back: the registry keeps
        // no list of earlier holders.
        second.GameObject.Destroy();
        Assert.Null(registry.Get<QuietProbe>());
    }

    [Fact]
    public void Release_forgets_only_the_registered_instance()
    {
        using var host = new HeadlessHost();
        var registry = host.Engine.Singletons;
        // Plain objects do as well as components here. Nothing destroys them, so Release is the
        // way their place becomes free.
        var holder = new object();
        var other = new object();
        Assert.True(registry.TryClaim(holder));
        Assert.False(registry.TryClaim(other));

        // The registry compares instances: releasing an object that does not hold the place
        // changes nothing, so a loser that cleans up after itself cannot evict the winner.
        registry.Release(other);
        Assert.Same(holder, registry.Get<object>());
        registry.Release(holder);
        Assert.Null(registry.Get<object>());
        Assert.True(registry.TryClaim(other));
    }

    [Fact]
    public void Each_engine_has_its_own_singletons()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        // The engine is passed explicitly, so with two hosts alive each manager surely lands in
        // the intended one.
        var inA = new GameObject("Manager", a.Engine).AddComponent<Manager>();
        var inB = new GameObject("Manager", b.Engine).AddComponent<Manager>();

        Assert.Same(inA, a.Engine.Singletons.Get<Manager>());
        Assert.Same(inB, b.Engine.Singletons.Get<Manager>());
        Assert.False(inB.lost);
    }

    [Fact]
    public void A_null_claim_is_refused()
    {
        using var host = new HeadlessHost();
        // The type argument is written out because it cannot be inferred from a bare null.
        var ex = Assert.Throws<ArgumentNullException>(() => host.Engine.Singletons.TryClaim<object>(null!));
        Assert.Equal("instance", ex.ParamName);
    }

    /// <summary>
    /// Can be created without arguments, so the store can make one by itself on the first Get.
    /// </summary>
    private sealed class Counter
    {
        public int value;
    }

    /// <summary>
    /// Has no parameterless constructor, so the tests pass the store a factory for it.
    /// </summary>
    private sealed record Named(string engineName);

    [Fact]
    public void Resources_hold_one_entry_per_type_and_engine_made_on_first_use()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        // Find only looks and does not create, so it answers null until the first Get below.
        Assert.Null(a.Engine.Resources.Find<Counter>());

        a.Engine.Resources.Get<Counter>().value = 3;
        Assert.Equal(3, a.Engine.Resources.Get<Counter>().value);
        Assert.Same(a.Engine.Resources.Get<Counter>(), a.Engine.Resources.Find<Counter>());
        Assert.Equal(0, b.Engine.Resources.Get<Counter>().value);

        var made = 0;
        // Counts its calls and names the engine it was given, which shows both how often the store
        // runs the factory and that it passes its own engine.
        Named Make(EngineCore e) { made++; return new Named(e == a.Engine ? "a" : "b"); }
        Assert.Equal("a", a.Engine.Resources.Get(Make).engineName);
        Assert.Equal("a", a.Engine.Resources.Get(Make).engineName);
        Assert.Equal("b", b.Engine.Resources.Get(Make).engineName);
        // Three lookups but two calls: one for each engine, with the second lookup on the first
        // engine answered from the stored entry.
        Assert.Equal(2, made);
    }
}

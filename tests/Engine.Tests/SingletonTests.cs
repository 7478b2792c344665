/*
 * Checks the engine's singleton registry, mostly through a Manager component that claims its place
 * in Awake and destroys its own object when the claim fails. AddComponent on a live object runs
 * Awake before it returns, so a test can read the outcome on the next line. When that destruction
 * takes effect depends on where the duplicate is made: at once outside a frame, by the end of the
 * frame inside one. Each test owns its HeadlessHost, and with it a separate engine and registry.
 */
namespace Kerbside.Engine.Tests;

public class SingletonTests
{
    /// <summary>The usual scene singleton: the first keeps the place and survives scene loads, a later one removes its own object.</summary>
    private sealed class Manager : Component
    {
        /// <summary>
        /// Stays false on the holder and turns true only when the claim is refused, so a test can
        /// still read the outcome after the object is gone.
        /// </summary>
        public bool lost;

        protected internal override void Awake()
        {
            // Only the winner is marked to outlive scene loads; a loser marked the same way would
            // not belong to the scene that built it.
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
        Assert.True(second.GameObject.IsDestroyed);
        Assert.True(host.Engine.Singletons.TryClaim(first)); // claiming again as the holder answers yes
    }

    [Fact]
    public void A_duplicate_made_during_a_frame_goes_at_the_end_of_it_without_starting()
    {
        using var host = new HeadlessHost();
        var first = host.Make("Manager").AddComponent<Manager>();
        Manager? second = null;
        // The callback runs inside a frame, and InUpdate returns once that frame is over, so the
        // duplicate is already gone at the first assert.
        host.InUpdate(() => second = host.Make("Manager (2)").AddComponent<Manager>());

        Assert.True(second!.GameObject.IsDestroyed);
        Assert.Same(first, host.Engine.Singletons.Get<Manager>());
    }

    [Fact]
    public void The_singleton_survives_a_scene_load_and_a_rebuilt_scene_does_not_replace_it()
    {
        using var host = new HeadlessHost();
        // The recipe runs on each load, so the second LoadScene makes a second Manager, which
        // loses its claim to the survivor.
        host.Engine.Scenes.Register("game", _ => host.Make("Manager").AddComponent<Manager>());
        host.Engine.Scenes.LoadScene("game");
        var first = host.Engine.Singletons.Get<Manager>();

        host.Engine.Scenes.LoadScene("game");

        Assert.NotNull(first);
        Assert.Same(first, host.Engine.Singletons.Get<Manager>());
        Assert.False(first!.GameObject.IsDestroyed);
        // Get shows only who holds the place; counting over all objects proves the rebuilt
        // duplicate was removed too.
        Assert.Single(host.Engine.AllObjects(), o => o.GetComponent<Manager>() is not null);
    }

    [Fact]
    public void Destroying_the_holder_frees_the_place_for_the_next_claim()
    {
        using var host = new HeadlessHost();
        var first = host.Make("Manager").AddComponent<Manager>();
        first.GameObject.Destroy();

        Assert.Null(host.Engine.Singletons.Get<Manager>());
        var next = host.Make("Manager").AddComponent<Manager>();
        Assert.Same(next, host.Engine.Singletons.Get<Manager>());
        Assert.False(next.lost);
    }

    [Fact]
    public void Release_forgets_only_the_registered_instance()
    {
        using var host = new HeadlessHost();
        var registry = host.Engine.Singletons;
        var holder = new object();
        var other = new object();
        // Both variables are typed object, so T is object for both and they compete for one place.
        Assert.True(registry.TryClaim(holder));
        Assert.False(registry.TryClaim(other));

        // Releasing a non-holder changes nothing; otherwise a losing duplicate could free the
        // winner's place.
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
        // The type argument is written out because a bare null gives the compiler nothing to infer
        // it from.
        var ex = Assert.Throws<ArgumentNullException>(() => host.Engine.Singletons.TryClaim<object>(null!));
        Assert.Equal("instance", ex.ParamName);
    }
}

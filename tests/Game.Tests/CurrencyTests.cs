/*
 * Tests the currency store on its own and the shared coin store that BasicCoinTracker creates on
 * first use. Balances live in the host's preferences under keys made of the enum's type and value,
 * so a test can plant a balance before the first use and read the result back without asking the
 * store. The stores take no engine as an argument and work with the current host, so the host has
 * to be made first. The later tests add a SpecialBuildManager, whose build type decides the
 * starting bonus and whether spending counts.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>The currency store and the shared coin store: balances, refusals, listeners and the build's coin bonus.</summary>
public sealed class CurrencyTests
{
    private const string CoinKey = "BALANCE_CurrencyType_COIN";

    /// <summary>
    /// A second currency type shows that the key carries the enum's name, and it is free of the
    /// coin bonus.
    /// </summary>
    private enum Gem { RUBY = 0, OPAL = 1 }

    /// <summary>
    /// The rows sit on both edges of the allowed range. Taking 101 from 100 would go below zero,
    /// and adding 6 to int.MaxValue - 5 would wrap round to a negative number; both are refused and
    /// leave the balance as it was.
    /// </summary>
    [Theory]
    // balance before, change, accepted, balance after
    [InlineData(100, 50, true, 150)]
    [InlineData(100, 0, true, 100)]
    [InlineData(100, -100, true, 0)]
    [InlineData(100, -101, false, 100)]
    [InlineData(0, -1, false, 0)]
    [InlineData(0, int.MinValue, false, 0)]
    [InlineData(int.MaxValue, -5, true, int.MaxValue - 5)]
    [InlineData(int.MaxValue - 5, 5, true, int.MaxValue)]
    [InlineData(int.MaxValue - 5, 6, false, int.MaxValue - 5)]
    public void A_change_is_applied_whole_or_refused_so_the_balance_never_goes_below_zero(int before, int change, bool accepted, int after)
    {
        using var host = new HeadlessHost();
        host.Preferences.SetInt(CoinKey, before);
        var store = new CurrencyManager<CurrencyType>();
        int calls = 0;
        store.AddListner_BalanceChanged(CurrencyType.COIN, () => calls++);

        Assert.Equal(accepted, store.ChangeBy(CurrencyType.COIN, change));

        Assert.Equal(after, store.GetBalance(CurrencyType.COIN));
        Assert.Equal(after, host.Preferences.GetInt(CoinKey));
        // A refused change tells no listener, but an accepted change of zero does.
        Assert.Equal(accepted ? 1 : 0, calls);
    }

    [Fact]
    public void A_listener_runs_after_the_new_balance_is_stored_and_readable()
    {
        using var host = new HeadlessHost();
        var store = new CurrencyManager<CurrencyType>();
        var seen = new List<(int balance, int stored)>();
        // The listener reads the store and the preferences itself, so a call made before either
        // was updated would record an old number.
        store.AddListner_BalanceChanged(CurrencyType.COIN, () =>
            seen.Add((store.GetBalance(CurrencyType.COIN), host.Preferences.GetInt(CoinKey))));

        store.ChangeBy(CurrencyType.COIN, 30);
        store.ChangeBy(CurrencyType.COIN, -10);

        Assert.Equal([(30, 30), (20, 20)], seen);
    }

    [Fact]
    public void Listeners_are_counted_per_registration_and_removed_one_registration_at_a_time()
    {
        using var host = new HeadlessHost();
        var store = new CurrencyManager<CurrencyType>();
        var calls = new List<string>();
        // The delegates are kept in variables because removal needs a delegate equal to the
        // registered one.
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        store.AddListner_BalanceChanged(CurrencyType.COIN, a);
        store.AddListner_BalanceChanged(CurrencyType.COIN, b);
        store.AddListner_BalanceChanged(CurrencyType.COIN, a);

        // A change of zero is enough to call the listeners without moving the balance.
        store.ChangeBy(CurrencyType.COIN, 0);
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        store.RemoveListner_BalanceChanged(CurrencyType.COIN, a);
        store.RemoveListner_BalanceChanged(CurrencyType.COIN, () => calls.Add("never registered"));
        store.ChangeBy(CurrencyType.COIN, 0);
        // Of the two registrations of a, the later one went: removing the first would have left
        // "b", "a". Removing a listener that was never registered does nothing.
        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void A_listener_added_or_removed_during_a_change_takes_effect_from_the_next_change()
    {
        using var host = new HeadlessHost();
        var store = new CurrencyManager<CurrencyType>();
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action victim = () => calls.Add("victim");
        store.AddListner_BalanceChanged(CurrencyType.COIN, () =>
        {
            calls.Add("first");
            // Clear empties the list, so this condition holds again on the second change. Then
            // late is registered once more and the removal of victim finds nothing, yet the
            // expected calls still come out because the extra registration would count only from a
            // third change.
            if (calls.Count == 1)
            {
                store.AddListner_BalanceChanged(CurrencyType.COIN, late);
                store.RemoveListner_BalanceChanged(CurrencyType.COIN, victim);
            }
        });
        store.AddListner_BalanceChanged(CurrencyType.COIN, victim);

        store.ChangeBy(CurrencyType.COIN, 1);
        // victim still runs although it was just removed, and late does not run yet: the set of
        // listeners is fixed when the change begins.
        Assert.Equal(["first", "victim"], calls);

        calls.Clear();
        store.ChangeBy(CurrencyType.COIN, 1);
        Assert.Equal(["first", "late"], calls);
    }

    [Fact]
    public void The_first_initial_value_of_a_currency_stays_and_a_stored_balance_beats_it()
    {
        using var host = new HeadlessHost();
        host.Preferences.SetInt("BALANCE_Gem_OPAL", 7);
        var store = new CurrencyManager<Gem>();

        // The second call for RUBY finds 40 already set and leaves it. OPAL has a stored 7, so its
        // initial 90 is not used.
        store.EnsureInit(Gem.RUBY, 40);
        store.EnsureInit(Gem.RUBY, 90);
        store.EnsureInit(Gem.OPAL, 90);

        Assert.Equal(40, store.GetBalance(Gem.RUBY));
        Assert.Equal(7, store.GetBalance(Gem.OPAL));
        Assert.Equal(40, host.Preferences.GetInt("BALANCE_Gem_RUBY"));
        Assert.Equal("BALANCE_Gem_RUBY", store.naturals[Gem.RUBY].hardDataID);
        Assert.Equal("RUBY", store.naturals[Gem.RUBY].idText);
    }

    [Fact]
    public void A_currency_is_touched_in_the_store_only_when_its_balance_is_first_used()
    {
        using var host = new HeadlessHost();
        var store = new CurrencyManager<Gem>();

        // Registering a listener must not create the key; the first GetBalance below does, with a
        // zero.
        store.AddListner_BalanceChanged(Gem.OPAL, () => { });
        Assert.False(host.Preferences.HasKey("BALANCE_Gem_OPAL"));

        Assert.Equal(0, store.GetBalance(Gem.OPAL));
        // The default of -1 tells a stored zero from a missing key.
        Assert.Equal(0, host.Preferences.GetInt("BALANCE_Gem_OPAL", -1));
        // A value with no name in the enum prints as its number, hence the key ending in 5.
        Assert.Equal(0, store.GetBalance((Gem)5));
        Assert.True(host.Preferences.HasKey("BALANCE_Gem_5"));
    }

    [Theory]
    // build switches present before the coin store's first use (null: none), coins on a fresh installation
    [InlineData(null, 0)]
    [InlineData(SpecialBuildManager.BuildType.PRODUCTION, 0)]
    [InlineData(SpecialBuildManager.BuildType.ORVANE_MARKETING, 5000)]
    [InlineData(SpecialBuildManager.BuildType.ORVANE_QA, 5000)]
    public void The_shared_coin_store_seeds_a_fresh_installation_with_the_builds_bonus(SpecialBuildManager.BuildType? build, int coins)
    {
        using var host = new HeadlessHost();
        // The component is added before anything reads the coin store, since the bonus is settled
        // at that first read. The null row leaves it out and gets no bonus.
        if (build is { } type)
        {
            new GameObject("switches", host.Engine).AddComponent<SpecialBuildManager>(s => s.buildType = type);
        }

        // This read creates the store and writes the starting balance, which the next line finds
        // in the preferences.
        Assert.Equal(coins, BasicCoinTracker.CoinBalance);
        Assert.Equal(coins, host.Preferences.GetInt(CoinKey, -1));
        Assert.Same(BasicCoinTracker.coinMan, BasicCoinTracker.coinMan);
    }

    [Theory]
    // build, whether the scene makes its own coin counter before the spine (in the same construction scope), bonus
    [InlineData(SpecialBuildManager.BuildType.PRODUCTION, true, 0)]
    [InlineData(SpecialBuildManager.BuildType.ORVANE_MARKETING, true, 5000)]
    [InlineData(SpecialBuildManager.BuildType.ORVANE_MARKETING, false, 5000)]
    [InlineData(SpecialBuildManager.BuildType.ORVANE_QA, true, 5000)]
    public void The_spines_coin_store_has_its_builds_bonus_whichever_component_wakes_first(
        SpecialBuildManager.BuildType build, bool counterFirst, int bonus)
    {
        using var host = new HeadlessHost();
        Label shown = CoinTrackerTests.NewLabel(host);
        // Both components are made inside one construction scope, so the counter and the build
        // switches come up together and the order of creation is what the test varies.
        using (host.Engine.BeginConstruction())
        {
            if (counterFirst)
            {
                new GameObject("front's coin counter", host.Engine).AddComponent<BasicCoinTracker>(c => c.coinDisplayText = shown);
            }
            SpineScene.Build(host.Engine, new SpineOptions { BuildType = build, InitialMoney = 100 });
            if (!counterFirst)
            {
                new GameObject("front's coin counter", host.Engine).AddComponent<BasicCoinTracker>(c => c.coinDisplayText = shown);
            }
        }
        // At the end of the scope the label shows the bonus alone; the initial money of 100
        // arrives with the tick below.
        Assert.Equal(bonus.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.Text);

        host.Tick();

        // Bonus and initial money add up, for example 5000 + 100 = 5100, so neither replaces the
        // other and the bonus is not paid twice.
        Assert.Equal(bonus + 100, BasicCoinTracker.CoinBalance);
        Assert.Equal(bonus + 100, host.Preferences.GetInt(CoinKey, -1));
    }

    [Fact]
    public void A_stored_coin_balance_beats_the_bonus_and_each_engine_has_its_own_coin_store()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(CoinKey, 12);
        using var host = new HeadlessHost(prefs);
        new GameObject("switches", host.Engine).AddComponent<SpecialBuildManager>(s => s.buildType = SpecialBuildManager.BuildType.ORVANE_QA);
        CurrencyManager<CurrencyType> first = BasicCoinTracker.coinMan;
        Assert.Equal(12, BasicCoinTracker.CoinBalance);

        using var other = new HeadlessHost();
        // Making the second host switches the static property to a store of its own. Its balance
        // is 0, so the 12 coins of the first host do not carry over.
        Assert.NotSame(first, BasicCoinTracker.coinMan);
        Assert.Equal(0, BasicCoinTracker.CoinBalance);
    }

    /// <summary>
    /// The two suppressing builds drop the -30 but still take the +30. In PRODUCTION the -130 fails
    /// for another reason: the store refuses to go below zero.
    /// </summary>
    [Theory]
    // build, change, balance after from 100
    [InlineData(SpecialBuildManager.BuildType.PRODUCTION, -30, 70)]
    [InlineData(SpecialBuildManager.BuildType.PRODUCTION, 30, 130)]
    [InlineData(SpecialBuildManager.BuildType.PRODUCTION, -130, 100)]
    [InlineData(SpecialBuildManager.BuildType.ORVANE_MARKETING, -30, 100)]
    [InlineData(SpecialBuildManager.BuildType.ORVANE_MARKETING, 30, 130)]
    [InlineData(SpecialBuildManager.BuildType.ORVANE_QA, -30, 100)]
    [InlineData(SpecialBuildManager.BuildType.ORVANE_QA, 0, 100)]
    public void ChangeCoin_ignores_spending_in_builds_that_suppress_it(SpecialBuildManager.BuildType build, int change, int after)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(CoinKey, 100);
        using var host = new HeadlessHost(prefs);
        new GameObject("switches", host.Engine).AddComponent<SpecialBuildManager>(s => s.buildType = build);

        BasicCoinTracker.ChangeCoin(change);

        Assert.Equal(after, BasicCoinTracker.CoinBalance);
    }
}

/*
 * Checks how coins reach the player's balance, both when earned one by one during a level and when
 * paid as a reward. Make builds a scene around CoinEarningController, where PreProcess must set
 * the value per coin before anything is earned; amounts then either go straight to the count or
 * travel with a visual and count when it lands. MakeReward builds a scene around CoinReward, which
 * breaks an amount into sprays over several frames and runs a callback once it is paid. Time moves
 * only when a test steps the host, so checks between steps see intermediate states.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using com.brindlecove.GameplayService;
using Kerbside.Engine;
using Tolvar;

namespace Kerbside.Toolkit.Tests.Earning;

public sealed class EarningTests
{
    private sealed record Earning(CoinEarningController Controller, GameManager Game, UIMonetizationController Booster);

    /// <summary>
    /// The objects are built in the order of their references: the pool, the counter and the
    /// booster exist before the controller that is given them. With toCounter false, earnings skip
    /// the flight and are counted at once.
    /// </summary>
    private static Earning Make(HeadlessHost host, bool toCounter = true)
    {
        var engine = host.Engine;
        var game = new GameObject("GameManager", engine).AddComponent<GameManager>();
        var coin = new ObjectTemplate("Coin", e => new GameObject("Coin", e));
        var pool = new GameObject("Coins", engine).AddComponent<PreLoadedTemplateList>(p =>
        {
            p.numberOfTemplateForEachType = 4;
            p.templateInfoReferences = [new TemplateInfo { templateReference = coin }];
        });
        var counter = new GameObject("Counter", engine);
        counter.Transform.Position = new Vector3(0, 6, 0);
        var offers = new GameObject("Offers", engine);
        var booster = offers.CreateChild("Booster").AddComponent<UIMonetizationController>(m => m.trackerName = "EARN_TEST");
        var state = offers.AddComponent<GlobalMonetizationStateController>(g => g.earningBooster = booster);
        var controller = new GameObject("Earning", engine).AddComponent<CoinEarningController>(c =>
        {
            c.coinContainer = pool;
            c.coinHUDTransformReference = counter.Transform;
            c.isMoveTowardsHUD = toCounter;
            c.globalMonetizationStateControllerReference = state;
            c.random = new Random(4);
        });
        // The scene gets its first frames here, so tests start from components that have already
        // run.
        host.StepFrames();
        return new Earning(controller, game, booster);
    }

    private static void Earn(CoinEarningController c, bool bypass = false) =>
        c.AddCoinToUser(Vector3.Zero, new Vector3(0, 1, 0), Vector3.Zero, 1, bypass);

    [Theory]
    [InlineData(false, 10)]
    [InlineData(true, 20)]
    public void The_boost_doubles_every_earning(bool boost, double credited)
    {
        using var host = new HeadlessHost();
        var e = Make(host, toCounter: false);
        // The boost is read from a preference under the booster's own key, so a test can switch it
        // on without going through an offer.
        ToolkitContext.Of(host.Engine).Preferences.SetInt(e.Booster.ActiveKey, boost ? 1 : 0);
        // Each coin is worth 5, so two earnings make 10, or 20 with the boost.
        e.Controller.PreProcess(5, 0);
        Earn(e.Controller);
        Earn(e.Controller);
        Assert.Equal(credited, e.Controller.GetNumberOfCoinEarnedInThisLevel());
        // The level count is right at once, but the game manager adds its gain in steps over time.
        // The balance is therefore read after two seconds and compared to six decimals.
        host.RunFor(2);
        Assert.Equal(credited, e.Game.GetInGameCurrency(), 6); // the animated gain adds its steps up
    }

    [Fact]
    public void Earnings_faster_than_the_gap_ride_on_the_next_visual_and_are_credited_when_it_lands()
    {
        using var host = new HeadlessHost();
        var e = Make(host);
        e.Controller.PreProcess(1, 0);
        Assert.Equal(0.1f, e.Controller.BufferTime, 5);
        Earn(e.Controller);          // a visual carrying 1
        Earn(e.Controller);          // within the gap: stacked
        Earn(e.Controller);
        // Only the first earning started a visual. The other two wait in the stack, and nothing is
        // credited, since no coin has landed yet.
        Assert.Single(e.Controller.CoinsInFlight);
        Assert.Equal(2, e.Controller.StackedAmount);
        Assert.Equal(0, e.Controller.GetNumberOfCoinEarnedInThisLevel());

        // This is longer than the gap of 0.1 seconds but shorter than the flight, so the first
        // coin is still in the air when the next one starts.
        host.RunFor(0.15);
        Earn(e.Controller);          // the gap is over: this visual carries the 2 stacked and its own 1
        Assert.Equal(2, e.Controller.CoinsInFlight.Count);
        Assert.Equal(3, e.Controller.CoinsInFlight[1].amountOfCoinToBeAdded);
        Assert.Equal(0, e.Controller.StackedAmount);

        host.RunUntil(() => e.Controller.CoinsInFlight.Count == 0, 5);
        // The first visual brought 1 and the second 3, so all four earnings are counted once.
        Assert.Equal(4, e.Controller.GetNumberOfCoinEarnedInThisLevel());
    }

    [Fact]
    public void An_amount_stacked_after_the_last_visual_is_credited_when_the_visuals_end()
    {
        using var host = new HeadlessHost();
        var e = Make(host);
        e.Controller.PreProcess(1, 0);
        Earn(e.Controller);
        Earn(e.Controller);          // stacked, and no visual comes after it
        // The stacked coin has no later visual to carry it. After PostProcess it has to be
        // credited when the last visual ends, or it would be lost.
        e.Controller.PostProcess();
        host.RunUntil(() => !e.Controller.IsFlying, 5);
        Assert.Equal(2, e.Controller.GetNumberOfCoinEarnedInThisLevel());
        host.RunFor(2);
        Assert.Equal(2, e.Game.GetInGameCurrency(), 6);
    }

    [Fact]
    public void Several_coins_at_once_each_get_a_visual_whatever_the_gap()
    {
        using var host = new HeadlessHost();
        var e = Make(host);
        e.Controller.PreProcess(1, 0);
        // Five coins 0.02 seconds apart all start within the gap of 0.1 seconds, where separate
        // earnings would have been stacked.
        e.Controller.AddMultipleCoinToUser(5, Vector3.Zero, new Vector3(0, 1, 0), Vector3.Zero, 1, 0.02f);
        var seen = 0;
        // The condition also records the largest number seen in flight, because coins may land
        // before the last one starts. It gives up after half a second of engine time, so a
        // shortfall shows up as a wrong count in the assertion below.
        host.RunUntil(() => (seen = Math.Max(seen, e.Controller.CoinsInFlight.Count)) >= 5 || host.Engine.Time.RealTime > 0.5, 1);
        Assert.Equal(5, seen);
    }

    private sealed record Reward(CoinReward Controller, List<string> Log);

    private static Reward MakeReward(HeadlessHost host, params (int Value, int Level)[] denominations) =>
        MakeReward(host, payee: true, coinManager: false, flyingCoins: false, denominations);

    /// <summary>A reward of these denominations; with <paramref name="payee"/> the scene has a classic game manager to
    /// credit, with <paramref name="coinManager"/> a coin manager in between, with <paramref name="flyingCoins"/> the
    /// coins fly (a template with a <see cref="CoinMovement"/>) and are credited as each lands.</summary>
    private static Reward MakeReward(HeadlessHost host, bool payee, bool coinManager, bool flyingCoins, params (int Value, int Level)[] denominations)
    {
        var engine = host.Engine;
        if (payee) new GameObject("GameManager", engine).AddComponent<GameManager>();
        if (coinManager) new GameObject("CoinManager", engine).AddComponent<CoinManager>();
        var go = new GameObject("Reward", engine);
        // Each denomination becomes an item whose template builds a coin carrying its value. The
        // list sits on the same object as the reward and is added first, so it is in place when
        // the reward arrives.
        go.AddComponent<OnDemandTemplateList>(l => l.items = denominations.Select(d => new Item
        {
            requiredLevel = d.Level,
            spawnProbability = 1,
            obstacleTemplate = new ObjectTemplate($"Coin {d.Value}", e =>
            {
                var coin = new GameObject($"Coin {d.Value}", e);
                coin.AddComponent<CoinAttribute>(a => a.coinToBeAwarded = d.Value);
                return coin;
            }),
        }).ToArray());
        var reward = go.AddComponent<CoinReward>(r =>
        {
            r.random = new Random(9);
            if (flyingCoins)
                r.coinTemplate = new ObjectTemplate("Flying coin", e =>
                {
                    var coin = new GameObject("Flying coin", e);
                    coin.AddComponent<CoinMovement>();
                    return coin;
                });
        });
        host.StepFrames();
        return new Reward(reward, new List<string>());
    }

    /// <summary>
    /// Without a game manager this is NaN, which equals no amount, so a missing payee cannot pass
    /// for a balance of zero.
    /// </summary>
    private static double Balance(HeadlessHost host) => Singleton<GameManager>.In(host.Engine)?.GetInGameCurrency() ?? double.NaN;

    [Theory]
    [InlineData("the game manager, coins credited at once", true, false, false)]
    [InlineData("the game manager, coins credited as they land", true, false, true)]
    [InlineData("a coin manager in between, coins credited as they land", true, true, true)]
    [InlineData("a coin manager in between, coins credited at once", true, true, false)]
    public void A_reward_is_credited_whole_to_the_classic_game_manager_with_or_without_a_coin_manager(
        string scene, bool payee, bool coinManager, bool flying)
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        var r = MakeReward(host, payee, coinManager, flying, (25, 0), (5, 0));
        var done = 0;
        Assert.True(r.Controller.CanPay, scene);

        // Both denominations divide 160 without a rest once enough fives are used, so the full
        // amount can be paid without coins of one.
        r.Controller.AwardCoin(1, 160, () => done++);
        host.RunFor(6); // the spray, and every coin's flight

        Assert.Equal(160, Balance(host));
        // The callback must run exactly once, however many sprays and landings the reward took.
        Assert.Equal(1, done);
        Assert.DoesNotContain(log.Messages(LogLevel.Error), m => m.Contains("could not be credited"));
    }

    /// <summary>
    /// A coin manager alone does not make a reward payable, since it only stands between the reward
    /// and the game manager. The refusal must leave no trace: no spray, no running award and no
    /// callback, so the caller is never told that coins were given.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_reward_with_no_game_manager_to_credit_is_refused_and_never_says_it_was_given(bool coinManager, bool flying)
    {
        using var host = new HeadlessHost();
        using var log = host.Log.Capture();
        var r = MakeReward(host, payee: false, coinManager, flying, (25, 0));
        var done = 0;

        Assert.False(r.Controller.CanPay);
        r.Controller.AwardCoin(1, 100, () => done++);
        host.RunFor(6);

        Assert.Equal(0, done);
        Assert.Empty(r.Controller.Sprays);
        Assert.False(r.Controller.IsAwarding);
        Assert.Contains("CoinReward: a reward of 100 coin(s) cannot be paid; there is no classic GameManager in the scene to credit",
            log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_level_12_reward_pays_four_denominations_a_frame_at_most_and_never_more_than_is_left()
    {
        using var host = new HeadlessHost();
        var r = MakeReward(host, (1000, 0), (250, 3), (50, 5), (5000, 13), (10, 0));
        var done = 0;
        r.Controller.AwardCoin(12, 12_345, () => done++);
        Assert.Equal(4, r.Controller.CoinsPerPass);
        var paid = 0L;
        // Sprays only gains entries during the award, so skipping those seen before the step
        // leaves what this step added. The total is checked after every step, so an overpayment is
        // caught even if a later step would hide it.
        while (r.Controller.IsAwarding)
        {
            var before = r.Controller.Sprays.Count;
            host.StepFrames();
            var sprays = r.Controller.Sprays.Skip(before).ToList();
            Assert.True(sprays.Count <= 4, $"{sprays.Count} sprays in a frame");
            Assert.DoesNotContain(sprays, s => s.Value == 5000); // needs level 13
            paid += sprays.Sum(s => (long)s.Value);
            Assert.True(paid <= 12_345, $"paid {paid}");
        }
        // Every denomination offered is a multiple of 10, so the last 5 of 12,345 can only be paid
        // as a rest in coins of one.
        Assert.Equal(12_345, paid);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_rest_no_denomination_can_pay_goes_out_in_coins_of_one_and_the_reward_ends()
    {
        using var host = new HeadlessHost();
        var r = MakeReward(host, (10, 0));
        var done = false;
        r.Controller.AwardCoin(1, 27, () => done = true);
        host.RunUntil(() => done, 2);
        // Each entry holds the value, the number of coins and the worth of each. Two tens leave 27
        // - 20 = 7, which no denomination fits, so it goes out as seven coins of one.
        Assert.Equal([(10, 1, 10), (10, 1, 10), (7, 7, 1)], r.Controller.Sprays);
    }

    [Fact]
    public void A_second_award_while_one_runs_waits_its_turn_with_its_own_amount_and_callback()
    {
        using var host = new HeadlessHost();
        var r = MakeReward(host, (5, 0));
        var calls = new List<string>();
        r.Controller.AwardCoin(1, 40, () => calls.Add("first"));
        r.Controller.AwardCoin(1, 15, () => calls.Add("second"));
        // The first award is already running and is not counted; only the second one waits.
        Assert.Equal(1, r.Controller.WaitingAwards);
        host.RunUntil(() => calls.Count == 2, 5);
        Assert.Equal(["first", "second"], calls);
        // The sprays of both awards add up to 40 + 15, so neither amount replaced or swallowed the
        // other.
        Assert.Equal(55, r.Controller.Sprays.Sum(s => s.Value));
    }

    /// <summary>
    /// Coins times worth must give back the whole value, as in 7 * 5 = 35 and 3 * 25 = 75. A value
    /// that no larger divisor fits falls back to coins of one.
    /// </summary>
    [Theory]
    [InlineData(35, 7, 5)]
    [InlineData(75, 3, 25)]
    [InlineData(2_500_000, 5, 500_000)]
    [InlineData(7, 7, 1)]
    public void A_spray_is_split_by_the_first_divisor_that_fits(int value, int coins, int each) =>
        Assert.Equal((coins, each), CoinReward.Split(value));
}

/*
 * Checks the coin system end to end: how an award is split, how its coins fly and are credited,
 * and how coins lying in a level fall, are collected, are pulled by the magnet and are cleared at
 * the level's end. CoinFixture builds a small scene around one CoinManager, and each test that
 * uses it creates its own, so balances, logs and coins do not leak between tests. Awards enter
 * through AddCoinToUser or through a level coin touching the player, and reach Balance some frames
 * later. A test must therefore run the host before it reads a result.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Coins;

/// <summary>
/// Owns the host and the log capture, so a test holds it with using. Its numbers (target at y = -3,
/// top speed 2, acceleration 4, drift 6) are what the expected positions and times in the tests are
/// worked out from.
/// </summary>
internal sealed class CoinFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly CoinManager Coins;
    /// <summary>
    /// Null when the fixture is built without a game manager; Balance cannot be read then.
    /// </summary>
    public readonly GameManager? Game;
    public readonly Transform Target;
    public readonly Transform Field;
    public readonly Transform Labels;
    public readonly LogCapture Log;

    /// <summary>
    /// A template holds a recipe and builds a new object in whichever engine it is given, so one
    /// static instance can serve all fixtures.
    /// </summary>
    public static readonly ObjectTemplate FlyingCoin = new("FlyingCoin", engine =>
    {
        var o = new GameObject("FlyingCoin", engine);
        var sprite = o.AddComponent<WorldSprite>();
        o.AddComponent<CoinMovement>(m => m.coinCircleReference = sprite);
        return o;
    });

    public static readonly ObjectTemplate CoinLabel = new("CoinLabel", engine =>
    {
        var o = new GameObject("CoinLabel", engine);
        o.AddComponent<RectTransform>();
        o.AddComponent<Label>();
        return o;
    });

    public CoinFixture(bool withGameManager = true, Action<CoinManager>? configure = null)
    {
        // The capture opens before anything is built, so messages logged during set-up are in it
        // too.
        Log = Host.Log.Capture();
        using (Host.Engine.BeginConstruction())
        {
            if (withGameManager)
                Game = new GameObject("GameManager", Host.Engine).AddComponent<GameManager>(g => g.isPauseFeatureEnabled = true);
            var canvas = new GameObject("Canvas", Host.Engine);
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var labels = canvas.CreateChild("Labels");
            labels.AddComponent<RectTransform>(r => r.Stretch());
            Labels = labels.Transform;
            Field = new GameObject("Field", Host.Engine).Transform;
            Target = new GameObject("Target", Host.Engine).Transform;
            Target.Position = new Vector3(0, -3, 0);
            Coins = new GameObject("CoinManager", Host.Engine).AddComponent<CoinManager>(c =>
            {
                c.spawnCoinParent = Field;
                c.coinTargetedPosition = Target;
                c.coinTemplate = FlyingCoin;
                c.coinInfoParent = Labels;
                c.coinInfoTemplate = CoinLabel;
                // Top speed 2 at acceleration 4 is reached after 0.5 s, over the first 0.5 units
                // of the fall.
                c.coinFallingSpeed = 2;
                c.coinAcceleration = 4;
                c.coinSpeedBoostOnMagnetized = 3;
                c.coinFallingDirection = new Vector2(0, -1);
                c.distanceToBeTravel = 6;
                c.distanceFromPlane = 1;
                c.coinDefaultColor = [new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1)];
                // A fixed seed makes scatter and other random choices repeat from run to run.
                c.random = new Random(3);
                // Runs last, so a test's own settings replace the defaults above.
                configure?.Invoke(c);
            });
        }
        // One frame passes before the pause feature is enabled and PreProcess is called; the tests
        // start from this prepared state.
        Host.Tick();
        Game?.EnableGamePauseFeature();
        Coins.PreProcess();
    }

    public double Balance => Game!.GetInGameCurrency();

    /// <summary>
    /// Searches the engine's objects afresh on each call and leaves out destroyed ones, so the
    /// count drops when a coin has finished its flight.
    /// </summary>
    public List<CoinMovement> FlyingCoins() =>
        Host.Engine.AllObjects().Select(o => o.GetComponent<CoinMovement>()).OfType<CoinMovement>().Where(c => !c.GameObject.IsDestroyed).ToList();

    /// <summary>A level coin at (x, y) worth <paramref name="value"/>, registered on its first frame.</summary>
    public CoinAttribute LevelCoin(float x, float y, int value = 5)
    {
        CoinAttribute coin;
        using (Host.Engine.BeginConstruction())
        {
            var o = new GameObject("LevelCoin", Host.Engine);
            o.Transform.Position = new Vector3(x, y, 0);
            o.AddComponent<CircleCollider2D>(c => c.Radius = 0.3f);
            var trail = o.CreateChild("Trail");
            // The trail starts switched off, so finding it active later means that the magnet
            // turned it on.
            trail.SetActive(false);
            coin = o.AddComponent<CoinAttribute>(a =>
            {
                a.coinToBeAwarded = value;
                a.trailRendererReference = trail;
            });
        }
        return coin;
    }

    public GameObject Player(Vector2 at)
    {
        using (Host.Engine.BeginConstruction())
        {
            var o = new GameObject("Collector", Host.Engine) { Tag = CoinAttribute.PlayerTag };
            o.Transform.Position = new Vector3(at, 0);
            // With the level coin's radius of 0.3, the two touch once their centres are 0.8 apart.
            o.AddComponent<CircleCollider2D>(c => c.Radius = 0.5f);
            return o;
        }
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}

public class CoinSplitTests
{
    /// <summary>
    /// Count times value gives the amount back in each row. The rows also fix the order of trial:
    /// 100 becomes 4 of 25 although 10 divides it, 30 takes 10 before 5 or 3, and 35 takes 7 before
    /// 5. An amount such as 11, which no larger value fits, falls to coins of 1.
    /// </summary>
    [Theory]
    [InlineData(100, 4, 25)]
    [InlineData(12, 2, 6)]
    [InlineData(8, 2, 4)]
    [InlineData(9, 3, 3)]
    [InlineData(11, 11, 1)]
    [InlineData(7, 1, 7)]
    [InlineData(30, 3, 10)]
    [InlineData(35, 5, 7)]
    [InlineData(1, 1, 1)]
    public void An_award_splits_into_coins_of_the_first_value_that_divides_it(int amount, int count, int value) =>
        Assert.Equal((count, value), CoinSplit.Of(amount));
}

public class CoinSprayTests
{
    [Fact]
    public void An_award_of_thirty_flies_three_coins_of_ten_and_credits_each_when_its_label_shows()
    {
        using var f = new CoinFixture();
        f.Coins.AddCoinToUser(30, new Color(1, 1, 0));
        var perFrame = new List<int>();
        var credits = new List<double>();
        var seen = 0;
        for (var i = 0; i < 60 * 2; i++)
        {
            f.Host.Tick();
            var flying = f.FlyingCoins().Count;
            // Counts the coins that are new this frame against the highest number seen so far. A
            // coin vanishing early would give a negative entry, which the range check of 0 to 1
            // below rejects.
            perFrame.Add(flying - seen);
            seen = Math.Max(seen, flying);
            // Notes the balance when it changes, so the list reads as steps: 0, 10, 20, 30. A
            // single credit of 30 would leave just two entries.
            if (credits.Count == 0 || credits[^1] != f.Balance) credits.Add(f.Balance);
        }
        Assert.Equal(3, perFrame.Sum());
        Assert.All(perFrame, n => Assert.InRange(n, 0, 1));
        Assert.Equal([0.0, 10, 20, 30], credits);
        var labels = f.Labels.Children.Select(c => c.GameObject.GetComponent<Label>()!).ToList();
        Assert.All(labels, l => Assert.Equal("+10 $", l.Text));
        Assert.All(labels, l => Assert.Equal(new Color(1, 1, 0), l.Color));
        Assert.Equal("CollectableCoin (0)", f.FlyingCoins()[0].GameObject.Name);
        f.Host.RunFor(1.5);
        Assert.Empty(f.FlyingCoins());
        Assert.Equal(0, f.Labels.ChildCount);
    }

    [Fact]
    public void Two_awards_at_once_take_turns_frame_by_frame()
    {
        using var f = new CoinFixture();
        f.Coins.AddCoinToUser(20, new Color(1, 0, 0));   // 2 of 10
        f.Coins.AddCoinToUser(14, new Color(0, 0, 1));   // 2 of 7
        var order = new List<int>();
        for (var i = 0; i < 10 && order.Count < 4; i++)
        {
            // The coins launched in this tick are those after it minus those before it. Each
            // earlier value is removed once, so a second coin of the same value still counts as
            // new.
            var before = f.FlyingCoins().Select(c => c.Value).ToList();
            f.Host.Tick();
            var after = f.FlyingCoins().Select(c => c.Value).ToList();
            foreach (var v in before) after.Remove(v);
            order.AddRange(after);
        }
        Assert.Equal([10, 7, 10, 7], order);
    }

    [Fact]
    public void Flying_coins_land_within_the_scatter_around_the_target()
    {
        using var f = new CoinFixture();
        f.Coins.AddCoinToUser(100);
        // Long enough for the four coins of 25 to land, short enough that they have not been
        // removed yet.
        f.Host.RunFor(0.7);
        var coins = f.FlyingCoins();
        Assert.Equal(4, coins.Count);
        foreach (var c in coins)
        {
            // The target is (0, -3) and the scatter reaches 1 unit each way, hence x from -1 to 1
            // and y from -4 to -2.
            Assert.InRange(c.LandingPoint.X, -1, 1);
            Assert.InRange(c.LandingPoint.Y, -4, -2);
            Assert.Equal(new Vector3(c.LandingPoint, 0), c.Transform.Position);
            Assert.Same(f.Field, c.Transform.Parent);
            Assert.Equal(new Color(0, 1, 0), c.coinCircleReference!.Color);   // the middle default colour
        }
    }

    /// <summary>
    /// Both awards must still be paid, giving 10, while the warning appears once and not once per
    /// award.
    /// </summary>
    [Theory]
    [InlineData(0, "white is used")]
    [InlineData(1, "its only colour is used")]
    public void Fewer_than_two_default_colours_give_a_colour_and_a_log_line(int colours, string says)
    {
        using var f = new CoinFixture(configure: c => c.coinDefaultColor = colours == 0 ? [] : [new Color(0.5f, 0, 0)]);
        f.Coins.AddCoinToUser(5);
        f.Coins.AddCoinToUser(5);
        f.Host.RunFor(2.2);
        Assert.Equal(10, f.Balance);
        Assert.Single(f.Log.Messages(LogLevel.Warning), m => m.Contains(says));
    }

    /// <summary>
    /// The balance stays at 0 and the message names the refused amount, so a wrong caller can be
    /// found from the log.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-12)]
    public void An_award_of_nothing_or_less_is_refused_with_a_log_line(int amount)
    {
        using var f = new CoinFixture();
        f.Coins.AddCoinToUser(amount, Color.White);
        f.Host.RunFor(2);
        Assert.Equal(0, f.Balance);
        Assert.Contains(f.Log.Messages(LogLevel.Warning), m => m.Contains($"an award of {amount} was refused"));
    }

    [Fact]
    public void Without_a_classic_game_manager_credits_are_logged_not_lost_silently()
    {
        // There is no balance to read here, so the error line is the evidence. The game speed must
        // fall back to 1 for coins to keep moving.
        using var f = new CoinFixture(withGameManager: false);
        f.Coins.AddCoinToUser(7, Color.White);
        f.Host.RunFor(2);
        Assert.Contains(f.Log.Messages(LogLevel.Error), m => m.Contains("7 coin(s) could not be credited"));
        Assert.Equal(1f, f.Coins.CurrentGameSpeed);
    }
}

public class LevelCoinTests
{
    [Fact]
    public void A_level_coin_accelerates_to_its_top_speed_and_goes_at_the_end_of_its_drift()
    {
        using var f = new CoinFixture();
        var coin = f.LevelCoin(0, 4);
        // A level coin registers with the manager on its first frame, so the count and the new
        // parent can be checked only after a tick.
        f.Host.Tick();
        Assert.Equal(1, f.Coins.LevelCoinCount);
        Assert.Same(f.Field, coin.Transform.Parent);
        f.Host.RunFor(0.25);
        var early = 4 - coin.Transform.Position.Y;
        f.Host.RunFor(0.25);
        var second = 4 - coin.Transform.Position.Y - early;
        // From rest at acceleration 4 the coin covers about 0.125 units in the first quarter
        // second and 0.375 in the next, three times as much. A constant speed would give equal
        // parts.
        Assert.True(second > early * 2, "the coin speeds up over its first half second");
        f.Host.RunFor(1);
        var atTop = 4 - coin.Transform.Position.Y;
        f.Host.RunFor(1);
        Assert.Equal(2, 4 - coin.Transform.Position.Y - atTop, 1);
        // About 4.5 of the 6 units are behind the coin by now, so at speed 2 the rest takes under
        // a second and the coin is gone well within this wait.
        f.Host.RunFor(3);
        Assert.True(coin.GameObject.IsDestroyed);
        Assert.Equal(0, f.Coins.LevelCoinCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_useless_acceleration_gives_coins_their_top_speed_at_once_instead_of_nan(float acceleration)
    {
        using var f = new CoinFixture(configure: c => c.coinAcceleration = acceleration);
        var coin = f.LevelCoin(0, 4);
        f.Host.RunFor(0.5);
        var y = coin.Transform.Position.Y;
        Assert.True(float.IsFinite(y));
        // At speed 2 from the first frame, half a second takes the coin from 4 to 3; with the
        // normal acceleration it would still be near 3.5.
        Assert.Equal(3, y, 1);
        Assert.Single(f.Log.Messages(LogLevel.Warning), m => m.Contains("cannot accelerate coins"));
    }

    [Fact]
    public void The_player_collects_a_coin_it_touches_and_the_award_is_paid_by_flying_coins()
    {
        using var f = new CoinFixture();
        f.LevelCoin(0, 1, value: 12);
        // The coin has to fall from 1 to 0.4 to touch the player, which takes about 0.55 s, inside
        // the 1 s limit below.
        f.Player(new Vector2(0, -0.4f));
        f.Host.RunUntil(() => f.Coins.LevelCoinCount == 0, 1);
        // Touching the coin starts an award of 12, flown as two coins of 6, so the balance is
        // complete only after their flight.
        f.Host.RunFor(2);
        Assert.Equal(12, f.Balance);
    }

    [Fact]
    public void Coins_stop_while_the_game_is_paused()
    {
        using var f = new CoinFixture();
        var coin = f.LevelCoin(0, 4);
        f.Host.RunFor(0.5);
        f.Game!.PauseGame();
        // The pause does not take hold in the frame it is asked for. The position is sampled after
        // this second, and from then on it must not change at all.
        f.Host.RunFor(1.0);
        Assert.True(f.Game.IsGamePaused());
        var y = coin.Transform.Position.Y;
        f.Host.RunFor(1.0);
        Assert.Equal(y, coin.Transform.Position.Y);
    }

    [Fact]
    public void The_magnet_pulls_coins_to_the_target_and_lasts_its_time_plus_any_extension_of_unpaused_time()
    {
        using var f = new CoinFixture();
        var coin = f.LevelCoin(2, 4);
        f.Host.Tick();
        f.Coins.EnableMagnetAsPowerUp(3);
        f.Host.RunFor(1);
        // Asked for with about 2 s left, the second magnet adds its time to the first instead of
        // replacing it.
        f.Coins.EnableMagnetAsPowerUp(2);
        Assert.True(f.Coins.IsPlayerUsingMagnet());
        f.Game!.PauseGame();
        f.Host.RunFor(2);                   // about 1.25 s of it paused
        f.Game.ResumeGame();
        f.Host.RunFor(0.6);
        Assert.True(coin.trailRendererReference!.ActiveSelf);
        // The coin began at x = 2 and a plain fall keeps that x, so being within 0.2 of (0, -3)
        // shows the pull.
        var d = Vector2.Distance(new Vector2(coin.Transform.Position.X, coin.Transform.Position.Y), new Vector2(0, -3));
        Assert.True(d < 0.2f, $"the coin is at the target ({d} away)");

        // RunUntil returns the number of frames it ran, which the step length turns into seconds.
        var on = f.Host.RunUntil(() => !f.Coins.IsPlayerUsingMagnet(), 10) * f.Host.Step;
        // 5 s of magnet in all: 1 + 0.25 (the pause's lead-in) + the resume fade + what is left after it.
        var total = 1 + 2 + 0.6 + on;
        // The time on the host's clock, less what the pause took out, has to come near the 3 + 2
        // seconds granted.
        Assert.InRange(total - 1.25 - 0.1, 4.8, 5.3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_end_of_a_level_pulls_the_remaining_coins_in_on_success_and_removes_them_on_failure(bool success)
    {
        using var f = new CoinFixture();
        // The player stands on the magnet's target, so coins pulled in on success end up touching
        // it.
        f.Player(new Vector2(0, -3));
        var coins = new[] { f.LevelCoin(-2, 4), f.LevelCoin(1, 3), f.LevelCoin(3, 5) };
        f.Host.Tick();
        f.Coins.RestoreToDefault(success);
        if (success)
        {
            // The coins must still exist shortly after the call: success draws them in and does
            // not simply delete them.
            f.Host.RunFor(0.2);
            Assert.All(coins, c => Assert.False(c.GameObject.IsDestroyed));
            f.Host.RunUntil(() => !f.Coins.IsMovementRunning, 10);
            Assert.All(coins, c => Assert.True(c.IsCollected));
            Assert.False(f.Coins.IsPlayerUsingMagnet());
            // Being collected is not yet being paid. The flying coins need this time before the
            // three awards of 5 add up to 15.
            f.Host.RunFor(2.5);
            Assert.Equal(15, f.Balance);
        }
        else
        {
            f.Host.Tick();
            Assert.All(coins, c => Assert.True(c.GameObject.IsDestroyed));
            Assert.False(f.Coins.IsMovementRunning);
            // Waits as long as the success case does, so a credit arriving late would be noticed.
            f.Host.RunFor(2.5);
            Assert.Equal(0, f.Balance);
        }
    }
}

/*
 * Plays levels from start tap to level end and checks that the deal is settled once in coins,
 * counters, garage and analytics. A test seeds a folder, opens the dealership on it, waits for the
 * deal, swipes, does what the ending calls for and waits for the level to end. Some then close the
 * game and open a second one on the same folder, which shows what was really saved. Rows and
 * prices come from the shipped table through ShippedRow and ShippedTable, so the expected sums
 * follow its data.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// Whole levels of the real dealership, one per outcome: the swipe, then coins, the garage file, the level
/// counters, the flags the level waits for, and the analytics events.
/// </summary>
public sealed class DealOutcomeTests
{
    /// <summary>
    /// How the level is brought to its end. The two workshop endings press the same button, but the
    /// seller's car has been paid for and the buyer's visit moves no coins.
    /// </summary>
    public enum Ending { BackFromWorkshop, CloseNotice, DroveOff, WalkedOff, CollectReward, BackFromWorkshopBuyer }

    /// <summary>Row of the shipped table, the swipe, whether the player is short of money, and how the level ends.</summary>
    public static TheoryData<string, CustomerMode, CustomerType, Dir, bool, Ending> Outcomes => new()
    {
        { "seller bought", CustomerMode.SELLER, CustomerType.ORDINARY, Dir.RIGHT, false, Ending.BackFromWorkshop },
        { "seller too dear, notice closed", CustomerMode.SELLER, CustomerType.ORDINARY, Dir.RIGHT, true, Ending.CloseNotice },
        { "seller turned away", CustomerMode.SELLER, CustomerType.ORDINARY, Dir.LEFT, false, Ending.DroveOff },
        { "thief arrested", CustomerMode.SELLER, CustomerType.THIEF, Dir.UP, false, Ending.CollectReward },
        { "thief turned away", CustomerMode.SELLER, CustomerType.THIEF, Dir.LEFT, false, Ending.DroveOff },
        { "thief's car bought", CustomerMode.SELLER, CustomerType.THIEF, Dir.RIGHT, false, Ending.BackFromWorkshop },
        { "buyer refused", CustomerMode.BUYER, CustomerType.ORDINARY, Dir.LEFT, false, Ending.WalkedOff },
        { "buyer backed out of the workshop", CustomerMode.BUYER, CustomerType.ORDINARY, Dir.RIGHT, false, Ending.BackFromWorkshopBuyer },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_level_settles_its_deal_once(string name, CustomerMode mode, CustomerType type, Dir swipe, bool shortOfMoney, Ending ending)
    {
        using var folder = new TempFolder();
        int row = ShippedRow(mode, type);
        const int levelNumber = 7;
        LevelData offer = ShippedTable().Index[row];
        // One coin below the price, the closest case that must still be refused: at a price of 800
        // the player has 799.
        int startCoins = shortOfMoney ? offer.carProfile.askingPrice - 1 : 5000;
        Dealership.Seed(folder, row, levelNumber, startCoins, day: 2);

        using (Dealership game = Dealership.Open(folder))
        {
            game.TapStart();
            game.WaitForDeal();
            Assert.Equal(row, game.Level.currentGameLevel);

            game.Swipe(swipe);
            // The swipe marks the screen as used; the two swipes after it must find that mark and
            // leave the coins alone.
            Assert.True(game.Screen.isAlreadySwiped, name);
            // A second swipe in the same level, in any direction, changes nothing.
            int coinsAfterSwipe = game.Coins;
            game.Swipe(Dir.LEFT);
            game.Swipe(Dir.UP);
            Assert.Equal(coinsAfterSwipe, game.Coins);

            // DroveOff and WalkedOff have no case here, because those levels end without a press.
            switch (ending)
            {
                case Ending.BackFromWorkshop:
                case Ending.BackFromWorkshopBuyer:
                    game.WaitForWorkshop();
                    game.Host.RunFor(1);
                    game.Tap(game.Workshop.backToShowRoomButton);
                    break;
                case Ending.CloseNotice:
                    // The notice has to name both the price asked and the coins the player holds.
                    Assert.True(game.Screen.notEnough!.ActiveInHierarchy);
                    Assert.Contains("$" + offer.carProfile.askingPrice, game.Screen.notEnoughText!.Text);
                    Assert.Contains("$" + startCoins, game.Screen.notEnoughText!.Text);
                    game.Host.RunFor(1);
                    game.Tap(game.Screen.crossButton);
                    break;
                case Ending.CollectReward:
                    // The panel comes up some time after the swipe, so the collect button cannot
                    // be pressed at once.
                    game.Host.RunUntil(() => game.Screen.bustedPanel!.ActiveInHierarchy, 5);
                    game.Tap(game.Screen.bustedCollectButton);
                    break;
            }
            game.WaitForLevelEnd(levelNumber);

            // A swipe to the right costs money in one ending only; the refused purchase and the
            // buyer's visit count as 0.
            int paid = ending == Ending.BackFromWorkshop ? offer.carProfile.askingPrice : 0;
            int reward = ending == Ending.CollectReward ? UIManager.ArrestReward : 0;
            Assert.Equal(startCoins - paid + reward, game.Coins);
            Assert.Equal(levelNumber + 1, game.LevelNumber);

            AnalyticsEvent started = Assert.Single(game.Analytics.Events, e => e.Event == AnalyticsEvent.LevelStarted && e.Level == levelNumber);
            AnalyticsEvent complete = Assert.Single(game.Analytics.Events, e => e.Event == AnalyticsEvent.LevelComplete && e.Level == levelNumber);
            Assert.True(started.Utc <= complete.Utc);
            // When no coins moved, the event carries null for both change and balance, not 0.
            // Otherwise the change is signed, so a purchase at 800 reports -800.
            Assert.Equal(paid == 0 && reward == 0 ? null : reward - paid, complete.Coins);
            Assert.Equal(paid == 0 && reward == 0 ? null : game.Coins, complete.Balance);
            // The next level has begun at once, from the next row.
            Assert.Contains(game.Analytics.Events, e => e.Event == AnalyticsEvent.LevelStarted && e.Level == levelNumber + 1);
            // The five rows repeat: row 3 is followed by 4, and row 5 by 1.
            Assert.Equal(row % 5 + 1, game.Level.currentGameLevel);
            // The flags of the finished level must be down again, or the next customer would count
            // as already dealt with.
            Assert.False(game.Screen.isAlreadySwiped);
            Assert.False(game.Screen.isBustedRewardCollected);
            Assert.False(game.Workshop.isShopBack);
        }

        // What a new start finds on the disk.
        using (Dealership again = Dealership.Open(folder))
        {
            bool bought = ending == Ending.BackFromWorkshop;
            List<CarProfile> garage = again.Game.GetAllSavedCarasAList();
            Assert.Equal(bought ? 1 : 0, garage.Count);
            if (bought)
            {
                // The saved car carries the number of the level it was bought in, not of the one
                // that follows.
                Assert.Equal(levelNumber, garage[0].levelNumber);
                Assert.Equal(offer.carProfile.id, garage[0].id);
            }
            Assert.Equal(levelNumber + 1, again.LevelNumber);
            // The stored row may already have run past the table: after row 5 a stored 6 counts as
            // 1, which is what 5 % 5 + 1 gives. An absent value reads as 0 and fails.
            Assert.Equal(row % 5 + 1, again.Engine.Preferences.GetInt(LevelManager.GAME_LEVEL_PREFERENCE_KEY, 0) is var stored && stored > 5 ? 1 : stored);
        }
    }

    /// <summary>
    /// Two arrests in a row show that the collected flag and the reward start afresh with the
    /// second thief.
    /// </summary>
    [Fact]
    public void Two_thief_levels_in_one_game_each_pay_the_reward_once()
    {
        using var folder = new TempFolder();
        int row = ShippedRow(CustomerMode.SELLER, CustomerType.THIEF);
        Dealership.Seed(folder, row, 20, coins: 100);
        using Dealership game = Dealership.Open(folder);
        game.TapStart();
        for (int round = 0; round < 2; round++)
        {
            // Read again in each round, since WaitForLevelEnd needs the number of the level now
            // being played.
            int level = game.LevelNumber;
            game.WaitForDeal();
            Assert.True(game.Level.isThief);
            // The arrest already stores the row of the next level, so the override that follows
            // has to come after this swipe and before the level ends.
            game.Swipe(Dir.UP);
            // The next level comes from the thief's row again.
            game.Engine.Preferences.SetInt(LevelManager.GAME_LEVEL_PREFERENCE_KEY, row);
            game.Host.RunUntil(() => game.Screen.bustedPanel!.ActiveInHierarchy, 5);
            game.Tap(game.Screen.bustedCollectButton);
            // A press that reaches the button again pays nothing more.
            game.Screen.bustedCollectButton!.OnClick.Invoke();
            game.WaitForLevelEnd(level);
            // One reward after the first round and two after the second, in spite of the
            // additional press.
            Assert.Equal(100 + (round + 1) * UIManager.ArrestReward, game.Coins);
        }
        Assert.Equal(100 + 2 * UIManager.ArrestReward, game.Coins);
    }

    /// <summary>
    /// The reward belongs to the arrest and not to the button: it is saved at the swipe, so closing
    /// the game before the panel appears loses nothing.
    /// </summary>
    [Fact]
    public void A_quit_between_the_arrest_and_the_collect_press_keeps_the_reward()
    {
        using var folder = new TempFolder();
        int row = ShippedRow(CustomerMode.SELLER, CustomerType.THIEF);
        Dealership.Seed(folder, row, 12, coins: 100, day: 3);
        using (Dealership game = Dealership.Open(folder))
        {
            game.TapStart();
            game.WaitForDeal();
            game.Swipe(Dir.UP);
            // A single frame is enough for the swipe to act but too short for the panel, which the
            // next check confirms.
            game.Host.StepFrames(1);
            Assert.False(game.Screen.bustedPanel!.ActiveInHierarchy);
        }
        using (Dealership again = Dealership.Open(folder))
        {
            Assert.Equal(100 + UIManager.ArrestReward, again.Coins);
            // The level was settled as well: 12 has become 13, so the same thief cannot be
            // arrested again for a second reward.
            Assert.Equal(13, again.LevelNumber);
        }
    }

    [Theory]
    [InlineData(SpecialBuildManager.BuildType.PRODUCTION)]
    [InlineData(SpecialBuildManager.BuildType.ORVANE_MARKETING)]
    [InlineData(SpecialBuildManager.BuildType.ORVANE_QA)]
    public void A_purchase_costs_its_price_in_every_build_and_the_level_reports_what_it_paid(SpecialBuildManager.BuildType build)
    {
        using var folder = new TempFolder();
        int row = ShippedRow(CustomerMode.SELLER, CustomerType.ORDINARY);
        Dealership.Seed(folder, row, 4, coins: 5000);
        using Dealership game = Dealership.Open(folder, new SpineOptions { BuildType = build });
        // The price is looked up in the opened game by row, not written into the test.
        int asking = game.Row(row).carProfile.askingPrice;

        game.TapStart();
        game.WaitForDeal();
        game.Swipe(Dir.RIGHT);
        game.WaitForWorkshop();
        game.Host.RunFor(1);
        game.Tap(game.Workshop.backToShowRoomButton);
        game.WaitForLevelEnd(4);

        Assert.Equal(5000 - asking, game.Coins);
        // The level that follows has started but not finished, so a single completion event is
        // expected.
        AnalyticsEvent complete = Assert.Single(game.Analytics.Events, e => e.Event == AnalyticsEvent.LevelComplete);
        Assert.Equal((-asking, game.Coins), (complete.Coins, complete.Balance));
        // The reported change and balance must agree with each other: the starting 5000 plus the
        // negative change gives the balance.
        Assert.Equal(5000 + complete.Coins, complete.Balance);
    }

    /// <summary>
    /// Reads the table file the game ships with, so the tests use the same offers as the game.
    /// </summary>
    internal static LevelTable ShippedTable() => LevelTableReader.Read(TextAsset.FromFile(LevelManagement.ShippedTablePath));

    /// <summary>
    /// Gives the first of rows 1 to 5 with the wanted mode and kind of customer. THIEF must match
    /// exactly, while another type accepts any customer who is not a thief, so asking for ORDINARY
    /// does not promise that very type.
    /// </summary>
    internal static int ShippedRow(CustomerMode mode, CustomerType type)
    {
        foreach (LevelData level in ShippedTable().Levels)
        {
            bool typeFits = type == CustomerType.THIEF ? level.customerType == CustomerType.THIEF : level.customerType != CustomerType.THIEF;
            if (level.customerMode == mode && typeFits && level.levelNumber is >= 1 and <= 5)
            {
                return level.levelNumber;
            }
        }
        // Throwing here stops a test whose case the table no longer holds, instead of letting it
        // play some other customer.
        throw new InvalidOperationException($"The shipped table has no {type} {mode} in rows 1 to 5");
    }
}

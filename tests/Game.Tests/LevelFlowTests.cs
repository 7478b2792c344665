/*
 * Plays levels on a dealership opened over a temporary folder, driving it with taps, swipes, keys
 * and stepped frames, and checks the screen, coins, level number, garage and analytics events.
 * Where a test needs a given start, Seed writes the table row, level and coins into the folder
 * before Open reads them. A deal can be swiped only after TapStart and WaitForDeal, and a level
 * that goes through the workshop ends only after the tap that leads back to the showroom.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// The level controller and the screens around a deal, on the real dealership: the day's re-read, a quit at any
/// moment of a purchase, the return from the workshop, the deal start that arrives twice, and the start panel.
/// </summary>
public sealed class LevelFlowTests
{
    /// <summary>
    /// Levels 6 and 11 each follow a full five levels and so open a day; 5 and 12 lie just outside
    /// those borders. The day is seeded as 1, so level 11 also leads to day 2: the counter steps by
    /// one and is not worked out from the level number.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(11, true)]
    [InlineData(12, false)]
    public void The_first_level_of_a_day_reads_the_table_again_and_advances_the_day(int levelNumber, bool newDay)
    {
        using var folder = new TempFolder();
        Dealership.Seed(folder, row: 1, levelNumber, day: 1);
        using Dealership game = Dealership.Open(folder);
        // Kept so that the check by reference below can tell a table read again, which holds new
        // row objects, from the old one, even when the values are equal.
        LevelData before = game.Row(1);

        game.TapStart();
        // The counters show the level's day as soon as the level has started, long before the customer arrives.
        game.Host.RunUntil(() => game.Analytics.Events.Any(e => e.Event == AnalyticsEvent.LevelStarted), 5);
        game.Host.StepFrames(1);
        Assert.Equal((newDay ? "Day 2" : "Day 1", $"Lvl: {levelNumber}"), (game.Screen.dayCountText!.Text, game.Screen.levelNumberText!.Text));
        game.WaitForDeal();

        Assert.Equal(newDay ? 2 : 1, game.Game.dayCount);
        Assert.Equal(newDay ? 2 : 1, game.Engine.Preferences.GetInt(GameManagerGM.GAME_DAY, 1));
        Assert.Equal(newDay ? "Day 2" : "Day 1", game.Screen.dayCountText!.Text);
        Assert.Equal(newDay, !ReferenceEquals(before, game.Row(1)));
        Assert.Equal(newDay, game.Log.Contains(LogLevel.Warning, "READ CSV AGAIN !!!!!!"));
        AnalyticsEvent started = Assert.Single(game.Analytics.Events);
        // The time is copied from the event itself, so only the kind and the level number can make
        // the two differ.
        Assert.Equal(new AnalyticsEvent(AnalyticsEvent.LevelStarted, levelNumber, started.Utc), started);
    }

    /// <summary>Frames run after the buying swipe before the game is quit: at once, during the walk, just before and
    /// after the workshop opens, in the workshop.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(60)]
    [InlineData(175)]
    [InlineData(185)]
    [InlineData(400)]
    public void A_quit_at_any_moment_of_a_purchase_leaves_coins_garage_and_counter_consistent(int framesAfterSwipe)
    {
        using var folder = new TempFolder();
        Dealership.Seed(folder, row: 1, levelNumber: 3, coins: 4000);
        int asking;
        // Leaving this block disposes the game, which is the quit. The second game shares only the
        // folder with it, so whatever it shows must have been stored by then.
        using (Dealership game = Dealership.Open(folder))
        {
            asking = game.Row(1).carProfile.askingPrice;
            game.TapStart();
            game.WaitForDeal();
            game.Swipe(Dir.RIGHT);
            game.Host.StepFrames(framesAfterSwipe);
        }
        using (Dealership again = Dealership.Open(folder))
        {
            Assert.Equal(4000 - asking, again.Coins);
            // Exactly one car: an empty garage would mean coins spent for nothing, and two would
            // mean the purchase was applied again on reopening.
            CarProfile car = Assert.Single(again.Game.GetAllSavedCarasAList());
            Assert.Equal(3, car.levelNumber);
            Assert.Equal(4, again.LevelNumber);
            // This counter is separate from the level number: it goes from the seeded row 1 to 2
            // while the level number goes from 3 to 4. The default of 0 makes a missing value
            // fail.
            Assert.Equal(2, again.Engine.Preferences.GetInt(LevelManager.GAME_LEVEL_PREFERENCE_KEY, 0));
        }
    }

    /// <summary>A seller's walk-off ends while the workshop opens, so the level waits for the return; a buyer's walk-off
    /// starts with the return, so the level waits for the walk.</summary>
    [Theory]
    [InlineData(CustomerMode.SELLER, false)]
    [InlineData(CustomerMode.BUYER, true)]
    public void After_a_right_swipe_the_level_ends_when_both_the_walk_off_and_the_return_from_the_workshop_are_done(CustomerMode mode, bool walkAfterReturn)
    {
        using var folder = new TempFolder();
        int row = DealOutcomeTests.ShippedRow(mode, CustomerType.ORDINARY);
        Dealership.Seed(folder, row, levelNumber: 2, coins: 9000);
        using Dealership game = Dealership.Open(folder);
        game.TapStart();
        game.WaitForDeal();
        game.Swipe(Dir.RIGHT);
        game.WaitForWorkshop();
        CharController customer = game.Level.characterController!;
        game.Host.RunFor(3);
        // By now a seller has finished walking off, while a buyer has not, since that walk waits
        // for the return. In both cases the level must still be open.
        Assert.Equal(!walkAfterReturn, customer.charAccepted);
        Assert.DoesNotContain(game.Analytics.Events, e => e.Event == AnalyticsEvent.LevelComplete);

        game.Tap(game.Workshop.backToShowRoomButton);
        // A buyer who saw nothing to buy leaves disappointed.
        Assert.Equal(walkAfterReturn, game.Screen.reject!.ActiveInHierarchy);
        int frames = game.Host.RunUntil(() => game.Analytics.Events.Any(e => e.Event == AnalyticsEvent.LevelComplete), 10);
        // For a seller only the return was missing, so the level ends within two frames. For a
        // buyer the whole walk is still to come, so more than 60 frames must pass; a quicker end
        // would mean the level did not wait for it.
        Assert.True(walkAfterReturn ? frames > 60 : frames <= 2, $"the level ended {frames} frames after the return; {string.Join(",", game.Analytics.Events)}");
        Assert.True(game.Scene.FrontCamera.IsActiveAndEnabled);
        Assert.False(game.Scene.WorkshopCamera.IsActiveAndEnabled);
    }

    [Fact]
    public void A_visit_to_the_garage_before_any_level_does_not_mark_the_return_of_the_first_level()
    {
        using var folder = new TempFolder();
        Dealership.Seed(folder, row: 1, levelNumber: 1, coins: 4000);
        using Dealership game = Dealership.Open(folder);
        game.Tap(game.Screen.shopButton);
        game.WaitForWorkshop();
        Assert.True(game.Workshop.emptyGaragePanel!.ActiveInHierarchy);
        Assert.False(game.Workshop.rightPodiumButton!.GameObject.ActiveInHierarchy);
        game.Tap(game.Workshop.backToShowRoomButton);
        // If this visit left the flag set, the first level could take its return as already done
        // and end while the player is still in the workshop.
        Assert.False(game.Workshop.isShopBack);
        Assert.True(game.Screen.startPanel!.ActiveInHierarchy);

        game.TapStart();
        game.WaitForDeal();
        game.Swipe(Dir.RIGHT);
        game.WaitForWorkshop();
        game.Host.RunUntil(() => game.Level.characterController!.charAccepted, 10);
        // The walk-off is over, so only the return is missing; the extra time gives a level that
        // wrongly ends without it the chance to show.
        game.Host.RunFor(2);
        // The level still waits for this visit's return, and the garage holds the one car under its own key.
        Assert.DoesNotContain(game.Analytics.Events, e => e.Event == AnalyticsEvent.LevelComplete);
        game.Tap(game.Workshop.backToShowRoomButton);
        game.WaitForLevelEnd(1, timeout: 10);
        Assert.Equal([1], game.Game.GetAllSavedCarasAList().Select(c => c.levelNumber));
    }

    // A thief's card carries the whole "STOLEN" stamp, its red panel and its word; an honest seller's no part of it.
    [Theory]
    [InlineData(CustomerType.ORDINARY)]
    [InlineData(CustomerType.THIEF)]
    public void The_stolen_stamp_shows_whole_on_a_thiefs_card_and_not_at_all_on_an_honest_one(CustomerType seller)
    {
        using var folder = new TempFolder();
        Dealership.Seed(folder, DealOutcomeTests.ShippedRow(CustomerMode.SELLER, seller), levelNumber: 4, coins: 9000);
        using Dealership game = Dealership.Open(folder);
        game.TapStart();
        game.WaitForDeal();
        game.Host.StepFrames(2);

        Image panel = game.Screen.stolen!;
        // On an honest card the word may be inactive, and a search of active objects alone would
        // then return null and break the next line.
        Label word = panel.GameObject.GetComponentInChildren<Label>(includeInactive: true)!;
        Assert.Equal("STOLEN", word.Text);
        bool thief = seller == CustomerType.THIEF;
        Assert.Equal((thief, thief), (panel.IsActiveAndEnabled, word.IsActiveAndEnabled));
    }

    [Fact]
    public void A_deal_started_again_in_the_same_frame_looks_and_acts_as_one()
    {
        using var folder = new TempFolder();
        int row = DealOutcomeTests.ShippedRow(CustomerMode.SELLER, CustomerType.THIEF);
        Dealership.Seed(folder, row, levelNumber: 4, coins: 9000);
        using Dealership game = Dealership.Open(folder);
        game.TapStart();
        game.WaitForDeal();
        game.Host.StepFrames(2);
        // Counted once the deal has settled, as the baseline for the two extra starts below.
        int tweens = game.Engine.Tweens.Count;
        Image stolen = game.Screen.stolen!;

        game.Screen.OnCustomerItemDealingStart();
        game.Screen.OnCustomerItemDealingStart();
        game.Host.StepFrames(2);
        // The deal has now been started three times, yet the count must not grow: a repeated start
        // has to replace the running tweens, not add to them.
        Assert.Equal(tweens, game.Engine.Tweens.Count);
        Assert.True(stolen.IsActiveAndEnabled);
        game.Host.RunFor(0.6);
        Assert.InRange(stolen.Transform.LocalScale.X, 1f, 1.5f);

        int asking = game.Row(row).carProfile.askingPrice;
        game.Swipe(Dir.RIGHT);
        // One swipe pays once and moves the level once, from 4 to 5, however often the deal was
        // started.
        Assert.Equal(9000 - asking, game.Coins);
        Assert.Equal(5, game.LevelNumber);
    }

    [Fact]
    public void Arrow_keys_are_swipes_and_the_first_one_decides_the_level()
    {
        using var folder = new TempFolder();
        Dealership.Seed(folder, row: 1, levelNumber: 5, coins: 4000);
        using Dealership game = Dealership.Open(folder);
        int asking = game.Row(1).carProfile.askingPrice;
        game.TapStart();
        game.WaitForDeal();
        Assert.Equal("BUY", game.Screen.swipeRight!.Text);

        game.Host.Keys.Press(Key.Up);
        game.Host.StepFrames(12);
        Assert.False(game.Screen.isAlreadySwiped);
        // Both keys are pressed with no frame stepped in between, so the order of the presses has
        // to decide. Right comes first and buys; Left must change neither the coins nor the panels
        // checked below.
        game.Host.Keys.Press(Key.Right);
        game.Host.Keys.Press(Key.Left);
        game.Host.StepFrames(30);

        Assert.Equal(4000 - asking, game.Coins);
        Assert.Equal(6, game.LevelNumber);
        Assert.True(game.Screen.accept!.ActiveInHierarchy);
        Assert.False(game.Screen.reject!.ActiveInHierarchy);
    }

    [Fact]
    public void A_buyer_level_after_a_seller_level_keeps_none_of_its_cars()
    {
        using var folder = new TempFolder();
        int buyerRow = DealOutcomeTests.ShippedRow(CustomerMode.BUYER, CustomerType.ORDINARY);
        // The row played just before the buyer's, with row 5 leading back to row 1: a buyer in row
        // 3 gives 2, a buyer in row 1 gives 5.
        int before = buyerRow == 1 ? 5 : buyerRow - 1;
        // A precondition on the shipped table: unless that row is a seller's, there is no car for
        // the next level to drop.
        Assert.Equal(CustomerMode.SELLER, DealOutcomeTests.ShippedTable().Index[before].customerMode);
        Dealership.Seed(folder, before, levelNumber: 3, coins: 0);
        using Dealership game = Dealership.Open(folder);
        game.TapStart();
        game.WaitForDeal();
        // Held here because the level lets go of its reference, and the object itself must still
        // be checked for destruction.
        GameObject sellersCar = game.Level.carObject!;
        game.Swipe(Dir.LEFT);
        game.WaitForLevelEnd(3);

        Assert.True(game.Level.isBuyer);
        Assert.Null(game.Level.carObject);
        Assert.Null(game.Level.carEnter);
        Assert.True(sellersCar.IsDestroyed);
        game.WaitForDeal();
        game.Swipe(Dir.UP);
        // An upward swipe decides nothing, and the flag set by the previous level's swipe must
        // have been cleared, or the swipe to the left below would be ignored.
        Assert.False(game.Screen.isAlreadySwiped);
        game.Swipe(Dir.LEFT);
        game.WaitForLevelEnd(4);
    }

    [Fact]
    public void A_second_tap_on_the_start_panel_starts_no_second_level()
    {
        using var folder = new TempFolder();
        using Dealership game = Dealership.Open(folder);
        Button tap = game.Screen.tapButton!;
        // Read before the first tap, while the start panel is still showing.
        var at = tap.GetComponent<RectTransform>()!.ScreenRect.Center;
        game.TapStart();
        game.Host.Pointer.Tap(at.X, at.Y);
        // The pointer tap goes through the screen, where a hidden button may no longer be hit;
        // calling the handler directly tests the guard behind it as well.
        game.Screen.tapButton!.OnClick.Invoke();
        game.Host.RunFor(1);
        Assert.Single(game.Analytics.Events, e => e.Event == AnalyticsEvent.LevelStarted);
        Assert.Single(game.Engine.AllObjects(), o => o.GetComponent<CharController>() is not null);
    }

    [Fact]
    public void Esc_goes_back_from_the_workshop_and_never_quits_from_it_while_on_the_front_it_is_left_to_the_host()
    {
        using var folder = new TempFolder();
        using Dealership game = Dealership.Open(folder);
        Assert.False(game.Engine.RequestBack());

        game.Tap(game.Screen.shopButton);
        game.WaitForWorkshop();
        game.Workshop.backToShowRoomButton!.GameObject.SetActive(false);
        // True means the request was handled. With the back button hidden the workshop stays open
        // but still takes the request, so it does not reach the host as a quit.
        Assert.True(game.Engine.RequestBack());
        Assert.True(game.Workshop.IsOpen);

        game.Workshop.backToShowRoomButton.GameObject.SetActive(true);
        Assert.True(game.Engine.RequestBack());
        Assert.False(game.Workshop.IsOpen);
        Assert.True(game.Scene.FrontCamera.IsActiveAndEnabled);
        Assert.False(game.Engine.RequestBack());
    }

    [Fact]
    public void Closing_the_notice_twice_and_collecting_twice_move_the_level_and_the_coins_once()
    {
        using var folder = new TempFolder();
        Dealership.Seed(folder, row: 1, levelNumber: 9, coins: 10);
        using Dealership game = Dealership.Open(folder);
        game.TapStart();
        game.WaitForDeal();
        game.Swipe(Dir.RIGHT);
        Assert.True(game.Screen.notEnough!.ActiveInHierarchy);
        game.Screen.crossButton!.OnClick.Invoke();
        // Closed again with no frame in between, so the first call alone must move the level from
        // 9 to 10. The coins are also 10, but only because they were seeded so and nothing was
        // bought.
        game.Screen.crossButton.OnClick.Invoke();
        Assert.Equal(10, game.LevelNumber);
        Assert.Equal(10, game.Coins);
        game.WaitForLevelEnd(9);
        // Checked again after the level has ended, because the end of the level must not advance
        // the number a second time.
        Assert.Equal(10, game.LevelNumber);
    }
}

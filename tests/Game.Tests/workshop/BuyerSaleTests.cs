using Kerbside.Engine;
using static Kerbside.Game.Tests.WorkshopTestKit;

namespace Kerbside.Game.Tests;

/// <summary>
/// The sale to a waiting buyer in the real dealership: the buyer's level opens the workshop on the garage, the sell
/// button takes only the kind of car buyers take, and a sale pays the selected car's restored value and removes
/// exactly that car, saved in the frame it pays; the buyer then drives off in a clean car and the level ends.
/// </summary>
public sealed class BuyerSaleTests
{
    private const int Coins = 5000;
    private const int LevelNumber = 12;

    private static Dealership OpenBuyerLevel(TempFolder folder)
    {
        int row = DealOutcomeTests.ShippedRow(CustomerMode.BUYER, CustomerType.ORDINARY);
        Dealership.Seed(folder, row, LevelNumber, Coins);
        SeedGarage(folder,
            (3, Car("Saloon", CarCategory.SEDAN, value: 900)),
            (5, Car("Fastback", CarCategory.MUSCLE, ask: 1500, value: 2000, plusBody: 600, plusPerf: 500, tuned: true)),
            (8, Car("Rumbler", CarCategory.MUSCLE, value: 2200)));
        Dealership game = Dealership.Open(folder);
        game.TapStart();
        game.WaitForDeal();
        Assert.True(game.Level.isBuyer);
        game.Swipe(Dir.RIGHT);
        game.WaitForWorkshop();
        return game;
    }

    [Fact]
    public void The_buyer_pays_the_selected_cars_restored_value_and_exactly_it_leaves_the_garage_in_that_frame()
    {
        using var folder = new TempFolder();
        using (Dealership game = OpenBuyerLevel(folder))
        {
            WorkshopUI w = game.Workshop;
            // Listing mode: podium 0 holds the sedan, which the buyer does not take.
            Assert.Equal(["Saloon", "Fastback", "Rumbler"], game.Row());
            Assert.Equal(WorkshopUI.SellToBuyerCaption, w.quickSellCaption!.Text);
            Assert.False(w.quickSellButton!.IsInteractable);
            Assert.True(Shown(w.quickSellReason?.GameObject));
            Assert.Contains("MUSCLE", w.quickSellReason!.Text);
            game.Host.StepFrames(2);
            Assert.False(w.IsSaleCardOpen);

            game.Tap(w.rightPodiumButton);
            Assert.True(w.quickSellButton.IsInteractable);
            Assert.False(Shown(w.quickSellReason.GameObject));
            game.Tap(w.quickSellButton);
            // Paid, removed and saved in the frame of the press, before any picture of the departure.
            Assert.Equal(Coins + 2500, game.Coins);
            Assert.Equal([3, 8], game.GarageOnDisk().Keys);
            Assert.False(w.IsOpen);
            Assert.False(w.isQuickSell);
            Assert.Equal(1, w.saleSound!.plays);
            Assert.True(game.Screen.BuyerServed);
        }
        // A game started right after the payment finds the coins and the garage agreeing.
        using (Dealership again = Dealership.Open(folder))
        {
            Assert.Equal(Coins + 2500, again.Coins);
            Assert.Equal([3, 8], again.Game.m_SavedClass.savedCarProfiles.Keys);
        }
    }

    [Fact]
    public void After_the_sale_the_buyer_drives_off_in_a_clean_car_and_the_level_ends_with_one_payment()
    {
        using var folder = new TempFolder();
        using Dealership game = OpenBuyerLevel(folder);
        WorkshopUI w = game.Workshop;
        game.Tap(w.rightPodiumButton);
        game.Tap(w.quickSellButton);
        Assert.True(game.Scene.FrontCamera.IsActiveAndEnabled);
        Assert.False(game.Scene.WorkshopCamera.IsActiveAndEnabled);
        CarEntry car = game.Screen.BuyerCar!;
        Assert.NotNull(car);
        Assert.Equal(UIManager.BuyerCarPosition, car.Transform.Position);
        Assert.Equal(CarCategory.MUSCLE, game.Level.carForBuyer!.carCategory);
        // A second sale in the same level pays nothing.
        Assert.False(game.Screen.BuyerCarIns(game.Game.m_SavedClass.savedCarProfiles[8], 8));

        game.WaitForLevelEnd(LevelNumber, 30);
        Assert.True(car.IsDestroyed || car.carExited);
        game.Host.StepFrames(2);
        Assert.True(car.IsDestroyed);
        Assert.Equal(Coins + 2500, game.Coins);
        Assert.Equal([3, 8], game.GarageOnDisk().Keys);
        AnalyticsEvent complete = Assert.Single(game.Analytics.Events, e => e.Event == AnalyticsEvent.LevelComplete && e.Level == LevelNumber);
        Assert.Equal(2500, complete.Coins);
        Assert.Equal(LevelNumber + 1, game.LevelNumber);
    }

    [Fact]
    public void With_no_buyer_waiting_nothing_is_sold_to_a_buyer()
    {
        using var folder = new TempFolder();
        Dealership.Seed(folder, row: 1, levelNumber: 4, coins: Coins);
        SeedGarage(folder, (3, Car("Fastback", CarCategory.MUSCLE, value: 2000)));
        using Dealership game = Dealership.Open(folder);
        game.OpenGarage();
        Assert.Equal(WorkshopUI.SellCaption, game.Workshop.quickSellCaption!.Text);
        Assert.False(game.Screen.BuyerCarIns());
        Assert.Equal(Coins, game.Coins);
        Assert.Equal([3], game.GarageOnDisk().Keys);
    }

    [Fact]
    public void A_credit_the_store_refuses_keeps_the_buyers_car_in_the_garage_and_the_workshop_open()
    {
        using var folder = new TempFolder();
        int row = DealOutcomeTests.ShippedRow(CustomerMode.BUYER, CustomerType.ORDINARY);
        Dealership.Seed(folder, row, LevelNumber, int.MaxValue - 100);
        SeedGarage(folder, (5, Car("Fastback", CarCategory.MUSCLE, value: 2000)));
        using Dealership game = Dealership.Open(folder);
        game.TapStart();
        game.WaitForDeal();
        game.Swipe(Dir.RIGHT);
        game.WaitForWorkshop();
        game.Tap(game.Workshop.quickSellButton);
        Assert.Equal(int.MaxValue - 100, game.Coins);
        Assert.Equal([5], game.GarageOnDisk().Keys);
        Assert.True(game.Workshop.IsOpen);
        Assert.True(Shown(game.Workshop.saleNotice?.GameObject));
        Assert.False(game.Screen.BuyerServed);
    }
}

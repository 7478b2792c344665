using Kerbside.Engine;
using static Kerbside.Game.Tests.WorkshopTestKit;

namespace Kerbside.Game.Tests;

/// <summary>
/// Selling from the workshop of the real dealership, through the finger: the quick-sell card's figures, one payment
/// per sale however the card is used, the row rebuilt from the garage; the sale to a waiting buyer paying the selected
/// car's value and removing exactly it in the frame it pays, so a game started right after finds both consistent.
/// </summary>
public sealed class WorkshopSellingTests
{
    private const int Coins = 5000;

    /// <summary>Paid, value now, the repairs it had (body, performance), and the card's three figures.</summary>
    public static TheoryData<string, int, int, bool, bool, string, string, string> Cards => new()
    {
        { "bought cheap, unrepaired", 800, 1000, false, false, "$1000", "$800", "$200" },
        { "both repairs", 800, 1000, true, true, "$1500", "$800", "$700" },
        { "tuned only", 1423, 1000, false, true, "$1200", "$1423", "$-223" },
        { "bought dear", 1623, 1000, false, false, "$1000", "$1623", "$-623" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void The_card_shows_price_cost_and_profit_and_selling_pays_the_restored_value_once(string name, int ask, int value,
        bool polished, bool tuned, string price, string paid, string profit)
    {
        using var folder = new TempFolder();
        Dealership.Seed(folder, row: 1, levelNumber: 9, coins: Coins);
        SeedGarage(folder,
            (3, Car("First", CarCategory.SEDAN)),
            (5, Car("Sold one", CarCategory.CONVERTIBLE, ask: ask, value: value, plusBody: 300, plusPerf: 200, polished: polished, tuned: tuned)),
            (7, Car("Last", CarCategory.MUSCLE)));
        using Dealership game = Dealership.Open(folder);
        game.OpenGarage();
        WorkshopUI w = game.Workshop;
        game.Tap(w.rightPodiumButton);
        Assert.Equal("Sold one", game.Carousel.GetCarProfile()!.name);
        Assert.Equal(WorkshopUI.SellCaption, w.quickSellCaption!.Text);

        // Open, cancel, open again: nothing is sold until the card's Sell is pressed, and then once.
        game.Tap(w.quickSellButton);
        Assert.True(w.IsSaleCardOpen);
        Assert.True((price, paid, profit, "Sold one") == (w.sellText!.Text, w.boughtText!.Text, w.profitText!.Text, w.carTypeText!.Text),
            $"{name}: {w.sellText.Text} {w.boughtText.Text} {w.profitText.Text}");
        Assert.Equal(profit.StartsWith("$-", StringComparison.Ordinal) ? WorkshopUI.LossColor : WorkshopUI.ProfitColor, w.profitText.Color);
        Assert.Same(AssetContainer.Instance!.GetCarWithCategory(CarCategory.CONVERTIBLE).carSprite, w.carImage!.Sprite);
        // The backdrop takes the press meant for the arrow behind it.
        int selected = game.Carousel.SelectedIndex;
        Press(game, w.leftPodiumButton!);
        Assert.Equal(selected, game.Carousel.SelectedIndex);
        game.Tap(w.sellCancelButton);
        Assert.False(w.IsSaleCardOpen);
        game.Host.StepFrames(5);
        Assert.Equal(Coins, game.Coins);
        game.Tap(w.quickSellButton);
        game.Tap(w.sellPanelButton);
        int restored = int.Parse(price[1..], System.Globalization.CultureInfo.InvariantCulture);
        game.Host.RunUntil(() => !w.Busy, 1);
        game.Host.StepFrames(3);

        Assert.Equal(Coins + restored, game.Coins);
        Assert.Equal([3, 7], game.GarageOnDisk().Keys);
        Assert.Equal([3, 7], game.Game.m_SavedClass.savedCarProfiles.Keys);
        // The row starts again at podium 0 and lists what is left in garage order.
        Assert.True(w.isQuickSell);
        Assert.Equal(["First", "Last"], game.Row());
        Assert.Equal(0, game.Carousel.SelectedIndex);
        Assert.True(Shown(w.workshopCanvas) && Shown(w.infoPanel));
        Assert.Equal("First", w.carNameText!.Text);
        Assert.Equal(1, game.Workshop.saleSound!.plays);
        Assert.Equal(1, game.Log.Entries.Count(e => e.Message == "Quick SEELL ROUTONE "));

        // Leaving clears the mark, so the next visit fills the row afresh.
        game.Tap(w.backToShowRoomButton);
        Assert.False(w.isQuickSell);
    }

    /// <summary>Frames run after the card's Sell is pressed before the game is quit: in the press's frame, as the
    /// coins are credited, while the row is rebuilt, after.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(30)]
    public void A_quit_at_any_moment_of_a_quick_sale_finds_coins_and_garage_agreeing(int framesAfterPress)
    {
        using var folder = new TempFolder();
        Dealership.Seed(folder, row: 1, levelNumber: 9, coins: Coins);
        SeedGarage(folder, (3, Car("A", CarCategory.SEDAN, value: 1000)), (4, Car("B", CarCategory.SEDAN, value: 1100)));
        using (Dealership game = Dealership.Open(folder))
        {
            game.OpenGarage();
            game.Tap(game.Workshop.quickSellButton);
            game.Tap(game.Workshop.sellPanelButton);
            game.Host.StepFrames(framesAfterPress);
        }
        using (Dealership again = Dealership.Open(folder))
        {
            List<int> keys = again.Game.m_SavedClass.savedCarProfiles.Keys.ToList();
            bool sold = again.Coins == Coins + 1000;
            Assert.True(sold ? keys.SequenceEqual([4]) : keys.SequenceEqual([3, 4]) && again.Coins == Coins,
                $"coins {again.Coins} with the garage [{string.Join(", ", keys)}]");
            if (framesAfterPress >= 2)
            {
                Assert.True(sold);
            }
        }
    }

    [Fact]
    public void A_second_press_of_the_cards_sell_button_sells_nothing_more()
    {
        using var folder = new TempFolder();
        Dealership.Seed(folder, row: 1, levelNumber: 9, coins: Coins);
        SeedGarage(folder, (3, Car("A", CarCategory.SEDAN, value: 1000)), (4, Car("B", CarCategory.SEDAN, value: 1000)));
        using Dealership game = Dealership.Open(folder);
        game.OpenGarage();
        WorkshopUI w = game.Workshop;
        game.Tap(w.quickSellButton);
        Button sell = w.sellPanelButton!;
        sell.OnClick.Invoke();
        sell.OnClick.Invoke();
        game.Host.StepFrames(6);
        Assert.Equal(Coins + 1000, game.Coins);
        Assert.Equal([4], game.GarageOnDisk().Keys);
    }

    [Fact]
    public void The_card_sells_the_car_it_was_opened_on()
    {
        using var folder = new TempFolder();
        Dealership.Seed(folder, row: 1, levelNumber: 9, coins: Coins);
        SeedGarage(folder, (3, Car("A", CarCategory.SEDAN, value: 1000)), (4, Car("B", CarCategory.MUSCLE, value: 2500)));
        using Dealership game = Dealership.Open(folder);
        game.OpenGarage();
        game.Tap(game.Workshop.quickSellButton);
        // The selection moves while the card is open (nothing the player can do; the row is told directly).
        game.Carousel.RightMovement();
        game.Tap(game.Workshop.sellPanelButton);
        game.Host.StepFrames(6);
        Assert.Equal(Coins + 1000, game.Coins);
        Assert.Equal([4], game.GarageOnDisk().Keys);
    }

    [Fact]
    public void Selling_the_only_car_leaves_no_panel_no_arrows_and_no_buttons_for_the_empty_podium()
    {
        using var folder = new TempFolder();
        Dealership.Seed(folder, row: 1, levelNumber: 9, coins: Coins);
        SeedGarage(folder, (3, Car("Only", CarCategory.SEDAN, value: 1000)));
        using Dealership game = Dealership.Open(folder);
        game.OpenGarage();
        WorkshopUI w = game.Workshop;
        game.Tap(w.quickSellButton);
        game.Tap(w.sellPanelButton);
        game.Host.StepFrames(6);

        Assert.Equal(Coins + 1000, game.Coins);
        Assert.Empty(game.GarageOnDisk());
        Assert.False(game.Carousel.HasSelectedCar);
        Assert.True(Shown(w.emptyGaragePanel));
        Assert.False(Shown(w.rightPodiumButton) || Shown(w.leftPodiumButton));
        // The old record still sits on podium 0; nothing may repair it back into the garage or sell it again.
        Assert.False(Shown(w.bodyRepairButton) || Shown(w.performanceRepairButton) || Shown(w.quickSellButton));
        w.StartBodyRepair();
        w.StartPerformanceRepair();
        game.Host.StepFrames(10);
        Assert.False(w.m_IsBodyRepairStarted);
        Assert.Empty(game.GarageOnDisk());
        game.Tap(w.backToShowRoomButton);
        Assert.False(w.IsOpen);
    }

    [Fact]
    public void A_credit_the_store_refuses_keeps_the_car_and_says_so()
    {
        using var folder = new TempFolder();
        Dealership.Seed(folder, row: 1, levelNumber: 9, coins: int.MaxValue - 10);
        SeedGarage(folder, (3, Car("Keeper", CarCategory.SEDAN, value: 1000)));
        using Dealership game = Dealership.Open(folder);
        game.OpenGarage();
        WorkshopUI w = game.Workshop;
        game.Tap(w.quickSellButton);
        game.Tap(w.sellPanelButton);
        game.Host.StepFrames(6);

        Assert.Equal(int.MaxValue - 10, game.Coins);
        Assert.Equal([3], game.GarageOnDisk().Keys);
        Assert.True(game.Carousel.HasSelectedCar);
        Assert.True(Shown(w.saleNotice?.GameObject));
        Assert.Equal(WorkshopUI.RefusedText, w.saleNotice!.Text);
        Assert.True(Shown(w.infoPanel) && Shown(w.quickSellButton) && Shown(w.backToShowRoomButton));
        Assert.False(w.isQuickSell);
        Assert.Equal(0, w.saleSound!.plays);
    }

    [Fact]
    public void Esc_closes_an_open_card_and_then_leaves_the_workshop()
    {
        using var folder = new TempFolder();
        SeedGarage(folder, (3, Car("A", CarCategory.SEDAN)));
        using Dealership game = Dealership.Open(folder);
        game.OpenGarage();
        game.Tap(game.Workshop.quickSellButton);
        Assert.True(game.Engine.RequestBack());
        Assert.False(game.Workshop.IsSaleCardOpen);
        Assert.True(game.Workshop.IsOpen);
        Assert.True(game.Engine.RequestBack());
        Assert.False(game.Workshop.IsOpen);
        Assert.False(game.Engine.QuitRequested);
    }

    private static void Press(Dealership game, Button button)
    {
        System.Numerics.Vector2 at = button.GetComponent<RectTransform>()!.ScreenRect.Center;
        game.Host.Pointer.Down(at.X, at.Y);
        game.Host.Pointer.Up();
    }
}

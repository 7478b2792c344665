using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// The dealing screens by keyboard: Enter takes the card on top (close the notice, collect the reward), Esc closes it
/// as well, and Esc quits the game only from the plain dealing view.
/// </summary>
public sealed class DealingKeysTests
{
    public enum Card { None, NotEnoughCoins, Arrested }

    [Theory]
    [InlineData(Card.None, Key.Escape)]
    [InlineData(Card.None, Key.Enter)]
    [InlineData(Card.NotEnoughCoins, Key.Escape)]
    [InlineData(Card.NotEnoughCoins, Key.Enter)]
    [InlineData(Card.NotEnoughCoins, Key.Space)]
    [InlineData(Card.Arrested, Key.Escape)]
    [InlineData(Card.Arrested, Key.Enter)]
    public void A_key_takes_the_card_on_top_and_esc_quits_only_from_the_dealing_view(Card card, Key key)
    {
        using var folder = new TempFolder();
        // Row 1 is an honest seller, row 3 a thief; ten coins buy nothing.
        Dealership.Seed(folder, row: card == Card.Arrested ? 3 : 1, levelNumber: 9, coins: card == Card.NotEnoughCoins ? 10 : 5000);
        using Dealership game = Dealership.Open(folder);
        game.TapStart();
        game.WaitForDeal();
        int coins = game.Coins;
        switch (card)
        {
            case Card.NotEnoughCoins:
                game.Swipe(Dir.RIGHT);
                Assert.True(game.Screen.notEnough!.ActiveInHierarchy);
                game.Host.RunFor(1);
                break;
            case Card.Arrested:
                game.Swipe(Dir.UP);
                game.Host.RunUntil(() => game.Screen.bustedPanel!.ActiveInHierarchy, 5);
                game.Host.RunFor(1);
                break;
        }

        game.Host.Keys.Press(key);
        game.Host.StepFrames(2);

        Assert.Equal(card == Card.None && key == Key.Escape, game.Engine.QuitRequested);
        switch (card)
        {
            case Card.None:
                Assert.False(game.Screen.isAlreadySwiped, "a key that is not an arrow decides nothing");
                break;
            case Card.NotEnoughCoins:
                Assert.False(game.Screen.notEnough!.ActiveInHierarchy);
                Assert.Equal(10, game.LevelNumber);
                Assert.Equal(coins, game.Coins);
                break;
            case Card.Arrested:
                game.Host.RunFor(1);
                Assert.Equal(coins + UIManager.ArrestReward, game.Coins);
                Assert.Equal(10, game.LevelNumber);
                break;
        }
    }

    // The cap on a button names its key on the device used last: the keyboard's at first, the pad's once the pad is
    // used, none while the pointer is.
    [Fact]
    public void A_buttons_cap_names_the_key_of_the_device_used_last_and_hides_for_the_pointer()
    {
        using var folder = new TempFolder();
        using Dealership game = Dealership.Open(folder);
        ButtonShortcut garage = game.Screen.shopButton!.GetComponent<ButtonShortcut>()!;
        ButtonShortcut start = game.Screen.tapButton!.GetComponent<ButtonShortcut>()!;
        string? Shown(ButtonShortcut key) => key.Cap is { IsActiveAndEnabled: true } cap ? cap.Text : null;

        game.Host.Tick();
        Assert.Equal(("G", "Enter"), (Shown(garage), Shown(start)));

        game.Host.Pad.Press(PadButton.Down);
        game.Host.Tick();
        Assert.Equal(("Y", "A"), (Shown(garage), Shown(start)));

        game.Host.Pointer.Tap(20, 20);
        game.Host.Tick();
        Assert.Equal((null, null), (Shown(garage), Shown(start)));

        game.Host.Keys.Press(Key.Up);
        game.Host.Tick();
        Assert.Equal(("G", "Enter"), (Shown(garage), Shown(start)));
        Assert.False(game.Engine.QuitRequested);
    }
}

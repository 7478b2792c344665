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
}

/*
 * Plays a level per outcome on an opened dealership and checks the expression bubbles against what
 * the player did. Handlers on the Shown events of the customer's and the officer's bubble collect
 * expressions in order, so a repeated or misplaced one fails the comparison too. The level rows
 * come from DealOutcomeTests.ShippedRow, and the folder has to be seeded before the dealership is
 * opened on it. A second test follows the same bubble component from a level's customer to the
 * next one's.
 */
using com.brindlecove.Gameplay;
using Kerbside.Art;
using Kerbside.Engine;
using static Kerbside.Game.Tests.WorkshopTestKit;

namespace Kerbside.Game.Tests;

/// <summary>
/// The expression bubbles over the front's characters on the real dealership, one row per outcome of a level: what
/// the customer's bubble says while the card waits and at the reaction, and whether the officer's says "!".
/// </summary>
public sealed class CustomerBubbleTests
{
    /// <summary>
    /// What the player does after the swipe: Swipe needs nothing more, while the other two go on
    /// into the workshop and leave it by a sale or by the back button.
    /// </summary>
    public enum Play { Swipe, SellToBuyer, BackEmptyHanded }

    /// <summary>
    /// The expressions are the customer's whole list in order; the last value says whether the
    /// officer's bubble shows ALERT once or nothing at all.
    /// </summary>
    public static TheoryData<string, CustomerMode, CustomerType, Dir, Play, Expression[], bool> Outcomes => new()
    {
        { "seller bought", CustomerMode.SELLER, CustomerType.ORDINARY, Dir.RIGHT, Play.Swipe, [Expression.QUESTION, Expression.COINS], false },
        { "seller turned away", CustomerMode.SELLER, CustomerType.ORDINARY, Dir.LEFT, Play.Swipe, [Expression.QUESTION, Expression.FROWN], false },
        { "thief caught", CustomerMode.SELLER, CustomerType.THIEF, Dir.UP, Play.Swipe, [Expression.QUESTION, Expression.SWEAT], true },
        { "thief turned away", CustomerMode.SELLER, CustomerType.THIEF, Dir.LEFT, Play.Swipe, [Expression.QUESTION, Expression.FROWN], false },
        { "buyer refused", CustomerMode.BUYER, CustomerType.ORDINARY, Dir.LEFT, Play.Swipe, [Expression.QUESTION, Expression.FROWN], false },
        { "buyer sold a car", CustomerMode.BUYER, CustomerType.ORDINARY, Dir.RIGHT, Play.SellToBuyer, [Expression.QUESTION, Expression.HEART], false },
        { "buyer saw nothing to buy", CustomerMode.BUYER, CustomerType.ORDINARY, Dir.RIGHT, Play.BackEmptyHanded, [Expression.QUESTION, Expression.FROWN], false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_customer_shows_a_bubble_while_the_card_waits_and_another_at_the_reaction(string name, CustomerMode mode, CustomerType type,
        Dir swipe, Play play, Expression[] expected, bool officer)
    {
        using var folder = new TempFolder();
        int row = DealOutcomeTests.ShippedRow(mode, type);
        Dealership.Seed(folder, row, levelNumber: 9, coins: 5000);
        // The sale needs a car in the garage to sell; the empty-handed row leaves the garage
        // unseeded.
        if (play == Play.SellToBuyer)
        {
            SeedGarage(folder, (5, Car("Fastback", CarCategory.MUSCLE, ask: 1500, value: 2000)));
        }
        using Dealership game = Dealership.Open(folder);
        ExpressionBubble bubble = game.Scene.Bubbles.customerBubble!, badge = game.Scene.Bubbles.officerBubble!;
        var said = new List<Expression>();
        var officerSaid = new List<Expression>();
        // The handlers go on before the start is tapped, so the first QUESTION is recorded as
        // well.
        bubble.Shown += said.Add;
        badge.Shown += officerSaid.Add;

        game.TapStart();
        game.WaitForDeal();
        game.Host.RunUntil(() => bubble.Current == Expression.QUESTION, 5);
        game.Host.RunFor(0.5);
        Assert.True(bubble.IsVisible, name);
        // Over the customer, above the card and drawn under the dealing screen: the card is never covered.
        RectTransform card = game.Screen.GetComponent<DealCardFeel>()!.cardHolder!;
        RectTransform rect = bubble.GetComponent<RectTransform>()!;
        // The anchored position is multiplied by the canvas scale so that it can be compared with
        // the card's screen rectangle.
        Assert.True(rect.AnchoredPosition.Y * rect.Canvas!.ScaleFactor > card.ScreenRect.Max.Y, $"{name}: the bubble stands over the card");
        Assert.True(rect.Canvas.SortOrder < game.Screen.GameObject.GetComponentInChildren<Canvas>()!.SortOrder, name);
        Assert.Same(game.Level.characterController!.Transform, bubble.target);

        game.Swipe(swipe);
        switch (play)
        {
            case Play.SellToBuyer:
                game.WaitForWorkshop();
                game.Host.StepFrames(2);
                Assert.False(bubble.IsVisible, "no bubble over the workshop");
                game.Tap(game.Workshop.quickSellButton);
                break;
            case Play.BackEmptyHanded:
                game.WaitForWorkshop();
                game.Host.RunFor(1);
                game.Tap(game.Workshop.backToShowRoomButton);
                break;
        }
        // Waiting for the count lets the reaction come at its own time; the comparison after it
        // then checks order and content.
        game.Host.RunUntil(() => said.Count >= expected.Length, 10);
        Assert.Equal(expected, said);
        game.Host.RunUntil(() => bubble.Current is null, 5);
        // Checked once the customer's bubble has gone, so an ALERT raised late in the reaction
        // still counts.
        Assert.Equal(officer ? [Expression.ALERT] : [], officerSaid);
    }

    [Fact]
    public void The_next_levels_customer_gets_the_bubble_and_the_last_ones_is_gone()
    {
        using var folder = new TempFolder();
        Dealership.Seed(folder, row: 1, levelNumber: 1, coins: 5000);
        using Dealership game = Dealership.Open(folder);
        ExpressionBubble bubble = game.Scene.Bubbles.customerBubble!;
        game.TapStart();
        game.WaitForDeal();
        // Taken before the swipe, because the level's characterController refers to another
        // customer once the next level has begun.
        CharController first = game.Level.characterController!;
        game.Swipe(Dir.LEFT);
        game.WaitForLevelEnd(1);
        game.WaitForDeal();
        game.Host.RunUntil(() => bubble.Current == Expression.QUESTION, 5);
        Assert.NotSame(first, game.Level.characterController);
        Assert.Same(game.Level.characterController!.Transform, bubble.target);
    }
}

using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>While a level waits for the player's swipe the frame allocates nothing: the hint loops, the stolen pulse,
/// the customer's idle and the car's bobbing run on pooled tweens and cached delegates.</summary>
/// <remarks>It runs alone: beside other tests it has seen a few kilobytes it could not account for (once in about
/// eight full runs, never alone), which a measurement of nothing cannot tell from a real allocation.</remarks>
[Collection(RunAloneCollection.Name)]
public sealed class DealWaitAllocationTests
{
    [Theory]
    [InlineData(CustomerMode.SELLER, CustomerType.ORDINARY)]
    [InlineData(CustomerMode.SELLER, CustomerType.THIEF)]
    [InlineData(CustomerMode.BUYER, CustomerType.ORDINARY)]
    public void A_frame_of_an_open_deal_allocates_nothing(CustomerMode mode, CustomerType type)
    {
        using var folder = new TempFolder();
        int row = DealOutcomeTests.ShippedRow(mode, type);
        Dealership.Seed(folder, row, levelNumber: 3, coins: 5000);
        using Dealership game = Dealership.Open(folder);
        game.TapStart();
        game.WaitForDeal();
        // Warm up over a whole hint cycle and more, so every pool has grown to what the deal needs.
        game.Host.RunFor(6);

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.StepFrames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}

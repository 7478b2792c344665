using Xunit.Abstractions;

namespace Kerbside.Game.Tests;

/// <summary>
/// A shortened soak: the bot plays twelve days on one installation. Nothing goes wrong, nothing piles up from day
/// to day, and every coin is accounted for by the deals. The whole soak (500 levels) is bench/soak.sh.
/// </summary>
[Collection(RunAloneCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    private const int Levels = 60;

    [Fact]
    public void Twelve_days_of_play_end_clean_flat_and_with_the_coins_accounted_for()
    {
        using var folder = new TempFolder();

        SoakReport report = DealershipSoak.Run(folder.Path, Levels, maxFrames: 400_000);
        foreach (SoakDay day in report.Days) output.WriteLine(day.ToString());

        Assert.Equal(Levels, report.LevelsCompleted);
        Assert.Empty(report.UnexpectedErrors);
        Assert.True(report.LedgerBalances,
            $"the balance is {report.FinalCoins}, but the starting money {report.StartingMoney} and the deals' {report.LedgerTotal} make {report.StartingMoney + report.LedgerTotal}");

        // The first day warms up (pictures, pools, caches); from the second on nothing may pile up.
        SoakDay[] settled = report.Days.Skip(1).ToArray();
        Assert.True(settled.Length >= 10, $"only {settled.Length} days after the first");
        Assert.All(settled, d => Assert.Equal(settled[0].LiveObjects, d.LiveObjects));
        // Some things are made on first need (a pool, a picture) in the first days; over the later half of the run
        // what may grow is data, not scene: the garage's records and the run's own list of analytics events.
        SoakDay middle = settled[settled.Length / 2];
        long growth = settled[^1].ManagedBytes - middle.ManagedBytes;
        Assert.True(growth < 64 * 1024, $"managed memory grew by {growth} bytes from day {middle.Day} to day {settled[^1].Day}");
    }
}

using System.Diagnostics;
using System.Text.RegularExpressions;
using Kerbside.Engine;

/// <summary>
/// A long run of the dealership played by its bot on the headless host, level after level on one installation: at
/// the start of each day it notes the live objects, the managed memory (after a full collection), the coins and the
/// garage, and at the end it sets the coin balance against the starting money plus every amount the analytics events
/// report, and lists the error lines other than those the game writes by design.
/// </summary>
public static partial class DealershipSoak
{
    /// <summary>Runs until <paramref name="levels"/> levels have completed, or <paramref name="maxFrames"/> frames.</summary>
    public static SoakReport Run(string dataFolder, int levels, long maxFrames = 10_000_000, Action<SoakDay>? onDay = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(levels);
        using HeadlessHost host = HeadlessHost.OnDisk(dataFolder);
        var errors = new List<string>();
        host.Log.AddSink(entry =>
        {
            if (entry.Level == LogLevel.Error && !IsErrorLineByDesign(entry.Message)) errors.Add(entry.Message);
        });
        var analytics = new MemoryAnalyticsSink();
        DealershipObjects scene = DealershipScene.Build(host.Engine, new DealershipOptions { Analytics = analytics, Autoplay = true });
        GameManagerGM game = scene.Spine.GameManager;
        CurrencyManager<CurrencyType> coins = BasicCoinTracker.CoinStoreOf(host.Engine);

        var clock = Stopwatch.StartNew();
        host.Tick();
        if (scene.Problems.Count > 0)
        {
            // A scene that cannot be played starts no level; there is nothing to soak.
            return new SoakReport([], 0, 0, 0, errors, 0, 1, clock.Elapsed);
        }
        int startingMoney = coins.GetBalance(CurrencyType.COIN);
        var days = new List<SoakDay>();
        int day = -1;
        int completed = 0;
        long frames = 1;
        while (completed < levels && frames < maxFrames)
        {
            if (game.dayCount != day)
            {
                day = game.dayCount;
                var sample = new SoakDay(day, game.levelNumber, host.Engine.ObjectCount, GC.GetTotalMemory(forceFullCollection: true),
                    coins.GetBalance(CurrencyType.COIN), game.m_SavedClass.savedCarProfiles.Count);
                days.Add(sample);
                onDay?.Invoke(sample);
            }
            host.Tick();
            frames++;
            completed = analytics.Events.Count(e => e.Event == AnalyticsEvent.LevelComplete);
        }
        long ledger = analytics.Events.Sum(e => (long)(e.Coins ?? 0));
        return new SoakReport(days, startingMoney, coins.GetBalance(CurrencyType.COIN), ledger, errors, completed, frames, clock.Elapsed);
    }

    /// <summary>The progress lines the game writes at error level by design (the garage listing and changes, the podium
    /// row's fill, the start of a performance repair and of a quick sale).</summary>
    public static bool IsErrorLineByDesign(string message) => ErrorLinesByDesign().IsMatch(message);

    [GeneratedRegex(@"^(-?\d+ LEVEL NUMBER SAVED AS CAR PROFILE|-?\d+ Key saved here|Added car profile KEY -- -?\d+|-?\d+ Total car cound|DEFAULT|ELSE|IF|-?\d+ Car holder list coundt -?\d+|Modified car profile KEY -- -?\d+|Modile Car profile Level Number -?\d+|(SEDAN|MUSCLE|CONVERTIBLE|SPORTS|NONE) CAR ID |Quick SEELL ROUTONE )$")]
    private static partial Regex ErrorLinesByDesign();
}

/// <summary>The dealership at the start of one day of a soak run.</summary>
public sealed record SoakDay(int Day, int LevelNumber, int LiveObjects, long ManagedBytes, int Coins, int GarageCars);

/// <summary>What a soak run saw: one sample a day, the ledger and the unexpected error lines.</summary>
public sealed record SoakReport(
    IReadOnlyList<SoakDay> Days,
    int StartingMoney,
    int FinalCoins,
    long LedgerTotal,
    IReadOnlyList<string> UnexpectedErrors,
    int LevelsCompleted,
    long Frames,
    TimeSpan Elapsed)
{
    /// <summary>The balance is the starting money plus every amount the deals reported.</summary>
    public bool LedgerBalances => StartingMoney + LedgerTotal == FinalCoins;
}

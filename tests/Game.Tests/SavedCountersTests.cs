/*
 * Puts chosen counters into the preferences, starts on them and checks what the game holds, shows
 * and stores. The first test opens a DealLedger directly, to compare each repair and its warning
 * exactly; the other two go through a whole Dealership to a running deal. The stored day may lag
 * behind its level, since a day's first level has not been counted until it is started, but it may
 * not run ahead.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// The counters as a start finds them: values no play can produce are repaired with a warning, and the day, a function
/// of the level, is counted once however often the game is started inside a day's first level.
/// </summary>
public sealed class SavedCountersTests
{
    private const string BalanceKey = "BALANCE_CurrencyType_COIN";

    /// <summary>
    /// A negative day becomes 1 even at level 7, where play would leave 2: the repair only lifts it
    /// to the lowest valid day. A day ahead is instead cut to the level's own, so day 5 at level 16
    /// becomes 4. Warnings come in the order level, day, balance.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int, int, string[]> Stored => new()
    {
        // name, stored level, day, balance; level, day, balance after the start; the warnings
        { "as play leaves them", 7, 2, 300, 7, 2, 300, [] },
        { "a negative level", -3, 1, 300, 1, 1, 300,
            ["The saved \"Game_Level_NEW\" was -3, which no play can produce; it is now 1"] },
        { "level 0", 0, 1, 300, 1, 1, 300, ["The saved \"Game_Level_NEW\" was 0, which no play can produce; it is now 1"] },
        { "a negative day", 7, -2, 300, 7, 1, 300, ["The saved \"game_day\" was -2, which no play can produce; it is now 1"] },
        { "a day ahead of its level", 16, 5, 300, 16, 4, 300, ["The saved \"game_day\" was 5, ahead of the day of level 16; it is now 4"] },
        { "a negative balance", 7, 2, -50, 7, 2, 0,
            ["The saved \"BALANCE_CurrencyType_COIN\" was -50, which no play can produce; it is now 0"] },
        { "all three", -1, -1, -1, 1, 1, 0,
            ["The saved \"Game_Level_NEW\" was -1, which no play can produce; it is now 1",
             "The saved \"game_day\" was -1, which no play can produce; it is now 1",
             "The saved \"BALANCE_CurrencyType_COIN\" was -1, which no play can produce; it is now 0"] },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void Values_no_play_can_produce_are_repaired_on_load_with_a_warning_naming_the_key_and_the_value(string name,
        int level, int day, int balance, int levelAfter, int dayAfter, int balanceAfter, string[] warnings)
    {
        using var folder = new TempFolder();
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(DealLedger.LevelKey, level);
        prefs.SetInt(DealLedger.DayKey, day);
        // Marks the starting money as already paid, so the 3000 passed to Open is not added and
        // the balance shows only the repair.
        prefs.SetInt(DealLedger.MoneyGivenKey, 1);
        prefs.SetInt(BalanceKey, balance);
        using var host = new HeadlessHost(prefs, folder.Path);
        using LogCapture log = host.Log.Capture();
        var ledger = new DealLedger(prefs, BasicCoinTracker.CoinStoreOf(host.Engine),
            new GarageSession(new GarageFile(folder.Path), prefs, host.Log), host.Log);

        ledger.Open(initialMoney: 3000);

        // Compared as one tuple inside Assert.True so that a failure can carry the case's name.
        Assert.True((levelAfter, dayAfter, balanceAfter) == (ledger.LevelNumber, ledger.DayCount, ledger.Coins), name);
        // The repaired values must be in the store too, or the next start would meet the same bad
        // values and warn again.
        Assert.Equal((levelAfter, dayAfter, balanceAfter), (prefs.GetInt(DealLedger.LevelKey), prefs.GetInt(DealLedger.DayKey), prefs.GetInt(BalanceKey)));
        // The whole list is compared, so the case with no warnings also proves that sound values
        // are left without comment.
        Assert.Equal(warnings, log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_hand_edited_negative_level_plays_as_level_one()
    {
        using var folder = new TempFolder();
        Dealership.Seed(folder, row: 1, levelNumber: -3, coins: 4000, day: -1);
        using Dealership game = Dealership.Open(folder);

        game.TapStart();
        game.WaitForDeal();

        // The expected event borrows its time from the actual one, which leaves the event's name,
        // level 1 and the count of one to be checked.
        Assert.Equal(new AnalyticsEvent(AnalyticsEvent.LevelStarted, 1, game.Analytics.Events[0].Utc), Assert.Single(game.Analytics.Events));
        Assert.Equal(("Day 1", 1), (game.Screen.dayCountText!.Text, game.Game.dayCount));
    }

    /// <summary>A level, and how often the game is started (and quit) inside it.</summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(5, 3)]
    [InlineData(6, 3)]
    [InlineData(10, 2)]
    [InlineData(11, 3)]
    [InlineData(16, 2)]
    public void Starting_again_inside_a_level_never_counts_its_day_again(int level, int starts)
    {
        using var folder = new TempFolder();
        // Worked out from the level alone, so it is the same for each start below, however many
        // there are.
        int day = DealLedger.DayOf(level);
        // As the previous level left it: a day's first level has not counted its day yet.
        Dealership.Seed(folder, row: (level - 1) % LevelManager.RowCount + 1, level, day: DealLedger.DayOf(Math.Max(1, level - 1)));

        // Each pass quits in the middle of the deal, so the level stays put and the next pass
        // loads what this one stored. At level 16 with two starts, the first brings the day to 4
        // and the second must leave it there.
        for (int start = 1; start <= starts; start++)
        {
            using Dealership game = Dealership.Open(folder);
            game.TapStart();
            game.WaitForDeal();

            Assert.True((day, $"Day {day}", level) == (game.Game.dayCount, game.Screen.dayCountText!.Text, game.LevelNumber),
                $"start {start} at level {level}: day {game.Game.dayCount}, \"{game.Screen.dayCountText!.Text}\", level {game.LevelNumber}");
            // The stored day is what the next pass begins from; a count kept only in memory would
            // pass the check above and fail here.
            Assert.Equal(day, game.Engine.Preferences.GetInt(GameManagerGM.GAME_DAY));
        }
    }
}

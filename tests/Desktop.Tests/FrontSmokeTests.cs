using System.Text.Json;
using System.Text.RegularExpressions;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// The dealership front in the real executable: with no arguments the window opens on it and the bot plays it; a
/// long headless autoplay run plays level after level and leaves a readable garage and a ledger that adds up.
/// </summary>
[Collection("Real window")]
public sealed partial class FrontSmokeTests(DisplayFixture display) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kerbside-front-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // The lines the game's own behaviour writes at error level in normal play (garage and podium bookkeeping).
    private static readonly string[] s_NormalErrorLines =
    [
        "Added car profile KEY -- ", "Modified car profile KEY -- ", "Modile Car profile Level Number ",
        " LEVEL NUMBER SAVED AS CAR PROFILE", " Key saved here", " Total car cound", "DEFAULT", "ELSE", "IF",
        " Car holder list coundt ", "Quick SEELL ROUTONE ", " CAR ID ",
    ];

    private static IEnumerable<string> UnexpectedErrors(string output) =>
        output.Split('\n')
            .Where(l => l.StartsWith("[error] ", StringComparison.Ordinal))
            .Select(l => l["[error] ".Length..].TrimEnd('\r'))
            .Where(m => !s_NormalErrorLines.Any(n => m.Contains(n, StringComparison.Ordinal)));

    [Fact]
    public void With_no_arguments_the_window_opens_on_the_front_and_the_bot_reaches_a_deal()
    {
        Assert.True(display.Display is not null, display.Problem);
        string shot = Path.Combine(_data, "front.png");

        var run = AppProcess.Run(["--data-dir", _data, "--autoplay", "--frames", "900", "--screenshot", shot], display.Display, timeoutSeconds: 180);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains("Scene 'dealership' loaded", run.Output);
        Assert.Contains("State Arrived", run.Output);
        Assert.Empty(UnexpectedErrors(run.Output));
        var (width, height, rgba) = Png.Read(shot);
        Assert.Equal((540, 960), (width, height));
        var colours = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        }
        Assert.True(colours.Count >= 1000, $"only {colours.Count} distinct colours: the picture is nearly flat");
        Match draws = LastFrameLine().Match(run.Output);
        Assert.True(draws.Success, run.Output);
        Assert.InRange(int.Parse(draws.Groups["meshes"].Value), 1, 59);
    }

    [Fact]
    public void A_long_headless_autoplay_plays_level_after_level_and_its_ledger_adds_up()
    {
        var run = AppProcess.Run(["--headless", "--autoplay", "--frames", "60000", "--data-dir", _data], noDisplay: true, timeoutSeconds: 240);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains("Stopped after 60000 frames (headless).", run.Output);
        // The workshop was played too: every game solved, cars repaired and sold, quickly and to buyers.
        foreach (string line in (string[])["Gear Minigame Ended!", "Wire Minigame Ended!", "gear should falsed here", "SEDAN CAR ID ",
                     "Quick SEELL ROUTONE ", "to the buyer for"])
        {
            Assert.Contains(line, run.Output);
        }
        Assert.DoesNotContain("Exception", run.Output);
        Assert.Empty(UnexpectedErrors(run.Output));

        var events = File.ReadAllLines(Path.Combine(_data, "analytics.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var completed = events.Where(e => e.GetProperty("event").GetString() == "level_complete").ToList();
        Assert.True(completed.Count >= 10, $"only {completed.Count} levels were played");
        int moved = completed.Sum(e => e.TryGetProperty("coins", out JsonElement c) ? c.GetInt32() : 0);

        // The preferences and the garage the run left are read back by a new game.
        using var host = Kerbside.Engine.HeadlessHost.OnDisk(_data);
        var spine = SpineScene.Build(host.Engine);
        host.Tick();
        Assert.Null(spine.GameManager.StartupNotice);
        int balance = BasicCoinTracker.CoinBalance;
        // Coins moved only through the deals, after the starting money; the last level may be settled and still open.
        int open = balance - SpineScene.DefaultInitialMoney - moved;
        var table = LevelTableReader.Read(TextAsset.FromFile(LevelManagement.ShippedTablePath));
        var possible = table.Cars.Select(c => -c.askingPrice).Append(0).Append(UIManager.ArrestReward).ToHashSet();
        Assert.True(possible.Contains(open), $"balance {balance}, the deals moved {moved}");
        Assert.InRange(spine.GameManager.levelNumber - 1 - completed.Count, 0, 1);
        Assert.True(spine.GameManager.LastLoad is { FileFound: true, Error: null }, "the run left no readable garage");
    }

    [GeneratedRegex(@"the last drew (?<meshes>\d+) meshes")]
    private static partial Regex LastFrameLine();
}

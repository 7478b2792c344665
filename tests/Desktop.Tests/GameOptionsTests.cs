/*
 * Starts the game as a separate process for ten headless frames of the spine scene, then checks
 * its console output and the files it leaves in the data folder. RunSpine does the starting, and
 * SavedCoins reads the balance from the preferences file. Runs within one test share a folder, so
 * a later run meets what an earlier one saved.
 */
using System.Text.Json;

namespace Kerbside.Desktop.Tests;

/// <summary>The command-line options that reach the game spine, through the real executable in headless mode.</summary>
public sealed class GameOptionsTests : IDisposable
{
    /// <summary>
    /// Only a path is made here. The game creates the folder, so a test that writes files into it
    /// must run the game first.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kerbside-options-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A run that failed before creating the folder leaves nothing to delete, and that must not
        // raise a second error.
        try { Directory.Delete(_data, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// Asserts the exit code for its callers, which then check only the effects; extra options go
    /// last on the command line.
    /// </summary>
    private AppProcess.Result RunSpine(params string[] extra)
    {
        var result = AppProcess.Run(["--headless", "--scene", "spine", "--frames", "10", "--data-dir", _data, .. extra]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        return result;
    }

    private int SavedCoins()
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "prefs.json")));
        // GetProperty throws when a name is missing, so an unsaved balance fails the test instead
        // of reading as zero.
        return prefs.RootElement.GetProperty("entries").GetProperty("BALANCE_CurrencyType_COIN").GetProperty("int").GetInt32();
    }

    [Theory]
    [InlineData(null, 3000)]
    [InlineData("production", 3000)]
    [InlineData("marketing", 8000)]
    [InlineData("qa", 8000)]
    public void The_build_type_decides_the_new_installation_bonus(string? build, int coins)
    {
        // Null leaves the option out altogether, which shows that the default grants the same as
        // production.
        RunSpine(build is null ? [] : ["--build", build]);
        Assert.Equal(coins, SavedCoins());
    }

    [Fact]
    public void Reset_progress_deletes_the_preferences_and_the_garage_says_so_and_starts_afresh()
    {
        RunSpine("--build", "qa");
        var garage = Path.Combine(_data, "cdData.dat");
        // Planted so that both files surely exist before the reset; their content need not be a
        // readable garage to be deleted.
        File.WriteAllBytes(garage, [1, 2, 3]);
        File.WriteAllBytes(garage + ".bak", [4, 5, 6]);

        var result = RunSpine("--reset-progress");

        Assert.Contains("preference init_money_given", result.Output);
        Assert.Contains("preference BALANCE_CurrencyType_COIN", result.Output);
        Assert.Contains("file " + garage, result.Output);
        Assert.Contains("file " + garage + ".bak", result.Output);
        // The resetting run goes on for its ten frames, so this also requires that it wrote no new
        // garage.
        Assert.False(File.Exists(garage));
        Assert.False(File.Exists(garage + ".bak"));
        // The fresh start grants the production starting money once more, without the QA bonus of before.
        Assert.Equal(3000, SavedCoins());
    }

    [Fact]
    public void Every_run_starts_player_log_with_its_version_and_options_and_a_reset_is_logged_there()
    {
        RunSpine("--build", "marketing");
        RunSpine("--reset-progress");

        var lines = File.ReadAllLines(Path.Combine(_data, "player.log"));
        var headers = lines.Where(l => l.Contains(" INFO Kerbside Motors ")).ToList();
        // Two headers in one file show that the second run appended to the log instead of
        // replacing it.
        Assert.Equal(2, headers.Count);
        Assert.Matches(@"Kerbside Motors \d+\.\d+\.\d+\S* \((release|debug) build\), build type marketing: --data-dir ", headers[0]);
        // The header lists the options in an order of its own, not in the order RunSpine passes
        // them.
        Assert.Contains("--build marketing --scene spine --headless --frames 10", headers[0]);
        // (The tests run the game with --verbose to read its log on the console.)
        Assert.EndsWith("--build production --scene spine --headless --frames 10 --reset-progress --verbose", headers[1]);
        // What the reset deleted follows the second header, as the console showed it.
        var afterSecond = lines.SkipWhile(l => l != headers[1]).ToList();
        Assert.Contains(afterSecond, l => l.Contains("INFO Reset progress: deleted "));
        Assert.Contains(afterSecond, l => l.Contains("preference init_money_given"));
    }

    [Fact]
    public void Reset_progress_on_a_fresh_folder_says_there_was_nothing()
    {
        // No earlier run has used this folder; RunSpine also requires that having nothing to
        // delete still exits with 0.
        var result = RunSpine("--reset-progress");
        Assert.Contains("nothing saved", result.Output);
    }
}

using System.Text.Json;

namespace Kerbside.Desktop.Tests;

/// <summary>The command-line options that reach the game spine, through the real executable in headless mode.</summary>
public sealed class GameOptionsTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kerbside-options-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    private AppProcess.Result RunSpine(params string[] extra)
    {
        var result = AppProcess.Run(["--headless", "--scene", "spine", "--frames", "10", "--data-dir", _data, .. extra]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        return result;
    }

    private int SavedCoins()
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "prefs.json")));
        return prefs.RootElement.GetProperty("entries").GetProperty("BALANCE_CurrencyType_COIN").GetProperty("int").GetInt32();
    }

    [Theory]
    [InlineData(null, 3000)]
    [InlineData("production", 3000)]
    [InlineData("marketing", 8000)]
    [InlineData("qa", 8000)]
    public void The_build_type_decides_the_new_installation_bonus(string? build, int coins)
    {
        RunSpine(build is null ? [] : ["--build", build]);
        Assert.Equal(coins, SavedCoins());
    }

    [Fact]
    public void Reset_progress_deletes_the_preferences_and_the_garage_says_so_and_starts_afresh()
    {
        RunSpine("--build", "qa");
        var garage = Path.Combine(_data, "cdData.dat");
        File.WriteAllBytes(garage, [1, 2, 3]);
        File.WriteAllBytes(garage + ".bak", [4, 5, 6]);

        var result = RunSpine("--reset-progress");

        Assert.Contains("preference init_money_given", result.Output);
        Assert.Contains("preference BALANCE_CurrencyType_COIN", result.Output);
        Assert.Contains("file " + garage, result.Output);
        Assert.Contains("file " + garage + ".bak", result.Output);
        Assert.False(File.Exists(garage));
        Assert.False(File.Exists(garage + ".bak"));
        // The fresh start grants the production starting money once more, without the QA bonus of before.
        Assert.Equal(3000, SavedCoins());
    }

    [Fact]
    public void Reset_progress_on_a_fresh_folder_says_there_was_nothing()
    {
        var result = RunSpine("--reset-progress");
        Assert.Contains("nothing saved", result.Output);
    }
}

namespace Kerbside.Desktop.Tests;

/// <summary>
/// The workshop in the real window: a car left in the garage by an earlier run is seen to by the bot through the
/// pointer: the garage opened from the start panel, the body held through its five steps while the tools work, the
/// repair saved, and the car sold through the quick-sell card.
/// </summary>
[Collection("Real window")]
public sealed class WorkshopWindowTests(DisplayFixture display) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kerbside-workshop-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_body_repair_and_a_quick_sale_play_in_the_window()
    {
        Assert.True(display.Display is not null, display.Problem);
        var garage = new SavedClass();
        garage.savedCarProfiles.Add(30, new CarProfile
        {
            id = 101, name = "Marlowe Family Saloon", carCategory = CarCategory.SEDAN, bodyMeter = 1, performanceMeter = 5,
            askingPrice = 700, currentPrice = 1000, priceByBodyRepair = 300, priceByPerformanceRepair = 200, priceRestoredFinal = 1500,
            isPerformanceIncrease = true, levelNumber = 30,
        });
        Assert.True(new GarageFile(_data).TrySave(garage, out string? error), error);
        string shot = Path.Combine(_data, "workshop.png");

        var run = AppProcess.Run(["--data-dir", _data, "--autoplay", "--frames", "700", "--screenshot", shot], display.Display, timeoutSeconds: 180);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.DoesNotContain("Exception", run.Output);
        // Repaired and saved under its own key, then sold once for its full value.
        Assert.Single(run.Output.Split('\n'), l => l.Contains("Modified car profile KEY -- 30", StringComparison.Ordinal));
        Assert.Single(run.Output.Split('\n'), l => l.Contains("Sold garage key 30 for 1500 coins", StringComparison.Ordinal));
        var (width, height, rgba) = Png.Read(shot);
        Assert.Equal((540, 960), (width, height));
        var colours = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        }
        Assert.True(colours.Count >= 400, $"only {colours.Count} distinct colours: the picture is nearly flat");
    }
}

namespace Kerbside.Desktop.Tests;

/// <summary>Each performance game and the body repair alone in the real window, played by the bot: the run ends
/// cleanly, the game is solved (or at least played) and the screenshot is a full picture of it.</summary>
[Collection("Real window")]
public sealed class MinigameWindowTests(DisplayFixture display) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kerbside-minigames-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // the scene; a line its run must log (the game solved, or the first tap on the engine)
    [Theory]
    [InlineData("engine-game", "[info] Down")]
    [InlineData("gear-game", "[info] Gear Minigame Ended!")]
    [InlineData("wire-game", "[info] Wire Minigame Ended!")]
    [InlineData("body-repair", "Scene 'body-repair' loaded")]
    public void The_game_plays_in_the_window_and_its_screenshot_shows_it(string scene, string played)
    {
        Assert.True(display.Display is not null, display.Problem);
        string shot = Path.Combine(_data, scene + ".png");

        var run = AppProcess.Run(["--data-dir", _data, "--scene", scene, "--autoplay", "--frames", "300", "--screenshot", shot], display.Display);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.DoesNotContain("[error]", run.Output);
        Assert.DoesNotContain("Exception", run.Output);
        Assert.Contains($"Scene '{scene}' loaded", run.Output);
        Assert.Contains(played, run.Output);

        var (width, height, rgba) = Png.Read(shot);
        Assert.Equal((540, 960), (width, height));
        var all = new Dictionary<int, int>();
        var middle = new HashSet<int>();
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = 4 * (y * width + x);
                int key = rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
                all[key] = all.GetValueOrDefault(key) + 1;
                if (y > height * 0.25 && y < height * 0.7)
                {
                    middle.Add(key);
                }
            }
        }
        Assert.True(all.Count >= 400, $"only {all.Count} distinct colours: the picture is nearly flat");
        Assert.True(all.Values.Max() < width * height * 0.7, $"one colour covers {100.0 * all.Values.Max() / (width * height):0.#}% of the picture");
        Assert.True(middle.Count >= 200, $"only {middle.Count} colours in the middle of the picture, where the game is");
        // The caption card across the top is drawn (near white).
        int c = 4 * (95 * width + 35);
        Assert.True(rgba[c] > 220 && rgba[c + 1] > 220 && rgba[c + 2] > 220, $"the caption card is missing: ({rgba[c]}, {rgba[c + 1]}, {rgba[c + 2]})");
    }
}

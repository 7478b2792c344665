using Kerbside.Engine;

namespace Kerbside.Desktop.Tests;

/// <summary>The toolkit gallery in the real window: every station opened in turn, each screenshot a full picture.</summary>
[Collection("Real window")]
public sealed class ToolkitGalleryWindowTests(DisplayFixture display) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kerbside-toolkit-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void Every_station_draws_in_the_window_and_no_screenshot_is_blank()
    {
        Assert.True(display.Display is not null, display.Problem);
        var titles = ToolkitStations.All.Select(s => s().Title).ToList();
        Assert.Equal(titles.Count, titles.Distinct().Count());
        var problems = new System.Collections.Concurrent.ConcurrentBag<string>();
        // Two windows at a time (the machine runs other tests beside this one), each in a data folder of its own.
        Parallel.ForEach(titles, new ParallelOptions { MaxDegreeOfParallelism = 2 }, title =>
        {
            var index = titles.IndexOf(title);
            var data = Path.Combine(_data, $"station-{index}");
            // The gallery opens at the station its own store remembers.
            var store = JsonPreferenceStore.Open(Path.Combine(data, ToolkitGalleryScene.PreferencesFolder));
            store.SetString(ToolkitGalleryDirector.StationKey, title);
            store.Save();

            var shot = Path.Combine(data, "shot.png");
            var run = AppProcess.Run(["--data-dir", data, "--scene", ToolkitGalleryScene.SceneName, "--frames", "45", "--screenshot", shot],
                display.Display);
            if (run.ExitCode != 0 || run.Output.Contains("[error]"))
            {
                problems.Add($"{title}: exit {run.ExitCode}\n{run.Output}\n{run.Error}");
                return;
            }
            if (!run.Output.Contains($"Toolkit: {title}: open")) problems.Add($"{title}: the gallery opened elsewhere\n{run.Output}");
            var (width, height, rgba) = Png.Read(shot);
            if ((width, height) != (540, 960)) problems.Add($"{title}: the screenshot is {width}x{height}");
            if (Blankness(rgba, width, height) is { } why) problems.Add($"{title}: {why}");
            // The player's store was never written by the gallery.
            var players = Path.Combine(data, JsonPreferenceStore.FileName);
            if (File.Exists(players) && File.ReadAllText(players).Contains("TOOLKIT_GALLERY")) problems.Add($"{title}: the player's store holds the gallery's keys");
        });
        Assert.True(problems.IsEmpty, string.Join("\n", problems));
    }

    /// <summary>Why a picture counts as blank (few colours, or one colour nearly everywhere, also in the station's
    /// band between the info card and the log), or null.</summary>
    private static string? Blankness(byte[] rgba, int width, int height)
    {
        var counts = new Dictionary<int, int>();
        var band = new Dictionary<int, int>();
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = 4 * (y * width + x);
                var key = rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2];
                counts[key] = counts.GetValueOrDefault(key) + 1;
                if (y > height * 0.25 && y < height * 0.72) band[key] = band.GetValueOrDefault(key) + 1;
            }
        var pixels = width * height;
        if (counts.Count < 300) return $"only {counts.Count} distinct colours";
        if (counts.Values.Max() > pixels * 0.6) return $"one colour covers {100.0 * counts.Values.Max() / pixels:0.#}%";
        var bandPixels = band.Values.Sum();
        if (band.Values.Max() > bandPixels * 0.8) return $"the station's band is {100.0 * band.Values.Max() / bandPixels:0.#}% one colour";
        return null;
    }
}

/// <summary>The classes that open the real window: one at a time, on one display started once for all of them (a
/// display stopped and started again at once could be taken for ready before its server listens).</summary>
[CollectionDefinition("Real window")]
public sealed class RealWindowCollection : ICollectionFixture<DisplayFixture>;

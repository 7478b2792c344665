using System.Diagnostics;
using System.Globalization;
using Kerbside.Engine;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// The real executable, playing by itself headless on one data folder, killed with SIGKILL at moments drawn from
/// a fixed seed and started again on the same folder each time. After every kill the files must be readable and
/// hold a state the game had saved: coins, garage and counters that belong together.
/// </summary>
public sealed class KillTests
{
    private const int Kills = 32;
    private const int Seed = 20261223;

    [Fact]
    public void Progress_survives_kills_at_any_moment_and_stays_consistent()
    {
        string folder = Path.Combine(Path.GetTempPath(), "kerbside-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var random = new Random(Seed);
            int highestLevel = 0;
            for (int kill = 1; kill <= Kills; kill++)
            {
                // Half the kills wait for a save to be under way (its temporary file on disk) and land inside it;
                // the others land at a random moment of play, some within moments of the start.
                bool duringSave = kill % 2 == 0;
                int afterMs = random.Next(4) == 0 ? random.Next(0, 60) : random.Next(60, 900);
                KillAfter(folder, afterMs, duringSave);
                SavedState state = SavedState.Read(folder, out string? problem);
                string when = duringSave ? $"during a save after {afterMs} ms" : $"{afterMs} ms into the run";
                Assert.True(problem is null, $"after kill {kill} ({when}): {problem}");
                Assert.True(state.LevelNumber >= highestLevel,
                    $"after kill {kill}: the level counter went back from {highestLevel} to {state.LevelNumber}");
                highestLevel = state.LevelNumber;
            }
            Assert.True(highestLevel > 5, $"the bot reached only level {highestLevel} in {Kills} runs; the kills did not land in play");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Starts the game on the folder, waits until its scene is loaded, lets it play for the given time and kills it,
    // or, during a save, at the first sight of a save's temporary file after that time.
    private static void KillAfter(string folder, int afterMs, bool duringSave)
    {
        using Process process = AppProcess.Start(["--headless", "--autoplay", "--data-dir", folder], noDisplay: true);
        _ = process.StandardError.ReadToEndAsync();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            Task<string?> line = process.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(Math.Max(0, (deadline - DateTime.UtcNow).TotalSeconds))) || line.Result is null)
            {
                process.Kill(entireProcessTree: true);
                throw new InvalidOperationException("the game did not load its scene within 60 s, or ended before it");
            }
            if (line.Result.Contains("Scene 'dealership' loaded", StringComparison.Ordinal)) break;
        }
        // Keep the pipe drained so the game never blocks on a full pipe while it plays.
        _ = process.StandardOutput.ReadToEndAsync();
        Thread.Sleep(afterMs);
        if (duringSave)
        {
            string garageTemp = Path.Combine(folder, GarageFile.FileName + ".tmp");
            string prefsTemp = Path.Combine(folder, "prefs.json.tmp");
            var stopWaiting = Stopwatch.StartNew();
            while (!File.Exists(garageTemp) && !File.Exists(prefsTemp) && stopWaiting.Elapsed < TimeSpan.FromSeconds(3) && !process.HasExited)
            {
                Thread.SpinWait(50);
            }
        }
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }
}

using System.Diagnostics;
using Kerbside.Engine;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// One game to a data folder: the real executable started twice on one folder (the second refuses and changes
/// nothing), started after the first was killed (the lock it left never blocks), and the hold itself within a process.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kerbside-lock-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_second_game_on_a_held_folder_says_so_in_one_line_exits_non_zero_and_changes_nothing()
    {
        using var first = StartAndWaitForScene(_data);
        try
        {
            var before = Settled(_data);

            // Asked to wipe the progress, too: refused before anything in the folder is touched.
            var second = AppProcess.Run(["--headless", "--autoplay", "--frames", "600", "--reset-progress", "--data-dir", _data], noDisplay: true);

            Assert.Equal(3, second.ExitCode);
            var lines = second.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var line = Assert.Single(lines);
            Assert.Equal($"kerbside-motors: the data folder '{_data}' is held by another Kerbside Motors that is running; " +
                         "close that one first, or start with another --data-dir.", line);
            Assert.Equal("", second.Output);
            Assert.Equal(before, Snapshot(_data));
            Assert.False(first.HasExited, "the first game ended when the second was refused");
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
    }

    [Fact]
    public void The_lock_file_left_by_a_killed_game_does_not_block_the_next_start()
    {
        using (var killed = StartAndWaitForScene(_data))
        {
            killed.Kill(entireProcessTree: true);
            killed.WaitForExit();
        }
        Assert.True(File.Exists(Path.Combine(_data, DataFolderLock.FileName)), "the killed game left no lock file to test against");

        var next = AppProcess.Run(["--headless", "--frames", "30", "--data-dir", _data], noDisplay: true);

        Assert.True(next.ExitCode == 0, $"exit {next.ExitCode}\n{next.Output}\n{next.Error}");
        Assert.Contains("Stopped after 30 frames (headless).", next.Output);
    }

    [Fact]
    public void Within_one_process_the_hold_refuses_a_second_taker_until_it_is_released()
    {
        using (var held = DataFolderLock.TryAcquire(_data))
        {
            Assert.True(held is { IsHeld: true }, "the free folder was not held");
            Assert.Null(DataFolderLock.TryAcquire(_data));
        }

        using var again = DataFolderLock.TryAcquire(_data);
        Assert.True(again is { IsHeld: true }, "the released folder could not be held again");
    }

    /// <summary>
    /// A folder that cannot be written is played without the hold rather than refused. A read-only mount stands in for
    /// it where permissions do not stop this process (root); where neither can be arranged there is nothing to run.
    /// </summary>
    [Fact]
    public void A_folder_that_cannot_be_written_is_not_refused()
    {
        using var readOnly = ReadOnlyFolder.TryMake(Path.Combine(_data, "ro"));
        if (readOnly is null) return;

        using var taken = DataFolderLock.TryAcquire(readOnly.Path);

        Assert.NotNull(taken);
        Assert.False(taken.IsHeld);
        Assert.NotNull(taken.WhyNotHeld);

        // And the game starts there and plays, its saves failing.
        var run = AppProcess.Run(["--headless", "--autoplay", "--frames", "600", "--data-dir", readOnly.Path], noDisplay: true);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains("Stopped after 600 frames (headless).", run.Output);
    }

    [Fact]
    public void A_game_started_on_a_full_disk_plays_and_ends_cleanly()
    {
        using var full = FullFolder.TryMake(Path.Combine(_data, "full"));
        if (full is null) return;

        // The lock's note cannot be written there; letting go of the hold at the end must not fail the run.
        var run = AppProcess.Run(["--headless", "--autoplay", "--frames", "300", "--data-dir", Path.Combine(full.Path, "kd")], noDisplay: true);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Contains("Stopped after 300 frames (headless).", run.Output);
        Assert.DoesNotContain("Unhandled exception", run.Error);
    }

    private static Process StartAndWaitForScene(string folder)
    {
        var process = AppProcess.Start(["--headless", "--data-dir", folder], noDisplay: true);
        _ = process.StandardError.ReadToEndAsync();
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            var line = process.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(Math.Max(0, (deadline - DateTime.UtcNow).TotalSeconds))) || line.Result is null)
            {
                process.Kill(entireProcessTree: true);
                throw new InvalidOperationException("the first game did not load its scene within 60 s, or ended before it");
            }
            if (line.Result.Contains("Scene 'dealership' loaded", StringComparison.Ordinal)) break;
        }
        _ = process.StandardOutput.ReadToEndAsync();
        return process;
    }

    // The folder once the first game has stopped writing (its customer waits for a swipe), within 30 s: its first save
    // made (prefs.json there) and nothing changed for a whole second, so a slow machine's late first save is not taken
    // for the second game's doing.
    private static string Settled(string folder)
    {
        var last = Snapshot(folder);
        var steady = Stopwatch.StartNew();
        for (var waited = Stopwatch.StartNew(); waited.Elapsed < TimeSpan.FromSeconds(30);)
        {
            Thread.Sleep(200);
            var now = Snapshot(folder);
            if (now != last || !File.Exists(Path.Combine(folder, "prefs.json"))) steady.Restart();
            else if (steady.Elapsed >= TimeSpan.FromSeconds(1)) return now;
            last = now;
        }
        throw new InvalidOperationException("the first game kept writing into its folder for 30 s, or never saved");
    }

    // Every file in the folder with its bytes.
    private static string Snapshot(string folder) =>
        string.Join('\n', Directory.GetFiles(folder).Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetFileName(f)} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(ReadShared(f)))}"));

    private static byte[] ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        }
        catch (IOException)
        {
            // The held lock file: its lock refuses every .NET reader, which is the point.
            return [];
        }
    }
}

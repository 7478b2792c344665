/*
 * Drives FileLogSink through a real log and reads the file back to see which lines reached the
 * disk, and when. xUnit builds a new instance of the class for each test, so every test gets its
 * own temporary folder, made in the constructor and removed in Dispose. A test attaches a sink to
 * a log, writes entries, and then calls Flush, disposes the sink or makes a callback fail before
 * it reads the file. Most sinks get a fixed clock, so the timestamps can be compared as text.
 */
namespace Kerbside.Engine.Tests;

/// <summary>player.log in the data folder.</summary>
public sealed class DataFolderLogTests : IDisposable
{
    /// <summary>
    /// The 123 milliseconds let a test see that the fraction is written, as in "12:00:00.123Z".
    /// </summary>
    private static readonly DateTime s_now = new(2025, 6, 1, 12, 0, 0, 123, DateTimeKind.Utc);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kerbside-log-" + Guid.NewGuid().ToString("N"));

    public DataFolderLogTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        // A sink declared with using in a test is disposed when that test returns, so its file is
        // closed before the folder is deleted here.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private string LogPath => Path.Combine(_folder, FileLogSink.FileName);
    /// <summary>
    /// Dropping empty entries removes the piece after the last newline, but it also hides blank
    /// lines. A '\r' would stay at the end of its line and fail the exact comparisons.
    /// </summary>
    private string[] Lines() => File.ReadAllText(LogPath).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Each_entry_becomes_one_line_with_time_frame_level_and_text_on_disk_by_the_end_of_the_frame()
    {
        using var host = new HeadlessHost(dataFolder: _folder);
        using var sink = new FileLogSink(LogPath, utcNow: () => s_now);
        sink.Attach(host.Log);

        host.Log.Info("Scene 'front' loaded");
        host.Tick();
        host.Tick();
        host.Log.Warning("1 BE4 started");
        host.Log.Error("Garage: ünreadable");
        // Ordinary lines, errors among them, are kept back until the frame ends.
        Assert.False(File.Exists(LogPath) && Lines().Length > 0, "lines were written one by one");
        // The two ticks above wrote nothing, since the sink was given only the log, so this call
        // is what puts the three lines on disk.
        sink.Flush();

        // Read while the sink is still open.
        Assert.Equal([
            "2025-06-01T12:00:00.123Z [frame 0] INFO Scene 'front' loaded",
            "2025-06-01T12:00:00.123Z [frame 2] WARNING 1 BE4 started",
            "2025-06-01T12:00:00.123Z [frame 2] ERROR Garage: ünreadable",
        ], Lines());
    }

    /// <summary>
    /// Entries with a number put it straight before the text, so the text brings its own leading
    /// space: 12 and " Key saved here" give "12 Key saved here", while -7 with an empty text ends
    /// at the number. Clock and frame are moved separately, to show that neither is left stale in a
    /// later line.
    /// </summary>
    [Fact]
    public void Lines_led_by_a_number_and_lines_of_a_new_millisecond_or_frame_are_written_whole()
    {
        using var host = new HeadlessHost(dataFolder: _folder);
        DateTime now = s_now;
        using var sink = new FileLogSink(LogPath, utcNow: () => now);
        sink.Attach(host.Log);
        string longText = " " + new string('ü', 400);

        host.Log.Error(12, " Key saved here");
        host.Log.Info(-7, "");
        now = now.AddMilliseconds(1);
        // The smallest int is the longest to write, at 11 characters, and has no positive
        // counterpart; the text adds 800 bytes in UTF-8.
        host.Log.Error(int.MinValue, longText);
        host.Tick();
        host.Log.Info(3, " Card holder list count");
        now = now.AddSeconds(59);
        host.Log.Warning("plain");
        sink.Flush();

        Assert.Equal([
            "2025-06-01T12:00:00.123Z [frame 0] ERROR 12 Key saved here",
            "2025-06-01T12:00:00.123Z [frame 0] INFO -7",
            "2025-06-01T12:00:00.124Z [frame 0] ERROR -2147483648" + longText,
            "2025-06-01T12:00:00.124Z [frame 1] INFO 3 Card holder list count",
            "2025-06-01T12:00:59.124Z [frame 1] WARNING plain",
        ], Lines());
        Assert.Equal("3 Card holder list count", new LogEntry(LogLevel.Information, " Card holder list count", 0, Number: 3).Message);
    }

    [Fact]
    public void A_line_longer_than_the_lines_kept_back_is_written_in_its_place_among_them()
    {
        var log = new Log();
        using var sink = new FileLogSink(LogPath, utcNow: () => s_now);
        sink.Attach(log);
        string huge = new('ü', 40_000); // 120,000 bytes: more than a frame's lines are kept back in

        log.Info("before");
        log.Error(7, huge);
        log.Info("after");
        sink.Flush();

        string[] lines = Lines();
        Assert.Equal(3, lines.Length);
        Assert.EndsWith("INFO before", lines[0]);
        Assert.EndsWith("ERROR 7" + huge, lines[1]);
        Assert.EndsWith("INFO after", lines[2]);
    }

    [Fact]
    public void A_failure_is_on_disk_at_once_with_every_line_before_it()
    {
        using var host = new HeadlessHost(dataFolder: _folder);
        using var sink = new FileLogSink(LogPath, utcNow: () => s_now);
        sink.Attach(host.Log);
        // With this policy the exception thrown by the handler becomes an error entry and
        // RequestBack returns normally, so the test can go on to read the file.
        host.Engine.ExceptionPolicy = ExceptionPolicy.Log;

        host.Log.Info("before");
        host.Engine.AddBackHandler(() => throw new InvalidOperationException("broken screen"));
        // No Flush follows: the error entry itself must push out "before", which was still held
        // back, ahead of its own line.
        host.Engine.RequestBack();

        // The failure's line carries the exception with its stack, on the lines after it.
        string[] lines = Lines();
        Assert.EndsWith("INFO before", lines[0]);
        Assert.Contains("ERROR Exception in a back handler: System.InvalidOperationException: broken screen", lines[1]);
    }

    [Fact]
    public void A_new_run_appends_to_the_file_of_the_last_one()
    {
        var log = new Log();
        // Leaving the using block is what writes the line here. Both sinks are attached to the
        // same log in turn, so a closed one must ignore later entries, or "run 2" and the last
        // entry could break the test.
        using (var first = new FileLogSink(LogPath, utcNow: () => s_now)) { first.Attach(log); log.Info("run 1"); }
        using (var second = new FileLogSink(LogPath, utcNow: () => s_now)) { second.Attach(log); log.Info("run 2"); }
        log.Info("after both closed");

        Assert.Equal(["run 1", "run 2"], Lines().Select(l => l[(l.IndexOf("INFO ") + 5)..]));
    }

    [Fact]
    public void A_file_growing_past_the_limit_keeps_its_newest_lines_from_a_line_start()
    {
        const long max = 4096;
        var log = new Log();
        using var sink = new FileLogSink(LogPath, max, () => s_now);
        sink.Attach(log);
        // Each line takes 51 to 67 bytes with its newline, so 500 of them pass the 4096 limit
        // several times over. The changing length keeps a cut from falling on a line start by
        // luck.
        for (var i = 0; i < 500; i++) log.Info($"line {i:D4} " + new string('x', i % 17));
        sink.Flush();

        var size = new FileInfo(LogPath).Length;
        var lines = Lines();
        Assert.InRange(size, 1, max);
        Assert.Equal(FileLogSink.TrimmedMarker, lines[0]);
        // Split at spaces, a line gives the time, "[frame", "0]", "INFO", "line" and then the
        // number at index 5. The first line is skipped because it is the trim marker.
        var numbers = lines.Skip(1).Select(l => int.Parse(l.Split(' ')[5])).ToArray();
        Assert.Equal(499, numbers[^1]);
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers); // whole lines, none missing in between
        Assert.All(lines.Skip(1), l => Assert.StartsWith("2025-06-01T12:00:00.123Z [frame 0] INFO line ", l));
    }

    [Fact]
    public void An_old_file_already_past_the_limit_is_trimmed_when_opened()
    {
        // 400 lines of 14 bytes make 5600, well over the 2048 allowed below.
        File.WriteAllText(LogPath, string.Concat(Enumerable.Range(0, 400).Select(i => $"old line {i:D4}\n")));

        // Nothing is attached or logged, so the constructor alone must do the trimming.
        using var sink = new FileLogSink(LogPath, 2048, () => s_now);

        var lines = Lines();
        Assert.True(new FileInfo(LogPath).Length <= 2048);
        Assert.Equal(FileLogSink.TrimmedMarker, lines[0]);
        Assert.Equal("old line 0399", lines[^1]);
        Assert.Matches("^old line [0-9]{4}$", lines[1]);
    }

    [Fact]
    public void A_log_file_that_cannot_be_opened_goes_quiet_instead_of_failing_the_game()
    {
        Directory.CreateDirectory(LogPath); // a folder where the file should be
        var log = new Log();
        var error = Console.Error;
        // Console.Error is shared by the whole process, so the finally block must put the old
        // writer back even when an assertion fails.
        Console.SetError(new StringWriter());
        try
        {
            using var sink = new FileLogSink(LogPath);
            sink.Attach(log);
            log.Error("still fine");
            Assert.False(sink.IsWriting);
        }
        finally
        {
            Console.SetError(error);
        }
    }

    [Fact]
    public void Attaching_to_the_data_folder_writes_player_log_there()
    {
        var log = new Log();
        // AttachTo hands the sink to the caller, and disposing it writes the line out.
        using (FileLogSink.AttachTo(log, _folder)) log.Info("hello");

        Assert.EndsWith("INFO hello", Lines().Single());
    }
}

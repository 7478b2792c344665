namespace Kerbside.Engine;

public enum LogLevel { Information, Warning, Error }

/// <param name="Failure">
/// Written because something is failing (an exception caught, a save that did not happen): a sink that keeps lines
/// back to write them together writes this one, and everything before it, at once.
/// </param>
public readonly record struct LogEntry(LogLevel Level, string Message, long Frame, bool Failure = false);

/// <summary>
/// The engine log. Lines go to every attached sink; tests attach a <see cref="LogCapture"/>
/// and assert on the exact texts the game writes.
/// </summary>
public sealed class Log
{
    private readonly List<Action<LogEntry>> _sinks = new();
    private Func<long> _frame = static () => 0;

    internal void BindFrameCounter(Func<long> frame) => _frame = frame;

    public void Info(string message) => Write(LogLevel.Information, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An error written because the game is failing (see <see cref="LogEntry.Failure"/>).</summary>
    public void Failure(string message) => Write(LogLevel.Error, message, failure: true);

    public void Write(LogLevel level, string message, bool failure = false)
    {
        var entry = new LogEntry(level, message ?? "", _frame(), failure);
        for (var i = 0; i < _sinks.Count; i++) _sinks[i](entry);
    }

    public void AddSink(Action<LogEntry> sink) => _sinks.Add(sink ?? throw new ArgumentNullException(nameof(sink)));
    public void RemoveSink(Action<LogEntry> sink) => _sinks.Remove(sink);

    public LogCapture Capture()
    {
        var capture = new LogCapture(this);
        AddSink(capture.Add);
        return capture;
    }
}

/// <summary>Collects log lines until disposed.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Log _log;
    private readonly List<LogEntry> _entries = new();

    internal LogCapture(Log log) => _log = log;

    public IReadOnlyList<LogEntry> Entries => _entries;
    public IEnumerable<string> Messages(LogLevel level) => _entries.Where(e => e.Level == level).Select(e => e.Message);
    public bool Contains(LogLevel level, string message) => _entries.Any(e => e.Level == level && e.Message == message);
    public void Clear() => _entries.Clear();

    internal void Add(LogEntry e) => _entries.Add(e);
    public void Dispose() => _log.RemoveSink(Add);
}

using System.Globalization;

namespace Kerbside.Engine;

public enum LogLevel { Information, Warning, Error }

/// <param name="Failure">
/// Written because something is failing (an exception caught, a save that did not happen): a sink that keeps lines
/// back to write them together writes this one, and everything before it, at once.
/// </param>
/// <param name="Text">The message, or with <paramref name="Number"/> the part of it after the number.</param>
/// <param name="Number">
/// A number that begins the message, kept apart so that a line such as "12 Key saved here" costs no text of its own
/// until a sink asks for <see cref="Message"/> (a sink that writes bytes writes the number as it is).
/// </param>
public readonly record struct LogEntry(LogLevel Level, string Text, long Frame, bool Failure = false, int? Number = null)
{
    /// <summary>The whole message: the number, if any, followed by the text.</summary>
    public string Message => Number is { } n ? n.ToString(CultureInfo.InvariantCulture) + Text : Text;
}

/// <summary>
/// The engine log. Lines go to every attached sink; tests attach a <see cref="LogCapture"/>
/// and assert on the exact texts the game writes.
/// </summary>
public sealed class Log
{
    private readonly List<Action<LogEntry>> _sinks = new();
    /// <summary>
    /// Answers 0 until BindFrameCounter supplies a counter, so earlier lines carry frame 0.
    /// </summary>
    private Func<long> _frame = static () => 0;

    internal void BindFrameCounter(Func<long> frame) => _frame = frame;

    public void Info(string message) => Write(LogLevel.Information, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>An error written because the game is failing (see <see cref="LogEntry.Failure"/>).</summary>
    public void Failure(string message) => Write(LogLevel.Error, message, failure: true);

    /// <summary>A line made of <paramref name="number"/> followed by <paramref name="text"/> ("12 Key saved here").</summary>
    public void Info(int number, string text) => Write(new LogEntry(LogLevel.Information, text ?? "", _frame(), Number: number));

    /// <inheritdoc cref="Info(int, string)"/>
    public void Error(int number, string text) => Write(new LogEntry(LogLevel.Error, text ?? "", _frame(), Number: number));

    public void Write(LogLevel level, string message, bool failure = false) =>
        Write(new LogEntry(level, message ?? "", _frame(), failure));

    private void Write(in LogEntry entry)
    {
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
    /// <summary>
    /// This new delegate equals the one Capture attached, having the same target and method, so the
    /// removal finds it.
    /// </summary>
    public void Dispose() => _log.RemoveSink(Add);
}

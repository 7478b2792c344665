using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Kerbside.Engine;

/// <summary>
/// Appends the log to <c>player.log</c> in the data folder, one line per entry:
/// <c>2025-06-01T12:00:00.123Z [frame 42] ERROR message</c>. Lines are kept back and handed to the operating system
/// together when the frame ends (<see cref="Flush"/>, which the frame loop calls), on exit, and at once with a line
/// written because the game is failing (<see cref="LogEntry.Failure"/>), so a failure is on disk before whatever
/// comes next, while a frame that logs many ordinary lines costs one write rather than one per line. When the file grows past <see cref="MaxBytes"/> the older half
/// is dropped (at a line start), so the file never grows without bound. A sink that cannot write (disk full, folder
/// gone) goes quiet instead of failing the game.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    public const string FileName = "player.log";
    public const long DefaultMaxBytes = 4 * 1024 * 1024;
    internal const string TrimmedMarker = "--- older lines were trimmed ---";

    // Lines kept back between flushes; a frame that logs more than this writes it as it fills.
    private const int BufferBytes = 64 * 1024;

    private readonly Func<DateTime> _utcNow;
    private readonly Action<LogEntry> _write;
    // Lines are made in one reused buffer, so an ordinary line costs no allocation.
    private readonly LineWriter _lines = new();
    private FileStream? _stream;
    private Log? _attachedTo;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024L, nameof(maxBytes));
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        _utcNow = utcNow ?? (static () => DateTime.UtcNow);
        _write = Write;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        Open();
        try
        {
            if (_stream is not null && _stream.Length > MaxBytes) Trim();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GiveUp(ex);
        }
    }

    /// <summary>A sink on <c>player.log</c> in <paramref name="dataFolder"/>, attached to <paramref name="log"/>.</summary>
    public static FileLogSink AttachTo(Log log, string dataFolder, long maxBytes = DefaultMaxBytes)
    {
        ArgumentNullException.ThrowIfNull(log);
        var sink = new FileLogSink(System.IO.Path.Combine(dataFolder, FileName), maxBytes);
        sink.Attach(log);
        return sink;
    }

    public string Path { get; }
    public long MaxBytes { get; }

    /// <summary>False once writing has failed; the sink then drops lines.</summary>
    public bool IsWriting => _stream is not null;

    public void Attach(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Detach();
        log.AddSink(_write);
        _attachedTo = log;
    }

    public void Detach()
    {
        _attachedTo?.RemoveSink(_write);
        _attachedTo = null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Write(LogEntry entry)
    {
        if (_stream is null) return;
        try
        {
            _stream.Write(_lines.Line(_utcNow(), entry));
            if (entry.Failure) _stream.Flush();
            // The sink only appends, so the position is the length.
            if (_stream.Position > MaxBytes) Trim();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GiveUp(ex);
        }
    }

    /// <summary>Hands the lines kept back to the operating system (the end of a frame).</summary>
    public void Flush()
    {
        if (_stream is null) return;
        try
        {
            _stream.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GiveUp(ex);
        }
    }

    /// <summary>One line of the file, ending in a line feed.</summary>
    public static string Format(DateTime utc, LogEntry entry)
    {
        return Encoding.UTF8.GetString(new LineWriter().Line(utc, entry));
    }

    /// <summary>
    /// Makes lines as UTF-8 bytes in a buffer of its own. The time and frame that begin a line are formatted once for
    /// all the lines of the same millisecond and frame, which is most of a frame that logs many.
    /// </summary>
    private sealed class LineWriter
    {
        private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

        private byte[] _buffer = new byte[256];
        private readonly byte[] _prefix = new byte[64];
        private int _prefixLength;
        private long _prefixMillisecond = long.MinValue;
        private long _prefixFrame = long.MinValue;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public ReadOnlySpan<byte> Line(DateTime utc, in LogEntry entry)
        {
            utc = utc.ToUniversalTime();
            long millisecond = utc.Ticks / TimeSpan.TicksPerMillisecond;
            if (millisecond != _prefixMillisecond || entry.Frame != _prefixFrame)
            {
                WritePrefix(utc, entry.Frame);
                _prefixMillisecond = millisecond;
                _prefixFrame = entry.Frame;
            }
            ReadOnlySpan<byte> level = entry.Level switch
            {
                LogLevel.Warning => "WARNING "u8,
                LogLevel.Error => "ERROR "u8,
                _ => "INFO "u8,
            };
            string text = entry.Text ?? "";
            // The longest a line can be: prefix, level, an int, the text at three bytes a character, the line feed.
            int most = _prefixLength + level.Length + 11 + Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
            if (_buffer.Length < most) _buffer = new byte[Math.Max(most, 2 * _buffer.Length)];

            Span<byte> line = _buffer;
            _prefix.AsSpan(0, _prefixLength).CopyTo(line);
            int at = _prefixLength;
            level.CopyTo(line[at..]);
            at += level.Length;
            if (entry.Number is { } number)
            {
                number.TryFormat(line[at..], out int digits, default, CultureInfo.InvariantCulture);
                at += digits;
            }
            at += Encoding.UTF8.GetBytes(text, line[at..]);
            line[at++] = (byte)'\n';
            return line[..at];
        }

        private void WritePrefix(DateTime utc, long frame)
        {
            Span<byte> prefix = _prefix;
            utc.TryFormat(prefix, out int at, TimeFormat, CultureInfo.InvariantCulture);
            " [frame "u8.CopyTo(prefix[at..]);
            at += 8;
            frame.TryFormat(prefix[at..], out int digits, default, CultureInfo.InvariantCulture);
            at += digits;
            "] "u8.CopyTo(prefix[at..]);
            _prefixLength = at + 2;
        }
    }

    /// <summary>Keeps the newest half of the file, starting at a line, under a marker line.</summary>
    private void Trim()
    {
        var stream = _stream!;
        var keep = MaxBytes / 2;
        var tail = new byte[keep];
        stream.Position = stream.Length - keep;
        stream.ReadExactly(tail);
        var start = Array.IndexOf(tail, (byte)'\n') + 1; // 0 when no line feed: keep the bytes as they are
        var marker = Encoding.UTF8.GetBytes(TrimmedMarker + "\n");
        stream.SetLength(0);
        stream.Write(marker);
        stream.Write(tail, start, tail.Length - start);
        stream.Flush();
    }

    private void Open()
    {
        try
        {
            _stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, BufferBytes);
            _stream.Seek(0, SeekOrigin.End);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GiveUp(ex);
        }
    }

    private void GiveUp(Exception ex)
    {
        try { _stream?.Dispose(); }
        catch (IOException) { }
        _stream = null;
        Console.Error.WriteLine($"The log file {Path} can no longer be written: {ex.Message}");
    }

    public void Dispose()
    {
        Detach();
        Flush();
        try { _stream?.Dispose(); }
        catch (IOException) { }
        _stream = null;
    }
}

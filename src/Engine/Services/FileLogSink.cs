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
/// gone) goes quiet instead of failing the game. On the system clock a line's time is read at most once per tick of
/// the system's coarse clock (a few milliseconds), so a line may be stamped up to one tick early.
/// </summary>
public sealed class FileLogSink : IDisposable
{
    public const string FileName = "player.log";
    public const long DefaultMaxBytes = 4 * 1024 * 1024;
    internal const string TrimmedMarker = "--- older lines were trimmed ---";

    // Lines kept back between flushes; a frame that logs more than this writes it as it fills.
    private const int BufferBytes = 64 * 1024;

    // Null: the system clock (see Now).
    private readonly Func<DateTime>? _utcNow;
    private long _clockTick = long.MinValue;
    private DateTime _clockTime;
    private readonly Action<LogEntry> _write;
    // Lines are made in one reused buffer, so an ordinary line costs no allocation.
    private readonly LineWriter _lines = new();
    private readonly byte[] _pending = new byte[BufferBytes];
    private int _pendingLength;
    // The file's length with the lines kept back.
    private long _length;
    private FileStream? _stream;
    private Log? _attachedTo;

    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024L, nameof(maxBytes));
        // The newest half is read into one buffer when the file is trimmed.
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxBytes, 2L * Array.MaxLength, nameof(maxBytes));
        Path = System.IO.Path.GetFullPath(path);
        MaxBytes = maxBytes;
        _utcNow = utcNow;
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
            DateTime utc = _utcNow is null ? Now() : _utcNow();
            int most = _lines.MostBytes(entry);
            if (most > _pending.Length - _pendingLength) Drain();
            int written;
            if (most <= _pending.Length)
            {
                written = _lines.Write(_pending.AsSpan(_pendingLength), utc, entry);
                _pendingLength += written;
            }
            else
            {
                // A line longer than the whole buffer goes straight to the file.
                ReadOnlySpan<byte> line = _lines.Line(utc, entry);
                _stream.Write(line);
                written = line.Length;
            }
            _length += written;
            if (entry.Failure) Drain();
            if (_length > MaxBytes)
            {
                Drain();
                Trim();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GiveUp(ex);
        }
    }

    // The system's time, read again only when its coarse tick (a millisecond or a few) has moved: reading the time
    // costs more than making a line, and a frame that logs a line for every car of a large garage writes thousands
    // within one tick. A line is then stamped at most one tick early.
    private DateTime Now()
    {
        long tick = Environment.TickCount64;
        if (tick != _clockTick)
        {
            _clockTick = tick;
            _clockTime = DateTime.UtcNow;
        }
        return _clockTime;
    }

    /// <summary>Hands the lines kept back to the operating system (the end of a frame).</summary>
    public void Flush()
    {
        if (_stream is null) return;
        try
        {
            Drain();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            GiveUp(ex);
        }
    }

    // The file is opened unbuffered: the lines kept back are these, written in one call.
    private void Drain()
    {
        if (_pendingLength == 0) return;
        int count = _pendingLength;
        // Emptied first: a write that fails gives the sink up rather than writing the same lines again.
        _pendingLength = 0;
        _stream!.Write(_pending, 0, count);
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

        /// <summary>The line in the writer's own buffer.</summary>
        public ReadOnlySpan<byte> Line(DateTime utc, in LogEntry entry)
        {
            int most = MostBytes(entry);
            if (_buffer.Length < most) _buffer = new byte[Math.Max(most, 2 * _buffer.Length)];
            return _buffer.AsSpan(0, Write(_buffer, utc, entry));
        }

        /// <summary>The most bytes <see cref="Write"/> can take for the entry: prefix, level, an int, the text at
        /// three bytes a character, the line feed.</summary>
        public int MostBytes(in LogEntry entry) => _prefix.Length + 8 + 11 + 3 * (entry.Text?.Length ?? 0) + 1;

        /// <summary>Writes the line into <paramref name="line"/>, which holds at least <see cref="MostBytes"/>; answers its length.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public int Write(Span<byte> line, DateTime utc, in LogEntry entry)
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
            _prefix.AsSpan(0, _prefixLength).CopyTo(line);
            int at = _prefixLength;
            level.CopyTo(line[at..]);
            at += level.Length;
            if (entry.Number is { } number)
            {
                number.TryFormat(line[at..], out int digits, default, CultureInfo.InvariantCulture);
                at += digits;
            }
            at += Encoding.UTF8.GetBytes(entry.Text ?? "", line[at..]);
            line[at++] = (byte)'\n';
            return at;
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
    /// <remarks>
    /// The kept half is written over the start of the file and the file then cut after it; the buffer it is read into
    /// is kept for the next trim, since a game that logs much trims often.
    /// </remarks>
    private void Trim()
    {
        var stream = _stream!;
        var keep = (int)(MaxBytes / 2);
        var tail = _trimBuffer ??= new byte[keep];
        stream.Position = stream.Length - keep;
        stream.ReadExactly(tail);
        var start = Array.IndexOf(tail, (byte)'\n') + 1; // 0 when no line feed: keep the bytes as they are
        stream.Position = 0;
        stream.Write(s_trimmedMarkerLine);
        stream.Write(tail, start, tail.Length - start);
        stream.SetLength(stream.Position);
        _length = stream.Length;
    }

    private static readonly byte[] s_trimmedMarkerLine = Encoding.UTF8.GetBytes(TrimmedMarker + "\n");
    private byte[]? _trimBuffer;

    private void Open()
    {
        try
        {
            _stream = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
            _length = _stream.Seek(0, SeekOrigin.End);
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

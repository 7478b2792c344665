using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kerbside.Engine;

/// <summary>
/// Runs the engine without a window: a manual clock that advances exactly one fixed step per frame (never capped:
/// one step is one step of game time, times the time scale) and a scripted pointer (its device) fed through the same
/// <see cref="PointerFeed"/> the desktop host uses, so input queued in <see cref="EngineCore.PointerScript"/>
/// (autoplay) plays here exactly as in the window; a scripted keyboard and gamepad (<see cref="Keys"/>,
/// <see cref="Pad"/>) report to the engine's controls as the desktop's devices do. Faults in components and
/// routines are rethrown (<see cref="ExceptionPolicy.Throw"/>).
/// Tests and soak runs use it. Disposing it saves the preferences, as the desktop host does on exit.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? _ownedFolder;
    private PointerSample _device = new(Vector2.Zero, false, Present: false);
    private bool _disposed;

    public HeadlessHost(IPreferenceStore? preferences = null, string? dataFolder = null,
        int screenWidth = 540, int screenHeight = 960, double step = 1.0 / 60.0, Log? log = null)
    {
        if (dataFolder is null)
        {
            dataFolder = Path.Combine(Path.GetTempPath(), "kerbside-headless-" + Guid.NewGuid().ToString("N"));
            _ownedFolder = dataFolder;
        }
        Directory.CreateDirectory(dataFolder);
        Step = step;
        Vibration = new CountingVibration();
        Reachability = new FixedReachability(NetworkReachability.ReachableViaLocalArea);
        Engine = new EngineCore(
            new EngineServices(preferences ?? new MemoryPreferenceStore(), dataFolder, Vibration, Reachability, log),
            screenWidth, screenHeight)
        {
            ExceptionPolicy = ExceptionPolicy.Throw,
        };
        Engine.Time.MaxDeltaTime = double.PositiveInfinity;
        Pointer = new ScriptedPointer(this);
        Keys = new ScriptedKeys(this);
        Pad = new ScriptedPad(this);
        Feed = new PointerFeed(Engine);
    }

    /// <summary>
    /// A host on a real data folder: the preferences live in its <c>prefs.json</c> (opened, and repaired if damaged,
    /// before the first frame; what that logged is on <see cref="Log"/>).
    /// </summary>
    public static HeadlessHost OnDisk(string dataFolder, double step = 1.0 / 60.0, Func<DateTime>? utcNow = null)
    {
        var folder = Kerbside.Engine.DataFolder.Ensure(dataFolder);
        var log = new Log();
        var capture = log.Capture();
        var store = JsonPreferenceStore.Open(folder, log, utcNow);
        var host = new HeadlessHost(store, folder, step: step, log: log);
        host.OpeningLog = capture.Entries.ToArray();
        capture.Dispose();
        return host;
    }

    /// <summary>What was logged while <see cref="OnDisk"/> opened the data folder (before a test could capture).</summary>
    public IReadOnlyList<LogEntry> OpeningLog { get; private set; } = [];

    public EngineCore Engine { get; }
    public CountingVibration Vibration { get; }
    public FixedReachability Reachability { get; }
    public ScriptedPointer Pointer { get; }
    public ScriptedKeys Keys { get; }
    public ScriptedPad Pad { get; }

    /// <summary>What each frame's pointer sample is taken from: the engine's script, then <see cref="Pointer"/>.</summary>
    public PointerFeed Feed { get; }
    public string DataFolder => Engine.DataFolder;
    public IPreferenceStore Preferences => Engine.Preferences;
    public Log Log => Engine.Log;

    /// <summary>Seconds per frame of the manual clock.</summary>
    public double Step
    {
        get;
        set => field = value > 0 && double.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The clock step must be a positive number of seconds.");
    }

    public long Frame => Engine.Time.FrameCount;

    /// <summary>Runs one frame with the sample <see cref="Feed"/> picks. The headless device is the one finger: a
    /// swipe or script sample moves it, so once they end it rests where they lifted it.</summary>
    public void Tick()
    {
        _device = Feed.Next(_device);
        Engine.RunFrame(Step, _device);
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void StepFrames(int frames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        for (var i = 0; i < frames; i++) Tick();
    }

    /// <summary>Runs frames for (at least) the given game-clock seconds at the fixed step.</summary>
    public void RunFor(double seconds) => StepFrames(FramesFor(seconds));

    public int FramesFor(double seconds) => (int)Math.Ceiling(seconds / Step - 1e-9);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, at most <paramref name="timeoutSeconds"/> of clock time.
    /// Returns the number of frames run; on time-out throws naming the line that asked.
    /// </summary>
    public int RunUntil(Func<bool> condition, double timeoutSeconds = 10,
        [CallerArgumentExpression(nameof(condition))] string? what = null,
        [CallerFilePath] string? file = null, [CallerLineNumber] int line = 0)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var budget = FramesFor(timeoutSeconds);
        for (var i = 0; i <= budget; i++)
        {
            if (condition()) return i;
            if (i < budget) Tick();
        }
        throw new TimeoutException(
            $"'{what}' did not hold within {timeoutSeconds} s ({budget} frames), asked at {Path.GetFileName(file)}:{line}.");
    }

    /// <summary>Scripts the application losing (false) or regaining (true) focus, between frames, as the desktop host
    /// reports its window's focus.</summary>
    public void SetApplicationFocus(bool focused) => Engine.ReportApplicationFocus(focused);

    /// <summary>Scripts the application quitting, as the desktop host does when its window closes: the quit listeners
    /// are told, then the preferences are saved.</summary>
    public void QuitApplication()
    {
        Engine.ReportApplicationQuit();
        Engine.SavePreferences();
    }

    internal void SetDevice(PointerSample s) => _device = s;
    internal PointerSample Device => _device;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!Engine.InFrame) Engine.SavePreferences();
        Engine.ReleaseCurrent();
        if (_ownedFolder is not null)
        {
            try { Directory.Delete(_ownedFolder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}

/// <summary>Scripted pointer of the headless host. Positions are game pixels, origin bottom-left, y up.</summary>
public sealed class ScriptedPointer
{
    private readonly HeadlessHost _host;

    internal ScriptedPointer(HeadlessHost host) => _host = host;

    public Vector2 Position => _host.Device.Position;
    public bool IsDown => _host.Device.Down;

    /// <summary>Puts the finger down at (x, y) and runs one frame.</summary>
    public void Down(float x, float y)
    {
        _host.SetDevice(new PointerSample(new Vector2(x, y), true));
        _host.Tick();
    }

    /// <summary>Moves the pointer (held or not) and runs one frame.</summary>
    public void Move(float x, float y)
    {
        _host.SetDevice(new PointerSample(new Vector2(x, y), _host.Device.Down));
        _host.Tick();
    }

    /// <summary>Lifts the finger where it is and runs one frame.</summary>
    public void Up()
    {
        _host.SetDevice(_host.Device with { Down = false, Present = true });
        _host.Tick();
    }

    /// <summary>Keeps the finger where it is for the given seconds.</summary>
    public void Hold(double seconds) => _host.RunFor(seconds);

    /// <summary>Down, hold for a frame, up, at one point.</summary>
    public void Tap(float x, float y)
    {
        Down(x, y);
        Up();
    }

    /// <summary>Presses at <paramref name="from"/>, moves by <paramref name="by"/> evenly over <paramref name="seconds"/>, lifts.</summary>
    public void Swipe(Vector2 from, Vector2 by, double seconds = 0.15)
    {
        Down(from.X, from.Y);
        var frames = Math.Max(1, _host.FramesFor(seconds));
        for (var i = 1; i <= frames; i++)
        {
            var p = from + by * (i / (float)frames);
            Move(p.X, p.Y);
        }
        Up();
    }
}

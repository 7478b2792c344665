using System.Net.NetworkInformation;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Kerbside.Engine;
using Kerbside.Engine.Desktop;

namespace Kerbside.App;

/// <summary>
/// Builds the running game from <see cref="AppOptions"/>: the data folder, the log (console and player.log), the
/// preference store, the host (the desktop window, or the headless host with --headless), the scene registry and
/// the first scene; runs the frames; and shuts down cleanly (preferences saved, exit code 0) when the window
/// closes, Esc finds nothing to go back from, --frames is reached or the process is interrupted.
/// </summary>
public static partial class CompositionRoot
{
    public const string FontFile = "Comfortaa-Bold.ttf";

    /// <summary>Exit code of a start refused because another game holds the data folder.</summary>
    public const int FolderHeld = 3;

    private static volatile bool s_interrupted;

    // The engine of this run once it is built: a run that stops on an error saves through it, in its own order.
    private static EngineCore? s_engine;

    /// <summary>The vendored font in the shipped assets.</summary>
    public static string FontPath => AssetFolder.File("fonts", FontFile);

    /// <summary>The window's icon in the shipped assets.</summary>
    public static string IconPath => AssetFolder.File("icon.png");

    public static int Run(AppOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        string dataFolder;
        try
        {
            dataFolder = DataFolder.ResolveAndCreate(options.DataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException
                                       or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"{AppCommandLine.ProgramName}: the data folder cannot be used: {ex.Message}");
            return 1;
        }

        // Held before anything in the folder is touched, so a second game on it changes nothing.
        using var folderLock = DataFolderLock.TryAcquire(dataFolder);
        if (folderLock is null)
        {
            error.WriteLine($"{AppCommandLine.ProgramName}: the data folder '{dataFolder}' is held by another Kerbside Motors that is running; " +
                            "close that one first, or start with another --data-dir.");
            return FolderHeld;
        }
        StartupProfile.Begin(dataFolder, options);

        var log = new Log();
        using var fileLog = FileLogSink.AttachTo(log, dataFolder);
        // Each run opens player.log with what was run; logged before the console joins, so only the file gets it.
        log.Info(RunHeader.Describe(options, dataFolder));
        if (folderLock.WhyNotHeld is { } why)
            log.Warning($"The data folder cannot be written ({why}); playing on without holding it.");
        output.WriteLine(StartupLine(dataFolder));
        // The console is the player's: the start-up line and the lines saying why the game could not start or
        // stopped. The log (whose levels are the game's own, errors included) is echoed only when asked (--verbose).
        if (options.Verbose) log.AddSink(entry => output.WriteLine($"[{Level(entry.Level)}] {entry.Message}"));
        var preferences = JsonPreferenceStore.Open(dataFolder, log);

        Console.CancelKeyPress += OnCancel;
        // A polite kill (SIGTERM) ends the run like Ctrl+C: the frame loop stops and the preferences are saved.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnTerminate);
        try
        {
            return options.Headless
                ? RunHeadless(options, preferences, dataFolder, log, fileLog)
                : RunWindowed(options, preferences, dataFolder, log, error, fileLog);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            log.Failure($"The game stopped on an error: {ex}");
            error.WriteLine($"{AppCommandLine.ProgramName}: stopped on an error: {ex.GetType().Name}: {OneLine(ex.Message)}");
            TrySave(s_engine, preferences, log);
            return 1;
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
        }
    }

    private static int RunWindowed(AppOptions options, IPreferenceStore preferences, string dataFolder, Log log, TextWriter error,
        FileLogSink fileLog)
    {
        var services = new EngineServices(preferences, dataFolder, new CountingVibration(), new NetworkReachabilityProbe(), log);
        DesktopHost host;
        // The first scene is built while the window opens; a build that fails stops the run as a failing start does,
        // not as a window that would not open.
        ExceptionDispatchInfo? buildFailure = null;
        void Build(EngineCore engine)
        {
            try
            {
                // Music is made only where it can be heard: with no sound device the game is silent and renders none.
                Start(engine, options, dataFolder, sound: engine.Audio is not NullAudioDevice);
            }
            catch (Exception ex)
            {
                buildFailure = ExceptionDispatchInfo.Capture(ex);
            }
        }
        try
        {
            host = new DesktopHost(services, new DesktopOptions
            {
                WindowWidth = options.WindowWidth,
                WindowHeight = options.WindowHeight,
                Fullscreen = options.Fullscreen,
                // --size and --fullscreen say how this run's window opens; without them it opens as the last one closed.
                Remembered = options.SizeGiven || options.Fullscreen ? null : WindowMemory.Load(preferences),
                FontPath = FontPath,
                IconPath = IconPath,
            }, Build);
        }
        catch (InvalidOperationException ex)
        {
            error.WriteLine($"{AppCommandLine.ProgramName}: {OneLine(ex.Message)} Try --headless, or run under Xvfb.");
            return 1;
        }

        using (host)
        {
            buildFailure?.Throw();
            // What the start wrote is on disk before the first frame, however long that takes.
            fileLog.Flush();
            long frames = 0;
            while (!host.ShouldStop && !s_interrupted && (options.Frames is not { } limit || frames < limit))
            {
                host.RunFrame();
                if (frames++ == 0) LogFirstFrame(log);
                // The frame's log lines go to the file together.
                fileLog.Flush();
            }
            var code = 0;
            if (options.Screenshot is { } path && !host.SaveScreenshot(path))
            {
                error.WriteLine($"{AppCommandLine.ProgramName}: the screenshot could not be written to '{path}' (see {FileLogSink.FileName}).");
                code = 1;
            }
            var stats = host.Renderer.LastFrame;
            log.Info($"Stopped after {Frames(frames)}; the last drew {stats.MeshDraws} meshes ({stats.Culled} culled), " +
                     $"{stats.Shadows} shadows, {stats.WorldItems} sprites and particles, {stats.OverlayItems} UI elements.");
            var r = host.Renderer;
            log.Info($"Of {Frames(frames)}, {r.ScenesDrawn} drew the scene, {r.OverlaysDrawn - r.ScenesDrawn} only the UI over it, " +
                     $"and {r.FramesRested} kept the picture as it was; {host.FramesPresented} copied it into the window; " +
                     $"the scene was last drawn at {r.Target.SceneWidth}x{r.Target.SceneHeight} for a {r.Width}x{r.Height} image.");
            host.Engine.ReportApplicationQuit();
            WindowMemory.Save(preferences, host.Placement);
            host.Engine.SavePreferences();
            if (options.Hold)
                while (!host.ShouldStop && !s_interrupted) host.ShowLastFrame();
            return code;
        }
    }

    // How long the player waited for the window's first picture, from the start of the process.
    private static void LogFirstFrame(Log log)
    {
        double ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"First frame drawn {ms:F0} ms after start."));
    }

    private static int RunHeadless(AppOptions options, IPreferenceStore preferences, string dataFolder, Log log, FileLogSink fileLog)
    {
        using var host = new HeadlessHost(preferences, dataFolder, log: log);
        Start(host.Engine, options, dataFolder, sound: false);
        // What the start wrote is on disk before the first frame, however long that takes.
        fileLog.Flush();
        long frames = 0;
        while (!host.Engine.QuitRequested && !s_interrupted && (options.Frames is not { } limit || frames < limit))
        {
            host.Tick();
            fileLog.Flush();
            frames++;
        }
        log.Info($"Stopped after {Frames(frames)} (headless).");
        host.QuitApplication();
        return 0;
    }

    private static void Start(EngineCore engine, AppOptions options, string dataFolder, bool sound)
    {
        s_engine = engine;
        ApplyGameSpineOptions(engine, options, dataFolder);
        SceneRegistry.RegisterAll(engine.Scenes, new SceneContext(options.Autoplay, sound));
        engine.Scenes.LoadScene(options.Scene);
    }

    /// <summary>
    /// Hands the game's two start-up options to the game before the scenes are registered and the first one loads
    /// (in CompositionRoot.Spine.cs, beside the game code it calls): --reset-progress
    /// (<see cref="AppOptions.ResetProgress"/>) deletes the saved preferences and garage files and logs what went;
    /// --build (<see cref="AppOptions.Build"/>) sets the build type the scene builders give the build-switch
    /// component: marketing and QA builds give a new installation a coin bonus and ignore the coin counter's own
    /// deductions, and a marketing build shows the button that hides the interface from the cameras.
    /// </summary>
    static partial void ApplyGameSpineOptions(EngineCore engine, AppOptions options, string dataFolder);

    private static void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // Let the frame loop end on its own so the preferences are saved.
        e.Cancel = true;
        s_interrupted = true;
    }

    private static void OnTerminate(PosixSignalContext context)
    {
        context.Cancel = true;
        s_interrupted = true;
    }

    // The engine saves the garage before the preferences and holds them back while it cannot be written, so the coins
    // on disk never run ahead of the cars they paid for; before the engine exists only the preferences are there.
    private static void TrySave(EngineCore? engine, IPreferenceStore preferences, Log log)
    {
        if (engine is not null)
        {
            engine.SavePreferences();
            return;
        }
        try { preferences.Save(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Preferences could not be saved: {ex.Message}");
        }
    }

    /// <summary>What the console says as the game starts: which game, and where its progress and log are kept.</summary>
    public static string StartupLine(string dataFolder) =>
        $"Kerbside Motors {RunHeader.Version}: progress is kept in {dataFolder} (the log: {FileLogSink.FileName} there; --verbose shows it here).";

    private static string Frames(long n) => n == 1 ? "1 frame" : $"{n} frames";

    private static string Level(LogLevel level) => level switch
    {
        LogLevel.Warning => "warning",
        LogLevel.Error => "error",
        _ => "info",
    };

    private static string OneLine(string text) =>
        string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}

/// <summary>Whether the network is up, asked of the operating system at most every few seconds.</summary>
internal sealed class NetworkReachabilityProbe : IReachability
{
    private const double RefreshSeconds = 5;
    private NetworkReachability _last;
    private long _checkedAt = long.MinValue;

    public NetworkReachability Reachability
    {
        get
        {
            var now = Environment.TickCount64;
            if (_checkedAt == long.MinValue || now - _checkedAt > RefreshSeconds * 1000)
            {
                _checkedAt = now;
                bool up;
                try { up = NetworkInterface.GetIsNetworkAvailable(); }
                catch (NetworkInformationException) { up = false; }
                _last = up ? NetworkReachability.ReachableViaLocalArea : NetworkReachability.NotReachable;
            }
            return _last;
        }
    }
}

using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace Kerbside.Engine.Desktop;

/// <summary>How the desktop window is opened.</summary>
public sealed record DesktopOptions
{
    public const string DefaultTitle = "Kerbside Motors";

    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;

    /// <summary>
    /// The game's design size. Its shape (9:16) is kept in any window; the game image is drawn at the largest size of
    /// that shape the window holds, in whole pixels, so it stays sharp however large the window is.
    /// </summary>
    public int GameWidth { get; init; } = 540;
    public int GameHeight { get; init; } = 960;

    public bool Fullscreen { get; init; }

    /// <summary>
    /// The placement the last run left (<see cref="WindowMemory"/>): when given, the window takes it up again, fitted
    /// to the screens present, in place of <see cref="WindowWidth"/>, <see cref="WindowHeight"/> and
    /// <see cref="Fullscreen"/>.
    /// </summary>
    public WindowPlacement? Remembered { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>Frame-rate cap; 0 for none (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>
    /// Samples per pixel of the 3D pass. At 1 (the default) it is drawn once a pixel and its edges are smoothed after
    /// (<see cref="SmoothEdges"/>), which looks the same as multisampling at a fraction of its cost.
    /// </summary>
    public int MsaaSamples { get; init; } = 1;

    /// <summary>Whether the edges of a 3D pass that is not multisampled are smoothed (<see cref="EdgeFilter"/>).</summary>
    public bool SmoothEdges { get; init; } = true;

    /// <summary>
    /// Whether the 3D pass of an image larger than the design size is drawn at a lower resolution while the frames take
    /// longer than the frame rate allows (<see cref="SceneResolution"/>); the UI stays at full resolution.
    /// </summary>
    public bool DynamicResolution { get; init; } = true;
    public string Title { get; init; } = DefaultTitle;

    /// <summary>The TTF the text is drawn with; Raylib's built-in font when null or missing.</summary>
    public string? FontPath { get; init; }

    /// <summary>The PNG the window shows as its icon (macOS takes the icon from the app bundle instead); none when null or missing.</summary>
    public string? IconPath { get; init; }

    /// <summary>Whether to open the sound device (off for benchmarks).</summary>
    public bool Audio { get; init; } = true;
}

/// <summary>
/// The game on the desktop: a resizable, high-DPI-aware Raylib window and the frame loop around
/// <see cref="EngineCore.RunFrame"/>. Each frame it reads the mouse (or the first touch) and maps it from window pixels
/// to game pixels (<see cref="Letterbox"/>) and reports the keyboard and the first gamepad to the engine's controls
/// (<see cref="DesktopInput"/>: no press is lost between frames), lets the <see cref="PointerFeed"/> both hosts share
/// play input queued in <see cref="EngineCore.PointerScript"/> in the device's place, runs the engine
/// frame (whose render step draws into the offscreen game image) and copies that image into the window with bars.
/// When the renderer kept the image as it was (nothing on screen changed), the window is left showing it: an idle game
/// only reads its input and waits for the next frame.
/// The image is drawn at the size it shows (<see cref="Letterbox.Drawn"/>): when the window changes size the image and
/// the engine's screen size follow before the frame, and the image is copied one to one, without blending, so the
/// window shows exactly what a screenshot saves.
/// Esc is the engine's Back control (its back handlers, then quit); F11 switches fullscreen; F12 saves a screenshot
/// into the data folder. No game rule lives here.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>
    /// How long the window may go on showing an unchanged image without it being copied in again: the window keeps
    /// what it was last given, but a window uncovered by another may have lost it, and is given it again this soon.
    /// </summary>
    public const double KeepShownSeconds = 0.5;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Interop.X11Display.Connection? _display;
    private readonly DesktopInput _input;
    private double _lastFrame;
    private double _presentedAt = double.NegativeInfinity;
    private Letterbox _presentedBox;
    private bool _closed;
    private WindowPlacement _windowed;

    /// <summary>The window's least size: a third of the design size, at which every control can still be hit.</summary>
    public const int MinWindowWidth = 180, MinWindowHeight = 320;

    public DesktopHost(EngineServices services, DesktopOptions? options = null)
        : this(services, options, buildWhileOpening: null)
    {
    }

    /// <summary>
    /// Opens the window and, at the same time, runs <paramref name="buildWhileOpening"/> on the engine on a worker thread
    /// (the first scene is built while the window, the renderer and the font are made; none of these touch the engine).
    /// The engine is made first, at the size the requested window would give the image, with its sound device, so the
    /// build sees everything it would see after the constructor but the renderer, which no scene build draws with; when
    /// the window opens at another size the engine's screen follows before the first frame, as it does on a resize.
    /// The constructor returns once both are done; what the build throws is thrown here, once the window is open.
    /// </summary>
    public DesktopHost(EngineServices services, DesktopOptions? options, Action<EngineCore>? buildWhileOpening)
    {
        ArgumentNullException.ThrowIfNull(services);
        Options = options ?? new DesktopOptions();
        if (Options.WindowWidth <= 0 || Options.WindowHeight <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), $"Window size {Options.WindowWidth}x{Options.WindowHeight} must be positive.");

        // The font's glyphs are rasterised while the window opens: only their upload needs it.
        var glyphs = FontAtlas.RasteriseAsync(Options.FontPath);
        var remembered = Options.Remembered;
        var requested = new Vector2(remembered?.Width ?? Options.WindowWidth, remembered?.Height ?? Options.WindowHeight);
        var (expectedWidth, expectedHeight) = Letterbox.Drawn(requested, DesignSize).PixelSize;
        Engine = new EngineCore(services, expectedWidth, expectedHeight) { ExceptionPolicy = ExceptionPolicy.Log };
        if (Options.Audio) Engine.UseAudioDevice(new RaylibAudioDevice());
        // The engine's log is the build's while it runs: what the window's side (the renderer, the font) logs meanwhile
        // waits, and goes on into the engine's log once the build is done, as it does from then on.
        var held = new List<LogEntry>();
        var built = buildWhileOpening is null;
        var opening = new Log();
        opening.AddSink(line =>
        {
            if (built) Pass(Engine.Log, line);
            else held.Add(line);
        });
        var build = buildWhileOpening is null ? null : Task.Factory.StartNew(() =>
        {
            Engine.MakeCurrent();
            try { buildWhileOpening(Engine); }
            finally { Engine.ReleaseCurrent(); }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            var problem = "";
            // Kept open for the whole run: the pointer's raw button events are read on it.
            _display = OperatingSystem.IsLinux() ? Interop.X11Display.Connect(out problem) : null;
            if (OperatingSystem.IsLinux() && _display is null)
                throw new InvalidOperationException($"The window could not be opened. {problem}");
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
            if (Options.VSync) flags |= ConfigFlags.VSyncHint;
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow((int)requested.X, (int)requested.Y, Options.Title);
            if (!Raylib.IsWindowReady())
                throw new InvalidOperationException("The window could not be opened (no display or no OpenGL 3.3).");
            SetIcon(Options.IconPath);
            Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
            Raylib.SetExitKey(KeyboardKey.Null);
            // The host paces every frame itself (WaitOutFrame), those it swaps and those that keep the image alike.
            Raylib.SetTargetFPS(0);
            var fullscreen = Options.Fullscreen;
            if (remembered is { } last)
            {
                var fitted = WindowMemory.Fit(last, Screens(), MinWindowWidth, MinWindowHeight);
                // The window opened at the kept size the way --size opens one (scaled alike on a high-density screen);
                // it is resized only when that size does not fit.
                if ((fitted.Width, fitted.Height) != (last.Width, last.Height)) Raylib.SetWindowSize(fitted.Width, fitted.Height);
                Raylib.SetWindowPosition(fitted.X, fitted.Y);
                fullscreen = fitted.Fullscreen;
            }
            _windowed = CurrentWindowed();
            // Borderless fullscreen keeps the windowed place and size, and goes back to them when switched off.
            if (fullscreen) Raylib.ToggleBorderlessWindowed();

            var (width, height) = PlaceImage(out _);
            Renderer = new RaylibRenderer(width, height, Options.MsaaSamples, opening, Options.SmoothEdges);
            if (Options.DynamicResolution && Renderer.Target.Filtered)
                Resolution = new SceneResolution(1.0 / (Options.TargetFps > 0 ? Options.TargetFps : 60));
            Font = FontAtlas.FromRasterised(Options.FontPath, glyphs, opening);
            Text = new TextPainter(Font);
            Ui = new UiPainter(Text);
            Renderer.AddOverlayPainter(Ui);
            build?.GetAwaiter().GetResult();
            build = null;
            built = true;
            Engine.MakeCurrent();
            foreach (var line in held) Pass(Engine.Log, line);
            if (Engine.ScreenSize != new Vector2(width, height)) Engine.SetScreenSize(width, height);
            Engine.Renderer = Renderer;
        }
        catch
        {
            // Nothing is left running on the engine, and what was made is let go: the glyphs nobody took, the window.
            try { build?.Wait(); } catch (AggregateException) { }
            if (Font is null) FontAtlas.Discard(glyphs);
            Ui?.Dispose();
            Renderer?.Dispose();
            Font?.Dispose();
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            _display?.Dispose();
            Engine.Audio.Close();
            Engine.ReleaseCurrent();
            throw;
        }
        Feed = new PointerFeed(Engine);
        _input = new DesktopInput(_display);
    }

    private static void Pass(Log log, LogEntry line)
    {
        if (line.Number is { } number && line.Level == LogLevel.Error) log.Error(number, line.Text);
        else if (line.Number is { } n && line.Level == LogLevel.Information) log.Info(n, line.Text);
        else log.Write(line.Level, line.Message, line.Failure);
    }

    public DesktopOptions Options { get; }
    public EngineCore Engine { get; }
    public RaylibRenderer Renderer { get; }
    public FontAtlas Font { get; }
    public TextPainter Text { get; }
    public UiPainter Ui { get; }
    /// <summary>What each frame's pointer sample is taken from: the engine's script, then the mouse.</summary>
    public PointerFeed Feed { get; }

    /// <summary>Whether every press of the left button is seen, even one released before the next frame.</summary>
    public bool KeepsEveryPress => _input.KeepsEveryPress;

    /// <summary>Game pixel size of the image (the engine's screen size), which follows the window's size.</summary>
    public Vector2 GameSize => Engine.ScreenSize;

    /// <summary>The design size the image keeps the shape of.</summary>
    public Vector2 DesignSize => new(Options.GameWidth, Options.GameHeight);

    /// <summary>True once the window was closed, the engine asked to quit, or Esc found no back handler.</summary>
    public bool ShouldStop => _closed || Engine.QuitRequested || Raylib.WindowShouldClose();

    /// <summary>Frames run so far.</summary>
    public long FrameCount => Engine.Time.FrameCount;

    /// <summary>What chooses the 3D pass's resolution from the frame times; null when it is always drawn whole.</summary>
    public SceneResolution? Resolution { get; }

    /// <summary>Frames that copied the game image into the window and swapped it onto the screen.</summary>
    public long FramesPresented { get; private set; }

    /// <summary>Runs one frame: input, the engine frame (rendering into the game image), then the window.</summary>
    public void RunFrame()
    {
        var now = _clock.Elapsed.TotalSeconds;
        var delta = _lastFrame == 0 ? 1.0 / 60.0 : now - _lastFrame;
        _lastFrame = now;

        TrackPlacement();
        var box = FollowWindowSize();
        Engine.ReportApplicationFocus(Raylib.IsWindowFocused());
        ReadKeys();
        var scenes = Renderer.ScenesDrawn;
        var work = Stopwatch.GetTimestamp();
        Engine.RunFrame(delta, Feed.Next(_input.ReadPointer(box, GameSize)));
        if (Resolution is { } resolution && Renderer.ScenesDrawn != scenes)
        {
            var scale = resolution.Observe(Stopwatch.GetElapsedTime(work).TotalSeconds, Renderer.Width, Options.GameWidth);
            Renderer.Target.SetSceneScale(scale);
        }
        if (Renderer.ImageChanged || box != _presentedBox || now - _presentedAt >= KeepShownSeconds) Present(box);
        // A frame whose image is the one the window already shows leaves the window as it is (no copy, no swap) and
        // reads the input as a swap would have.
        else Raylib.PollInputEvents();
        WaitOutFrame(now);
    }

    /// <summary>
    /// Waits out the rest of the frame's time, whether the frame swapped or kept the image. (Raylib's own pacing counts
    /// from one swap to the next, so a swap after frames that kept the image would come at once, and its sleep falls a
    /// twentieth short; the sleep here is asked of the system to the microsecond, see <see cref="Interop.PreciseSleep"/>.)
    /// </summary>
    private void WaitOutFrame(double frameStart)
    {
        if (Options.TargetFps <= 0) return;
        // The system's sleep runs a little past the time it is asked for; that much is asked less.
        Interop.PreciseSleep.For(1.0 / Options.TargetFps - (_clock.Elapsed.TotalSeconds - frameStart) - SleepOvershootSeconds);
    }

    // What a sleep typically runs past the time it was asked for.
    private const double SleepOvershootSeconds = 0.0001;

    /// <summary>
    /// Runs frames until the game stops, or <paramref name="frames"/> frames when given; returns the frames run.
    /// </summary>
    public long Run(long? frames = null)
    {
        long run = 0;
        while (!ShouldStop && (frames is null || run < frames))
        {
            RunFrame();
            run++;
        }
        return run;
    }

    /// <summary>
    /// Shows the last game image in the window again without running a frame (the game stands still): for keeping the
    /// final frame of a --frames run on screen. Esc and closing the window end it as they end the game.
    /// </summary>
    public void ShowLastFrame()
    {
        var start = _clock.Elapsed.TotalSeconds;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) _closed = true;
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var density = window.X < 1 ? 1f : MathF.Max(1f, Raylib.GetRenderWidth() / window.X);
        Present(Letterbox.Drawn(window, new Vector2(Renderer.Width, Renderer.Height), density));
        WaitOutFrame(start);
    }

    /// <summary>Writes the last game image (at the size it was drawn, without the bars) as a PNG.</summary>
    public bool SaveScreenshot(string path)
    {
        var saved = Renderer.SaveImage(path);
        if (saved) Engine.Log.Info($"Screenshot saved to '{Path.GetFullPath(path)}'");
        return saved;
    }

    /// <summary>
    /// Where the window stands now, for the next run: its place and size when last seen windowed, and whether it is
    /// fullscreen.
    /// </summary>
    public WindowPlacement Placement
    {
        get
        {
            TrackPlacement();
            return _windowed with { Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) };
        }
    }

    // Fullscreen and minimised windows say nothing of the windowed place and size to come back to.
    private void TrackPlacement()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        var windowed = CurrentWindowed();
        if (windowed.Width > 0 && windowed.Height > 0) _windowed = windowed;
    }

    private static WindowPlacement CurrentWindowed()
    {
        var position = Raylib.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    /// <summary>The screens present, as the window system lays them out.</summary>
    private static List<ScreenArea> Screens()
    {
        var screens = new List<ScreenArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var position = Raylib.GetMonitorPosition(i);
            var area = new ScreenArea((int)position.X, (int)position.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            if (area.Width > 0 && area.Height > 0) screens.Add(area);
        }
        return screens;
    }

    private static void SetIcon(string? path)
    {
        // GLFW has no window icons on macOS: there the bundle's icon is the application's.
        if (path is null || OperatingSystem.IsMacOS() || !File.Exists(path)) return;
        var image = Raylib.LoadImage(path);
        if (image.Width == 0) return;
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    private void ReadKeys()
    {
        foreach (var key in _input.ReadKeys(Engine.Controls))
        {
            if (key == KeyboardKey.F11) Raylib.ToggleBorderlessWindowed();
            if (key == KeyboardKey.F12)
            {
                var name = $"screenshot-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.png";
                SaveScreenshot(Path.Combine(Engine.DataFolder, name));
            }
        }
    }

    /// <summary>
    /// The image's placement in the window now. When the window has changed size, the image (and with it the engine's
    /// screen size) is remade at the new drawn size first; a minimised window keeps the last size.
    /// </summary>
    private Letterbox FollowWindowSize()
    {
        var (width, height) = PlaceImage(out var box);
        if (width == Renderer.Width && height == Renderer.Height) return box;
        Renderer.Resize(width, height);
        Engine.SetScreenSize(width, height);
        return box;
    }

    /// <summary>The drawn size of the image in the window as it is, and its placement.</summary>
    private (int Width, int Height) PlaceImage(out Letterbox box)
    {
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (window.X < 1 || window.Y < 1)
        {
            var kept = Renderer is null ? DesignSize : new Vector2(Renderer.Width, Renderer.Height);
            box = Letterbox.Fit(window, kept);
            return ((int)kept.X, (int)kept.Y);
        }
        // Framebuffer pixels per window unit: above 1 on a scaled display, where the image is drawn at its real pixels.
        var density = MathF.Max(1f, Raylib.GetRenderWidth() / window.X);
        box = Letterbox.Drawn(window, DesignSize, density);
        return box.PixelSize;
    }

    private void Present(in Letterbox box)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(18, 16, 24, 255));
        // The box is in window units; the copy goes to the framebuffer's pixels, more of them on a scaled display.
        var window = Raylib.GetScreenWidth();
        var density = window > 0 ? Raylib.GetRenderWidth() / (float)window : 1f;
        int Pixel(float units) => (int)MathF.Round(units * density);
        Renderer.Target.CopyToWindow(Pixel(box.X), Pixel(box.Y), Pixel(box.X + box.Width), Pixel(box.Y + box.Height));
        Raylib.EndDrawing();
        FramesPresented++;
        _presentedAt = _clock.Elapsed.TotalSeconds;
        _presentedBox = box;
    }

    public void Dispose()
    {
        if (!Raylib.IsWindowReady()) return;
        Engine.ReportApplicationQuit();
        Engine.Audio.Close();
        Ui.Dispose();
        Renderer.Dispose();
        Font.Dispose();
        Raylib.CloseWindow();
        _display?.Dispose();
    }
}

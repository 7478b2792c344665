using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using Kerbside.Engine;
using Kerbside.Engine.Desktop;
using Raylib_cs;

namespace Kerbside.Bench;

/// <summary>
/// Frame time of the game's views in the real window at 540 × 960 and 1080 × 1920 (run it under Xvfb where there is
/// no display: <c>xvfb-run -a -s "-screen 0 1600x2000x24" dotnet run -c Release --project bench -- --filter '*FrameTime*'</c>),
/// next to a bare Raylib loop that only clears the window. Each measured iteration is exactly one frame (input, the
/// engine frame with its render into the game image, the copy into the window and the buffer swap; a frame whose
/// picture is unchanged draws and copies nothing), with no frame cap and no vsync; the median is the p50. The ratio
/// column compares with the bare loop of the same size.
/// </summary>
[Config(typeof(FrameTimeConfig))]
public class FrameTimeBench
{
    private DesktopHost? _host;
    private bool _bareWindow;
    private bool _multisampled;

    /// <summary>The window's width; its height is 16/9 of it (540 × 960, the default window, and 1080 × 1920).</summary>
    [Params(540, 1080)]
    public int Width { get; set; }

    private int Height => Width * 16 / 9;

    [GlobalSetup(Target = nameof(GalleryFrame))]
    public void OpenGallery()
    {
        _host = NewHost();
        GalleryScene.Register(_host.Engine.Scenes);
        _host.Engine.Scenes.LoadScene(GalleryScene.SceneName);
        // Upload every mesh, glyph and texture the view needs before measuring.
        for (var i = 0; i < 30; i++) _host.RunFrame();
    }

    [GlobalSetup(Target = nameof(IdleStartPanelFrame))]
    public void OpenStartPanel()
    {
        _host = NewHost();
        DealershipScene.Register(_host.Engine.Scenes, new DealershipOptions { Analytics = new MemoryAnalyticsSink() });
        _host.Engine.Scenes.LoadScene(DealershipScene.SceneName);
        for (var i = 0; i < 30; i++) _host.RunFrame();
    }

    [GlobalSetup(Target = nameof(StillStartPanelFrame))]
    public void OpenStillStartPanel()
    {
        OpenStartPanel();
        // The caption's breathing stopped: nothing on screen moves.
        UIManager screen = _host!.Engine.Singletons.Get<UIManager>() ?? throw new InvalidOperationException("the dealership has no dealing screen");
        screen.startPanelAnimator!.Speed = 0;
        for (var i = 0; i < 3; i++) _host.RunFrame();
    }

    [GlobalSetup(Target = nameof(FrontFrameMultisampled))]
    public void OpenFrontMultisampled()
    {
        _multisampled = true;
        OpenFront();
    }

    [GlobalSetup(Target = nameof(FrontFrame))]
    public void OpenFront()
    {
        _host = NewHost();
        DealershipScene.Register(_host.Engine.Scenes, new DealershipOptions { Analytics = new MemoryAnalyticsSink() });
        _host.Engine.Scenes.LoadScene(DealershipScene.SceneName);
        for (var i = 0; i < 3; i++) _host.RunFrame();
        UIManager screen = _host.Engine.Singletons.Get<UIManager>() ?? throw new InvalidOperationException("the dealership has no dealing screen");
        screen.tapButton!.OnClick.Invoke();
        // Frames until the seller's card is open and the customer waits at the counter, then a little more.
        for (var i = 0; i < 2000 && !(screen.gameState == GameState.CUSTOMER_LEAVING_SHOP && screen.swipePanel!.ActiveInHierarchy); i++)
            _host.RunFrame();
        for (var i = 0; i < 120; i++) _host.RunFrame();
    }

    [GlobalSetup(Target = nameof(WorkshopFrame))]
    public void OpenWorkshopRepair()
    {
        var folder = Directory.CreateTempSubdirectory("kerbside-bench-").FullName;
        var garage = new SavedClass();
        garage.savedCarProfiles.Add(1, new CarProfile
        {
            id = 101, name = "Marlowe Family Saloon", carCategory = CarCategory.SEDAN, bodyMeter = 1, performanceMeter = 2,
            askingPrice = 800, currentPrice = 1100, priceByBodyRepair = 350, priceByPerformanceRepair = 250,
            priceRestoredFinal = 1700, levelNumber = 1,
        });
        new GarageFile(folder).Save(garage);
        _host = NewHost(folder);
        DealershipScene.Register(_host.Engine.Scenes, new DealershipOptions { Analytics = new MemoryAnalyticsSink() });
        _host.Engine.Scenes.LoadScene(DealershipScene.SceneName);
        for (var i = 0; i < 3; i++) _host.RunFrame();
        UIManager screen = _host.Engine.Singletons.Get<UIManager>() ?? throw new InvalidOperationException("the dealership has no dealing screen");
        WorkshopUI workshop = _host.Engine.Singletons.Get<WorkshopUI>() ?? throw new InvalidOperationException("the dealership has no workshop screen");
        screen.shopButton!.OnClick.Invoke();
        for (var i = 0; i < 600 && !workshop.IsOpen; i++) _host.RunFrame();
        for (var i = 0; i < 60; i++) _host.RunFrame();
        workshop.bodyRepairButton!.OnClick.Invoke();
        // The repair starts once the camera has moved to the car, however many frames that takes in this window.
        for (var i = 0; i < 600 && !workshop.m_IsBodyRepairStarted; i++) _host.RunFrame();
        if (!workshop.m_IsBodyRepairStarted) throw new InvalidOperationException("the body repair did not start");
        // The finger held in the middle of the screen for the whole measurement: the tools keep working on the car.
        _host.Engine.PointerScript.Tap(_host.Engine.ScreenSize * new System.Numerics.Vector2(0.5f, 0.55f), holdFrames: 100_000);
        for (var i = 0; i < 30; i++) _host.RunFrame();
    }

    [GlobalSetup(Target = nameof(BareClear))]
    public void OpenBareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(Width, Height, "bare clear");
        Raylib.SetTargetFPS(0);
        _bareWindow = true;
    }

    [Benchmark(Baseline = true, Description = "bare Raylib loop (clear only)")]
    public void BareClear()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 60, 255));
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "start panel frame (its caption breathing)")]
    public void IdleStartPanelFrame() => _host!.RunFrame();

    [Benchmark(Description = "start panel frame, held still")]
    public void StillStartPanelFrame() => _host!.RunFrame();

    [Benchmark(Description = "gallery frame")]
    public void GalleryFrame() => _host!.RunFrame();

    [Benchmark(Description = "front frame, a seller waiting")]
    public void FrontFrame() => _host!.RunFrame();

    [Benchmark(Description = "front frame, a seller waiting, 4x multisampled instead of filtered")]
    public void FrontFrameMultisampled() => _host!.RunFrame();

    [Benchmark(Description = "workshop frame, a body repair")]
    public void WorkshopFrame() => _host!.RunFrame();

    // A window of the benchmark's size with no frame cap, on a data folder of its own.
    private DesktopHost NewHost(string? folder = null)
    {
        folder ??= Directory.CreateTempSubdirectory("kerbside-bench-").FullName;
        var services = new EngineServices(new MemoryPreferenceStore(), folder, new CountingVibration(),
            new FixedReachability(NetworkReachability.ReachableViaLocalArea));
        return new DesktopHost(services, new DesktopOptions
        {
            WindowWidth = Width, WindowHeight = Height, VSync = false, TargetFps = 0, Audio = false, FontPath = FontPath(),
            MsaaSamples = _multisampled ? 4 : 1, SmoothEdges = !_multisampled,
        });
    }

    [GlobalCleanup]
    public void Close()
    {
        if (_host is not null)
        {
            var stats = _host.Renderer.LastFrame;
            Console.WriteLine($"// last frame: {stats.MeshDraws} mesh draws, {stats.Culled} culled, " +
                              $"{stats.Shadows} shadows, {stats.WorldItems} sprites and particles, {stats.OverlayItems} UI elements, " +
                              $"MSAA {_host.Renderer.Target.Samples}x, edges filtered: {_host.Renderer.Target.Filtered}; " +
                              $"{_host.Renderer.ScenesDrawn} scenes and {_host.Renderer.OverlaysDrawn} images drawn, {_host.FramesPresented} presented");
            _host.Dispose();
            _host = null;
        }
        if (_bareWindow)
        {
            Raylib.CloseWindow();
            _bareWindow = false;
        }
    }

    internal static string? FontPath()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var font = Path.Combine(dir.FullName, "assets", "fonts", "Comfortaa-Bold.ttf");
            if (File.Exists(font)) return font;
        }
        return null;
    }

    private sealed class FrameTimeConfig : ManualConfig
    {
        public FrameTimeConfig()
        {
            // One frame per iteration, 300 of them after 30 warm-up frames: the statistics are per frame.
            AddJob(Job.Default
                .WithStrategy(RunStrategy.Monitoring)
                .WithLaunchCount(1)
                .WithWarmupCount(30)
                .WithIterationCount(300)
                .WithInvocationCount(1)
                .WithUnrollFactor(1));
            AddColumn(StatisticColumn.Median, StatisticColumn.P95);
        }
    }
}

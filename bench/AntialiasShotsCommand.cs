using Kerbside.Engine;
using Kerbside.Engine.Desktop;

namespace Kerbside.Bench;

/// <summary>
/// <c>antialias-shots FOLDER [WxH]</c>: one frame of the showroom gallery and one of the dealership front, each saved
/// three ways from the very same scene state (the frames are stepped at a fixed rate, then each way draws the same
/// frame again without time passing): edges smoothed by the filter (the default), the same with the 3D pass drawn at
/// half the width and height (as a large window under load draws it), 4× multisampled (the former default) and not
/// smoothed at all, as gallery-filter.png, gallery-half.png, gallery-msaa4.png, gallery-none.png and front-*.png.
/// </summary>
internal static class AntialiasShotsCommand
{
    public static int Run(string[] args)
    {
        var folder = Directory.CreateDirectory(args.Length > 0 ? args[0] : "antialias-shots").FullName;
        var (width, height) = (540, 960);
        if (args.Length > 1 && args[1].Split('x') is [var w, var h]) (width, height) = (int.Parse(w), int.Parse(h));
        var data = Directory.CreateTempSubdirectory("kerbside-shots-").FullName;
        var services = new EngineServices(new MemoryPreferenceStore(), data, new CountingVibration(),
            new FixedReachability(NetworkReachability.ReachableViaLocalArea));
        using var host = new DesktopHost(services, new DesktopOptions
        {
            WindowWidth = width, WindowHeight = height, GameWidth = width, GameHeight = height, Audio = false,
            FontPath = FrameTimeBench.FontPath(),
        });
        GalleryScene.Register(host.Engine.Scenes);
        DealershipScene.Register(host.Engine.Scenes, new DealershipOptions { Analytics = new MemoryAnalyticsSink(), Autoplay = true });

        host.Engine.Scenes.LoadScene(GalleryScene.SceneName);
        Step(host, 90);
        SaveThreeWays(host, folder, "gallery");

        host.Engine.Scenes.LoadScene(DealershipScene.SceneName);
        Step(host, 420);
        SaveThreeWays(host, folder, "front");
        Directory.Delete(data, recursive: true);
        return 0;
    }

    private static void Step(DesktopHost host, int frames)
    {
        for (var i = 0; i < frames; i++) host.Engine.RunFrame(1.0 / 60.0, new PointerSample(default, false, false));
    }

    private static void SaveThreeWays(DesktopHost host, string folder, string name)
    {
        var engine = host.Engine;
        var shown = host.Renderer;
        foreach (var (way, samples, smooth, scale) in (ReadOnlySpan<(string, int, bool, float)>)
                 [("filter", 1, true, 1f), ("half", 1, true, 0.5f), ("msaa4", 4, false, 1f), ("none", 1, false, 1f)])
        {
            using var renderer = new RaylibRenderer(shown.Width, shown.Height, samples, engine.Log, smooth);
            renderer.Target.SetSceneScale(scale);
            renderer.AddOverlayPainter(host.Ui);
            engine.Renderer = renderer;
            // Twice: the first uploads what the new renderer has not seen yet (meshes, pictures).
            for (var i = 0; i < 2; i++) engine.RunFrame(0, new PointerSample(default, false, false));
            renderer.SaveImage(Path.Combine(folder, $"{name}-{way}.png"));
            Console.WriteLine($"{name}-{way}.png: the 3D pass {(samples > 1 ? $"{renderer.Target.Samples}x multisampled" : smooth ? "smoothed by the edge filter" : "not smoothed")}" +
                $" at {renderer.Target.SceneWidth}x{renderer.Target.SceneHeight}");
        }
        engine.Renderer = shown;
    }
}

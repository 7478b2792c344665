using BenchmarkDotNet.Attributes;
using Kerbside.Engine;

namespace Kerbside.Bench;

/// <summary>
/// The dealership while a level waits for the player: a whole frame of the real scene with a seller's card open
/// (the hint looping, the customer idling, the car bobbing). It must allocate nothing once warmed up.
/// </summary>
[MemoryDiagnoser]
public class DealershipBench
{
    private HeadlessHost _host = null!;
    private string _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("kerbside-bench-").FullName;
        _host = HeadlessHost.OnDisk(_folder);
        DealershipObjects scene = DealershipScene.Build(_host.Engine, new DealershipOptions
        {
            Analytics = new MemoryAnalyticsSink(),
            Spine = new SpineOptions { LevelTablePath = ShippedTable() },
        });
        _host.StepFrames(2);
        scene.Screen.tapButton!.OnClick.Invoke();
        _host.RunUntil(() => scene.Screen.gameState == GameState.CUSTOMER_LEAVING_SHOP && scene.Screen.swipePanel!.ActiveInHierarchy, 40);
        _host.RunFor(6);
    }

    // The benchmark runs from a folder of its own; the table is the repository's.
    internal static string ShippedTable()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "assets", "levels.csv");
            if (File.Exists(path) && (File.Exists(Path.Combine(dir.FullName, "Kerbside.slnx")) || dir.Name == "net10.0"))
            {
                return path;
            }
        }
        return LevelManagement.ShippedTablePath;
    }

    [Benchmark]
    public void FrameWhileADealWaits() => _host.Tick();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kerbside.Engine;

namespace Kerbside.Bench;

/// <summary>
/// The dealership's workshop during a body repair: a whole frame of the real scene while the finger holds and the
/// hammer, drill and screwdriver work along the car. One frame per iteration, 240 of them (four seconds of the
/// repair's script, before it ends), measured with the allocations.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 240, invocationCount: 1)]
public class WorkshopRepairBench
{
    private HeadlessHost _host = null!;
    private string _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("kerbside-bench-").FullName;
        var garage = new SavedClass();
        garage.savedCarProfiles.Add(1, new CarProfile
        {
            id = 101, name = "Marlowe Family Saloon", carCategory = CarCategory.SEDAN, bodyMeter = 1, performanceMeter = 2,
            askingPrice = 800, currentPrice = 1100, priceByBodyRepair = 350, priceByPerformanceRepair = 250,
            priceRestoredFinal = 1700, levelNumber = 1,
        });
        new GarageFile(_folder).Save(garage);
        _host = HeadlessHost.OnDisk(_folder);
        DealershipObjects scene = DealershipScene.Build(_host.Engine, new DealershipOptions
        {
            Analytics = new MemoryAnalyticsSink(),
            Spine = new SpineOptions { LevelTablePath = DealershipBench.ShippedTable() },
        });
        _host.StepFrames(2);
        scene.Screen.shopButton!.OnClick.Invoke();
        _host.RunUntil(() => scene.Workshop.IsOpen, 10);
        _host.RunFor(1);
        scene.Workshop.bodyRepairButton!.OnClick.Invoke();
        _host.RunUntil(() => scene.Workshop.m_IsBodyRepairStarted, 2);
        Vector2 middle = _host.Engine.ScreenSize * new Vector2(0.5f, 0.55f);
        _host.Pointer.Down(middle.X, middle.Y);
        _host.RunFor(0.5);
    }

    [Benchmark(Description = "a frame of a body repair")]
    public void FrameDuringARepair() => _host.Tick();

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

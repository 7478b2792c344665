using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kerbside.Engine;

namespace Kerbside.Bench;

/// <summary>
/// What a garage's size costs a level: a whole workshop visit from the front (the button, the frames until the
/// workshop is open, the back button, the frames until the front is back) and the podium row made again as a sale
/// makes it (emptied and refilled from the garage after the sale took its car; the sale's own save is measured with
/// the garage file), each with garages of 10, 1,000 and 10,000 cars, headless. The lines the game logs go to
/// player.log as in the game, handed to the file at the end of each as the frame loop does. The ratio column is
/// against 10 cars.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15, invocationCount: 1)]
public class GarageSizeBench
{
    private HeadlessHost _host = null!;
    private FileLogSink _log = null!;
    private DealershipObjects _scene = null!;
    private string _folder = null!;

    [Params(10, 1_000, 10_000)]
    public int Cars { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("kerbside-bench-").FullName;
        new GarageFile(_folder).Save(GarageFolderCommand.Garage(Cars));
        _host = HeadlessHost.OnDisk(_folder);
        _log = FileLogSink.AttachTo(_host.Log, _folder);
        _scene = DealershipScene.Build(_host.Engine, new DealershipOptions
        {
            Analytics = new MemoryAnalyticsSink(),
            Spine = new SpineOptions { LevelTablePath = DealershipBench.ShippedTable() },
        });
        _host.StepFrames(2);
    }

    [Benchmark(Description = "a workshop visit")]
    public int WorkshopVisit()
    {
        _scene.Screen.shopButton!.OnClick.Invoke();
        var frames = _host.RunUntil(() => _scene.Workshop.IsOpen, 30);
        _host.StepFrames(2);
        _scene.Workshop.backToShowRoomButton!.OnClick.Invoke();
        frames += _host.RunUntil(() => !_scene.Workshop.IsOpen && _scene.Screen.shopButton!.IsInteractable, 30);
        _host.StepFrames(2);
        _log.Flush();
        return frames;
    }

    [Benchmark(Description = "the row made again after a sale")]
    public int RowAfterASale()
    {
        var row = _scene.Showroom;
        row.ResetCarHolder();
        _host.StepFrames(1);
        row.InstantiateCar(_scene.Spine.GameManager.GetAllSavedCarasAList());
        _host.StepFrames(1);
        _log.Flush();
        return row.totalCarInstantiate;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _log.Dispose();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}

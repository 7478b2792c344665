using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Kerbside.Bench;

/// <summary>
/// A whole day of the dealership (five levels) played by the bot on the headless host at 60 Hz, from a fresh
/// installation: the scene's build, every deal, and whatever the bot does in the workshop. The frames it took are
/// printed at the end, so the real-time ratio is those frames' 1/60 s against the measured time.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class AutoplayDayBench
{
    private string _folder = null!;
    private long _frames;

    [IterationSetup]
    public void FreshInstallation() => _folder = Directory.CreateTempSubdirectory("kerbside-day-").FullName;

    [Benchmark(Description = "an autoplayed day (5 levels)")]
    public void AutoplayedDay() => _frames = DealershipSoak.Run(_folder, levels: 5).Frames;

    [IterationCleanup]
    public void RemoveInstallation() => Directory.Delete(_folder, recursive: true);

    [GlobalCleanup]
    public void Report() =>
        Console.WriteLine($"// a day took {_frames} frames: {_frames / 60.0:F1} s of play");
}

using BenchmarkDotNet.Running;

namespace Kerbside.Bench;

/// <summary>
/// Runs the benchmarks chosen on the command line, e.g. <c>--filter '*Garage*'</c>; <c>soak N</c> instead plays N
/// levels of the dealership headless and reports how the run held up (see <see cref="SoakCommand"/>);
/// <c>bare-window N</c> shows a bare Raylib window for N frames, the reference for whole-process figures
/// (<see cref="BareWindowCommand"/>); <c>antialias-shots FOLDER</c> saves the same frames drawn with each kind of
/// antialiasing (<see cref="AntialiasShotsCommand"/>); <c>garage-folder FOLDER CARS</c> makes a data folder with a garage
/// of CARS cars (<see cref="GarageFolderCommand"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "soak") return SoakCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == "bare-window") return BareWindowCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == "antialias-shots") return AntialiasShotsCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == "garage-folder") return GarageFolderCommand.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}

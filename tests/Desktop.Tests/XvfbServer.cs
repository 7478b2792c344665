using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// An Xvfb server of the tests' own. Xvfb picks a free display number itself and writes it on its standard output
/// (-displayfd) only once it accepts connections, so a busy machine cannot make a test connect before it is ready, and
/// two test runs cannot pick the same number. It does not reset when its last client leaves (-noreset), so one test's
/// app closing cannot leave the next one connecting to a server in the middle of a reset. Stopped with SIGTERM, so its
/// socket and lock file go with it.
/// </summary>
internal sealed partial class XvfbServer : IDisposable
{
    private const int SigTerm = 15;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private readonly Process _process;

    private XvfbServer(Process process, string display)
    {
        _process = process;
        Display = display;
    }

    /// <summary>The display name, like ":3".</summary>
    public string Display { get; }

    public static string? Executable => FindOnPath("Xvfb");

    /// <summary>
    /// Starts Xvfb with a screen of <paramref name="width"/> × <paramref name="height"/> at 24 bits and any
    /// <paramref name="extra"/> arguments; null with the reason in <paramref name="problem"/> when it does not become ready.
    /// </summary>
    public static XvfbServer? TryStart(int width, int height, IEnumerable<string> extra, out string problem)
    {
        if (Executable is not { } xvfb)
        {
            problem = "Xvfb is not installed (apt-get install xvfb xauth).";
            return null;
        }
        var start = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" }.Concat(extra))
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null) lock (errors) errors.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
        // The number comes on one line once the server is ready; the end of the output means it gave up.
        var line = process.StandardOutput.ReadLineAsync();
        if (line.Wait(StartTimeout) && int.TryParse(line.Result, out var number) && !process.HasExited)
        {
            problem = "";
            return new XvfbServer(process, $":{number}");
        }
        Stop(process);
        process.Dispose();
        lock (errors) problem = $"Xvfb did not become ready within {StartTimeout.TotalSeconds:0} s: {errors.ToString().Trim()}";
        return null;
    }

    private static void Stop(Process process)
    {
        if (process.HasExited) return;
        _ = Kill(process.Id, SigTerm);
        if (!process.WaitForExit(5000)) process.Kill();
        process.WaitForExit(5000);
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    internal static partial int Kill(int pid, int signal);

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        Stop(_process);
        _process.Dispose();
    }
}

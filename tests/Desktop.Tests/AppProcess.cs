using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Tests;

/// <summary>The game's executable run as a child process, so a native crash in the window code cannot take the test run down.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>The app built next to these tests (same configuration), else the copy in the test folder.</summary>
    public static string AppPath
    {
        get
        {
            var here = AppContext.BaseDirectory;
            var framework = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar)).Name;
            var configuration = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
            for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
            {
                if (!File.Exists(Path.Combine(dir.FullName, "Kerbside.slnx"))) continue;
                var built = Path.Combine(dir.FullName, "src", "App", "bin", configuration, framework, "kerbside-motors.dll");
                if (File.Exists(built)) return built;
                break;
            }
            return Path.Combine(here, "kerbside-motors.dll");
        }
    }

    /// <summary>
    /// Runs the app with <paramref name="args"/>: on <paramref name="display"/> when given, with no display at all
    /// (DISPLAY and WAYLAND_DISPLAY removed) when <paramref name="noDisplay"/>, else with the test run's own; with the whole
    /// log on the console unless <paramref name="verbose"/> is false.
    /// </summary>
    public static Result Run(IEnumerable<string> args, string? display = null, int timeoutSeconds = 120, bool noDisplay = false, bool verbose = true)
    {
        using var process = Process.Start(StartInfo(args, display, noDisplay, verbose))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        WaitForExit(process, args, timeoutSeconds);
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts the app with <paramref name="args"/>, its output and error redirected, and leaves it running.</summary>
    public static Process Start(IEnumerable<string> args, string? display = null, bool noDisplay = false) =>
        Process.Start(StartInfo(args, display, noDisplay))!;

    /// <summary>
    /// Runs the app with <paramref name="args"/> and --hold on <paramref name="display"/>: once it says it has stopped
    /// after its frames (the last one standing still in the window), calls <paramref name="whileHeld"/>, then ends the
    /// app with SIGTERM and returns how it ended with what <paramref name="whileHeld"/> answered. Null from the
    /// callback with the app's output when it ended before holding.
    /// </summary>
    public static (Result Result, T? Seen) RunHeld<T>(IEnumerable<string> args, string display, Func<T> whileHeld, int timeoutSeconds = 120)
    {
        var all = args.Append("--hold").ToList();
        using var process = Process.Start(StartInfo(all, display, noDisplay: false))!;
        var error = process.StandardError.ReadToEndAsync();
        var output = new System.Text.StringBuilder();
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        T? seen = default;
        while (true)
        {
            var line = process.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(Math.Max(0, (deadline - DateTime.UtcNow).TotalSeconds))))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"kerbside-motors {string.Join(' ', all)} did not stop after its frames within {timeoutSeconds} s.");
            }
            if (line.Result is not { } text) break;
            output.AppendLine(text);
            if (!text.Contains("Stopped after ")) continue;
            seen = whileHeld();
            _ = XvfbServer.Kill(process.Id, SigTerm);
            break;
        }
        var rest = process.StandardOutput.ReadToEndAsync();
        WaitForExit(process, all, timeoutSeconds);
        output.Append(rest.Result);
        return (new Result(process.ExitCode, output.ToString(), error.Result), seen);
    }

    private const int SigTerm = 15;

    private static void WaitForExit(Process process, IEnumerable<string> args, int timeoutSeconds)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"kerbside-motors {string.Join(' ', args)} did not end within {timeoutSeconds} s.");
        }
        process.WaitForExit();
    }

    private static ProcessStartInfo StartInfo(IEnumerable<string> args, string? display, bool noDisplay, bool verbose = true)
    {
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(AppPath)!,
        };
        start.ArgumentList.Add(AppPath);
        // The tests read what the game logs, so the whole log is echoed to the console (by default only the
        // start-up line and failures are).
        if (verbose) start.ArgumentList.Add("--verbose");
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display is not null) start.Environment["DISPLAY"] = display;
        if (noDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        return start;
    }
}

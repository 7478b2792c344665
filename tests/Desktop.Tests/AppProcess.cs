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
    /// (DISPLAY and WAYLAND_DISPLAY removed) when <paramref name="noDisplay"/>, else with the test run's own.
    /// </summary>
    public static Result Run(IEnumerable<string> args, string? display = null, int timeoutSeconds = 120, bool noDisplay = false)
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
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display is not null) start.Environment["DISPLAY"] = display;
        if (noDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"kerbside-motors {string.Join(' ', args)} did not end within {timeoutSeconds} s.");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}

/// <summary>
/// A display for the window test: the one in DISPLAY, else an Xvfb server started here on a free display number
/// (and stopped when the fixture is disposed). Without either, <see cref="Display"/> is null and <see cref="Problem"/> says why.
/// </summary>
public sealed partial class DisplayFixture : IDisposable
{
    private const int SigTerm = 15;
    private readonly Process? _xvfb;

    public DisplayFixture()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Problem = "DISPLAY is not set and Xvfb is not installed (apt-get install xvfb xauth).";
            return;
        }
        for (var n = 90; n < 190 && Display is null; n++)
        {
            if (InUse(n)) continue;
            var start = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
            var process = Process.Start(start)!;
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < deadline && !process.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!process.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _xvfb = process;
                Display = $":{n}";
            }
            else
            {
                Stop(process);
                process.Dispose();
            }
        }
        if (Display is null) Problem = "Xvfb did not start on any display from :90 to :189.";
    }

    public string? Display { get; }
    public string? Problem { get; }

    // A display is taken while its lock file names a live server; a lock left by a server that died is not in the
    // way (Xvfb replaces it).
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return false;
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out var pid) || Directory.Exists($"/proc/{pid}");
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    // SIGTERM lets Xvfb remove its socket and lock file; a kill is the fallback.
    private static void Stop(Process process)
    {
        if (process.HasExited) return;
        _ = Kill(process.Id, SigTerm);
        if (!process.WaitForExit(5000)) process.Kill();
        process.WaitForExit(5000);
    }

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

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
        if (_xvfb is null) return;
        Stop(_xvfb);
        _xvfb.Dispose();
    }
}

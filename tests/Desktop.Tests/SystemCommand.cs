using System.Diagnostics;

namespace Kerbside.Desktop.Tests;

/// <summary>A system program run to its end for a test's set-up (mount, umount, chattr and the like).</summary>
internal static class SystemCommand
{
    /// <summary>Whether <paramref name="program"/> ran and exited with 0; false too when it is not installed.</summary>
    public static bool Run(string program, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

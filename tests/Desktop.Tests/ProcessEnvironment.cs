using System.Runtime.InteropServices;

namespace Kerbside.Desktop.Tests;

/// <summary>The environment of this test process, for the windows opened in it (glfw finds its display there).</summary>
internal static partial class ProcessEnvironment
{
    /// <summary>Sets (or, with null, removes) a variable in both the managed copy of the environment and the native one
    /// that libX11 reads.</summary>
    public static void Set(string name, string? value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (value is null) _ = UnsetEnv(name);
        else _ = SetEnv(name, value, 1);
    }

    /// <summary>Runs <paramref name="open"/> (a window's opening) with DISPLAY set to <paramref name="display"/>, and
    /// sets it back after: the other tests give their children a display of their own.</summary>
    public static T OnDisplay<T>(string? display, Func<T> open)
    {
        var before = Environment.GetEnvironmentVariable("DISPLAY");
        Set("DISPLAY", display);
        try
        {
            return open();
        }
        finally
        {
            Set("DISPLAY", before);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnv(string name);
}

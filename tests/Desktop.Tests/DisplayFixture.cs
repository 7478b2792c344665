namespace Kerbside.Desktop.Tests;

/// <summary>
/// A display for the window tests: an Xvfb server of its own (<see cref="XvfbServer"/>), so the tests know the screen
/// they capture (24-bit, <see cref="ScreenWidth"/> × <see cref="ScreenHeight"/>, no other windows), stopped when the
/// fixture is disposed; without Xvfb, the display in DISPLAY. Without either, <see cref="Display"/> is null and
/// <see cref="Problem"/> says why. A class may have one of its own (IClassFixture) and run beside the others on its own
/// server: Xvfb picks the display numbers itself and says when it is ready, so two starting at once cannot collide or
/// be connected to early.
/// </summary>
public sealed class DisplayFixture : IDisposable
{
    public const int ScreenWidth = 1600;
    public const int ScreenHeight = 2000;
    private readonly XvfbServer? _server;

    public DisplayFixture()
    {
        if (XvfbServer.Executable is null)
        {
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing)) Display = existing;
            else Problem = "DISPLAY is not set and Xvfb is not installed (apt-get install xvfb xauth).";
            return;
        }
        _server = XvfbServer.TryStart(ScreenWidth, ScreenHeight, [], out var problem);
        Display = _server?.Display;
        if (_server is null) Problem = problem;
    }

    public string? Display { get; }
    public string? Problem { get; }

    public void Dispose() => _server?.Dispose();
}

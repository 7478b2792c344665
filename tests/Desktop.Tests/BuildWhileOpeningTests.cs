using System.Numerics;
using Kerbside.App;
using Kerbside.Engine;
using Kerbside.Engine.Desktop;
using Raylib_cs;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// The desktop host that builds the first scene while its window opens, in a real window on the test display: the
/// build runs on another thread and is done when the constructor returns, with the engine it will run on; the engine's
/// screen is the image's even when the window opened at another size than asked; a build that throws comes out of the
/// constructor with the window closed; what the window's side logs meanwhile reaches the engine's log after the build,
/// and what it logs later goes there at once.
/// </summary>
[Collection("Real window")]
public sealed class BuildWhileOpeningTests(DisplayFixture display) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kerbside-opening-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // the window asked for: as --size gives it, or remembered taller than the test screen (so it opens smaller)
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1200, 4000, true)]
    public void The_scene_is_built_on_another_thread_before_the_host_is_ready_and_its_screen_is_the_image(int width, int height, bool remembered)
    {
        Assert.True(display.Display is not null, display.Problem);
        var caller = Environment.CurrentManagedThreadId;
        (int Thread, bool Current, Vector2 Screen, bool Renderer)? seen = null;
        var options = new DesktopOptions
        {
            Audio = false,
            FontPath = CompositionRoot.FontPath,
            WindowWidth = remembered ? 540 : width,
            WindowHeight = remembered ? 960 : height,
            Remembered = remembered ? new WindowPlacement(0, 0, width, height, false) : null,
        };

        using var host = Open(options, engine =>
        {
            seen = (Environment.CurrentManagedThreadId, ReferenceEquals(EngineCore.CurrentOrNull, engine), engine.ScreenSize, engine.Renderer is not null);
            using (engine.BeginConstruction()) new GameObject("Built while opening", engine);
        });

        Assert.NotNull(seen);
        Assert.NotEqual(caller, seen.Value.Thread);
        Assert.True(seen.Value.Current, "the build ran without its engine current on its thread");
        Assert.False(seen.Value.Renderer);
        Assert.Equal(Letterbox.Drawn(new Vector2(width, height), host.DesignSize).PixelSize, ((int)seen.Value.Screen.X, (int)seen.Value.Screen.Y));
        Assert.Same(host.Engine, EngineCore.CurrentOrNull);
        Assert.Same(host.Renderer, host.Engine.Renderer);
        Assert.Equal(new Vector2(host.Renderer.Width, host.Renderer.Height), host.Engine.ScreenSize);
        Assert.Equal(remembered, seen.Value.Screen != host.Engine.ScreenSize);
        Assert.Contains(host.Engine.AllObjects(), o => o.Name == "Built while opening");
    }

    [Fact]
    public void A_build_that_throws_comes_out_of_the_constructor_with_the_window_closed()
    {
        Assert.True(display.Display is not null, display.Problem);
        var options = new DesktopOptions { Audio = false, FontPath = CompositionRoot.FontPath };

        var thrown = Assert.Throws<InvalidDataException>(() => Open(options, _ => throw new InvalidDataException("no level table")));

        Assert.Equal("no level table", thrown.Message);
        Assert.False(Raylib.IsWindowReady());
        using var next = Open(options, null);
        Assert.True(Raylib.IsWindowReady());
    }

    [Fact]
    public void What_the_window_side_logs_while_the_scene_is_built_follows_the_build_lines()
    {
        Assert.True(display.Display is not null, display.Problem);
        var missing = Path.Combine(_data, "no-such-font.ttf");
        var log = new Log();
        using var lines = log.Capture();
        var options = new DesktopOptions { Audio = false, FontPath = missing };

        using var host = Open(options, engine =>
        {
            // Long enough for the window's side to have looked for the font meanwhile.
            Thread.Sleep(300);
            engine.Log.Info("built");
        }, log);

        var built = lines.Entries.ToList().FindIndex(e => e.Message == "built");
        var font = lines.Entries.ToList().FindIndex(e => e.Level == LogLevel.Warning && e.Message.Contains(missing, StringComparison.Ordinal));
        Assert.True(built >= 0 && font > built, $"build line at {built}, font warning at {font}");
        Assert.False(host.Font.IsVendored);

        // Later, the renderer's lines go straight on into the same log.
        // (a file stands where the screenshot's folder would be)
        File.WriteAllText(Path.Combine(_data, "taken"), "");
        var nowhere = Path.Combine(_data, "taken", "shot.png");
        Assert.False(host.Renderer.SaveImage(nowhere));
        Assert.Contains(lines.Entries.Skip(font + 1), e => e.Level == LogLevel.Error && e.Message.Contains(nowhere, StringComparison.Ordinal));
    }

    private DesktopHost Open(DesktopOptions options, Action<EngineCore>? build, Log? log = null)
    {
        var services = new EngineServices(new MemoryPreferenceStore(), _data, new CountingVibration(),
            new FixedReachability(NetworkReachability.ReachableViaLocalArea), log);
        return ProcessEnvironment.OnDisplay(display.Display, () => new DesktopHost(services, options, build));
    }
}

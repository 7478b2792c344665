using System.Collections.Concurrent;
using System.Diagnostics;

namespace Kerbside.Desktop.Tests;

/// <summary>
/// Presses that begin and end between two frames, sent to the real window through the X server as a touchpad's tap
/// and a quick key press arrive: one instant click on "Tap to start" starts the level, one instant right arrow buys.
/// </summary>
[Collection("Real window")]
public sealed class InstantInputWindowTests(DisplayFixture display) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kerbside-instant-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void An_instant_click_starts_the_level_and_an_instant_arrow_buys()
    {
        Assert.True(display.Display is not null, display.Problem);
        using var game = new RunningGame(["--data-dir", _data], display.Display);
        game.WaitFor("First frame drawn");
        var window = XScreen.CaptureWindow(display.Display, "Kerbside Motors");
        Assert.NotNull(window);
        using var input = new XTest(display.Display);

        // "Tap to start" lies in the middle of the 540 × 960 window, a little below it.
        input.MoveTo(window.X + 270, window.Y + 500);
        Thread.Sleep(300);
        input.Click();
        game.WaitFor("State Arrived");

        Thread.Sleep(300);
        input.Key(XTest.KeyRight);
        game.WaitFor("Added car profile KEY -- 1");
        Assert.DoesNotContain("Exception", game.Output);
    }

    // A whole deal by the keyboard alone, through the X server: Enter starts, Right buys, R starts the body repair and
    // Space held holds it to the end, S opens the sale card and Enter sells, Esc goes back to the lot.
    [Fact]
    public void A_whole_deal_is_played_by_the_keyboard_alone()
    {
        Assert.True(display.Display is not null, display.Problem);
        using var game = new RunningGame(["--data-dir", _data], display.Display);
        game.WaitFor("First frame drawn");
        Assert.NotNull(XScreen.CaptureWindow(display.Display, "Kerbside Motors"));
        using var input = new XTest(display.Display);

        Thread.Sleep(300);
        input.Key(XTest.KeyReturn);
        game.WaitFor("State Arrived");
        Thread.Sleep(300);
        input.Key(XTest.KeyRight);
        game.WaitFor("Added car profile KEY -- 1");
        game.WaitFor("Card holder list count");
        Thread.Sleep(1500);

        input.Key(XTest.KeyR);
        Thread.Sleep(500);
        // Five steps of a second each, and a little more.
        input.KeyHeld(XTest.KeySpace, true);
        Thread.Sleep(6500);
        input.KeyHeld(XTest.KeySpace, false);
        game.WaitFor("Modified car profile KEY -- 1");
        Thread.Sleep(1000);

        input.Key(XTest.KeyS);
        Thread.Sleep(800);
        input.Key(XTest.KeyReturn);
        game.WaitFor("Sold garage key 1 for");
        Thread.Sleep(800);
        input.Key(XTest.KeyEscape);
        game.WaitFor("State Arrived");
        Assert.DoesNotContain("Exception", game.Output);
    }

    /// <summary>The game running in its window, its output read as it comes.</summary>
    private sealed class RunningGame : IDisposable
    {
        private readonly Process _process;
        private readonly ConcurrentQueue<string> _lines = new();
        private readonly System.Text.StringBuilder _seen = new();

        public RunningGame(IEnumerable<string> args, string display)
        {
            _process = AppProcess.Start(args, display);
            _process.OutputDataReceived += (_, e) => { if (e.Data is { } line) _lines.Enqueue(line); };
            _process.BeginOutputReadLine();
        }

        public string Output => _seen.ToString();

        public void WaitFor(string text, int seconds = 60)
        {
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < deadline)
            {
                while (_lines.TryDequeue(out var line))
                {
                    _seen.AppendLine(line);
                    if (line.Contains(text, StringComparison.Ordinal)) return;
                }
                if (_process.HasExited) break;
                Thread.Sleep(20);
            }
            Assert.Fail($"'{text}' was not logged within {seconds} s; the game wrote:\n{Output}");
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            _process.Dispose();
        }
    }
}

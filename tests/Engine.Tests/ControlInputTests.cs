using System.Numerics;

namespace Kerbside.Engine.Tests;

/// <summary>Keys and pad buttons as the frames see them: every press once however short, held presses as held.</summary>
public sealed class ControlInputTests
{
    // The device's reports before each frame ('d' down, 'u' up), and what each frame shows: 'P' went down, 'H' held,
    // 'R' went up, '.' up.
    [Theory]
    [InlineData(new[] { "du", "", "" }, "PR.")]              // a tap: down and up before one frame
    [InlineData(new[] { "d", "", "", "u", "" }, "PHHR.")]    // a held press
    [InlineData(new[] { "dd", "d", "uu", "" }, "PHR.")]      // repeated reports of one level change nothing
    [InlineData(new[] { "dudu", "", "", "", "" }, "PRPR.")]  // two taps before one frame: two presses
    [InlineData(new[] { "du", "du", "", "" }, "PRPR")]        // taps faster than the frames wait their turn
    [InlineData(new[] { "dududu", "", "", "", "", "" }, "PRPR..")] // a burst beyond the queue ends released
    public void A_latch_shows_each_press_for_a_frame_and_holds_a_held_one(string[] reports, string expected)
    {
        var latch = new PressLatch();
        var seen = "";
        foreach (var frame in reports)
        {
            foreach (var r in frame) latch.Report(r == 'd');
            latch.Advance();
            seen += latch.WentDown ? 'P' : latch.WentUp ? 'R' : latch.IsDown ? 'H' : '.';
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void An_instant_key_goes_down_for_one_frame_and_one_reader_takes_it()
    {
        using var host = new HeadlessHost();
        var controls = host.Engine.Controls;

        host.Keys.Press(Key.Space);
        Assert.True(controls.WentDown(Control.Confirm));
        Assert.True(controls.Take(Control.Confirm));
        Assert.False(controls.Take(Control.Confirm));
        Assert.Equal(InputDevice.Keyboard, controls.LastDevice);

        host.Tick();
        Assert.True(controls.WentUp(Control.Confirm));
        Assert.False(controls.WentDown(Control.Confirm));
        Assert.False(controls.Take(Control.Confirm));
    }

    [Fact]
    public void A_control_held_by_a_key_and_a_pad_button_is_let_go_when_both_are()
    {
        using var host = new HeadlessHost();
        var controls = host.Engine.Controls;

        host.Keys.Hold(Key.Enter);
        host.Pad.Hold(PadButton.A);
        Assert.False(controls.WentDown(Control.Confirm), "the second source of a held control is no new press");
        Assert.Equal(InputDevice.Gamepad, controls.LastDevice);
        host.Keys.Release(Key.Enter);
        Assert.True(controls.IsHeld(Control.Confirm));
        Assert.False(controls.WentUp(Control.Confirm));
        host.Pad.Release(PadButton.A);
        Assert.True(controls.WentUp(Control.Confirm));
        Assert.False(controls.IsHeld(Control.Confirm));
    }

    // Leans of the left stick one frame after another; the direction held after each ('-' none).
    [Theory]
    [InlineData(new[] { 0.6f, 0f, 0.4f, 0f, 0.2f, 0f }, "RR-")]    // past the press, held above the release
    [InlineData(new[] { 0.45f, 0f }, "-")]                          // never past the press
    [InlineData(new[] { 0.6f, 0.7f }, "U")]                         // a diagonal goes the way it leans most
    [InlineData(new[] { -0.8f, 0f, 0f, -0.9f }, "LD")]
    public void The_stick_is_the_arrows_with_a_margin_between_press_and_release(float[] leans, string held)
    {
        using var host = new HeadlessHost();
        var controls = host.Engine.Controls;
        var seen = "";
        for (var i = 0; i < leans.Length; i += 2)
        {
            host.Pad.Lean(new Vector2(leans[i], leans[i + 1]));
            var now = new[] { (Control.Up, 'U'), (Control.Down, 'D'), (Control.Left, 'L'), (Control.Right, 'R') }
                .Where(c => controls.IsHeld(c.Item1)).Select(c => c.Item2).ToArray();
            seen += now.Length == 0 ? "-" : new string(now);
        }
        Assert.Equal(held, seen);
    }

    [Fact]
    public void Back_goes_to_the_newest_back_handler_and_quits_only_when_none_takes_it()
    {
        using var host = new HeadlessHost();
        var asked = new List<string>();
        Func<bool> older = () => { asked.Add("older"); return true; };
        Func<bool> newer = () => { asked.Add("newer"); return false; };
        host.Engine.AddBackHandler(older);
        host.Engine.AddBackHandler(newer);

        host.Pad.Press(PadButton.B);
        Assert.Equal(["newer", "older"], asked);
        Assert.False(host.Engine.QuitRequested);

        host.Engine.RemoveBackHandler(older);
        host.Keys.Press(Key.Escape);
        Assert.True(host.Engine.QuitRequested);
    }
}

/*
 * Queues gestures on the engine's PointerScript or presses the headless host's own pointer, ticks
 * frames, and compares what Engine.Pointer and the feed's LastSource then show. PlayOut is the
 * shared driver: it ticks until the script has run dry and records presses and releases as text,
 * so a test must queue its gestures before calling it.
 */
using System.Numerics;

namespace Kerbside.Engine.Tests;

/// <summary>The one pointer path of both hosts, driven on the headless host.</summary>
public sealed class PointerFeedTests
{
    /// <summary>Runs frames while anything is queued, writing each press and release the input step saw.</summary>
    private static List<string> PlayOut(HeadlessHost host)
    {
        var events = new List<string>();
        // The guard ends the loop after 200 frames, so a script that never ran dry would fail an
        // assertion instead of hanging the run.
        for (var guard = 0; guard < 200 && host.Engine.PointerScript.IsPlaying; guard++)
        {
            host.Tick();
            var p = host.Engine.Pointer;
            if (p.WentDown) events.Add($"down {p.Position}");
            // Position minus PressPosition is the travel of the whole gesture: (100, 400) - (300,
            // 400) gives (-200, 0).
            if (p.WentUp) events.Add($"up {p.Position} after {p.Position - p.PressPosition}");
        }
        return events;
    }

    [Fact]
    public void Scripted_gestures_reach_the_input_step_one_sample_a_frame()
    {
        using var host = new HeadlessHost();
        var script = host.Engine.PointerScript;
        script.Tap(new Vector2(100, 200), holdFrames: 3);
        script.Swipe(new Vector2(300, 400), new Vector2(-200, 0), frames: 4);
        // A tap held for 3 frames queues 4 samples and a swipe of 4 frames queues 6, which is why
        // the host stands at frame 10 afterwards.
        Assert.Equal(4 + 6, script.Pending);

        var events = PlayOut(host);

        Assert.Equal([
            $"down {new Vector2(100, 200)}", $"up {new Vector2(100, 200)} after {Vector2.Zero}",
            $"down {new Vector2(300, 400)}", $"up {new Vector2(100, 400)} after {new Vector2(-200, 0)}",
        ], events);
        Assert.Equal(10, host.Frame);
        Assert.Equal(PointerSource.Script, host.Feed.LastSource);
    }

    [Fact]
    public void After_a_script_the_headless_finger_rests_where_it_lifted_and_the_device_has_it_again()
    {
        using var host = new HeadlessHost();
        host.Engine.PointerScript.Swipe(new Vector2(300, 400), new Vector2(0, 150), frames: 3);
        PlayOut(host);

        // One frame beyond the script: the queue is empty, so the feed turns to the device, whose
        // finger now lies at (300, 400) + (0, 150).
        host.Tick();
        Assert.Equal(PointerSource.Device, host.Feed.LastSource);
        Assert.Equal(new Vector2(300, 550), host.Engine.Pointer.Position);
        Assert.True(host.Engine.Pointer.IsPresent);
        Assert.False(host.Engine.Pointer.IsHeld);

        host.Pointer.Down(10, 20);
        // No Tick stands between Down and this check, so the press must show as soon as Down
        // returns.
        Assert.True(host.Engine.Pointer.WentDown);
        Assert.Equal(new Vector2(10, 20), host.Engine.Pointer.PressPosition);
    }

    // Queued input goes before the device; the device's held finger is ignored while it plays.
    [Theory]
    [InlineData(false, PointerSource.Device, 50f, 60f)]
    [InlineData(true, PointerSource.Script, 400f, 700f)]
    public void The_feed_takes_the_script_then_the_device(bool queued, PointerSource source, float x, float y)
    {
        using var host = new HeadlessHost();
        host.Pointer.Down(50, 60);     // the device's finger, held
        if (queued) host.Engine.PointerScript.Tap(new Vector2(400, 700));

        host.Tick();

        Assert.Equal(source, host.Feed.LastSource);
        Assert.Equal(new Vector2(x, y), host.Engine.Pointer.Position);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void Gestures_of_no_frames_are_refused(int frames)
    {
        var script = new PointerScript();
        Assert.Throws<ArgumentOutOfRangeException>(() => script.Tap(Vector2.Zero, frames));
        Assert.Throws<ArgumentOutOfRangeException>(() => script.Swipe(Vector2.Zero, Vector2.One, frames));
        // A refused gesture must not leave part of itself in the queue.
        Assert.Equal(0, script.Pending);
    }
}

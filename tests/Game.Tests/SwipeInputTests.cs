/*
 * Plays scripted pointer gestures to a real InputManager and checks the directions it raises and
 * the warnings it logs. Rig builds the host, log capture and detector for a test and collects
 * swipes through the onSwipe event. Pointer calls advance the host's frames, so distance and time
 * build up as the script runs. A gesture ends once, either as a swipe or as a timeout, and what
 * follows is ignored until the next press.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// The swipe detector on a screen 1080 pixels wide (so the travel that decides a swipe is 18 pixels), driven by
/// the headless host's scripted pointer.
/// </summary>
public sealed class SwipeInputTests
{
    private static readonly Vector2 s_Start = new(540, 900);

    private sealed class Rig : IDisposable
    {
        public HeadlessHost Host { get; } = new(screenWidth: 1080, screenHeight: 1920);
        public InputManager Detector { get; }
        public List<Dir> Swipes { get; } = new();
        public LogCapture Log { get; }

        public Rig()
        {
            // Capture starts before the detector exists, so warnings from its first frame would be
            // included too.
            Log = Host.Log.Capture();
            Detector = new GameObject("InputManager", Host.Engine).AddComponent<InputManager>();
            Detector.onSwipe += Swipes.Add;
            // Gives the detector one frame before a test presses the pointer.
            Host.Tick();
        }

        /// <summary>
        /// The detector logs a recognised swipe as a warning naming the direction, and a timeout as
        /// "UnrecognizedInput", so this list shows both outcomes.
        /// </summary>
        public IEnumerable<string> Warnings => Log.Messages(LogLevel.Warning);

        public void Dispose()
        {
            Log.Dispose();
            Host.Dispose();
        }
    }

    /// <summary>
    /// Exactly 18 pixels counts as a swipe and 17.9 does not. When both axes are equal the vertical
    /// one wins, so (30, 30) is UP, while (31, 30) is RIGHT.
    /// </summary>
    public static TheoryData<float, float, Dir?, string?> Travels => new()
    {
        { 18f, 0f, Dir.RIGHT, "Right" },
        { 17.9f, 0f, null, null },
        { -18f, 0f, Dir.LEFT, "Left" },
        { 0f, 18f, Dir.UP, "Up" },
        { 0f, -18f, Dir.DOWN, "Down" },
        { 30f, 30f, Dir.UP, "Up" },
        { 30f, -30f, Dir.DOWN, "Down" },
        { 31f, 30f, Dir.RIGHT, "Right" },
        { -31f, -30f, Dir.LEFT, "Left" },
    };

    [Theory]
    [MemberData(nameof(Travels))]
    public void A_travel_in_one_frame_decides_by_its_length_and_dominant_axis(float dx, float dy, Dir? expected, string? warning)
    {
        using var rig = new Rig();
        // The table's borderline rows depend on this threshold, so it is confirmed before the
        // gesture.
        Assert.Equal(18f, rig.Detector.confirmationPixCount);

        rig.Host.Pointer.Down(s_Start.X, s_Start.Y);
        rig.Host.Pointer.Move(s_Start.X + dx, s_Start.Y + dy);
        rig.Host.Pointer.Up();

        Assert.Equal(expected is { } d ? [d] : Array.Empty<Dir>(), rig.Swipes);
        Assert.Equal(warning is null ? Array.Empty<string>() : [warning], rig.Warnings);
    }

    [Fact]
    public void The_direction_is_the_whole_travel_since_the_press_not_the_last_frames_movement()
    {
        using var rig = new Rig();
        rig.Host.Pointer.Down(s_Start.X, s_Start.Y);
        rig.Host.Pointer.Move(s_Start.X + 12, s_Start.Y);      // 12 px right: undecided
        rig.Host.Pointer.Move(s_Start.X + 12, s_Start.Y + 16); // this frame moved up, the whole travel is (12, 16) = 20 px up
        // The last frame alone moved 16 pixels, below the 18 needed; only the travel since the
        // press is long enough.
        Assert.Equal([Dir.UP], rig.Swipes);
    }

    [Fact]
    public void A_held_finger_times_out_once_and_then_yields_nothing_until_the_next_press()
    {
        using var rig = new Rig();
        rig.Host.Pointer.Down(s_Start.X, s_Start.Y);
        rig.Host.Pointer.Hold(0.5);
        // 200 pixels would be a clear swipe if the gesture were still open. The further hold
        // checks that the timeout is not reported again.
        rig.Host.Pointer.Move(s_Start.X + 200, s_Start.Y);
        rig.Host.Pointer.Hold(0.2);
        rig.Host.Pointer.Up();
        Assert.Empty(rig.Swipes);
        Assert.Equal(["UnrecognizedInput"], rig.Warnings);

        rig.Host.Pointer.Down(s_Start.X, s_Start.Y);
        rig.Host.Pointer.Move(s_Start.X - 40, s_Start.Y);
        Assert.Equal([Dir.LEFT], rig.Swipes);
    }

    [Fact]
    public void The_timeout_counts_from_the_press_and_a_frame_that_reaches_both_the_distance_and_the_time_is_a_swipe()
    {
        using var rig = new Rig();
        rig.Host.Step = 0.25;                             // quarter seconds add up exactly
        rig.Host.Pointer.Down(s_Start.X, s_Start.Y);
        rig.Host.Pointer.Move(s_Start.X, s_Start.Y + 5);  // 0.25 s in, 5 px: undecided
        rig.Host.Pointer.Move(s_Start.X, s_Start.Y + 25); // 0.5 s in, past the time and past the distance
        // Both limits are met in the same frame, so the result depends on distance being
        // considered before time.
        Assert.Equal([Dir.UP], rig.Swipes);
        Assert.DoesNotContain("UnrecognizedInput", rig.Warnings);
    }

    [Fact]
    public void Holding_on_after_a_swipe_and_a_quick_tap_yield_nothing_more()
    {
        using var rig = new Rig();
        rig.Host.Pointer.Swipe(s_Start, new Vector2(120, 0));
        rig.Host.Pointer.Down(s_Start.X, s_Start.Y);
        rig.Host.Pointer.Move(s_Start.X + 30, s_Start.Y);
        // The swipe was decided at 30 pixels. Neither this longer travel nor the one-second hold
        // after it adds a swipe or a timeout, and the closing tap is too short in both distance
        // and time.
        rig.Host.Pointer.Move(s_Start.X + 300, s_Start.Y - 200);
        rig.Host.Pointer.Hold(1);
        rig.Host.Pointer.Up();
        rig.Host.Pointer.Tap(s_Start.X, s_Start.Y);

        Assert.Equal([Dir.RIGHT, Dir.RIGHT], rig.Swipes);
        Assert.Equal(["Right", "Right"], rig.Warnings);
    }

    [Fact]
    public void With_the_time_scale_at_zero_a_gesture_never_times_out()
    {
        using var rig = new Rig();
        // The timeout runs on scaled time, which stands still here, so a three-second hold uses
        // none of it while pointer travel is still measured.
        rig.Host.Engine.Time.TimeScale = 0;
        rig.Host.Pointer.Down(s_Start.X, s_Start.Y);
        rig.Host.Pointer.Hold(3);
        rig.Host.Pointer.Move(s_Start.X, s_Start.Y - 18);
        Assert.Equal([Dir.DOWN], rig.Swipes);
        Assert.DoesNotContain("UnrecognizedInput", rig.Warnings);
    }

    [Fact]
    public void A_press_still_undecided_when_the_detector_is_hidden_is_dropped()
    {
        using var rig = new Rig();
        rig.Host.Pointer.Down(s_Start.X, s_Start.Y);
        rig.Detector.GameObject.SetActive(false);
        rig.Host.Pointer.Move(s_Start.X + 5, s_Start.Y);
        rig.Detector.GameObject.SetActive(true);
        // Far enough for a swipe if the old press had survived, as the hold after it would be long
        // enough for a timeout. Neither is reported, because hiding the detector ended that press.
        rig.Host.Pointer.Move(s_Start.X + 100, s_Start.Y);
        rig.Host.Pointer.Hold(1);
        rig.Host.Pointer.Up();

        Assert.Empty(rig.Swipes);
        Assert.Empty(rig.Warnings);
    }

    [Fact]
    public void The_latest_detector_is_the_instance_until_it_is_destroyed()
    {
        using var rig = new Rig();
        Assert.Same(rig.Detector, InputManager.instance);
        InputManager second = new GameObject("Second", rig.Host.Engine).AddComponent<InputManager>();
        Assert.Same(second, InputManager.instance);
        second.GameObject.Destroy();
        // The first detector still exists but does not become the instance again; the reference is
        // simply cleared.
        Assert.Null(InputManager.instance);
    }
}

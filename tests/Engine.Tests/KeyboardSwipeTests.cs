/*
 * Checks that an arrow key is turned into a run of pointer samples shaped like a finger swipe. A
 * test calls Press to queue a direction, then drains NextSample until it returns null, through
 * Play or in a loop of its own. The drained samples are compared with the screen centre and the
 * expected travel, and one test also passes them to a headless engine, one per frame, to read the
 * resulting pointer state.
 */
using System.Numerics;
using Kerbside.Engine;

namespace Kerbside.Engine.Tests;

public sealed class KeyboardSwipeTests
{
    private static readonly Vector2 Screen = new(540, 960);

    private static List<PointerSample> Play(KeyboardSwipe swipe)
    {
        var samples = new List<PointerSample>();
        while (swipe.NextSample(Screen) is { } s) samples.Add(s);
        return samples;
    }

    [Theory]
    [InlineData(SwipeKey.Left, -1, 0)]
    [InlineData(SwipeKey.Right, 1, 0)]
    [InlineData(SwipeKey.Up, 0, 1)]
    [InlineData(SwipeKey.Down, 0, -1)]
    public void An_arrow_key_is_a_press_in_the_middle_a_travel_and_a_lift(SwipeKey key, float dx, float dy)
    {
        var swipe = new KeyboardSwipe();
        swipe.Press(key);
        var samples = Play(swipe);

        // The travel is a share of the width, 540, on both axes, so Up ends at 480 + 540 *
        // TravelShare and the height plays no part in the distance.
        var travel = 540 * KeyboardSwipe.TravelShare;
        // The two extra samples are the press, which has not moved yet, and the lift.
        Assert.Equal(KeyboardSwipe.MoveFrames + 2, samples.Count);
        Assert.Equal(new PointerSample(new Vector2(270, 480), Down: true), samples[0]);
        Assert.All(samples.Take(samples.Count - 1), s => Assert.True(s.Down));
        var last = samples[^1];
        Assert.False(last.Down);
        Assert.Equal(new Vector2(270 + dx * travel, 480 + dy * travel), last.Position);
        // The finger moves steadily: every step covers the same distance.
        var steps = samples.Zip(samples.Skip(1), (a, b) => Vector2.Distance(a.Position, b.Position)).Take(KeyboardSwipe.MoveFrames);
        // MoveFrames + 2 samples give MoveFrames + 1 gaps; Take drops the last one, between the
        // final held sample and the lift.
        Assert.All(steps, d => Assert.Equal(travel / KeyboardSwipe.MoveFrames, d, 3));
        Assert.False(swipe.IsActive);
    }

    [Fact]
    public void A_key_pressed_during_a_swipe_plays_after_it_and_further_ones_replace_the_waiting_one()
    {
        var swipe = new KeyboardSwipe();
        swipe.Press(SwipeKey.Left);
        // Taking one sample puts the left swipe under way, so Up has to wait and Right then
        // overwrites it.
        swipe.NextSample(Screen);
        swipe.Press(SwipeKey.Up);
        swipe.Press(SwipeKey.Right);
        var samples = Play(swipe);

        var lifts = samples.Where(s => !s.Down).Select(s => s.Position - new Vector2(270, 480)).ToList();
        Assert.Equal(2, lifts.Count);
        Assert.True(lifts[0].X < 0, "the first swipe goes left");
        Assert.True(lifts[1].X > 0 && lifts[1].Y == 0, "the waiting swipe is the last key pressed, right");
        Assert.Null(swipe.NextSample(Screen));
    }

    [Fact]
    public void Without_a_key_there_is_no_sample()
    {
        Assert.Null(new KeyboardSwipe().NextSample(Screen));
    }

    [Fact]
    public void A_keyboard_swipe_reaches_the_engine_as_a_press_and_a_release_with_the_travel()
    {
        using var host = new HeadlessHost();
        var engine = host.Engine;
        var swipe = new KeyboardSwipe();
        swipe.Press(SwipeKey.Right);
        var wentDown = 0;
        // Stays null unless some frame reports WentUp, so a release that is lost fails the last
        // assertion.
        Vector2? releaseTravel = null;
        while (swipe.NextSample(Screen) is { } s)
        {
            engine.RunFrame(1 / 60.0, s);
            if (engine.Pointer.WentDown) wentDown++;
            if (engine.Pointer.WentUp) releaseTravel = engine.Pointer.Position - engine.Pointer.PressPosition;
        }
        Assert.Equal(1, wentDown);
        Assert.Equal(new Vector2(540 * KeyboardSwipe.TravelShare, 0), releaseTravel);
    }
}

/*
 * Tests the small value types and services that other toolkit code builds on: animation curves,
 * colour gradients, damped motion, number ranges, and the clock and screen size held per engine.
 * Most tests need no scene and compare results with values worked out by hand, including those
 * outside the normal range. Only the last one creates hosts, two of them, to show that a setting
 * on one engine does not reach the other.
 */
using System.Numerics;
using Kerbside.Engine;
using Tolvar;

namespace Kerbside.Toolkit.Tests;

public sealed class SharedPiecesTests
{
    // time; value of the linear 0→0 .. 2→10 curve, of the ease-in-out 0→0 .. 1→1 curve
    [Theory]
    [InlineData(-1f, 0f, 0f)]      // before the first key the first value holds
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, 1.25f, 0.15625f)]
    [InlineData(0.5f, 2.5f, 0.5f)]
    [InlineData(1f, 5f, 1f)]
    [InlineData(3f, 10f, 1f)]      // after the last key the last value holds
    public void Curves_blend_between_their_keys_and_hold_outside(float t, float linear, float ease)
    {
        Assert.Equal(linear, AnimationCurve.Linear(0, 0, 2, 10).Evaluate(t), 4);
        // With flat slopes at both ends the curve is 3t² − 2t³, so t = 0.25 gives 0.1875 − 0.03125
        // = 0.15625.
        Assert.Equal(ease, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 4);
    }

    [Fact]
    public void A_curve_keeps_its_keys_in_time_order_follows_their_slopes_and_an_empty_one_is_0()
    {
        // The keys are given in the wrong order on purpose. The fourth argument is the slope with
        // which the curve leaves a key.
        var curve = new AnimationCurve(new Keyframe(1, 1), new Keyframe(0, 0, 0, 4));
        Assert.Equal([0f, 1f], curve.Keys.Select(k => k.Time));
        // Leaving 0 with slope 4: a small step rises four times as far.
        Assert.Equal(4f * 0.001f, curve.Evaluate(0.001f), 3);
        // A key already exists at time 1, and the value of the newer one must win there.
        curve.AddKey(new Keyframe(1, 3));
        Assert.Equal(3f, curve.Evaluate(1));
        Assert.Equal(0f, new AnimationCurve().Evaluate(5));
        Assert.Throws<ArgumentException>(() => curve.AddKey(new Keyframe(float.NaN, 1)));
    }

    [Fact]
    public void A_gradient_blends_colour_and_alpha_apart_and_a_fixed_one_steps()
    {
        // The alpha keys end at 0.5 while the colour keys go on to 1, so the two must be looked up
        // separately. At 0.25 the colour is a quarter of the way to blue and the alpha is halfway
        // from 1 to 0.
        var g = new ColorGradient([new(new Color(1, 0, 0), 0f), new(new Color(0, 0, 1), 1f)], [new(1f, 0f), new(0f, 0.5f)]);
        Assert.Equal(new Color(0.5f, 0, 0.5f, 0f), g.Evaluate(0.5f));
        Assert.Equal(new Color(0.75f, 0, 0.25f, 0.5f), g.Evaluate(0.25f));
        Assert.Equal(new Color(0, 0, 1, 0), g.Evaluate(2f));
        Assert.Equal(new Color(1, 0, 0, 1), g.Evaluate(-1f));
        g.Mode = GradientMode.Fixed;
        // In fixed mode a time between two keys takes the later key, so 0.1 already gives blue
        // with alpha 0.
        Assert.Equal(new Color(0, 0, 1, 0), g.Evaluate(0.1f));
        Assert.Equal(Color.White, new ColorGradient().Evaluate(0.3f));
    }

    // frames per second the follow is stepped at
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Smooth_damp_closes_in_without_overshooting_at_any_frame_rate(int fps)
    {
        var x = 0f;
        var v = 0f;
        var dt = 1f / fps;
        var previous = x;
        var atHalf = 0f;
        for (var i = 0; i < fps * 2; i++)
        {
            x = MotionMath.SmoothDamp(x, 10f, ref v, 0.3f, dt);
            // Checked on each frame, because an overshoot that later settles would not show in the
            // final value.
            Assert.True(x <= 10f && x >= previous, $"frame {i}: {x}");
            previous = x;
            // After fps / 2 steps exactly half a second has passed, as the index starts at 0. The
            // formula below gives about 8.45 there.
            if (i == fps / 2 - 1) atHalf = x;
        }
        Assert.Equal(10f, x, 2);
        // Half a second in, where a critically damped spring from rest is, 10 (1 - (1 + wt) e^-wt) with w = 2 / 0.3,
        // whatever the frame rate.
        Assert.InRange(atHalf, 8.40f, 8.50f);
    }

    [Fact]
    public void Smooth_damp_keeps_to_its_speed_limit_and_the_point_form_follows_in_a_straight_line()
    {
        var v = 0f;
        var x = MotionMath.SmoothDamp(0, 100, ref v, 0.1f, 0.1f, maxSpeed: 5f);
        // A speed limit of 5 over a step of 0.1 allows at most 0.5 of movement, however far away
        // the target is.
        Assert.InRange(x, 0.01f, 0.5f + 1e-4f);
        var velocity = Vector3.Zero;
        var p = Vector3.Zero;
        for (var i = 0; i < 120; i++) p = MotionMath.SmoothDamp(p, new Vector3(3, 0, 4), ref velocity, 0.2f, 1f / 60f);
        Assert.Equal(5f, p.Length(), 2);
        // The target (3, 0, 4) is 5 away, and X / Z must stay 3 / 4 for the point to lie on the
        // straight line to it.
        Assert.Equal(0.75f, p.X / p.Z, 3);
    }

    [Fact]
    public void A_min_max_range_orders_its_ends_and_picks_clamps_and_blends_inside_them()
    {
        var r = new MinMaxValue(5, 1);
        Assert.Equal((1f, 5f, 4f), (r.min, r.max, r.Span));
        var random = new Random(3);
        Assert.All(Enumerable.Range(0, 200), _ => Assert.True(r.Contains(r.Random(random))));
        Assert.Equal((1f, 5f, 3f, 1f, 5f), (r.Clamp(-2), r.Clamp(9), r.Lerp(0.5f), r.Lerp(-1), r.Lerp(2)));
        // For 2 in the range 1 to 5 the result is (2 − 1) / 4 = 0.25. A range of zero width
        // answers 0, where the division would have no meaning.
        Assert.Equal((0.25f, 0f), (r.InverseLerp(2), new MinMaxValue(2, 2).InverseLerp(2)));
        Assert.Throws<ArgumentException>(() => new MinMaxValue(float.NaN, 1));
    }

    [Fact]
    public void The_wall_clock_and_screen_size_can_be_given_to_the_toolkit_per_engine()
    {
        using var a = new HeadlessHost(screenWidth: 540, screenHeight: 960);
        using var b = new HeadlessHost();
        var clock = new ManualWallClock(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        ToolkitContext.Of(a.Engine).Clock = clock;
        ToolkitContext.Of(a.Engine).Screen = new FixedScreenSize(1200, 1920);
        clock.Advance(TimeSpan.FromDays(1));
        // Comparing DateTime values ignores their kind, so the expected value needs no UTC mark.
        Assert.Equal(new DateTime(2026, 1, 3, 3, 4, 5), ToolkitContext.Of(a.Engine).Clock.UtcNow);
        Assert.Equal(new Vector2(1200, 1920), ToolkitContext.Of(a.Engine).Screen.Size);
        // The second engine was given nothing, so it must still have the system clock and its own
        // screen size.
        Assert.Same(SystemWallClock.Instance, ToolkitContext.Of(b.Engine).Clock);
        Assert.Equal(b.Engine.ScreenSize, ToolkitContext.Of(b.Engine).Screen.Size);
        // Setting null removes the override, and the size of the engine's own screen applies
        // again.
        ToolkitContext.Of(a.Engine).Screen = null;
        Assert.Equal(new Vector2(540, 960), ToolkitContext.Of(a.Engine).Screen.Size);
    }
}

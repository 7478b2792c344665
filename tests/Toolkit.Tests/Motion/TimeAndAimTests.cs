/*
 * Exercises four motion components on a headless engine: the time controller, the two-tap aim, the
 * power bar and the position follower. Each test builds its own HeadlessHost, adds the components
 * to fresh game objects, and moves frames and the pointer by hand, so nothing depends on real time
 * or real input. Results are read in two ways, from the component's own state and from callbacks
 * that append to lists or raise counters. Waits go through RunUntil with a limit, so the asserts
 * after it describe the frame on which the condition came true.
 */
using System.Numerics;
using com.brindlecove.Gameplay;
using com.tarnwick.Gameplay;
using Kerbside.Engine;
using Tolvar;

namespace Kerbside.Toolkit.Tests.Motion;

public sealed class TimeAndAimTests
{
    private static TimeController Time(HeadlessHost host) =>
        new GameObject("Time", host.Engine).AddComponent<TimeController>();

    public static TheoryData<bool, float, float> Factors => new()
    {
        // slow motion?, factor asked, time scale at the end
        { true, 0f, 0.5f },   // 0 means the default
        { true, 2f, 1f },     // clamped to 0..1
        { true, 0.25f, 0.25f },
        { false, 3f, 2f },    // clamped to 1..2
        { false, 0.5f, 1f },
        { false, 1.5f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Factors))]
    public void Slow_and_fast_motion_land_exactly_on_their_clamped_factor(bool slow, float factor, float landing)
    {
        // The curve tops out at 0.9, so a slow motion to 0.5 driven by the curve alone would stop
        // at 1 − 0.9 × 0.5 = 0.55. The exact comparison below passes only if the final frame
        // writes the target itself.
        using var host = new HeadlessHost();
        var time = Time(host);
        var ended = 0;
        // A curve that never reaches 1 shows that the last frame sets the target, not the curve.
        var curve = AnimationCurve.Linear(0, 0, 1, 0.9f);
        if (slow) time.DoSlowMotion(false, 0.5f, factor, curve, () => ended++);
        else time.DoFastMotion(false, 0.5f, factor, curve, () => ended++);
        host.RunUntil(() => ended > 0, 2);
        Assert.Equal(landing, host.Engine.Time.TimeScale);
        Assert.Equal(landing, time.GetAbsoluteTimeScale());
        // The physics step has to shrink or grow with the time scale: from 0.02 it becomes 0.01 at
        // a scale of 0.5 and 0.04 at 2.
        Assert.Equal(0.02f * landing, host.Engine.Time.FixedDeltaTime, 5);
        // The controller switches itself off once a transition is over, so it is not left enabled
        // between transitions.
        Assert.False(time.Enabled);
    }

    [Fact]
    public void A_transition_runs_in_real_seconds_and_the_absolute_frame_time_ignores_a_stopped_clock()
    {
        using var host = new HeadlessHost();
        var time = Time(host);
        var ended = false;
        time.DoSlowMotion(false, 1f, 0.5f, AnimationCurve.Linear(0, 0, 1, 1), () => ended = true);
        // Thirty frames of 1/60 s are half of the one-second transition, so a linear curve from 1
        // to 0.5 stands at 0.75. One frame changes the scale by about 0.008, so the range forgives
        // a single frame of offset.
        host.StepFrames(30);
        Assert.InRange(host.Engine.Time.TimeScale, 0.74f, 0.76f);
        host.RunUntil(() => ended, 0.6);

        // A time scale of 0 (a pause) stops the game clock but not the transition nor the absolute frame time.
        host.Engine.Time.TimeScale = 0f;
        ended = false;
        time.RestoreToInitialTimeScale(() => ended = true);
        // One frame has to pass with the clock stopped before the frame time is read. Dividing a
        // scaled frame time by the time scale would be 0 / 0 here, hence the check for a finite
        // value.
        host.StepFrames();
        Assert.Equal(1f / 60f, time.GetAbsoluteDeltaTime(), 5);
        Assert.True(float.IsFinite(time.GetAbsoluteDeltaTime()));
        host.RunUntil(() => ended, 2.5);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
    }

    /// <summary>
    /// Accuracies is the very list the controller's callback appends to, so it keeps filling after
    /// the record has been made.
    /// </summary>
    private sealed record Aim(AimingController Controller, GlobalTouchController Touch, List<float> Accuracies);

    private static Aim MakeAim(HeadlessHost host, float criticalH = 0.5f, float criticalV = 0.5f)
    {
        var engine = host.Engine;
        var touch = new GameObject("Touch", engine).AddComponent<GlobalTouchController>();
        touch.EnableTouchController();
        var target = new GameObject("Target", engine);
        var horizontal = target.CreateChild("Horizontal").AddComponent<Animator>();
        var vertical = target.CreateChild("Vertical").AddComponent<Animator>();
        var accuracies = new List<float>();
        var aim = target.AddComponent<AimingController>(a =>
        {
            a.horizontalCrosshairAnimator = horizontal;
            a.verticalCrosshairAnimator = vertical;
            a.areaOfTargetInHorizontal = 2f;
            a.areaOfTargetInVertical = 1f;
            a.areaOfCriticalPointInHorizontal = criticalH;
            a.areaOfCriticalPointInVertical = criticalV;
            // A fixed seed makes the random choices repeat from run to run.
            a.random = new Random(7);
            a.OnPassingTheAccuracyEvaluation = v => accuracies.Add(v);
        });
        return new Aim(aim, touch, accuracies);
    }

    [Fact]
    public void Two_taps_lock_the_aim_and_the_press_that_started_it_does_not_count()
    {
        using var host = new HeadlessHost();
        var aim = MakeAim(host);
        // Counts completions rather than noting one, so that a second lock by a later tap would
        // show.
        var locked = 0;
        // The aim starts from a touch-down handler, as a game's "tap to aim" would: that same press is not the first tap.
        OnTouchDownEvent start = null!;
        // The variable is declared before the lambda because the handler has to name itself to
        // unsubscribe. Without that, the later taps would call PreProcess again and restart the
        // aim.
        start = _ =>
        {
            aim.Touch.OnTouchDown -= start;
            aim.Controller.PreProcess(() => locked++, null, Vector3.Zero);
        };
        aim.Touch.OnTouchDown += start;
        host.Pointer.Tap(5, 5);
        Assert.True(aim.Controller.IsHorizontalPhase);
        Assert.True(aim.Controller.HorizontalCrosshair!.GameObject.ActiveSelf);

        // Each tap ends one phase: the next one fixes the horizontal crosshair and brings up the
        // vertical, and the one after it fixes the vertical and reports the accuracy.
        host.StepFrames(10);
        host.Pointer.Tap(5, 5);
        Assert.False(aim.Controller.IsHorizontalPhase);
        Assert.True(aim.Controller.VerticalCrosshair!.GameObject.ActiveSelf);
        host.StepFrames(10);
        host.Pointer.Tap(5, 5);

        Assert.Equal(1, locked);
        var accuracy = Assert.Single(aim.Accuracies);
        Assert.Equal(aim.Controller.GetEvaluatedValueFromAccuracy(), accuracy);
        Assert.False(aim.Controller.Enabled);
        // A further tap after the lock must not complete the aim again.
        host.Pointer.Tap(5, 5);
        Assert.Equal(1, locked);
    }

    /// <summary>
    /// The rows fit the mean of one score per axis: half a span off on x alone gives (0.5 + 1) / 2
    /// = 0.75, where a product would give 0.5. The third row shows that offsets beyond a span, in
    /// either direction, stay at 0 instead of going negative.
    /// </summary>
    public static TheoryData<float, float, float> Accuracy => new()
    {
        // crosshair offset from the critical point on x and on y (in critical spans), accuracy
        { 0f, 0f, 1f },
        { 1f, 1f, 0f },
        { 3f, -2f, 0f },
        { 0.5f, 0f, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Accuracy))]
    public void Accuracy_is_one_on_the_critical_point_and_zero_a_critical_span_away(float dx, float dy, float expected)
    {
        using var host = new HeadlessHost();
        var aim = MakeAim(host);
        aim.Controller.PreProcess(null, null, Vector3.Zero);
        // The critical point is read only after PreProcess and the crosshairs are placed relative
        // to it, so the expected values hold wherever it lies.
        var c = aim.Controller.CriticalPoint;
        // Critical spans: 0.5 × (2 − 0.2) = 0.9 across, 0.5 × (1 − 0.1) = 0.45 up.
        aim.Controller.HorizontalCrosshair!.LocalPosition = new Vector3(c.X + dx * 0.9f, 0, 0);
        aim.Controller.VerticalCrosshair!.LocalPosition = new Vector3(0, c.Y + dy * 0.45f, 0);
        Assert.Equal(expected, aim.Controller.GetEvaluatedValueFromAccuracy(), 4);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 0f)]
    public void Zero_critical_areas_are_refused(float h, float v)
    {
        using var host = new HeadlessHost();
        var aim = MakeAim(host, h, v);
        using var log = host.Log.Capture();
        aim.Controller.PreProcess(null, null, Vector3.Zero);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("the aim does not start"));
        Assert.False(aim.Controller.Enabled);
        // The accuracy can still be asked for after the refusal, and a zero span used as a divisor
        // must not reach the caller as NaN.
        Assert.False(float.IsNaN(aim.Controller.GetEvaluatedValueFromAccuracy()));
    }

    [Fact]
    public void A_centre_bar_rates_its_midpoint_one_and_its_ends_zero()
    {
        using var host = new HeadlessHost();
        var touch = new GameObject("Touch", host.Engine).AddComponent<GlobalTouchController>();
        touch.EnableTouchController();
        var indicator = new GameObject("Indicator", host.Engine).Transform;
        var ratings = new List<float>();
        var bar = new GameObject("Bar", host.Engine).AddComponent<PowerBarController>(b =>
        {
            b.powerBarIndicator = indicator;
            b.random = new Random(1);
            b.OnPassingTheAccuracyEvaluation = v => ratings.Add(v);
        });
        bar.ShowPowerBar(null, 90f);
        Assert.Equal(0f, bar.ReturnThePerformance(), 4); // position 0: an end
        // The indicator moves in frame steps and seldom stands exactly on 0.5, so the wait accepts
        // 0.01 either side and the ratings near 1 are compared to one decimal.
        host.RunUntil(() => MathF.Abs(bar.IndicatorPosition - 0.5f) < 0.01f, 5);
        Assert.Equal(1f, bar.ReturnThePerformance(), 1);
        Assert.Equal(bar.CurrentRotation, indicator.LocalEulerAngles.Z, 2);
        // A tap takes the rating, reports it once and hides the bar.
        host.Pointer.Tap(3, 3);
        Assert.Single(ratings);
        Assert.False(bar.IsShowing);
        Assert.Equal(1f, ratings[0], 1);
    }

    [Fact]
    public void A_follower_loops_round_its_points_and_refuses_a_bad_start()
    {
        using var host = new HeadlessHost();
        var mover = new GameObject("Mover", host.Engine).Transform;
        // At a velocity of 6 the round trip of length 2 is short, well inside the limit of 2 given
        // to RunUntil.
        var follow = new GameObject("Follow", host.Engine).AddComponent<PositionFollowingController>(f => f.defaultForwardVelocity = 6f);
        var calls = new List<string>();
        follow.StartPositionFollowingController([Vector3.Zero, new(1, 0, 0)], mover, Vector3.Zero, 0, () => calls.Add("start"), () => calls.Add("end"));
        host.RunUntil(() => calls.Count == 2, 2);
        // The mover sets out from the first point, so it meets the end of the list first and the
        // start callback comes only when it has looped back to index 0.
        Assert.Equal(["end", "start"], calls);
        Assert.Equal(0, follow.CurrentIndexOfPosition);

        using var log = host.Log.Capture();
        // The running loop is stopped first. Otherwise IsRunning would still be true at the end
        // and would say nothing about the two refused starts, an empty list and a start index of 1
        // in a list of one.
        follow.StopPositionFollowingController();
        follow.StartPositionFollowingController(new List<Vector3>(), mover, Vector3.Zero, 0, null, null);
        follow.StartPositionFollowingController([Vector3.Zero], mover, Vector3.Zero, 1, null, null);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error));
        Assert.False(follow.IsRunning);
    }
}

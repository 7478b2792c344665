/*
 * Runs power-up countdowns on a headless engine and checks how long they last, which callbacks
 * fire and when the countdown routine stops. The constructor gives a test its own host and log
 * capture, and Dispose ends the capture before the host goes. Controller sets the frame step, adds
 * the component and runs one frame before a test activates anything. Tests then move game time
 * with RunFor or RunToEnd, and the time limits they assert allow for one Cycle, because the
 * countdown moves in cycles and not continuously.
 */
using com.brindlecove.Gameplay;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Progression;

public sealed class PowerUpTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly LogCapture _log;

    public PowerUpTests()
    {
        _host = new HeadlessHost();
        _log = _host.Log.Capture();
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The step is set before the component exists, so its frames run at the tested rate from the
    /// first tick on. The power-ups are assigned in the setup callback for the same reason: they
    /// are in place before that tick.
    /// </summary>
    private PowerUpController Controller(double step = 1.0 / 60.0, params PowerUpController.PowerUp[] powerUps)
    {
        _host.Step = step;
        var c = new GameObject("PowerUps", _host.Engine).AddComponent<PowerUpController>(p => p.powerUp = powerUps);
        _host.Tick();
        return c;
    }

    private static PowerUpController.PowerUp Shield(bool stackable = false, float duration = 5f, float warning = 0.1f) =>
        new() { skillName = "Shield", isStackable = stackable, durationOfPowerUp = duration, warningBeforeEndTime = warning };

    /// <summary>Game seconds one countdown cycle spans at a frame step: the wait resumes at a frame boundary.</summary>
    private static double Cycle(double step) => Math.Ceiling(PowerUpController.CycleSeconds / step - 1e-9) * step;

    /// <summary>Runs frames until the end callback fires; the seconds of game time that took.</summary>
    private double RunToEnd(Func<bool> ended, double timeout = 30)
    {
        // Time is taken relative to the call, so seconds spent before it, such as the setup tick,
        // don't count.
        var from = _host.Engine.Time.Time;
        _host.RunUntil(ended, timeout);
        return _host.Engine.Time.Time - from;
    }

    // A run lasts its duration whatever the frame rate (a fixed 0.0167 s a cycle made 5 s last 10 s at 30 fps).
    [Theory]
    [InlineData(1.0 / 30.0, 5f)]
    [InlineData(1.0 / 60.0, 5f)]
    [InlineData(1.0 / 144.0, 2f)]
    public void A_power_up_lasts_its_seconds_at_any_frame_rate(double step, float duration)
    {
        var c = Controller(step, Shield(duration: duration));
        var calls = new CallLog();
        c.ActivePowerUp(0, calls.Record("start"), calls.Record("warning"), calls.Record("end"));

        var lasted = RunToEnd(() => calls.Count("end") == 1);

        // The end is only noticed when a cycle resumes, so a run may overshoot by up to one cycle
        // but not fall short. The 1e-4 absorbs rounding in the summed frame times.
        Assert.InRange(lasted, duration - 1e-4, duration + Cycle(step) + 1e-4);
        Assert.Equal(["start", "warning", "end"], calls.Calls);
        Assert.False(c.IsPowerUpActive(0));
    }

    // re-activation after 2 s of a 5 s power-up: what is left afterwards
    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 8f)]
    public void Activating_again_while_it_runs_restarts_or_stacks(bool stackable, float leftAfter)
    {
        var c = Controller(1.0 / 60.0, Shield(stackable));
        var firstEnd = 0;
        c.ActivePowerUp(0, OnPowerUpEnd: () => firstEnd++);
        _host.RunFor(2);
        var ended = 0;
        c.ActivePowerUp(0, OnPowerUpEnd: () => ended++);

        var cycle = Cycle(_host.Step);
        // After 2 s of 5, a restart puts the time back to 5, while stacking adds 5 to the 3 still
        // left and gives 8. The lower limit is one cycle less because the countdown may have taken
        // off slightly more than 2 s.
        Assert.InRange(c.powerUp[0].remainingTimeForPowerUp, leftAfter - cycle, leftAfter + 1e-4);
        var lasted = RunToEnd(() => ended == 1);
        Assert.InRange(lasted, leftAfter - cycle, leftAfter + cycle + 1e-4);
        Assert.Equal(0, firstEnd); // the new activation's callbacks replaced the first's
    }

    [Fact]
    public void The_warning_fires_once_in_the_cycle_the_time_left_first_reaches_it_and_the_end_once()
    {
        var c = Controller(1.0 / 60.0, Shield(duration: 1f, warning: 0.25f));
        var leftAtWarning = new List<float>();
        var ends = 0;
        // The callback reads the remaining time at the moment it fires, which is the only point
        // where the threshold can be checked.
        c.ActivePowerUp(0, null, () => leftAtWarning.Add(c.powerUp[0].remainingTimeForPowerUp), () => ends++);

        // Twice the duration, so a second warning or a second end would show up in the counts.
        _host.RunFor(2);

        var left = Assert.Single(leftAtWarning);
        // The warning comes in the first cycle that finds 0.25 s or less remaining, so the value
        // can lie below the threshold by at most one cycle.
        Assert.InRange(left, 0.25f - (float)Cycle(_host.Step), 0.25f);
        Assert.Equal(1, ends);
        Assert.True(c.powerUp[0].IsPreWarningEventTriggered);
    }

    [Fact]
    public void Two_power_ups_count_down_together_and_the_routine_ends_with_the_last()
    {
        var c = Controller(1.0 / 60.0, Shield(duration: 1f), Shield(duration: 2f));
        var calls = new CallLog();
        c.ActivePowerUp(0, OnPowerUpEnd: calls.Record("end 0"));
        c.ActivePowerUp(1, OnPowerUpEnd: calls.Record("end 1"));

        // 1.1 s is past the first duration of 1 s and short of the second of 2 s; the next 1.1 s
        // brings the total to 2.2 s and passes both.
        _host.RunFor(1.1);
        Assert.Equal(["end 0"], calls.Calls);
        Assert.True(c.IsCountdownRunning);
        _host.RunFor(1.1);
        Assert.Equal(["end 0", "end 1"], calls.Calls);
        Assert.False(c.IsCountdownRunning);
    }

    [Fact]
    public void After_a_reset_no_end_fires_and_the_countdown_stops()
    {
        var c = Controller(1.0 / 60.0, Shield());
        var ends = 0;
        c.ActivePowerUp(0, OnPowerUpEnd: () => ends++);
        _host.RunFor(1);
        c.ResetPowerUp();
        // A short run lets the waiting routine resume and find nothing active. The 6 s that follow
        // exceed the 5 s duration, so an end that was still pending would have fired.
        _host.RunFor(0.1);

        Assert.False(c.IsCountdownRunning);
        _host.RunFor(6);
        Assert.Equal(0, ends);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_countdown_can_run_again()
    {
        var c = Controller(1.0 / 60.0, Shield(duration: 0.5f));
        c.ActivePowerUp(0, OnPowerUpEnd: () => throw new InvalidOperationException("boom"));
        _host.RunFor(1);
        Assert.Contains(_log.Messages(LogLevel.Error), m => m.Contains("end callback failed: boom"));
        Assert.False(c.IsCountdownRunning);

        // Activating the same index again shows that the exception did not leave the routine
        // marked as running, which would keep a new countdown from starting.
        var ends = 0;
        c.ActivePowerUp(0, OnPowerUpEnd: () => ends++);
        _host.RunFor(1);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_countdown_stopped_by_hiding_its_object_starts_again_once_shown()
    {
        var c = Controller(1.0 / 60.0, Shield(duration: 1f));
        c.ActivePowerUp(0);
        _host.RunFor(0.2);
        // Hiding the object stops its routine in mid-run. The next activation has to start a new
        // one; if it relied on the old one, the end would never be counted.
        c.GameObject.SetActive(false);
        c.GameObject.SetActive(true);
        var ends = 0;
        c.ActivePowerUp(0, OnPowerUpEnd: () => ends++);
        _host.RunFor(1.2);
        Assert.Equal(1, ends);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void An_index_outside_the_list_is_refused_with_the_error(int index)
    {
        // With two power-ups the valid indices are 0 and 1, so the cases sit just outside both
        // edges. The query on the same bad index answers false and doesn't throw.
        var c = Controller(1.0 / 60.0, Shield(), Shield());
        var started = false;
        c.ActivePowerUp(index, () => started = true);

        Assert.False(started);
        Assert.False(c.IsPowerUpActive(index));
        Assert.False(c.IsCountdownRunning);
        Assert.Contains("Invalid PowerUp Index", _log.Messages(LogLevel.Error));
    }
}

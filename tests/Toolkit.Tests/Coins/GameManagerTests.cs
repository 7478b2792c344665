/*
 * Checks a GameManager inside a headless host, covering its stored currency balance and its pause
 * and resume transitions. ClassicGameFixture builds the scene, runs the first tick and turns
 * pausing on; a test then calls the manager, moves time on with Tick or RunFor, and reads back the
 * manager, the overlay or the log. The balance lives in a MemoryPreferenceStore, so a test
 * simulates a restart by disposing one fixture and building another over the same store. Culture
 * tests build the fixture inside WithCulture, so that loading and saving both happen under the
 * chosen number format.
 */
using System.Globalization;
using com.brindlecove.Gameplay;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Coins;

internal sealed class ClassicGameFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly GameManager Game;
    public readonly Image Overlay;
    public readonly Label PauseText;
    public readonly Label TapText;
    public readonly LogCapture Log;
    /// <summary>
    /// Holds the game speed read at each change notification. Registration comes after the first
    /// tick, so changes made during start-up are not in the list.
    /// </summary>
    public readonly List<float> Speeds = new();

    public ClassicGameFixture(MemoryPreferenceStore? prefs = null, bool boost = false, int boostAmount = 500,
        double step = 1.0 / 60.0, Action<GameManager>? configure = null)
    {
        Host = new HeadlessHost(prefs ?? new MemoryPreferenceStore(), step: step);
        // Capture begins before the manager exists, so errors logged while it starts and loads the
        // balance can be asserted too.
        Log = Host.Log.Capture();
        using (Host.Engine.BeginConstruction())
        {
            // The overlay and its labels must exist before the manager, because the manager's
            // setup callback below assigns Overlay, PauseText and TapText to it.
            var canvas = new GameObject("Canvas", Host.Engine);
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            var overlay = canvas.CreateChild("Overlay");
            overlay.AddComponent<RectTransform>(r => r.Stretch());
            Overlay = overlay.AddComponent<Image>(i => i.Color = new Color(0, 0, 0, 0));
            PauseText = overlay.CreateChild("Paused").AddComponent<Label>(l => l.Color = Color.White.WithAlpha(0));
            TapText = overlay.CreateChild("Tap").AddComponent<Label>(l => l.Color = Color.White.WithAlpha(0));
            // Starting hidden means that OverlayShown can turn true only if the manager activates
            // the overlay.
            overlay.SetActive(false);
            Game = new GameObject("GameManager", Host.Engine).AddComponent<GameManager>(g =>
            {
                g.initialFinanceBoost = boost;
                g.initialBoostAmount = boostAmount;
                g.isPauseFeatureEnabled = true;
                g.transparentBackground = Overlay;
                g.pauseAndCounterText = PauseText;
                g.tapAnyWhereText = TapText;
                g.pauseSceneAppearDuration = 0.5f;
                g.pauseSceneDisappearDuration = 0.5f;
                // Runs last in the callback, so a test's own settings win over the defaults
                // assigned above.
                configure?.Invoke(g);
            });
        }
        Host.Tick();
        // Pause requests are only recorded while the feature is disabled, so the pause tests
        // depend on this call.
        Game.EnableGamePauseFeature();
        Game.RegisterEventOnChangingGameSpeec(() => Speeds.Add(Game.gameSpeed));
    }

    public bool OverlayShown => Overlay.GameObject.ActiveSelf;

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}

public class GameManagerCurrencyTests
{
    /// <summary>
    /// Each row starts the game, deducts 10 and starts again over the same store. In the first row
    /// 500 becomes 490, and the second start must read 490 because the flag is now 1; a second
    /// grant would give 500. The row without a boost goes from 0 to -10, which shows that a
    /// negative balance survives a restart as well.
    /// </summary>
    [Theory]
    [InlineData(true, 0, null, 500.0, 1)]          // fresh installation
    [InlineData(true, 1, "42", 42.0, 1)]           // granted before: kept
    [InlineData(false, 0, null, 0.0, 0)]           // no boost in this scene
    [InlineData(true, 0, "42", 500.0, 1)]          // flag lost: the boost replaces what was there
    public void The_starting_boost_is_granted_once_per_installation(bool boost, int flag, string? stored, double expected, int flagAfter)
    {
        var prefs = new MemoryPreferenceStore();
        // Keys are written only when the row supplies them, so the fresh installation row starts
        // from a store that lacks both.
        if (flag != 0) prefs.SetInt(GameManager.BoostKey, flag);
        if (stored is not null) prefs.SetString(GameManager.CurrencyKey, stored);
        using (var f = new ClassicGameFixture(prefs, boost))
        {
            Assert.Equal(expected, f.Game.GetInGameCurrency());
            Assert.Equal(flagAfter, prefs.GetInt(GameManager.BoostKey));
            f.Game.DeductInGameCurrency(10);
        }
        using var restarted = new ClassicGameFixture(prefs, boost);
        Assert.Equal(expected - 10, restarted.Game.GetInGameCurrency());
    }

    [Fact]
    public void A_deduction_beyond_the_balance_leaves_it_negative_and_a_reset_grants_the_boost_again()
    {
        var prefs = new MemoryPreferenceStore();
        using (var f = new ClassicGameFixture(prefs, boost: true))
        {
            // 500 - 700 = -200: the balance is not held at zero.
            f.Game.DeductInGameCurrency(700);
            Assert.Equal(-200, f.Game.GetInGameCurrency());
            f.Game.ResetInGameCurrency();
            // The reset leaves zero in the running session; the 500 comes back only when the next
            // manager starts.
            Assert.Equal(0, f.Game.GetInGameCurrency());
        }
        using var again = new ClassicGameFixture(prefs, boost: true);
        Assert.Equal(500, again.Game.GetInGameCurrency());
    }

    [Theory]
    [InlineData("dot", "comma")]
    [InlineData("comma", "dot")]
    [InlineData("space", "comma")]
    public void The_currency_text_reads_back_the_same_after_the_machines_number_format_changes(string writtenUnder, string readUnder)
    {
        var prefs = new MemoryPreferenceStore();
        WithCulture(writtenUnder, () =>
        {
            using var f = new ClassicGameFixture(prefs);
            // The parts are sums of powers of two, so 1234.5 + 0.25 is exactly 1234.75 and the
            // stored text can be compared character for character.
            f.Game.UpdateInGameCurrency(1234.5);
            f.Game.UpdateInGameCurrency(0.25);
        });
        // The point is expected whatever the culture. Under "comma" the point is the group
        // separator, so a culture-based read that allows groups would turn this text into 123475.
        Assert.Equal("1234.75", prefs.GetString(GameManager.CurrencyKey));
        WithCulture(readUnder, () =>
        {
            using var f = new ClassicGameFixture(prefs);
            Assert.Equal(1234.75, f.Game.GetInGameCurrency());
        });
    }

    /// <summary>
    /// The third row shows why the invariant reading goes first: "1234.5" under "comma" must stay
    /// 1234.5 although the point separates groups there. "1234,5" fails the invariant reading and
    /// then succeeds only where the comma is the decimal separator. "NaN" is a text that double
    /// parsing can accept, yet it has to count as zero and be logged.
    /// </summary>
    [Theory]
    [InlineData("comma", "1234,5", 1234.5, false)]   // written by an earlier build in the machine's format
    [InlineData("dot", "1234.5", 1234.5, false)]
    [InlineData("comma", "1234.5", 1234.5, false)]
    [InlineData("dot", "1234,5", 0.0, true)]          // a comma is no decimal point here: logged, not misread as 12345
    [InlineData("dot", "lots", 0.0, true)]
    [InlineData("dot", "NaN", 0.0, true)]
    [InlineData("dot", "", 0.0, true)]
    public void Stored_texts_are_read_invariant_first_then_in_the_machines_format_else_count_as_zero(
        string culture, string stored, double expected, bool logged)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(GameManager.CurrencyKey, stored);
        WithCulture(culture, () =>
        {
            using var f = new ClassicGameFixture(prefs);
            Assert.Equal(expected, f.Game.GetInGameCurrency());
            // Compares in both directions: a readable text must not log this error, and an
            // unreadable one must.
            Assert.Equal(logged, f.Log.Messages(LogLevel.Error).Any(m => m.Contains("is not a number")));
        });
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(double.NegativeInfinity)]
    [InlineData(double.MaxValue)]   // finite, but the balance would overflow
    public void Amounts_that_are_not_finite_or_would_overflow_are_refused(double amount)
    {
        using var f = new ClassicGameFixture(configure: g => g.initialBoostAmount = 0);
        // Brings the balance to three quarters of double.MaxValue, so that adding MaxValue itself
        // would give infinity.
        f.Game.UpdateInGameCurrency(double.MaxValue / 2 + double.MaxValue / 4);
        var before = f.Game.GetInGameCurrency();
        f.Game.UpdateInGameCurrency(amount);
        f.Game.UpdateInGameCurrencyAnimated(amount, 0.2f);
        // Runs longer than the 0.2 s animation, so an amount wrongly accepted by the animated call
        // would have reached the balance before the comparison.
        f.Host.RunFor(0.5);
        Assert.Equal(before, f.Game.GetInGameCurrency());
        Assert.Contains(f.Log.Messages(LogLevel.Error), m => m.Contains("refused"));
    }

    /// <summary>
    /// Two frame lengths show that the total and the duration depend on elapsed time and not on the
    /// number of frames: one second is about 60 ticks in the first row and 20 in the second.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0)]
    [InlineData(1.0 / 20.0)]
    public void An_animated_gain_adds_exactly_its_amount_over_its_duration_in_growing_steps(double step)
    {
        using var f = new ClassicGameFixture(step: step);
        var done = 0;
        var seen = new List<double> { 0 };
        f.Game.UpdateInGameCurrencyAnimated(1000, 1f, () => done++);
        // The limit of 200 entries ends the loop if the animation does not finish, so the test
        // fails on its assertions instead of hanging.
        while (f.Game.IsCurrencyAnimationRunning && seen.Count < 200)
        {
            f.Host.Tick();
            seen.Add(f.Game.GetInGameCurrency());
        }
        Assert.Equal(1000, f.Game.GetInGameCurrency(), 9);
        Assert.Equal(1, done);
        // The list starts with the balance before the first tick, so the number of ticks is one
        // less than its count. At 1/20 s the range allows about 19 to 22 ticks.
        Assert.InRange((seen.Count - 1) * step, 0.95, 1.1);
        // Differences between neighbouring balances are the gains per frame; frames that added
        // nothing are dropped.
        var steps = seen.Zip(seen.Skip(1), (a, b) => b - a).Where(d => d > 0).ToList();
        // An even animation would give equal steps and fail here, since the third gain must be
        // more than twice the first.
        Assert.True(steps[2] > steps[0] * 2, "the first steps grow: " + string.Join(", ", steps.Take(5)));
    }

    [Fact]
    public void A_second_animated_gain_while_one_runs_is_added_at_once_without_its_callback()
    {
        using var f = new ClassicGameFixture();
        var calls = new CallLog();
        f.Game.UpdateInGameCurrencyAnimated(100, 1f, calls.Record("first"));
        f.Host.RunFor(0.3);
        var during = f.Game.GetInGameCurrency();
        f.Game.UpdateInGameCurrencyAnimated(50, 1f, calls.Record("second"));
        // No tick passes between the call and this check, so the 50 must already be in the balance
        // while the first gain is still partly paid.
        Assert.Equal(during + 50, f.Game.GetInGameCurrency(), 9);
        f.Host.RunFor(1);
        Assert.Equal(150, f.Game.GetInGameCurrency(), 9);
        Assert.Equal(["first"], calls.Calls);
    }

    // Number formats made by hand, so the tests run with invariant globalization too.
    private static CultureInfo Format(string name)
    {
        // InvariantCulture is read-only, so its separators can be changed only on a clone.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        (c.NumberFormat.NumberDecimalSeparator, c.NumberFormat.NumberGroupSeparator) = name switch
        {
            "comma" => (",", "."),
            "space" => (",", "\u00A0"),
            _ => (".", ","),
        };
        return c;
    }

    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(500.0, "500.00")]
    [InlineData(1234.0, "1.23K")]
    [InlineData(2500000.0, "2.50M")]
    public void The_label_shows_the_balance_in_the_short_currency_text_every_frame(double amount, string text)
    {
        Label? label = null;
        using var f = new ClassicGameFixture(configure: g =>
        {
            // The fixture's constructor runs this callback, so the label is set by the time the
            // test reads it.
            label = g.GameObject.AddComponent<Label>();
            g.coinText = label;
        });
        f.Game.UpdateInGameCurrency(amount);
        // The label is refreshed by a frame, not by the update call, so one tick has to pass
        // before its text is read.
        f.Host.Tick();
        Assert.Equal(text, label!.Text);
    }

    /// <summary>
    /// Restores the previous culture even when an assertion throws, so a failing test does not pass
    /// its number format on to later ones.
    /// </summary>
    private static void WithCulture(string name, Action act)
    {
        var old = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = Format(name);
        try { act(); }
        finally { CultureInfo.CurrentCulture = old; }
    }
}

public class GameManagerPauseTests
{
    /// <summary>
    /// The timeline is a 0.25 s wait and then a 0.5 s fade, so the pause is complete at about 0.75
    /// s. The checks fall at 0.2 s, 0.5 s and 0.8 s.
    /// </summary>
    [Fact]
    public void A_pause_waits_a_quarter_second_then_fades_the_overlay_in_while_the_speed_falls_to_zero()
    {
        using var f = new ClassicGameFixture();
        f.Game.PauseGame();
        Assert.True(f.OverlayShown);
        f.Host.RunFor(0.2);
        Assert.Equal(1f, f.Game.gameSpeed);
        Assert.Empty(f.Speeds);

        f.Host.RunFor(0.3);    // 0.25 s into the 0.5 s fade
        Assert.InRange(f.Game.gameSpeed, 0.4f, 0.6f);
        // The overlay ends at an alpha of 0.8, so halfway it is near 0.4, while the text, which
        // ends at 1, is near 0.5.
        Assert.InRange(f.Overlay.Color.A, 0.3f, 0.5f);
        Assert.InRange(f.PauseText.Color.A, 0.4f, 0.6f);
        Assert.False(f.Game.IsGamePaused());

        f.Host.RunFor(0.3);
        Assert.True(f.Game.IsGamePaused());
        Assert.Equal(0.8f, f.Overlay.Color.A);
        Assert.Equal(1f, f.TapText.Color.A);
        // Sorting in descending order must leave the list unchanged, so equal neighbours pass and
        // a single rise fails.
        Assert.True(f.Speeds.SequenceEqual(f.Speeds.OrderByDescending(s => s)), "the speed only falls");
        var paused = f.Game.GetPauseDuration();
        f.Host.RunFor(1);
        Assert.Equal(paused + 1, f.Game.GetPauseDuration(), 1);

        f.Game.ResumeGame();
        // Checked before any tick: the overlay must stop taking input as soon as the resume is
        // requested, not when its fade ends.
        Assert.False(f.Overlay.RaycastTarget);
        // Enough for the 0.5 s fade-out but not for an extra quarter second, so a resume has no
        // waiting time like that of a pause.
        f.Host.RunFor(0.6);
        Assert.Equal(1f, f.Game.gameSpeed);
        Assert.False(f.OverlayShown);
        Assert.True(f.Game.IsInRunningState);
    }

    [Fact]
    public void A_resume_within_the_first_quarter_second_abandons_the_pause()
    {
        using var f = new ClassicGameFixture();
        f.Game.PauseGame();
        f.Host.RunFor(0.1);
        f.Game.ResumeGame();
        // Long enough for the abandoned pause to have finished, had it still been going on.
        f.Host.RunFor(1.5);
        Assert.False(f.OverlayShown);
        Assert.Equal(1f, f.Game.gameSpeed);
        Assert.Empty(f.Speeds);
        Assert.False(f.Game.IsTransitionRunning);
        // It can pause again afterwards.
        f.Game.PauseGame();
        f.Host.RunFor(1);
        Assert.True(f.Game.IsGamePaused());
    }

    [Fact]
    public void A_forced_resume_during_the_fade_ends_running_at_full_speed_with_the_overlay_hidden()
    {
        // Starting at 0.6 separates "full speed" from "the speed before the pause": the forced
        // resume must end at 1.
        using var f = new ClassicGameFixture(configure: g => g.gameSpeed = 0.6f);
        f.Game.PauseGame();
        f.Host.RunFor(0.5);
        f.Game.ForceResume();
        f.Host.Tick();
        Assert.Equal(1f, f.Game.gameSpeed);
        Assert.False(f.OverlayShown);
        Assert.Equal(0f, f.Overlay.Color.A);
        Assert.True(f.Game.IsInRunningState);
        Assert.False(f.Game.IsTransitionRunning);
    }

    [Fact]
    public void A_forced_resume_outside_a_transition_does_not_cancel_the_next_pause()
    {
        using var f = new ClassicGameFixture();
        f.Game.ForceResume();
        // A forced resume with nothing to interrupt must leave no pending request behind, or this
        // pause would be cut short.
        f.Game.PauseGame();
        f.Host.RunFor(1);
        Assert.True(f.Game.IsGamePaused());
        // While paused (no transition running) it resumes at once.
        f.Game.ForceResume();
        // Read without a tick in between, unlike the resume during a fade, which is given one tick
        // to take effect.
        Assert.Equal(1f, f.Game.gameSpeed);
        Assert.False(f.OverlayShown);
        f.Game.PauseGame();
        f.Host.RunFor(1);
        Assert.True(f.Game.IsGamePaused());
    }

    [Fact]
    public void Requests_while_disabled_or_during_a_transition_only_change_the_recorded_request()
    {
        using var f = new ClassicGameFixture();
        f.Game.DisableGamePauseFeature();
        f.Game.PauseGame();
        f.Host.RunFor(1);
        Assert.False(f.OverlayShown);
        Assert.False(f.Game.IsGamePaused());
        Assert.Equal(UserRequisitionForPauseAndResume.userRequestForPause, f.Game.LastRequest);

        f.Game.EnableGamePauseFeature();
        f.Game.PauseGame();
        f.Host.RunFor(0.4);
        // Comes 0.4 s into a pause that ends at 0.75 s. At 0.9 s the game must be paused; a
        // restarted pause would last until about 1.15 s.
        f.Game.PauseGame();
        f.Host.RunFor(0.5);
        Assert.True(f.Game.IsGamePaused());
        f.Game.ResumeGame();
        f.Host.RunFor(0.2);
        f.Game.ResumeGame();
        f.Game.PauseGame();       // recorded, not acted on: the resume goes on
        f.Host.RunFor(0.5);
        Assert.Equal(1f, f.Game.gameSpeed);
        Assert.Equal(UserRequisitionForPauseAndResume.userRequestForPause, f.Game.LastRequest);
    }

    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void The_game_speed_is_kept_between_zero_and_one(float asked, float speed)
    {
        using var f = new ClassicGameFixture();
        f.Game.SetGameSpeed(asked);
        Assert.Equal(speed, f.Game.GetGameSpeed());
        // Setting the speed directly does not notify listeners, even in the row where the value
        // really changes to 0.5.
        Assert.Empty(f.Speeds);
    }

    [Fact]
    public void A_second_manager_destroys_its_own_object_and_a_zero_speed_starts_at_one()
    {
        using var f = new ClassicGameFixture(configure: g => g.gameSpeed = 0);
        Assert.Equal(1f, f.Game.gameSpeed);
        GameObject second;
        using (f.Host.Engine.BeginConstruction())
        {
            // The duplicate gets an object of its own because the whole object is destroyed, not
            // just the component.
            second = new GameObject("Second", f.Host.Engine);
            second.AddComponent<GameManager>();
        }
        f.Host.Tick();
        Assert.True(second.IsDestroyed);
        Assert.Same(f.Game, GameManager.Instance);
    }
}

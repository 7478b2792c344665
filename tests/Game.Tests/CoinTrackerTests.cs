/*
 * Checks what the coin counter writes to its label, frame by frame, on a headless clock of 60
 * frames a second. Start stores a balance, then builds host, label and counter; a test changes the
 * shared coin store, and the counter follows it to the new balance in steps. Watch collects the
 * label after each frame and Changes reduces that to the distinct steps. BasicCoinTracker.coinMan
 * is static and serves the current host, so a test must call Start before using it and dispose the
 * host afterwards.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>The coin counter on the headless clock: count-ups, interrupted count-ups, enabling, and frozen time.</summary>
public sealed class CoinTrackerTests
{
    private const string CoinKey = "BALANCE_CurrencyType_COIN";

    /// <summary>A text label for a component to write to.</summary>
    internal static Label NewLabel(HeadlessHost host, string text = "") =>
        new GameObject("Label", host.Engine).AddComponent<Label>(l => l.Text = text);

    /// <summary>
    /// The balance is stored before the host and counter exist, so the first read finds it. Label
    /// and tuning are set in the AddComponent callback. The caller owns the returned host.
    /// </summary>
    private static (HeadlessHost host, BasicCoinTracker counter, Label label) Start(int balance, Action<BasicCoinTracker>? tune = null)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(CoinKey, balance);
        var host = new HeadlessHost(prefs);
        Label label = NewLabel(host);
        BasicCoinTracker counter = new GameObject("CoinCounter", host.Engine).AddComponent<BasicCoinTracker>(c =>
        {
            c.coinDisplayText = label;
            tune?.Invoke(c);
        });
        host.Tick();
        return (host, counter, label);
    }

    /// <summary>Runs frames and returns the label after each one.</summary>
    private static List<string> Watch(HeadlessHost host, Label label, int frames)
    {
        // Entry i holds the text after frame i + 1, so shown[59] is the label one full second
        // after the call.
        var shown = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            host.Tick();
            shown.Add(label.Text);
        }
        return shown;
    }

    /// <summary>
    /// Keeps a text only where it differs from the one before. Starting from "0", the frames "0",
    /// "0", "5", "5", "10" give "5", "10"; without the starting text the first unchanged frame
    /// would count as a step.
    /// </summary>
    private static List<string> Changes(IEnumerable<string> shown, string from)
    {
        var changes = new List<string>();
        string last = from;
        foreach (string s in shown)
        {
            if (s != last) changes.Add(s);
            last = s;
        }
        return changes;
    }

    [Fact]
    public void Enabling_shows_the_balance_as_plain_digits()
    {
        var (host, counter, label) = Start(1234567);
        using var _ = host;

        Assert.Equal("1234567", label.Text);
        Assert.Equal((1234567, 1234567), (counter.savedValue, counter.displayValue));
    }

    [Fact]
    public void A_gain_of_100_counts_up_in_20_steps_over_one_second_and_ends_on_the_balance()
    {
        var (host, counter, label) = Start(0);
        using var _ = host;

        BasicCoinTracker.coinMan.ChangeBy(CurrencyType.COIN, 100);
        Assert.Equal("0", label.Text);
        // The count-up needs 60 frames; ten more show that nothing changes after it ends.
        List<string> shown = Watch(host, label, 70);

        Assert.Equal(Enumerable.Range(1, 20).Select(i => (i * 5).ToString()), Changes(shown, "0"));
        // One step takes 0.05 s, which is three frames, so the first 5 coins appear at index 2.
        // After 57 frames, or 0.95 s, the label reads 95.
        Assert.Equal("5", shown[2]);
        Assert.Equal("95", shown[56]);
        Assert.Equal("100", shown[59]);
        Assert.Equal((100, 100), (counter.savedValue, counter.displayValue));
        Assert.False(counter.runningTextRoutine.IsValid);
    }

    [Fact]
    public void A_second_change_during_a_count_up_starts_from_the_number_shown_and_ends_on_the_new_balance()
    {
        var (host, _, label) = Start(0);
        using var __ = host;
        BasicCoinTracker.coinMan.ChangeBy(CurrencyType.COIN, 100);
        // Six steps of 5 have been shown after 0.3 s.
        host.RunFor(0.3);
        Assert.Equal("30", label.Text);

        BasicCoinTracker.coinMan.ChangeBy(CurrencyType.COIN, 100);
        List<string> shown = Watch(host, label, 70);

        List<int> numbers = Changes(shown, "30").Select(int.Parse).ToList();
        Assert.Equal(20, numbers.Count);
        // The new count-up covers 200 - 30 = 170 in 20 steps of 8.5, so the first value is 38.5,
        // shown as 38. It again takes a full second, whatever was left of the first one.
        Assert.Equal(38, numbers[0]);
        Assert.Equal(numbers.Order(), numbers);
        Assert.Equal(200, numbers[^1]);
        Assert.Equal("200", shown[59]);
    }

    [Fact]
    public void A_spend_counts_down()
    {
        var (host, _, label) = Start(500);
        using var __ = host;

        BasicCoinTracker.coinMan.ChangeBy(CurrencyType.COIN, -400);
        List<int> numbers = Changes(Watch(host, label, 70), "500").Select(int.Parse).ToList();

        // 400 coins over 20 steps is 20 a step, so the first number shown is 480.
        Assert.Equal(480, numbers[0]);
        Assert.Equal(numbers.OrderDescending(), numbers);
        Assert.Equal(100, numbers[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enabling_again_during_a_count_up_shows_the_balance_at_once(bool byObject)
    {
        var (host, counter, label) = Start(0);
        using var _ = host;
        BasicCoinTracker.coinMan.ChangeBy(CurrencyType.COIN, 100);
        // Stops a quarter of the way, with the count-up still running, so that enabling again has
        // something to cut short.
        host.RunFor(0.25);
        Assert.Equal("25", label.Text);

        if (byObject)
        {
            counter.GameObject.SetActive(false);
            counter.GameObject.SetActive(true);
        }
        else
        {
            counter.Enabled = false;
            counter.Enabled = true;
        }

        Assert.Equal("100", label.Text);
        Assert.False(counter.runningTextRoutine.IsValid);
        // A count-up left running would overwrite the 100 with 30 at its next step.
        Assert.All(Watch(host, label, 30), s => Assert.Equal("100", s));
    }

    [Fact]
    public void A_disabled_counter_does_not_follow_changes_until_it_is_enabled()
    {
        var (host, counter, label) = Start(10);
        using var _ = host;
        counter.Enabled = false;

        BasicCoinTracker.coinMan.ChangeBy(CurrencyType.COIN, 90);
        Assert.All(Watch(host, label, 70), s => Assert.Equal("10", s));

        counter.Enabled = true;
        Assert.Equal("100", label.Text);
    }

    /// <summary>
    /// With steps of 0.05 s the ratios are 0.4, 0.5 and 0. All of them round to no steps, 0.5
    /// because halves go to the even number, so the label changes inside ChangeBy without waiting
    /// for a frame.
    /// </summary>
    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.025f)]
    [InlineData(0f)]
    public void A_count_up_shorter_than_half_a_step_jumps_straight_to_the_balance(float timeToAnimate)
    {
        var (host, _, label) = Start(0, c => c.timeToAnimate = timeToAnimate);
        using var __ = host;

        BasicCoinTracker.coinMan.ChangeBy(CurrencyType.COIN, 100);

        Assert.Equal("100", label.Text);
    }

    [Theory]
    // time to animate, step time, label updates
    [InlineData(1f, 0.05f, 20)]
    [InlineData(0.075f, 0.05f, 2)]
    [InlineData(0.125f, 0.05f, 2)]
    [InlineData(0.5f, 0.2f, 2)]
    [InlineData(1f, 0f, 0)]
    [InlineData(1f, -0.05f, 0)]
    public void The_number_of_steps_is_the_ratio_rounded_half_to_even(float timeToAnimate, float stepTime, int steps)
    {
        // 0.075 / 0.05 is 1.5 and rounds to 2, while 2.5 also rounds to 2. A step time of zero or
        // less gives 0 steps instead of an infinite or negative ratio.
        Assert.Equal(steps, BasicCoinTracker.StepCount(timeToAnimate, stepTime));
    }

    [Fact]
    public void A_count_up_freezes_while_time_stands_still_and_then_jumps_to_the_share_of_real_time_passed()
    {
        var (host, _, label) = Start(0);
        using var __ = host;
        BasicCoinTracker.coinMan.ChangeBy(CurrencyType.COIN, 100);
        host.StepFrames(15);
        Assert.Equal("25", label.Text);

        host.Engine.Time.TimeScale = 0;
        Assert.All(Watch(host, label, 30), s => Assert.Equal("25", s));

        host.Engine.Time.TimeScale = 1;
        List<string> shown = Watch(host, label, 3);
        // The next step still needs three frames of game time. By then 15 + 30 + 3 = 48 frames, or
        // 0.8 s, of real time have passed, so the label leaps from 25 to 80.
        Assert.Equal(["25", "25", "80"], shown);
    }
    [Fact]
    public void A_count_up_takes_its_share_of_the_way_from_the_real_time_it_began_even_after_the_game_clock_fell_behind()
    {
        var (host, _, label) = Start(0);
        using var __ = host;
        // Half a second with time standing still: the game clock is now half a second behind the real one.
        host.Engine.Time.TimeScale = 0;
        host.StepFrames(30);
        host.Engine.Time.TimeScale = 1;

        BasicCoinTracker.coinMan.ChangeBy(CurrencyType.COIN, 100);
        List<string> shown = Watch(host, label, 15);

        // Three frames after the change the share is 0.05. Measuring from the lagging game clock
        // would add the half second and show 55.
        Assert.Equal("5", shown[2]);
        Assert.Equal("25", shown[^1]);
    }
}

/*
 * Exercises the level counter that is kept in preferences, together with the per-level settings
 * read from a container. The Manager helper stores the starting level before it creates the
 * component, so a test can begin at any level. Tests then step the level up or down and check the
 * value returned, the value stored and the errors logged. The log is captured from construction
 * on, so unexpected errors during creation are caught too.
 */
using com.brindlecove.Gameplay;
using Kerbside.Engine;

namespace Kerbside.Toolkit.Tests.Progression;

public sealed class LevelManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log;

    public LevelManagerTests() => _log = _host.Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private LevelManager Manager(int maxLevel, int stored, LevelInfoContainer? container = null)
    {
        _host.Preferences.SetInt(LevelManager.PP_LEVEL_TRACKER, stored);
        return new GameObject("Levels", _host.Engine).AddComponent<LevelManager>(m =>
        {
            m.maxLevel = maxLevel;
            m.levelInfoContainer = container;
        });
    }

    // max level, stored, +increment (or −decrement), stored afterwards
    [Theory]
    [InlineData(5, 0, 1, 1)]
    [InlineData(5, 3, 1, 4)]
    [InlineData(5, 4, 1, 0)]
    [InlineData(5, 2, 7, 0)]
    [InlineData(5, 2, 0, 2)]
    [InlineData(5, 2, int.MaxValue, 0)]
    [InlineData(5, 0, -1, 4)]
    [InlineData(5, 3, -2, 1)]
    [InlineData(5, 1, -3, 4)]
    [InlineData(5, 4, int.MinValue + 1, 4)]
    [InlineData(1, 0, 1, 0)]
    [InlineData(1, 0, -1, 0)]
    public void The_level_wraps_both_ways(int maxLevel, int stored, int change, int after)
    {
        // Passing an end lands on the opposite end, and the surplus is not carried over: 2 + 7
        // with five levels gives 0, not 4, and 1 − 3 gives 4, not 3. The int.MaxValue row shows
        // that an overflowing sum must also land on 0.
        var m = Manager(maxLevel, stored);
        if (change >= 0) m.IncreaseLevel(change);
        else m.DecreaseLevel(-change);

        Assert.Equal(after, m.GetCurrentLevel());
        // The key is written out rather than taken from the constant, so renaming it, which would
        // lose stored levels, fails the test.
        Assert.Equal(after, _host.Preferences.GetInt("PP_LEVEL_TRACKER"));
        Assert.Empty(_log.Messages(LogLevel.Error));
    }

    // a negative step and a limit of 0 or less would leave the wrap's range: each is an error and changes nothing
    [Theory]
    [InlineData(5, 2, true, -1, "Invalid IncrementValue : -1, Should be 0 or more")]
    [InlineData(5, 2, false, -3, "Invalid DecrementValue : -3, Should be 0 or more")]
    [InlineData(0, 0, true, 1, "Invalid MaxLevel : 0, Should be at least 1")]
    [InlineData(0, 0, false, 1, "Invalid MaxLevel : 0, Should be at least 1")]
    [InlineData(-2, 0, false, 1, "Invalid MaxLevel : -2, Should be at least 1")]
    public void Steps_that_would_leave_the_wrap_are_refused(int maxLevel, int stored, bool up, int step, string error)
    {
        var m = Manager(maxLevel, stored);
        if (up) m.IncreaseLevel(step);
        else m.DecreaseLevel(step);

        Assert.Equal(stored, m.GetCurrentLevel());
        Assert.Equal([error], _log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Progression_and_reset()
    {
        var m = Manager(4, 3);
        // Progress is the level divided by the number of levels, so the last of four reads 3 / 4
        // and not 1.
        Assert.Equal(0.75f, m.GetLevelProgression());
        m.ResetLevel();
        Assert.Equal(0, m.GetCurrentLevel());
        Assert.Equal(0f, m.GetLevelProgression());
    }

    [Fact]
    public void The_current_levels_settings_come_from_the_container_and_a_level_past_it_reads_minus_one()
    {
        var container = new LevelInfoContainer
        {
            levelInfos = [new() { numberOfColorGun = 2, durationOfEachRound = 30 }, new() { numberOfColorGun = 5, durationOfEachRound = 12.5f }],
        };
        // The manager allows three levels but the container describes two, so level 2 is valid for
        // the counter and yet has no settings.
        var m = Manager(3, 1, container);
        Assert.Equal(5, m.GetNumberOfColorGunForCurrentLevel());
        Assert.Equal(12.5f, m.GetDurationOfEachRoundForCurrentLevel());

        m.IncreaseLevel(1);
        Assert.Equal(-1, m.GetNumberOfColorGunForCurrentLevel());
        Assert.Equal(-1f, m.GetDurationOfEachRoundForCurrentLevel());
        // Each getter logs its own error, hence the same message twice.
        Assert.Equal(["Invalid Level Index : 2", "Invalid Level Index : 2"], _log.Messages(LogLevel.Error));
        Assert.False(container.IsValidLevel(-1));
    }
}

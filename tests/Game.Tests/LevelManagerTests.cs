/*
 * Drives the level manager on a headless host whose preferences live in memory, so a test can seed
 * the stored row before start-up and read it back afterwards. Start builds host and spine
 * together; the tests then compare the manager's return values, its currentLevel field and the
 * stored key. Two tests leave that path: one puts the manager on a bare host with no game manager,
 * the other adds a second manager beside the running one.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>The row counter of the level manager and how it moves the running level number with it.</summary>
public sealed class LevelManagerTests
{
    private const string RowKey = "Game_Level_Pref";

    private static (HeadlessHost host, SpineObjects spine) Start(int? storedRow)
    {
        var prefs = new MemoryPreferenceStore();
        // A null row leaves the key absent, which is a different start from a stored 0: the theory
        // later checks that the key is still missing.
        if (storedRow is int row)
        {
            prefs.SetInt(RowKey, row);
        }
        var host = new HeadlessHost(prefs);
        return (host, Spine.Start(host));
    }

    [Theory]
    // stored row, field on creation, GetCurrentLevel, stored after the next increase, "Lvl" text
    [InlineData(null, 1, 1, 2, "Lvl 1")]
    [InlineData(0, 1, 1, 2, "Lvl 1")]
    [InlineData(1, 1, 1, 2, "Lvl 1")]
    [InlineData(3, 3, 3, 4, "Lvl 3")]
    [InlineData(5, 5, 5, 6, "Lvl 5")]
    [InlineData(6, 6, 1, 2, "Lvl 6")]
    [InlineData(40, 40, 1, 2, "Lvl 40")]
    [InlineData(-2, -2, -2, -1, "Lvl -2")]
    public void The_stored_row_is_read_with_0_and_values_above_5_as_row_1(
        int? stored, int onCreation, int current, int storedAfterIncrease, string text)
    {
        var (host, spine) = Start(stored);
        using var _ = host;
        LevelManager lm = spine.LevelManager;

        Assert.Equal(onCreation, lm.currentLevel);
        // Field and text are read before GetCurrentLevel because that call changes the field: with
        // 6 stored the text is "Lvl 6", then the call returns 1 and leaves 1 in currentLevel.
        Assert.Equal(text, lm.GetCurrentLevelWithLevelText());
        Assert.Equal(current, lm.GetCurrentLevel());
        Assert.Equal(current, lm.currentLevel);
        Assert.Equal(stored is null, !host.Preferences.HasKey(RowKey));

        lm.IncreaseGameLevel();
        Assert.Equal(storedAfterIncrease, host.Preferences.GetInt(RowKey));
        Assert.Equal(storedAfterIncrease, lm.currentLevel);
    }

    [Fact]
    public void Rows_cycle_1_to_5_while_the_level_number_keeps_growing()
    {
        var (host, spine) = Start(null);
        using var _ = host;
        var rows = new List<int>();
        var stored = new List<int?>();

        // The stored value is sampled before the row is read and increased. After the fifth
        // increase it is 6, which GetCurrentLevel takes as row 1, so the next increase stores 2
        // and a 1 is not written.
        for (int customer = 0; customer < 12; customer++)
        {
            stored.Add(host.Preferences.HasKey(RowKey) ? host.Preferences.GetInt(RowKey) : null);
            rows.Add(spine.LevelManager.GetCurrentLevel());
            spine.LevelManager.IncreaseGameLevel();
        }

        Assert.Equal([1, 2, 3, 4, 5, 1, 2, 3, 4, 5, 1, 2], rows);
        Assert.Equal([null, 2, 3, 4, 5, 6, 2, 3, 4, 5, 6, 2], stored);
        Assert.Equal(13, spine.GameManager.levelNumber);
        Assert.Equal(13, host.Preferences.GetInt("Game_Level_NEW"));
    }

    [Fact]
    public void Decreasing_resetting_and_storing_after_game_over_write_only_the_row()
    {
        var (host, spine) = Start(4);
        using var _ = host;
        LevelManager lm = spine.LevelManager;

        lm.DecreaseGameLevel();
        Assert.Equal((3, 3), (lm.currentLevel, host.Preferences.GetInt(RowKey)));
        Assert.Equal(4, lm.GetNextLevel());

        lm.ResetLevel();
        Assert.Equal(0, lm.currentLevel);
        Assert.False(host.Preferences.HasKey(RowKey));

        lm.SetGameLevelAfterGameOver();
        // The default of -1 tells a stored 0 from a missing key, which the reset had just left.
        Assert.Equal(0, host.Preferences.GetInt(RowKey, -1));
        Assert.Equal(1, spine.GameManager.levelNumber);
    }

    [Fact]
    public void Without_a_game_manager_an_increase_moves_the_row_and_reports_the_missing_manager()
    {
        using var host = new HeadlessHost();
        LevelManager lm = new GameObject("LevelManager", host.Engine).AddComponent<LevelManager>();
        using LogCapture log = host.Log.Capture();

        lm.IncreaseGameLevel();

        // With no row stored the manager stands on row 1, hence 2 after one increase.
        Assert.Equal(2, host.Preferences.GetInt(RowKey));
        Assert.False(host.Preferences.HasKey("Game_Level_NEW"));
        Assert.Contains("game manager", Assert.Single(log.Messages(LogLevel.Error)));
    }

    [Fact]
    public void A_second_level_manager_destroys_its_own_object()
    {
        var (host, spine) = Start(null);
        using var _ = host;

        var duplicate = new GameObject("LevelManager (2)", host.Engine);
        duplicate.AddComponent<LevelManager>();

        Assert.True(duplicate.IsDestroyed);
        Assert.Same(spine.LevelManager, LevelManager.Instance);
    }
}

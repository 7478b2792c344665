using System.Globalization;
using Kerbside.Engine;

/// <summary>
/// Keeps the row counter that picks which level-table row the next customer comes from (rows 1 to 5 in
/// turn), stored under "Game_Level_Pref". Advancing it advances the game manager's running level number
/// too. A scene singleton that outlives scene loads; a duplicate destroys its own object.
/// </summary>
/// <remarks>
/// The stored value runs absent, 2, 3, 4, 5, 6, 2, 3, …: <see cref="GetCurrentLevel"/> reads 0 and every
/// value above 5 as 1 and keeps the mapped value, so the next increase starts from it.
/// </remarks>
public sealed class LevelManager : Component
{
    public const string GAME_LEVEL_PREFERENCE_KEY = DealLedger.RowKey;

    /// <summary>The largest row of the level cycle.</summary>
    public const int RowCount = 5;

    /// <summary>The level-table row of the current customer, 1 to 5 (kept by the engine's <see cref="DealLedger"/>).</summary>
    public int currentLevel
    {
        get => DealLedger.Of(Engine).Row;
        set => DealLedger.Of(Engine).Row = value;
    }

    public static LevelManager? Instance => Singleton<LevelManager>.Current;

    protected override void Awake()
    {
        if (Engine.Singletons.TryClaim(this))
        {
            SceneSingletons.SurviveSceneLoads(this);
        }
        else
        {
            GameObject.Destroy();
        }
        currentLevel = ReadRow(upperBound: false);
    }

    /// <summary>The current row: the stored value with 0 and everything above 5 read as 1. Does not write.</summary>
    public int GetCurrentLevel()
    {
        currentLevel = ReadRow(upperBound: true);
        return currentLevel;
    }

    /// <summary>Moves to the next row and advances the game manager's level number, storing both.</summary>
    public void IncreaseGameLevel()
    {
        DealLedger ledger = DealLedger.Of(Engine);
        if (Singleton<GameManagerGM>.In(Engine) is null)
        {
            ledger.AdvanceRow();
            Engine.Log.Error("No game manager: the running level number was not advanced");
            return;
        }
        ledger.AdvanceLevelCounters();
    }

    public void DecreaseGameLevel()
    {
        currentLevel--;
        Engine.Preferences.SetInt(GAME_LEVEL_PREFERENCE_KEY, currentLevel);
    }

    /// <summary>"Lvl " and the stored row (0 read as 1, no upper bound).</summary>
    public string GetCurrentLevelWithLevelText()
    {
        currentLevel = ReadRow(upperBound: false);
        return "Lvl " + currentLevel.ToString(CultureInfo.InvariantCulture);
    }

    public int GetNextLevel() => currentLevel + 1;

    public void ResetLevel()
    {
        currentLevel = 0;
        Engine.Preferences.DeleteKey(GAME_LEVEL_PREFERENCE_KEY);
    }

    public int GetLevelCompletionScore() => currentLevel * 13;

    public void SetGameLevelAfterGameOver() => Engine.Preferences.SetInt(GAME_LEVEL_PREFERENCE_KEY, currentLevel);

    private int ReadRow(bool upperBound) => DealLedger.Of(Engine).ReadRow(upperBound);
}

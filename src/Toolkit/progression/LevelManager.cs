using Kerbside.Engine;
using Tolvar;

namespace com.brindlecove.Gameplay;

/// <summary>
/// The toolkit's level counter: a level from 0 to <see cref="maxLevel"/> − 1 in the preference store that wraps both
/// ways, and the per-level settings of a <see cref="LevelInfoContainer"/> for it. A negative step, or a limit of 0 or
/// less, is refused with an error and changes nothing (either would otherwise step outside the wrap).
/// </summary>
public sealed class LevelManager : Component
{
    public const string PP_LEVEL_TRACKER = "PP_LEVEL_TRACKER";

    public LevelInfoContainer? levelInfoContainer;
    public int maxLevel = 1;

    private IPreferenceStore Store => ToolkitContext.Of(Engine).Preferences;

    protected override void Awake()
    {
        if (levelInfoContainer is not null) levelInfoContainer.log ??= Engine.Log;
    }

    public bool IsValidLevel(int t_Level) => t_Level >= 0 && t_Level < maxLevel;

    public int GetCurrentLevel() => Store.GetInt(PP_LEVEL_TRACKER);

    public void IncreaseLevel(int t_IncrementValue)
    {
        if (!CanStep(t_IncrementValue, "IncrementValue")) return;
        var next = (long)GetCurrentLevel() + t_IncrementValue;
        Store.SetInt(PP_LEVEL_TRACKER, next < maxLevel ? (int)next : 0);
    }

    public void DecreaseLevel(int t_DecrementValue)
    {
        if (!CanStep(t_DecrementValue, "DecrementValue")) return;
        var next = (long)GetCurrentLevel() - t_DecrementValue;
        Store.SetInt(PP_LEVEL_TRACKER, next < 0 ? maxLevel - 1 : (int)next);
    }

    public float GetLevelProgression() => maxLevel > 0 ? GetCurrentLevel() / (float)maxLevel : 0f;

    public void ResetLevel() => Store.SetInt(PP_LEVEL_TRACKER, 0);

    public int GetNumberOfColorGunForCurrentLevel() =>
        HasContainer() ? levelInfoContainer!.GetNumberOfColorGun(GetCurrentLevel()) : -1;

    public float GetDurationOfEachRoundForCurrentLevel() =>
        HasContainer() ? levelInfoContainer!.GetDurationOfEachRound(GetCurrentLevel()) : -1;

    private bool CanStep(int step, string name)
    {
        if (maxLevel <= 0)
        {
            Engine.Log.Error($"Invalid MaxLevel : {maxLevel}, Should be at least 1");
            return false;
        }
        if (step < 0)
        {
            Engine.Log.Error($"Invalid {name} : {step}, Should be 0 or more");
            return false;
        }
        return true;
    }

    private bool HasContainer()
    {
        if (levelInfoContainer is not null) return true;
        Engine.Log.Error("LevelManager: no LevelInfoContainer is set");
        return false;
    }
}

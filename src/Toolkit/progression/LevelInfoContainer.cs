using Kerbside.Engine;

namespace com.brindlecove.Gameplay;

/// <summary>One level's settings.</summary>
[Serializable]
public sealed class LevelInfo
{
    public int numberOfColorGun;
    public float durationOfEachRound;
}

/// <summary>A data asset of per-level settings, indexed by level from 0.</summary>
public sealed class LevelInfoContainer
{
    public List<LevelInfo> levelInfos = new();

    /// <summary>Where bad indices are logged (the engine's log of the level manager that reads the asset).</summary>
    public Log? log;

    public bool IsValidLevel(int t_Level)
    {
        if (t_Level >= 0 && t_Level < levelInfos.Count) return true;
        log?.Error("Invalid Level Index : " + t_Level);
        return false;
    }

    public int GetNumberOfColorGun(int t_Level) => IsValidLevel(t_Level) ? levelInfos[t_Level].numberOfColorGun : -1;

    public float GetDurationOfEachRound(int t_Level) => IsValidLevel(t_Level) ? levelInfos[t_Level].durationOfEachRound : -1;
}

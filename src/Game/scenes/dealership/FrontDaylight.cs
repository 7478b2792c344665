using com.brindlecove.Gameplay;
using Kerbside.Engine;

/// <summary>
/// The front's time of day: each game day's five levels run from the morning to the evening. When the game starts the
/// front shows the light of the level it stands at; when a level starts the light changes to that level's over the
/// daylight's transition; while the lamps are on (the evening) the night lights show. Presentation only: it reads the
/// running level number and decides nothing.
/// </summary>
public sealed class FrontDaylight : BaseCarDealerBehaviour
{
    /// <summary>The light of the front (designer-set; one on this object when none).</summary>
    public DayLightController? daylight;

    /// <summary>Shown while the lamps are on (designer-set).</summary>
    public GameObject? nightLights;

    private Action<bool>? m_OnLamps;

    /// <summary>The time of day of a running level number: levels 1 to 5 of every day run from the morning to the evening.</summary>
    public static TimeOfDay TimeOfLevel(int t_LevelNumber) =>
        (TimeOfDay)((System.Math.Max(t_LevelNumber, 1) - 1) % DayLight.SettingCount);

    protected override void Awake() => daylight ??= GetComponent<DayLightController>();

    protected override void OnEnable()
    {
        base.OnEnable();
        if (daylight is not null)
        {
            daylight.LampsSwitched += m_OnLamps ??= OnLamps;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (daylight is not null && m_OnLamps is not null)
        {
            daylight.LampsSwitched -= m_OnLamps;
        }
    }

    protected override void Start()
    {
        if (daylight is null)
        {
            return;
        }
        if (GameManagerGM.Instance is { } gm)
        {
            daylight.SetAtOnce(TimeOfLevel(gm.levelNumber));
        }
        OnLamps(daylight.LampsOn);
    }

    public override void OnLevelInitializing(LevelInitializingData t_LevelInitializingData)
    {
        if (daylight is not null && GameManagerGM.Instance is { } gm)
        {
            daylight.TransitionTo(TimeOfLevel(gm.levelNumber));
        }
    }

    private void OnLamps(bool on) => nightLights?.SetActive(on);
}

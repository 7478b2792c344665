namespace com.brindlecove.Gameplay;

/// <summary>The five lights of a day, in the order the day runs through them.</summary>
public enum TimeOfDay
{
    MORNING = 0,
    NOON = 1,
    AFTERNOON = 2,
    SUNSET = 3,
    EVENING = 4,
}

using System.Globalization;

/// <summary>Minutes-and-seconds text for a number of seconds.</summary>
public static class TimeString
{
    /// <summary>The longest time written, in whole seconds; more (or infinity) is written as this.</summary>
    public const long MaxSeconds = int.MaxValue;

    /// <summary>
    /// "{minutes}:{seconds:D2}" of the seconds rounded to the nearest whole second (halves to the even neighbour);
    /// minutes are not zero-filled and have no upper limit (an hour is 60:00). Negative and NaN give 0:00; more than
    /// <see cref="MaxSeconds"/> is written as that.
    /// </summary>
    public static string FromSeconds_0toMAX(float seconds)
    {
        double s = float.IsNaN(seconds) ? 0 : Math.Clamp(seconds, 0f, float.MaxValue);
        var whole = (long)Math.Min(Math.Round(s, MidpointRounding.ToEven), MaxSeconds);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}", whole / 60, whole % 60);
    }
}

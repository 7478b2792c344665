using System.Globalization;
using Kerbside.Engine;

/// <summary>
/// The publisher kit's wrapper: sends the level-started and level-complete analytics events, each with a level
/// number, to <see cref="sink"/> (the scene gives the data folder's "analytics.jsonl"; tests give memory). A scene
/// singleton that outlives scene loads; a duplicate destroys its own object.
/// </summary>
public sealed class OrvaneKitManager : Component
{
    /// <summary>Where the events go (designer-set); none sends nothing.</summary>
    public IAnalyticsSink? sink;

    /// <summary>The clock that stamps the events (tests fix it).</summary>
    public Func<DateTime> utcNow = static () => DateTime.UtcNow;

    public static OrvaneKitManager? Instance => Singleton<OrvaneKitManager>.Current;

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
    }

    public void LevelStarted(int t_LevelNumber)
    {
        Engine.Log.Warning(t_LevelNumber.ToString(CultureInfo.InvariantCulture) + " BE4 started");
        sink?.Send(new AnalyticsEvent(AnalyticsEvent.LevelStarted, t_LevelNumber, utcNow()));
    }

    public void LevelCompleted(int t_LevelNumber) => LevelCompleted(t_LevelNumber, null, null);

    /// <summary>The level-complete event; a level whose deal moved coins carries the amount and the balance after it.</summary>
    public void LevelCompleted(int t_LevelNumber, int? t_Coins, int? t_Balance)
    {
        Engine.Log.Warning(t_LevelNumber.ToString(CultureInfo.InvariantCulture) + " Ending");
        sink?.Send(new AnalyticsEvent(AnalyticsEvent.LevelComplete, t_LevelNumber, utcNow(), t_Coins, t_Balance));
    }
}

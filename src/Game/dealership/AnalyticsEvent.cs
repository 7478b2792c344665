/// <summary>
/// One analytics event: its name ("level_started", "level_complete"), the level number, when it was sent, and, for
/// a level whose deal moved coins, the signed amount the deal moved and the balance after it.
/// </summary>
public sealed record AnalyticsEvent(string Event, int Level, DateTime Utc, int? Coins = null, int? Balance = null)
{
    public const string LevelStarted = "level_started";
    public const string LevelComplete = "level_complete";
}

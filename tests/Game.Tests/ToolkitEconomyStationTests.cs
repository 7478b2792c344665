/*
 * Plays six gallery stations, one theory case each, through ToolkitStationPlay.AssertPlaysThrough,
 * which builds the station on a headless host with autoplay on and runs it until the autoplay
 * round is done. A case holds the station's title, the log lines it must leave and the errors it
 * may log. The lines are looked for in order, each search starting behind the last hit, so other
 * entries may lie between them. The errors are stricter: they must equal the distinct error
 * messages of the run.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// The gallery's coin, ads, offer, sound and widget stations played by the autoplay bot on the headless host: each
/// does what its controls say (as its log lines tell), stores nothing in the player's preferences and logs no error
/// it does not mean to.
/// </summary>
public class ToolkitEconomyStationTests
{
    /// <summary>
    /// The title must equal a station's Title, because the helper picks the station with First,
    /// which throws when none matches. A text listed twice, such as "network: online", needs two
    /// separate entries. An empty last array means that no error may be logged at all.
    /// </summary>
    public static TheoryData<string, string[], string[]> Stations => new()
    {
        {
            "Wallet & pause",
            ["UpdateInGameCurrencyAnimated(1000, 1.2 s)", "UpdateInGameCurrencyAnimated(1000): one runs, added at once (no callback)",
             "UpdateInGameCurrencyAnimated(1000): finished", "DeductInGameCurrency(500): 2000", "PauseGame()", "Overlay tapped: ResumeGame()",
             "ForceResume()", "ResetInGameCurrency(): 0, the boost is granted again on the next start"],
            []
        },
        {
            "Coin field & spray",
            ["AddCoinToUser(7): 1 × 7", "AddCoinToUser(30): 3 × 10", "AddCoinToUser(100): 4 × 25", "EnableMagnetAsPowerUp(3): ACTIVE",
             "PreProcess(): a new level"],
            []
        },
        {
            "Ads & network",
            ["network: online", "ShowRewardVideoAd()", "rewarded: success", "rewarded: closed", "ShowInterstetialAd()",
             "interstitial: skipped", "interstitial: closed", "network: offline", "network: online"],
            ["'InterstetialAd' not ready yet. Please use 'IsInterstetialAdReady' to ensure to show your ad"]
        },
        {
            "Timed offer",
            ["StartMonetization()", "earned 10", "OnMonetizationStart: 20 s of booster", "earned 20 (doubled)"],
            []
        },
        {
            "Sound board",
            ["PlaySound(\"Coin\")", "PlaySound(\"Jingle\")", "PlaySound(\"Theme\", loop)", "DisableMusic(): GAME_MUSIC_CONTROLLER = 1",
             "PlaySound(\"Theme\"): its switch is off", "DisableSoundFX(): GAME_SOUNDFX_CONTROLLER = 1", "PlaySound(\"Coin\"): its switch is off"],
            []
        },
        {
            "Settings & widgets",
            ["settings: folding out", "Music: off", "Sound: off", "Haptics: off", "sound button: music off, effects off",
             "sound button: music on, effects on", "OnFirstPressed", "ToggleInteractionConfig(): presses ignored", "OnSecondPressed",
             "level 3: rate prompt", "rate: the store page goes to the log", "level 6: rate prompt", "rate prompt: later",
             "AskUserForReview(6): no review level left to ask at"],
            []
        },
    };

    [Theory]
    [MemberData(nameof(Stations))]
    public void Autoplay_plays_the_station_through_and_its_log_tells_what_each_control_did(string title, string[] lines, string[] errors)
    {
        // The end of an entry is compared and its start left free, so "DeductInGameCurrency(500):
        // 2000" would not accept an entry that goes on after 2000.
        ToolkitStationPlay.AssertPlaysThrough(title, lines, errors, (h, line) => h.EndsWith(line, StringComparison.Ordinal));
    }
}

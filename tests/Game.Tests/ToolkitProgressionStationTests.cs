/*
 * Checks the toolkit gallery's progression stations in two ways. The theory hands each row of
 * `Stations` to `ToolkitStationPlay`, which lets autoplay play the station and compares the logs.
 * The two facts open one station without autoplay through `Open` and drive it by hand, with a key
 * press or a change of window focus, then wait for the station's state to follow. Those facts own
 * the host they get back and dispose of it.
 */
using Kerbside.Engine;

namespace Kerbside.Game.Tests;

/// <summary>
/// The gallery's power-up, skill, quest, item, tutorial and welcome-back stations played by the autoplay bot on the
/// headless host: each does what its controls say (as its log lines tell, in order), stores nothing in the player's
/// preferences and logs no error it does not mean to.
/// </summary>
public class ToolkitProgressionStationTests
{
    /// <summary>
    /// Each row holds a station title, the log lines expected in this order, and the distinct
    /// errors expected. Other lines may stand between the expected ones, but the errors must match
    /// exactly, so an empty list allows none and a repeated error is listed once. An entry such as
    /// "CreateQuest(0): " leaves the rest of the line open. Amounts depend on earlier lines: in the
    /// welcome-back row the awards of 38 and 116 make the final balance of 154.
    /// </summary>
    public static TheoryData<string, string[], string[]> Stations => new()
    {
        {
            "Power-ups & level",
            ["ActivePowerUp(0): Shield started", "Shield: 4.0 s left", "ActivePowerUp(1): Magnet started", "Magnet: 3.0 s left",
             "ActivePowerUp(1): Magnet stacked", "Magnet: 5.5 s left", "ActivePowerUp(2): Turbo started", "OnPreWarningForEndOfPowerUp: Turbo",
             "OnPowerUpEnd: Turbo", "OnPowerUpEnd: Shield", "ActivePowerUp(0): Shield started", "Shield: 4.0 s left", "ResetPowerUp(): all off, no end callbacks", "DecreaseLevel(1): 4",
             "IncreaseLevel(1): 0", "IncreaseLevel(1): 1", "ResetLevel(): 0"],
            []
        },
        {
            "Skill tree",
            ["UpgradeSkill(LuckyDeals): level 1", "UpgradeSkill(LuckyDeals): level 3", "UpgradeSkill(LuckyDeals): level 3",
             "UpgradeSkill(EngineTune): level 1", "UpgradeSkill(BodyShine): level 2", "DegradeSkill(HagglePower): level 0",
             "DegradeSkill(HagglePower): level 0", "ResetSkill() for all, then the initial levels again"],
            []
        },
        {
            "Quests",
            ["CreateQuest(0): ", "CreateQuest(5): ", "CreateQuest(0): ", "CreateQuest(5): the slots are full", "UpdateQuestProgress(\"sell\")",
             "ResetAllQuest(): 0 active"],
            []
        },
        {
            "Item shop",
            ["ExecuteSkill(Strike): cast", "ExecuteSkill(Strike): still cooling down", "UpgradeItem(Hammer) for 200: level 1",
             "UpgradeItem(Hammer) for 300: level 2", "UpgradeSkill(Strike) for 100: level 1", "OnCooldownEnd: Strike",
             "GoToNextItem(): Drill", "UnlockSkill(): buy the tool first", "PurchaseItem(Drill) for 400", "UnlockSkill(Overdrive): unlocked",
             "ExecuteSkill(Overdrive): cast", "OnSkillExecutionEnd: Overdrive", "OnCooldownEnd: Overdrive", "GoToNextItem(): Screwdriver",
             "PurchaseItem(Screwdriver) for 600", "UpgradeItem(Screwdriver) for 900: level 1", "UpgradeItem(Screwdriver) for 1350: level 2",
             "GoToPreviousItem(): Drill"],
            ["Failed To Unlock Skill : As Item is not purchased yet"]
        },
        {
            "Tutorials",
            ["StartTutorial(0)", "OnTutorialStart: Tap", "OnTutorialEnd: Tap", "StartTutorial(1)", "OnTutorialStart: Swipe right",
             "OnTutorialEnd: Swipe right", "StartTutorial(2)", "OnTutorialStart: Done", "OnTutorialEnd: Done",
             "StartTutorial(0): already completed, reset to see it again", "ResetTutorial(0): \"Tap\" can run again", "StartTutorial(0)",
             "OnTutorialEnd: Tap", "ShowTutorial(): APPEAR, the next touch hides it", "OnTouchDown: HideTutorial(), DISAPPEAR"],
            []
        },
        {
            "Welcome back",
            ["away 10 min: focus lost, the clock moves on, focus back", "Focus : NO", "Focus : YES",
             "away 20 min: focus lost, the clock moves on, focus back", "Claim", "GiveAward(38): coins flying",
             "Claim with Ad", "UserRetensionManager: this reward was already claimed", "coins landed: balance 38",
             "away 65 min: focus lost, the clock moves on, focus back", "Claim with Ad", "GiveAward(116): coins flying", "coins landed: balance 154"],
            []
        },
    };

    [Theory]
    [MemberData(nameof(Stations))]
    public void Autoplay_plays_the_station_through_and_its_log_tells_what_each_control_did(string title, string[] lines, string[] errors)
    {
        // The expected text need only occur somewhere in the history line, so whatever surrounds
        // it is ignored. The comparison is ordinal, so case and punctuation count.
        ToolkitStationPlay.AssertPlaysThrough(title, lines, errors, (h, line) => h.Contains(line, StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a gallery of one station with a preference store of its own and runs two frames, so
    /// that `Director.Station` can be read at once. The caller must dispose of the host.
    /// </summary>
    private static (HeadlessHost Host, ToolkitGalleryObjects Gallery) Open(Func<ToolkitStation> station)
    {
        var host = new HeadlessHost();
        var gallery = ToolkitGalleryScene.Build(host.Engine, new ToolkitGalleryOptions { Stations = [station], Preferences = new MemoryPreferenceStore() });
        host.StepFrames(2);
        return (host, gallery);
    }

    /// <summary>
    /// Taps the centre of the named object's rectangle on screen. The object must exist in the
    /// active scene and carry a `RectTransform`, or the test fails right here.
    /// </summary>
    private static void Tap(HeadlessHost host, string objectName)
    {
        var r = host.Engine.Scenes.ActiveScene.Find(objectName)!.GetComponent<RectTransform>()!.ScreenRect;
        host.Pointer.Tap(r.Center.X, r.Center.Y);
    }

    /// <summary>
    /// Tutorial 1 is the swipe step and tutorial 0 the tap step, as the `StartTutorial` lines in
    /// the table show.
    /// </summary>
    [Fact]
    public void The_right_arrow_key_ends_the_tutorials_swipe_step()
    {
        var (host, gallery) = Open(() => new TutorialsStation());
        using (host)
        {
            var station = (TutorialsStation)gallery.Director.Station!;
            Tap(host, "Button Start Swipe right");
            // The key is pressed only once the tutorial reports that it waits for input, so the
            // press falls within the step it is meant to end.
            host.RunUntil(() => station.Tutorials!.IsWaitingForInput, 2);
            host.Keys.Press(Key.Right);
            host.RunUntil(() => station.Tutorials!.IsTutorialComplete(1), 2);
            // Tutorial 0 must stay open: the key ends the step in progress and does not complete
            // the others.
            Assert.False(station.Tutorials!.IsTutorialComplete(0));
        }
    }

    [Fact]
    public void Leaving_the_window_for_twenty_minutes_offers_the_welcome_back_reward()
    {
        var (host, gallery) = Open(() => new WelcomeBackStation());
        using (host)
        {
            var station = (WelcomeBackStation)gallery.Director.Station!;
            var panel = host.Engine.Scenes.ActiveScene.Find("RewardPanel")!;
            // The order matters: focus goes first and two frames run, so the loss is noted at the
            // old time; only then does the clock move, and the return sees twenty minutes gone.
            host.SetApplicationFocus(false);
            host.StepFrames(2);
            // The station's clock follows the machine's time; twenty minutes pass while the window is away.
            station.Clock!.Advance(TimeSpan.FromMinutes(20));
            host.SetApplicationFocus(true);
            host.RunUntil(() => panel.ActiveSelf, 1);
            // Only a positive offer is asked for here; the exact award for twenty minutes, 38, is
            // checked by the table's welcome-back row.
            Assert.True(station.Retention!.OfferedAmount > 0);
        }
    }
}

/*
 * Repairs cars in a seeded dealership and compares the profile on the podium, the garage file on
 * disk and what the workshop shows. Each test writes its garage into a temporary folder before
 * opening the dealership, which reads it from there. A body repair starts with BeginBodyRepair,
 * advances while Press holds the finger down, and is settled by Pointer.Up. A performance repair
 * starts with a tap on its button and is played to the end by a solver component added to the
 * scene.
 */
using Kerbside.Engine;
using static Kerbside.Game.Tests.WorkshopTestKit;

namespace Kerbside.Game.Tests;

/// <summary>
/// The workshop's repairs in the real dealership, through the finger: the body repair held for different lengths,
/// the tools it drives, the record and the garage file it changes only on release; the performance repair of each
/// category through its game and back.
/// </summary>
public sealed class WorkshopRepairTests
{
    /// <summary>
    /// The name labels the case in the failure message; the hold itself is driven by the seconds
    /// that come with it.
    /// </summary>
    public enum Hold { Tap, BeforeOneStep, FourSteps, FiveStepsHeldOn }

    /// <summary>How long the finger stays down, how many segments are lit just before it lifts, whether the tools were
    /// working then, and whether the repair is made on release.</summary>
    public static TheoryData<Hold, double, int, bool, bool> Holds => new()
    {
        { Hold.Tap, 0.05, 0, false, false },
        { Hold.BeforeOneStep, 0.9, 0, true, false },
        { Hold.FourSteps, 4.2, 4, true, false },
        { Hold.FiveStepsHeldOn, 7.5, 5, false, true },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_hold_repairs_the_body_only_when_released_after_the_fifth_step(Hold hold, double seconds, int litBeforeRelease,
        bool toolsWorkingAtRelease, bool repaired)
    {
        using var folder = new TempFolder();
        SeedGarage(folder, (4, Car("Marlowe", CarCategory.SEDAN, ask: 800, value: 1000, plusBody: 300, plusPerf: 200, body: 2, perf: 1)));
        using Dealership game = Dealership.Open(folder);
        game.OpenGarage();
        WorkshopUI w = game.Workshop;
        RepairToolsObjects tools = game.Scene.Tools;
        // The garage holds one car, so it stands on the first podium.
        PodiumSlot podium = game.Carousel.carHolderList[0].GameObject.GetComponent<PodiumSlot>()!;
        game.BeginBodyRepair();
        Assert.True(Shown(w.tapAndHoldGO) && Shown(w.bodyRepaiarBarGO));
        Assert.False(Shown(w.infoPanel) || Shown(w.backToShowRoomButton) || Shown(w.quickSellButton) || Shown(w.rightPodiumButton));

        // Press returns with the finger still down, so everything up to Pointer.Up below describes
        // the hold, not its result.
        game.Press(seconds);
        Assert.False(Shown(w.tapAndHoldGO));
        Assert.True(litBeforeRelease == Lit(w.bodyRepairCompletionBarList), $"{hold}: {Lit(w.bodyRepairCompletionBarList)} segments lit");
        Assert.Equal(toolsWorkingAtRelease, tools.Controller.IsWorking);
        // The clean car appears at the fifth step, before the release that records the repair.
        Assert.Equal(litBeforeRelease == 5, podium.cleanCar!.ActiveSelf);
        // Nothing is written while the finger is down.
        CarProfile onDisk = game.GarageOnDisk()[4];
        Assert.Equal((2, 1, false), (onDisk.bodyMeter, onDisk.performanceMeter, onDisk.isPolished));
        Assert.Equal((2, false), (podium.occupiedCarProfile.bodyMeter, podium.occupiedCarProfile.isPolished));

        game.Host.Pointer.Up();
        CarProfile car = podium.occupiedCarProfile;
        onDisk = game.GarageOnDisk()[4];
        if (repaired)
        {
            // A body repair also completes the performance side: that meter goes from 1 to 5 and
            // its flag is set, although no game was played.
            Assert.Equal((5, 5, true, true), (car.bodyMeter, car.performanceMeter, car.isPolished, car.isPerformanceIncrease));
            Assert.Equal((5, 5, true, true, 4), (onDisk.bodyMeter, onDisk.performanceMeter, onDisk.isPolished, onDisk.isPerformanceIncrease, onDisk.levelNumber));
            // The repaired record replaces the old one under key 4 instead of being added beside
            // it.
            Assert.Single(game.GarageOnDisk());
            Assert.False(w.m_IsBodyRepairStarted);
            Assert.False(Shown(w.bodyRepaiarBarGO) || Shown(w.tapAndHoldGO));
            // The panel is back with both meters full, no body button and no final-estimate line: the value is final.
            Assert.True(Shown(w.infoPanel) && Shown(w.backToShowRoomButton) && Shown(w.quickSellButton));
            Assert.Equal((5, 5), (Lit(w.bodyBarList), Lit(w.performanceBarList)));
            Assert.False(Shown(w.bodyRepairButton));
            Assert.False(Shown(w.finalPriceGO));
            // The seeded value of 1000 plus 300 for the body and 200 for the performance.
            Assert.Equal("$1500", w.estPriceText!.Text);
            Assert.Equal(car.GetFinalValue(), car.GetRestoredValue());
        }
        else
        {
            Assert.Equal((2, 1, false, false), (car.bodyMeter, car.performanceMeter, car.isPolished, car.isPerformanceIncrease));
            // An early release leaves the file as it was seeded, not merely the profile in memory.
            Assert.Equal((2, 1, false), (onDisk.bodyMeter, onDisk.performanceMeter, onDisk.isPolished));
            // Still in the repair, the bar emptied, the hint back, the tools sent away (and the smoke with them).
            Assert.True(w.m_IsBodyRepairStarted);
            Assert.Equal(0, Lit(w.bodyRepairCompletionBarList));
            Assert.True(Shown(w.tapAndHoldGO));
            Assert.True(tools.Controller.IsStopping);
            Assert.False(tools.Smoke.IsPlaying);
            Assert.False(Shown(w.infoPanel));
            // Long enough for the stop sequence, which switches the tools off 0.5 s after the
            // release.
            game.Host.RunFor(0.6);
            Assert.False(tools.Hammer.moveAnimator!.Enabled || tools.Drill.moveAnimator!.Enabled || tools.Screw.moveAnimator!.Enabled);
        }
    }

    [Fact]
    public void The_fourth_step_puffs_the_smoke_and_the_fifth_shows_the_clean_car()
    {
        using var folder = new TempFolder();
        SeedGarage(folder, (2, Car("Ironhide", CarCategory.MUSCLE)));
        using Dealership game = Dealership.Open(folder);
        game.OpenGarage();
        PodiumSlot podium = game.Carousel.carHolderList[0].GameObject.GetComponent<PodiumSlot>()!;
        ParticleEffect smoke = game.Scene.Tools.Smoke;
        game.BeginBodyRepair();
        // Stops between the third and fourth steps, so the lack of smoke is checked just before
        // the step that brings it.
        game.Press(3.5);
        Assert.Equal(3, Lit(game.Workshop.bodyRepairCompletionBarList));
        Assert.Equal(0, smoke.ParticleCount);
        // The finger is still down from Press, so the hold goes on. The limit of 1.2 s leaves room
        // for one more step but not for two.
        game.Host.RunUntil(() => Lit(game.Workshop.bodyRepairCompletionBarList) == 4, 1.2);
        game.Host.StepFrames(2);
        Assert.True(smoke.ParticleCount > 0, "the big smoke did not puff at the fourth step");
        // Smoke comes one step ahead of the swap, so the broken car must still be showing at this
        // point.
        Assert.True(podium.brokenCar!.ActiveSelf);
        game.Host.RunUntil(() => Lit(game.Workshop.bodyRepairCompletionBarList) == 5, 1.2);
        Assert.False(podium.brokenCar!.ActiveSelf);
        Assert.True(podium.cleanCar!.ActiveSelf);
        // The puff ends by itself.
        game.Host.RunFor(3);
        Assert.Equal(0, smoke.ParticleCount);
        game.Host.Pointer.Up();
    }

    [Fact]
    public void A_new_hold_right_after_an_early_release_keeps_its_tools_working()
    {
        using var folder = new TempFolder();
        SeedGarage(folder, (2, Car("Marlowe", CarCategory.SEDAN)));
        using Dealership game = Dealership.Open(folder);
        game.OpenGarage();
        RepairToolsObjects tools = game.Scene.Tools;
        game.BeginBodyRepair();
        game.Press(0.5);
        game.Host.Pointer.Up();
        Assert.True(tools.Controller.IsStopping);
        game.Host.RunFor(0.2);
        // The old stop would fall due 0.3 s into this hold, since 0.2 s have passed since the
        // release. The checks come 1.7 s after the release, well beyond it.
        game.Press(1.5);
        // The stop sequence of the early release would have switched the tools off 0.5 s after it.
        Assert.True(tools.Controller.IsWorking);
        Assert.True(tools.Hammer.moveAnimator!.Enabled && tools.Drill.moveAnimator!.Enabled && tools.Screw.moveAnimator!.Enabled);
        // Progress starts over with the new hold: 1.5 s light one segment, while adding the
        // earlier 0.5 s would have lit a second.
        Assert.Equal(1, Lit(game.Workshop.bodyRepairCompletionBarList));
        game.Host.Pointer.Up();
    }

    /// <summary>The category, and the game its performance repair plays (none: no button).</summary>
    public static TheoryData<CarCategory, PerformanceGameType?> Categories => new()
    {
        { CarCategory.SEDAN, PerformanceGameType.ROUND },
        { CarCategory.SPORTS, PerformanceGameType.ROUND },
        { CarCategory.MUSCLE, PerformanceGameType.GEAR },
        { CarCategory.CONVERTIBLE, PerformanceGameType.WIRING },
        { CarCategory.NONE, null },
    };

    [Theory]
    [MemberData(nameof(Categories))]
    public void Each_category_plays_its_game_and_comes_back_with_a_full_performance_meter(CarCategory category, PerformanceGameType? expected)
    {
        using var folder = new TempFolder();
        SeedGarage(folder, (6, Car("Test car", category, body: 2, perf: 1)));
        using Dealership game = Dealership.Open(folder);
        game.OpenGarage();
        WorkshopUI w = game.Workshop;
        // A category without a game gets no repair button, and the test ends there for it.
        Assert.Equal(expected is not null, Shown(w.performanceRepairButton));
        if (expected is not { } type)
        {
            return;
        }
        WorkshopMinigames games = game.Scene.Minigames.Minigames;
        // One solver serves both rounds. It stays in the scene and plays whichever game is opened.
        new GameObject("Solver", game.Engine).AddComponent<MinigameAutoplay>(a => a.minigames = games);

        for (int round = 1; round <= 2; round++)
        {
            // A replay on a car already tuned gives the same values and one more save.
            game.Tap(w.performanceRepairButton);
            // The latest log messages go into the failure text, so a game that does not start can
            // be diagnosed from the test output.
            game.Host.RunUntil(() => games.Playing == type, 1, $"round {round}: {string.Join(" / ", game.Log.Entries.TakeLast(6).Select(e => e.Message))}");
            Assert.False(game.Scene.WorkshopCamera.GameObject.ActiveSelf);
            Assert.False(Shown(w.infoPanel) || Shown(w.backToShowRoomButton) || Shown(w.quickSellButton));
            Assert.True(game.Scene.Minigames.CameraOf(type).IsActiveAndEnabled);
            game.Host.RunUntil(() => games.Playing is null, 60);
            // The solver's finger lifts.
            game.Host.RunUntil(() => !game.Engine.PointerScript.IsPlaying && !game.Engine.Pointer.IsHeld, 2);

            CarProfile car = game.Carousel.GetCarProfile()!;
            // Just the performance side changes, from 1 to 5; the body keeps its 2 and stays
            // unpolished. This is unlike the body repair, which fills both.
            Assert.Equal((5, true, 2, false), (car.performanceMeter, car.isPerformanceIncrease, car.bodyMeter, car.isPolished));
            CarProfile onDisk = Assert.Single(game.GarageOnDisk()).Value;
            Assert.Equal((5, true, 2, false, 6), (onDisk.performanceMeter, onDisk.isPerformanceIncrease, onDisk.bodyMeter, onDisk.isPolished, onDisk.levelNumber));
            Assert.True(game.Scene.WorkshopCamera.GameObject.ActiveSelf);
            Assert.False(game.Scene.Minigames.CameraOf(type).IsActiveAndEnabled);
            Assert.True(Shown(w.infoPanel) && Shown(w.backToShowRoomButton) && Shown(w.performanceRepairButton) && Shown(w.bodyRepairButton));
            Assert.Equal(5, Lit(w.performanceBarList));
            // The body is not repaired yet, so the final estimate still shows.
            Assert.True(Shown(w.finalPriceGO));
            // The log is not cleared between rounds, so a total equal to the round number means
            // one save per repair.
            Assert.Equal(round, game.Log.Entries.Count(e => e.Message == "Modified car profile KEY -- 6"));
            Assert.Null(games.wireGO);
        }
    }

    [Fact]
    public void A_car_filed_under_a_key_other_than_its_own_level_number_is_repaired_in_place()
    {
        using var folder = new TempFolder();
        var garage = new SavedClass();
        CarProfile car = Car("Old record", CarCategory.SEDAN);
        // The record says 9 but is filed under 3, so the garage is written directly through
        // GarageFile to keep the two apart.
        car.levelNumber = 9;
        garage.savedCarProfiles.Add(3, car);
        Assert.True(new GarageFile(folder.Path).TrySave(garage, out string? error), error);

        using Dealership game = Dealership.Open(folder);
        game.OpenGarage();
        game.BeginBodyRepair();
        game.Press(5.3);
        game.Host.Pointer.Up();
        KeyValuePair<int, CarProfile> only = Assert.Single(game.GarageOnDisk());
        // The dictionary key wins: the repair is saved under 3 and the level number becomes 3 as
        // well. Saving under 9 would have left two records and failed the Single check.
        Assert.Equal((3, 3, true), (only.Key, only.Value.levelNumber, only.Value.isPolished));
    }

    [Fact]
    public void Esc_during_a_repair_does_not_leave_and_afterwards_leaves_through_the_back_handler()
    {
        using var folder = new TempFolder();
        SeedGarage(folder, (2, Car("Marlowe", CarCategory.SEDAN)));
        using Dealership game = Dealership.Open(folder);
        game.OpenGarage();
        game.BeginBodyRepair();
        // The request is answered with true here and again after the repair, so its result does
        // not tell whether the workshop closes. The state one frame later does.
        Assert.True(game.Engine.RequestBack());
        game.Host.StepFrames(1);
        Assert.True(game.Workshop.IsOpen);
        Assert.True(game.Workshop.m_IsBodyRepairStarted);
        // The ignored back request must not have disturbed the repair, which can still be held to
        // its fifth step and released.
        game.Press(5.3);
        game.Host.Pointer.Up();

        Assert.True(game.Engine.RequestBack());
        game.Host.StepFrames(1);
        Assert.False(game.Workshop.IsOpen);
        // The back request is used up by leaving the workshop and does not also quit the game.
        Assert.False(game.Engine.QuitRequested);
        Assert.True(game.Scene.FrontCamera.IsActiveAndEnabled);
    }
}

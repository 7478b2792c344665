using Kerbside.Art;
using Kerbside.Engine;
using static Kerbside.Game.Tests.WorkshopTestKit;

namespace Kerbside.Game.Tests;

/// <summary>
/// What the workshop says about a repair in the real dealership: a solved game says "Tuned up!" with the value it
/// added while it is still on screen and closes within a second; a car already at full performance says so on its
/// button and at the end; a body repair shows what it added.
/// </summary>
public sealed class RepairFeedbackTests
{
    /// <summary>The car's category, whether it was tuned up before, and what the end must say.</summary>
    public static TheoryData<CarCategory, bool, string> Games => new()
    {
        { CarCategory.SEDAN, false, "Tuned up! +$250" },
        { CarCategory.MUSCLE, false, "Tuned up! +$250" },
        { CarCategory.CONVERTIBLE, false, "Tuned up! +$250" },
        { CarCategory.SPORTS, true, "Tuned up! +$0: already at full performance" },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void A_solved_game_says_what_it_added_before_it_closes(CarCategory category, bool tunedBefore, string said)
    {
        using var folder = new TempFolder();
        SeedGarage(folder, (6, Car("Test car", category, value: 1000, plusBody: 350, plusPerf: 250, perf: tunedBefore ? 5 : 1, tuned: tunedBefore)));
        using Dealership game = Dealership.Open(folder);
        game.OpenGarage();
        WorkshopUI w = game.Workshop;
        RepairFeedback feedback = game.Scene.Feedback;
        // The button tells a car already at full performance, whose meter shows full; it still plays.
        Assert.Equal(tunedBefore ? WorkshopUI.TunedCaption : WorkshopUI.TuneUpCaption, w.performanceRepairCaption!.Text);
        Assert.Equal(tunedBefore ? 5 : 1, Lit(w.performanceBarList));
        WorkshopMinigames games = game.Scene.Minigames.Minigames;
        new GameObject("Solver", game.Engine).AddComponent<MinigameAutoplay>(a => a.minigames = games);
        game.Tap(w.performanceRepairButton);
        PerformanceGameType type = WorkshopMinigames.GameFor(category)!.Value;
        game.Host.RunUntil(() => games.Playing == type, 1);

        game.Host.RunUntil(() => feedback.told.Count > 0, 60);
        // Said while the game is still shown, over its screen, with the repair already saved.
        Assert.Equal([said], feedback.told);
        Assert.Equal(type, games.Playing);
        Assert.True(Shown(feedback.card));
        Assert.True(feedback.GetComponent<Canvas>()!.IsShown, "the card's canvas is drawn through the game's camera");
        Assert.True(feedback.card!.GetComponent<RectTransform>()!.Canvas!.SortOrder
                    > game.Scene.Minigames.RootOf(type).GetComponentInChildren<Canvas>()!.SortOrder);
        Assert.True(Assert.Single(game.GarageOnDisk()).Value.isPerformanceIncrease);
        Assert.Same(tunedBefore ? WorkshopSounds.AlreadyTuned : WorkshopSounds.TunedUp, ((NullAudioDevice)game.Engine.Audio).LastPlayed);
        Assert.False(Shown(w.backToShowRoomButton));

        int frames = game.Host.RunUntil(() => games.Playing is null, 2);
        Assert.InRange(frames * game.Host.Step, WorkshopUI.SolvedShownSeconds - 0.05, 1.0);
        Assert.True(Shown(w.backToShowRoomButton) && game.Scene.WorkshopCamera.GameObject.ActiveSelf);
        Assert.Equal(WorkshopUI.TunedCaption, w.performanceRepairCaption.Text);
        Assert.Equal(5, Lit(w.performanceBarList));
        game.Host.StepFrames(1);
        Assert.True(!Shown(feedback.card) || feedback.GetComponent<Canvas>()!.IsShown, "the card stays drawn over the workshop");
        game.Host.RunFor(1.5);
        Assert.False(Shown(feedback.card));
    }

    /// <summary>A body repair also brings the performance to full, so it adds both values unless the car was tuned.</summary>
    [Theory]
    [InlineData(true, "Repaired! +$350")]
    [InlineData(false, "Repaired! +$600")]
    public void A_completed_body_repair_shows_what_it_added(bool tunedBefore, string said)
    {
        using var folder = new TempFolder();
        SeedGarage(folder, (4, Car("Marlowe", CarCategory.SEDAN, value: 1000, plusBody: 350, plusPerf: 250, tuned: tunedBefore)));
        using Dealership game = Dealership.Open(folder);
        game.OpenGarage();
        int before = game.Carousel.GetCarProfile()!.GetRestoredValue();
        game.BeginBodyRepair();
        game.Press(5.5);
        Assert.Empty(game.Scene.Feedback.told);
        game.Host.Pointer.Up();
        game.Host.StepFrames(1);

        Assert.Equal([said], game.Scene.Feedback.told);
        Assert.Equal(before + int.Parse(said[(said.IndexOf('$') + 1)..]), game.Carousel.GetCarProfile()!.GetRestoredValue());
        Assert.True(Shown(game.Scene.Feedback.card) && game.Scene.Feedback.GetComponent<Canvas>()!.IsShown);
        Assert.Same(WorkshopSounds.ValueUp, ((NullAudioDevice)game.Engine.Audio).LastPlayed);
    }
}
